using System.Runtime.InteropServices;
using Tintsmith.Engine;

namespace Tintsmith.Desktop;

/// <summary>What a raw event was: the pointer moved, a pointer button or a key went up or down.</summary>
public enum RawKind : byte { Motion, Button, Key }

/// <summary>
/// One raw event: for a button its X number (1 left, 2 middle, 3 right, 4 and up the wheel), for
/// a key its keysym (unshifted). <see cref="x"/> and <see cref="y"/> are where the pointer was
/// then, in window pixels (y down); <see cref="onWindow"/> whether that is inside the window.
/// </summary>
public readonly record struct RawEvent(RawKind kind, int detail, bool isDown, int x, int y, bool onWindow);

/// <summary>
/// Every pointer move, button press and release and key press and release, in order, from the
/// X server's raw input events on a connection of our own. The window library only keeps the
/// latest pointer position and each button's and key's latest state, so a quick click, a chord
/// typed in one burst or the path of a fast flick between two frames would be lost; raw events
/// keep each of them, in the order they happened, during grabs too. Raw motion carries device
/// values, not a position: an absolute device (the XTEST pointer, a tablet) gives screen
/// coordinates, a mouse gives moves; which one a device is shows when its last value is checked
/// against where the pointer is, and a mouse's path is laid back from there.
/// </summary>
public sealed partial class RawInputEvents : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XIAllMasterDevices = 1;
    const int XI_RawKeyPress = 13, XI_RawKeyRelease = 14, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XI_RawMotion = 17;
    // Most events read in one drain: a flood (a stuck device) must not hold up the frame.
    const int MaxPerDrain = 4096;

    IntPtr display;
    readonly Func<(int x, int y, int w, int h)> windowRect;
    readonly int opcode;
    readonly IntPtr eventBuffer = Marshal.AllocHGlobal(192); // sizeof(XEvent)
    readonly Dictionary<int, bool> absolute = new();
    readonly List<Read> reads = new();
    // Where the pointer was at the end of the last drain, in screen pixels.
    double lastX, lastY;
    bool placedBefore;

    /// <summary>An event as read, before its position is known.</summary>
    struct Read
    {
        public RawKind kind;
        public int detail, source;
        public bool isDown, hasX, hasY;
        public double vx, vy;
        public double px, py;
    }

    RawInputEvents(IntPtr display, Func<(int x, int y, int w, int h)> windowRect, int opcode)
    {
        this.display = display;
        this.windowRect = windowRect;
        this.opcode = opcode;
    }

    /// <summary>
    /// Takes over <paramref name="d"/>, a connection of its own to the display the window is on;
    /// null where raw events are not to be had (the connection is then closed, and the caller
    /// polls). <paramref name="windowRect"/> tells where the window's drawing area is on the
    /// screen, to report positions in.
    /// </summary>
    public static RawInputEvents TryOpen(IntPtr d, Func<(int x, int y, int w, int h)> windowRect)
    {
        if (d == IntPtr.Zero) return null;
        try
        {
            // From 2.1 on, raw events come during grabs too, so the release of a press that
            // started the window's implicit grab and the drag in between are not lost.
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(d, ref major, ref minor) != 0 || major * 10 + minor < 21)
            {
                XCloseDisplay(d);
                return null;
            }
            var mask = new byte[4];
            foreach (int t in new[] { XI_RawKeyPress, XI_RawKeyRelease, XI_RawButtonPress, XI_RawButtonRelease, XI_RawMotion })
                mask[t >> 3] |= (byte)(1 << (t & 7));
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(d, XDefaultRootWindow(d), ref em, 1);
            }
            finally { handle.Free(); }
            XFlush(d);
            return new RawInputEvents(d, windowRect, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.Log($"raw input events not available ({e.GetType().Name}); polling the pointer and keys");
            XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>
    /// As of the last drain that brought keys: no window holds the keyboard focus but the root
    /// window, so the X server gives keys to the window under the pointer. So it is on a display
    /// without a window manager once the window that had the focus has gone; the window library
    /// then still counts its window as unfocused.
    /// </summary>
    public bool focusFollowsPointer { get; private set; }

    /// <summary>Hands each event since the last call to <paramref name="handle"/>, in the order they happened.</summary>
    public void Drain(Action<RawEvent> handle)
    {
        if (display == IntPtr.Zero) return;
        reads.Clear();
        while (reads.Count < MaxPerDrain && XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                int evtype = Marshal.ReadInt32(eventBuffer, 36);
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                if (data != IntPtr.Zero) Take(evtype, data);
            }
            finally { XFreeEventData(display, eventBuffer); }
        }
        if (reads.Count == 0) return;
        if (reads.Exists(r => r.kind == RawKind.Key))
        {
            XGetInputFocus(display, out var focus, out _);
            focusFollowsPointer = focus == PointerRoot || focus == XDefaultRootWindow(display);
        }
        if (!PointerOnScreen(out int rootX, out int rootY, out int screenW, out int screenH)) return;
        Place(rootX, rootY, screenW, screenH);
        var (wx, wy, w, h) = windowRect();
        foreach (var r in reads)
        {
            int x = (int)Math.Round(r.px) - wx, y = (int)Math.Round(r.py) - wy;
            handle(new RawEvent(r.kind, r.detail, r.isDown, x, y, x >= 0 && y >= 0 && x < w && y < h));
        }
    }

    void Take(int evtype, IntPtr data)
    {
        // XIRawEvent: sourceid at 52, detail at 56, valuators (mask_len, mask, values) from 64.
        var r = new Read { source = Marshal.ReadInt32(data, 52), detail = Marshal.ReadInt32(data, 56) };
        switch (evtype)
        {
            case XI_RawButtonPress or XI_RawButtonRelease:
                r.kind = RawKind.Button;
                r.isDown = evtype == XI_RawButtonPress;
                break;
            case XI_RawKeyPress or XI_RawKeyRelease:
                r.kind = RawKind.Key;
                r.isDown = evtype == XI_RawKeyPress;
                r.detail = (int)XkbKeycodeToKeysym(display, (uint)r.detail, 0, 0);
                break;
            case XI_RawMotion:
                r.kind = RawKind.Motion;
                int maskLen = Marshal.ReadInt32(data, 64);
                var mask = Marshal.ReadIntPtr(data, 72);
                var values = Marshal.ReadIntPtr(data, 80);
                int v = 0;
                for (int axis = 0; axis < Math.Min(maskLen, 8) * 8 && axis < 2; axis++)
                {
                    if ((Marshal.ReadByte(mask, axis >> 3) & (1 << (axis & 7))) == 0) continue;
                    double value = BitConverter.Int64BitsToDouble(Marshal.ReadInt64(values, 8 * v++));
                    if (axis == 0) { r.hasX = true; r.vx = value; } else { r.hasY = true; r.vy = value; }
                }
                if (!r.hasX && !r.hasY) return;
                break;
            default:
                return;
        }
        reads.Add(r);
    }

    /// <summary>
    /// Gives each event the pointer position it happened at, from where the last drain left the
    /// pointer: a move of an absolute device is where it says, a mouse's move adds to the
    /// position. What the mouse's moves leave between their sum and where the pointer is now
    /// (acceleration rounding, the screen's edge) is spread over them, so the path ends where
    /// the pointer is.
    /// </summary>
    void Place(int rootX, int rootY, int screenW, int screenH)
    {
        // The last move tells whether its device is absolute: its values are where the pointer is.
        int relative = 0;
        bool anyMotion = false;
        for (int i = reads.Count - 1; i >= 0; i--)
        {
            var last = reads[i];
            if (last.kind != RawKind.Motion) continue;
            if (!anyMotion && last.hasX && last.hasY)
                absolute[last.source] = Math.Abs(last.vx - rootX) <= 1 && Math.Abs(last.vy - rootY) <= 1;
            anyMotion = true;
            if (!absolute.GetValueOrDefault(last.source)) relative++;
        }
        if (!anyMotion || !placedBefore) (lastX, lastY) = (rootX, rootY);
        double cx = lastX, cy = lastY;
        for (int i = 0; i < reads.Count; i++)
        {
            var r = reads[i];
            if (r.kind == RawKind.Motion)
            {
                bool abs = absolute.GetValueOrDefault(r.source);
                if (r.hasX) cx = abs ? r.vx : cx + r.vx;
                if (r.hasY) cy = abs ? r.vy : cy + r.vy;
            }
            r.px = cx;
            r.py = cy;
            reads[i] = r;
        }
        if (relative > 0)
        {
            double ex = rootX - cx, ey = rootY - cy;
            int k = 0;
            for (int i = 0; i < reads.Count; i++)
            {
                var r = reads[i];
                if (r.kind == RawKind.Motion && !absolute.GetValueOrDefault(r.source)) k++;
                r.px = Math.Clamp(r.px + ex * k / relative, 0, screenW - 1);
                r.py = Math.Clamp(r.py + ey * k / relative, 0, screenH - 1);
                reads[i] = r;
            }
        }
        (lastX, lastY) = (rootX, rootY);
        placedBefore = true;
    }

    bool PointerOnScreen(out int x, out int y, out int w, out int h)
    {
        var root = XDefaultRootWindow(display);
        int screen = XDefaultScreen(display);
        w = XDisplayWidth(display, screen);
        h = XDisplayHeight(display, screen);
        return XQueryPointer(display, root, out _, out _, out x, out y, out _, out _, out _) != 0;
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

    const nint PointerRoot = 1;
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XGetInputFocus(IntPtr display, out IntPtr focus, out int revertTo);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] static extern int XDisplayHeight(IntPtr display, int screen);
    // The calls with out, ref or string arguments are source-generated: ReadyToRun then compiles
    // their marshalling ahead, where a plain import's is made and compiled when first called.
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern nuint XkbKeycodeToKeysym(IntPtr display, uint keycode, int group, int level);
    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
