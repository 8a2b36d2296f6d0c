using System.Runtime.InteropServices;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// The GL unpack row length, which raylib does not expose: with it set to the texture's width a
/// sub-rectangle uploads straight from the full pixel array. Falls back (false) when the GL
/// library cannot be reached, and the caller copies the rows out instead.
/// </summary>
static class GlUnpack
{
    const int UnpackRowLength = 0x0CF2;
    static bool unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    static extern void PixelStore(int name, int value);

    public static bool SetRowLength(int pixels)
    {
        if (unavailable || !OperatingSystem.IsLinux()) return false;
        try
        {
            PixelStore(UnpackRowLength, pixels);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }
}
