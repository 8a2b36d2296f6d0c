using System.Runtime.InteropServices;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// Mipmap levels given to GL one by one, which raylib does not offer: the levels are defined,
/// then filled rectangle by rectangle from the processor's chain. False when the GL library cannot be
/// reached; the caller then lets the driver build the chain.
/// </summary>
static class GlMipLevels
{
    const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401, MaxLevel = 0x813D;
    const int Rgba8 = 0x8058;
    static bool unavailable;

    [DllImport("libGL.so.1")] static extern void glBindTexture(uint target, uint texture);
    [DllImport("libGL.so.1")] static extern unsafe void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* data);
    [DllImport("libGL.so.1")] static extern unsafe void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* data);
    [DllImport("libGL.so.1")] static extern void glTexParameteri(uint target, uint name, int value);

    /// <summary>Gives the texture the chain's levels (allocating them when the texture has no storage yet); they are filled with <see cref="Replace"/>.</summary>
    public static unsafe bool Define(uint id, MipChain chain, bool allocated)
    {
        if (unavailable || !OperatingSystem.IsLinux()) return false;
        try
        {
            glBindTexture(Texture2D, id);
            if (!allocated)
                for (int l = 1; l < chain.LevelCount; l++)
                {
                    int s = chain.SizeOf(l);
                    glTexImage2D(Texture2D, l, Rgba8, s, s, 0, Rgba, UnsignedByte, null);
                }
            glTexParameteri(Texture2D, MaxLevel, chain.LevelCount - 1);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    /// <summary>Fills one level's changed rectangle from the pixels the chain handed over.</summary>
    public static unsafe void Replace(uint id, MipRect r)
    {
        bool rowLength = r.width != r.stride && GlUnpack.SetRowLength(r.stride);
        glBindTexture(Texture2D, id);
        fixed (byte* p = &r.data[r.offset])
        {
            if (rowLength || r.width == r.stride) glTexSubImage2D(Texture2D, r.level, r.x, r.y, r.width, r.height, Rgba, UnsignedByte, p);
            else
                for (int row = 0; row < r.height; row++)
                    glTexSubImage2D(Texture2D, r.level, r.x, r.y + row, r.width, 1, Rgba, UnsignedByte, p + row * r.stride * 4);
        }
        glBindTexture(Texture2D, 0);
        if (rowLength) GlUnpack.SetRowLength(0);
    }
}
