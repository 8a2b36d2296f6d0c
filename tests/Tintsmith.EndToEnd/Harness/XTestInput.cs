using System.Runtime.InteropServices;

namespace Tintsmith.EndToEnd.Harness;

/// <summary>
/// Real input for the app's window through the X server's XTEST extension: pointer moves and
/// clicks in window pixels (origin top left, y down, as in the UI dump), keys by X keysym name
/// ("Escape", "BackSpace", "Return", "a"), ASCII typing, and the window manager's close request.
/// Needs libXtst (Debian package libxtst6).
/// </summary>
public sealed class XTestInput : IDisposable
{
    readonly IntPtr display;
    readonly IntPtr window;
    readonly int originX, originY;

    XTestInput(IntPtr display, IntPtr window, int originX, int originY)
    {
        this.display = display;
        this.window = window;
        this.originX = originX;
        this.originY = originY;
    }

    /// <summary>Connects to the display and finds the top-level window with this title, waiting for it to appear.</summary>
    public static XTestInput ForWindow(XvfbFixture x, string title = "Tintsmith", TimeSpan? timeout = null)
    {
        X.KeepTestHostAlive();
        var d = X.XOpenDisplay(x.Display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {x.Display}");
        var end = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(20));
        while (true)
        {
            var w = FindWindow(d, X.XDefaultRootWindow(d), title);
            if (w != IntPtr.Zero && X.XTranslateCoordinates(d, w, X.XDefaultRootWindow(d), 0, 0, out int rx, out int ry, out _) != 0)
                return new XTestInput(d, w, rx, ry);
            if (DateTime.UtcNow > end)
            {
                X.XCloseDisplay(d);
                throw new TimeoutException($"no window titled '{title}' on {x.Display}");
            }
            Thread.Sleep(50);
        }
    }

    static IntPtr FindWindow(IntPtr d, IntPtr parent, string title)
    {
        if (X.XQueryTree(d, parent, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (X.XFetchName(d, w, out var namePtr) != 0 && namePtr != IntPtr.Zero)
                {
                    var name = Marshal.PtrToStringUTF8(namePtr);
                    X.XFree(namePtr);
                    if (name == title) return w;
                }
                var inner = FindWindow(d, w, title);
                if (inner != IntPtr.Zero) return inner;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) X.XFree(children);
        }
    }

    /// <summary>Moves the pointer to a window point.</summary>
    public void MoveTo(float x, float y)
    {
        X.XTestFakeMotionEvent(display, -1, originX + (int)MathF.Round(x), originY + (int)MathF.Round(y), 0);
        X.XFlush(display);
    }

    /// <summary>Presses and releases a button (1 left, 2 middle, 3 right) at a window point, a few frames apart.</summary>
    public void Click(float x, float y, uint button = 1, int holdMs = 50)
    {
        MoveTo(x, y);
        Thread.Sleep(50);
        Button(button, true);
        Thread.Sleep(holdMs);
        Button(button, false);
        // The app polls once a frame: let it see the release here before the pointer moves on.
        Thread.Sleep(50);
    }

    public void Click(UiEntry entry) => Click(entry.Center.X, entry.Center.Y);

    /// <summary>Presses or releases a pointer button: 1 left, 2 middle, 3 right, 4 and 5 the wheel up and down.</summary>
    public void Button(uint button, bool down)
    {
        if (button is < 1 or > 5) throw new ArgumentOutOfRangeException(nameof(button), button, "X buttons are 1 to 5");
        X.XTestFakeButtonEvent(display, button, down ? 1 : 0, 0);
        X.XFlush(display);
    }

    /// <summary>Presses and releases a key given by its keysym name, optionally with modifiers held ("Control_L", "Shift_L").</summary>
    public void Key(string keysym, params string[] modifiers)
    {
        foreach (var m in modifiers) KeyEvent(m, true);
        KeyEvent(keysym, true);
        Thread.Sleep(30);
        KeyEvent(keysym, false);
        foreach (var m in modifiers.Reverse()) KeyEvent(m, false);
        Thread.Sleep(30);
    }

