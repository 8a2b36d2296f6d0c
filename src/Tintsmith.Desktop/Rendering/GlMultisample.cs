using System.Runtime.InteropServices;
using Tintsmith.Engine;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// Switches multisampling of the window's buffer on and off. The window always asks for a
/// multisampled buffer (that can only be chosen when it opens); quality 0 then draws without it.
/// </summary>
internal static class GlMultisample
{
    const uint GL_MULTISAMPLE = 0x809D;
    static bool unavailable;

    [DllImport("libGL.so.1")] static extern void glEnable(uint cap);
    [DllImport("libGL.so.1")] static extern void glDisable(uint cap);

    public static void Set(bool on)
    {
        if (unavailable) return;
        try
        {
            if (on) glEnable(GL_MULTISAMPLE); else glDisable(GL_MULTISAMPLE);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            Debug.LogWarning($"multisampling cannot be switched here ({e.Message}); it stays on");
        }
    }
}
