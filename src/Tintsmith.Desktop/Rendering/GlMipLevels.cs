using System.Runtime.InteropServices;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// Mipmap levels given to GL one by one, which raylib does not offer: a level is defined from
/// the processor's copy, or a rectangle of it replaced. False when the GL library cannot be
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

    /// <summary>
    /// Defines every level below the top of a texture from the chain; into the levels already
    /// there when the texture was made with all of them.
    /// </summary>
    public static unsafe bool Define(uint id, MipChain chain, bool allocated)
    {
        if (unavailable || !OperatingSystem.IsLinux()) return false;
        try
        {
            GlUnpack.SetRowLength(0);
            glBindTexture(Texture2D, id);
            for (int l = 1; l < chain.LevelCount; l++)
            {
                int s = chain.SizeOf(l);
                fixed (byte* p = chain.levels[l])
                {
                    if (allocated) glTexSubImage2D(Texture2D, l, 0, 0, s, s, Rgba, UnsignedByte, p);
                    else glTexImage2D(Texture2D, l, Rgba8, s, s, 0, Rgba, UnsignedByte, p);
                }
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

    /// <summary>Replaces a rectangle of one level from the chain's copy.</summary>
    public static unsafe void Replace(uint id, MipChain chain, int level, int x, int y, int w, int h)
    {
        int s = chain.SizeOf(level);
        bool rowLength = w != s && GlUnpack.SetRowLength(s);
        glBindTexture(Texture2D, id);
        fixed (byte* p = &chain.levels[level][(y * s + x) * 4])
        {
            if (rowLength || w == s) glTexSubImage2D(Texture2D, level, x, y, w, h, Rgba, UnsignedByte, p);
            else
                for (int row = 0; row < h; row++)
                    glTexSubImage2D(Texture2D, level, x, y + row, w, 1, Rgba, UnsignedByte, p + row * s * 4);
        }
        glBindTexture(Texture2D, 0);
        if (rowLength) GlUnpack.SetRowLength(0);
    }
}