    /// <summary>Types printable ASCII text key by key.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            if (c is < ' ' or > '~') throw new ArgumentException($"only printable ASCII can be typed, not U+{(int)c:X4}");
            string sym = c == ' ' ? "space" : KeysymNames.TryGetValue(c, out var named) ? named : c.ToString();
            bool shift = char.IsUpper(c) || ShiftedSymbols.Contains(c);
            if (shift) Key(char.IsUpper(c) ? char.ToLowerInvariant(c).ToString() : sym, "Shift_L");
            else Key(sym);
        }
    }

    static readonly Dictionary<char, string> KeysymNames = new()
    {
        ['!'] = "1", ['@'] = "2", ['#'] = "3", ['$'] = "4", ['%'] = "5", ['^'] = "6", ['&'] = "7", ['*'] = "8",
        ['('] = "9", [')'] = "0", ['_'] = "minus", ['+'] = "equal", ['{'] = "bracketleft", ['}'] = "bracketright",
        ['|'] = "backslash", [':'] = "semicolon", ['"'] = "apostrophe", ['<'] = "comma", ['>'] = "period", ['?'] = "slash",
        ['~'] = "grave", ['-'] = "minus", ['='] = "equal", ['['] = "bracketleft", [']'] = "bracketright",
        ['\\'] = "backslash", [';'] = "semicolon", ['\''] = "apostrophe", [','] = "comma", ['.'] = "period",
        ['/'] = "slash", ['`'] = "grave",
    };

    static readonly HashSet<char> ShiftedSymbols = [.. "!@#$%^&*()_+{}|:\"<>?~"];

    void KeyEvent(string keysym, bool down)
    {
        var sym = X.XStringToKeysym(keysym);
        if (sym == IntPtr.Zero) throw new ArgumentException($"unknown keysym '{keysym}'");
        var code = X.XKeysymToKeycode(display, sym);
        if (code == 0) throw new ArgumentException($"no key for keysym '{keysym}'");
        X.XTestFakeKeyEvent(display, code, down ? 1 : 0, 0);
        X.XFlush(display);
    }

    /// <summary>Asks the window to close the way a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public void RequestClose()
    {
        var protocols = X.XInternAtom(display, "WM_PROTOCOLS", 0);
        var delete = X.XInternAtom(display, "WM_DELETE_WINDOW", 0);
        var ev = new X.XClientMessageEvent
        {
            type = X.ClientMessage,
            window = window,
            message_type = protocols,
            format = 32,
            data0 = delete,
            data1 = IntPtr.Zero, // CurrentTime
        };
        X.XSendEvent(display, window, 0, IntPtr.Zero, ref ev);
        X.XFlush(display);
    }

    public void Dispose() => X.XCloseDisplay(display);

    static class X
    {
        const string Lib = "libX11.so.6", Tst = "libXtst.so.6";
        public const int ClientMessage = 33;
        // Sized as the whole XEvent union (24 longs on 64-bit), which XSendEvent reads in full.
        [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
        public struct XClientMessageEvent
        {
            public int type;
            public IntPtr serial;
            public int send_event;
            public IntPtr display;
            public IntPtr window;
            public IntPtr message_type;
            public int format;
            public IntPtr data0, data1, data2, data3, data4;
        }

        public delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);
        static ErrorHandler handler;

        /// <summary>
        /// Xlib's default reaction to a protocol error ends the process, here the test host; report
        /// it on stderr instead so the test fails on its own assertions.
        /// </summary>
        public static void KeepTestHostAlive()
        {
            if (handler != null) return;
            handler = (_, e) =>
            {
                Console.Error.WriteLine($"X error {Marshal.ReadByte(e, 8 * 4)} (request {Marshal.ReadByte(e, 8 * 4 + 1)})");
                return 0;
            };
            XSetErrorHandler(handler);
        }

        [DllImport(Lib)] static extern IntPtr XSetErrorHandler(ErrorHandler handler);
        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(string name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr d);
        [DllImport(Lib)] public static extern IntPtr XDefaultRootWindow(IntPtr d);
        [DllImport(Lib)] public static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
        [DllImport(Lib)] public static extern int XFetchName(IntPtr d, IntPtr w, out IntPtr name);
        [DllImport(Lib)] public static extern int XFree(IntPtr p);
        [DllImport(Lib)] public static extern int XTranslateCoordinates(IntPtr d, IntPtr src, IntPtr dst, int x, int y, out int dx, out int dy, out IntPtr child);
        [DllImport(Lib)] public static extern int XFlush(IntPtr d);
        [DllImport(Lib)] public static extern IntPtr XStringToKeysym(string name);
        [DllImport(Lib)] public static extern byte XKeysymToKeycode(IntPtr d, IntPtr keysym);
        [DllImport(Lib)] public static extern IntPtr XInternAtom(IntPtr d, string name, int onlyIfExists);
        [DllImport(Lib)] public static extern int XSendEvent(IntPtr d, IntPtr w, int propagate, IntPtr mask, ref XClientMessageEvent ev);
        [DllImport(Tst)] public static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);
        [DllImport(Tst)] public static extern int XTestFakeButtonEvent(IntPtr d, uint button, int isPress, ulong delay);
        [DllImport(Tst)] public static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, int isPress, ulong delay);
    }
}
