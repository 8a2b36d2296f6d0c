using System.Runtime.InteropServices;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// Textures whose levels are all allocated at once (immutable storage), which raylib does not
/// make: every level is then filled with sub-image uploads, piece by piece, and giving a texture
/// its mipmaps never makes the driver lay its memory out again. Returns 0 where the GL library or
/// the storage call is missing or refused, or before <see cref="Bind"/>; the caller then uses
/// raylib's textures.
/// </summary>
static unsafe class GlTextureStorage
{
    const uint Texture2D = 0x0DE1, MaxLevel = 0x813D;
    const uint Rgba8 = 0x8058;
    static bool unavailable;
    // GL 4.2 (or ARB_texture_storage): looked up in the context, not bound by name.
    static delegate* unmanaged<uint, int, uint, int, int, void> texStorage2D;

    [DllImport("libGL.so.1")] static extern unsafe void glGenTextures(int n, uint* textures);
    [DllImport("libGL.so.1")] static extern unsafe void glDeleteTextures(int n, uint* textures);
    [DllImport("libGL.so.1")] static extern void glBindTexture(uint target, uint texture);
    [DllImport("libGL.so.1")] static extern void glTexParameteri(uint target, uint name, int value);
    [DllImport("libGL.so.1")] static extern uint glGetError();

    /// <summary>Finds the storage call in the current context; true when it offers one. Call once the window is open.</summary>
    public static bool Bind()
    {
        if (texStorage2D == null)
            texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)GlProcAddress.Find("glTexStorage2D", 4, 2, "GL_ARB_texture_storage");
        return texStorage2D != null;
    }

    /// <summary>Levels of a full chain for a texture of this size, 1x1 included.</summary>
    public static int ChainLength(int width, int height)
    {
        int levels = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// A new RGBA8 texture with <paramref name="levels"/> levels of undefined content, sampling
    /// only its top level until <see cref="SetMaxLevel"/> says more are filled; 0 when refused.
    /// </summary>
    public static uint Create(int width, int height, int levels)
    {
        if (unavailable || texStorage2D == null || !OperatingSystem.IsLinux()) return 0;
        try
        {
            while (glGetError() != 0) { } // earlier errors are not this call's
            uint id;
            glGenTextures(1, &id);
            glBindTexture(Texture2D, id);
            texStorage2D(Texture2D, levels, Rgba8, width, height);
            bool refused = glGetError() != 0;
            if (!refused) glTexParameteri(Texture2D, MaxLevel, 0);
            glBindTexture(Texture2D, 0);
            if (!refused) return id;
            glDeleteTextures(1, &id);
            unavailable = true; // an older GL: every later texture would be refused the same way
            return 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return 0;
        }
    }

    /// <summary>The last level that sampling may reach.</summary>
    public static void SetMaxLevel(uint id, int level)
    {
        glBindTexture(Texture2D, id);
        glTexParameteri(Texture2D, MaxLevel, level);
        glBindTexture(Texture2D, 0);
    }
}
