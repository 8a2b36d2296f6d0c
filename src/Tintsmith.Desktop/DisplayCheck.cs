using System.Runtime.InteropServices;

namespace Tintsmith.Desktop;

/// <summary>
/// Asks the X server for a connection before raylib does: raylib crashes outright when it
/// cannot open the display, and a clear log line and exit code serve better. The connection is
/// kept (the raw input events come on it): an X server with no other client resets when its
/// last one leaves, and a window opened right after closing it would wait for that reset.
/// </summary>
public static class DisplayCheck
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    /// <summary>
    /// Null when the display opens; otherwise why not. <paramref name="display"/> is then the
    /// open connection, the caller's to close (zero where there is none: not on X, or no display).
    /// </summary>
    public static string Problem(out IntPtr display)
    {
        display = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set: no X display to open the window on";
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? $"cannot open the X display '{name}'" : null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed";
        }
    }
}
