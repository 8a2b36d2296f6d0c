using System.Runtime.InteropServices;
using Tintsmith.Engine;

namespace Tintsmith.Desktop;

/// <summary>
/// Every pointer button press and release, in order, from the X server's raw input events on
/// a connection of our own. The window library only keeps each button's latest state, so a
/// press and release that arrive between two frames (a touchpad tap, a quick click during a
/// slow frame) would never show; raw events keep each transition. Raw events carry no window
/// and no position, so the pointer is asked for where it is when they are read: its position
/// from the last poll may be a whole slow frame old.
/// </summary>
public sealed class RawButtonEvents : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    IntPtr display;
    readonly Func<(int x, int y, int w, int h)> windowRect;
    readonly int opcode;
    readonly IntPtr eventBuffer = Marshal.AllocHGlobal(192); // sizeof(XEvent)

    RawButtonEvents(IntPtr display, Func<(int x, int y, int w, int h)> windowRect, int opcode)
    {
        this.display = display;
        this.windowRect = windowRect;
        this.opcode = opcode;
    }

    /// <summary>
    /// Connects to the display the window is on; null where raw events are not to be had
    /// (then the caller polls). <paramref name="windowRect"/> tells where the window's drawing
    /// area is on the screen, to report positions in.
    /// </summary>
    public static RawButtonEvents TryOpen(Func<(int x, int y, int w, int h)> windowRect)
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // From 2.1 on, raw events come during grabs too, so the release of a press that
            // started the window's implicit grab is not lost.
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(d, ref major, ref minor) != 0 || major * 10 + minor < 21)
            {
                XCloseDisplay(d);
                return null;
            }
            var mask = new byte[4];
            mask[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            mask[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(d, XDefaultRootWindow(d), ref em, 1);
            }
            finally { handle.Free(); }
            XFlush(d);
            return new RawButtonEvents(d, windowRect, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.Log($"raw pointer events not available ({e.GetType().Name}); polling the buttons");
            return null;
        }
    }

    /// <summary>
    /// Hands each button transition since the last call to <paramref name="transition"/>: the
    /// X button number (1 left, 2 middle, 3 right, 4 and up the wheel), whether it went down,
    /// and the pointer's position in the window now (pixels, y down), or null off the window.
    /// </summary>
    public void Drain(Action<int, bool, (int x, int y)?> transition)
    {
        if (display == IntPtr.Zero) return;
        bool asked = false;
        (int x, int y)? pointer = null;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                int evtype = Marshal.ReadInt32(eventBuffer, 36);
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                if (data == IntPtr.Zero) continue;
                int detail = Marshal.ReadInt32(data, 56);
                if (evtype is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
                if (!asked) { pointer = PointerInWindow(); asked = true; }
                transition(detail, evtype == XI_RawButtonPress, pointer);
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
    }

    (int x, int y)? PointerInWindow()
    {
        if (XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out int rootX, out int rootY, out _, out _, out _) == 0)
            return null;
        var (wx, wy, w, h) = windowRect();
        int x = rootX - wx, y = rootY - wy;
        return x >= 0 && y >= 0 && x < w && y < h ? (x, y) : null;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
