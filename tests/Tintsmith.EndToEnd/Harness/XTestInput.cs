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
        XLib.KeepTestHostAlive();
        var d = XLib.XOpenDisplay(x.Display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {x.Display}");
        var end = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(20));
        while (true)
        {
            var w = FindWindow(d, XLib.XDefaultRootWindow(d), title);
            if (w != IntPtr.Zero && XLib.XTranslateCoordinates(d, w, XLib.XDefaultRootWindow(d), 0, 0, out int rx, out int ry, out _) != 0)
                return new XTestInput(d, w, rx, ry);
            if (DateTime.UtcNow > end)
            {
                XLib.XCloseDisplay(d);
                throw new TimeoutException($"no window titled '{title}' on {x.Display}");
            }
            Thread.Sleep(50);
        }
    }

    static IntPtr FindWindow(IntPtr d, IntPtr parent, string title)
    {
        if (XLib.XQueryTree(d, parent, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XLib.XFetchName(d, w, out var namePtr) != 0 && namePtr != IntPtr.Zero)
                {
                    var name = Marshal.PtrToStringUTF8(namePtr);
                    XLib.XFree(namePtr);
                    if (name == title) return w;
                }
                var inner = FindWindow(d, w, title);
                if (inner != IntPtr.Zero) return inner;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XLib.XFree(children);
        }
    }

    /// <summary>Moves the pointer to a window point.</summary>
    public void MoveTo(float x, float y)
    {
        XLib.XTestFakeMotionEvent(display, -1, originX + (int)MathF.Round(x), originY + (int)MathF.Round(y), 0);
        XLib.XFlush(display);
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

    /// <summary>A tap: press and release sent back to back, 0 ms apart, the way a touchpad taps.</summary>
    public void Tap(UiEntry entry, uint button = 1)
    {
        MoveTo(entry.Center.X, entry.Center.Y);
        Thread.Sleep(50);
        XLib.XTestFakeButtonEvent(display, button, 1, 0);
        XLib.XTestFakeButtonEvent(display, button, 0, 0);
        XLib.XFlush(display);
    }

    /// <summary>A left-button drag as a hand makes it: a rest, the press, twenty steps along the line, the release.</summary>
    public void Drag(float x0, float y0, float x1, float y1)
    {
        MoveTo(x0, y0);
        Thread.Sleep(80);
        Button(1, true);
        for (int i = 1; i <= 20; i++)
        {
            MoveTo(x0 + (x1 - x0) * i / 20, y0 + (y1 - y0) * i / 20);
            Thread.Sleep(30);
        }
        Button(1, false);
        Thread.Sleep(150);
    }

    /// <summary>
    /// A flick: press at the start, <paramref name="moves"/> moves evenly along the line and the
    /// release, all sent back to back (0 ms apart), faster than any frame.
    /// </summary>
    public void Flick(float x0, float y0, float x1, float y1, int moves)
    {
        MoveTo(x0, y0);
        Thread.Sleep(80);
        XLib.XTestFakeButtonEvent(display, 1, 1, 0);
        for (int i = 1; i <= moves; i++)
            XLib.XTestFakeMotionEvent(display, -1, originX + (int)MathF.Round(x0 + (x1 - x0) * i / moves),
                originY + (int)MathF.Round(y0 + (y1 - y0) * i / moves), 0);
        XLib.XTestFakeButtonEvent(display, 1, 0, 0);
        XLib.XFlush(display);
    }

    /// <summary>
    /// A chord as a quick hand types it: the modifier down, <paramref name="holdMs"/> later the
    /// key down and up and the modifier up, back to back.
    /// </summary>
    public void Chord(string modifier, string keysym, int holdMs)
    {
        KeyEvent(modifier, true);
        if (holdMs > 0) Thread.Sleep(holdMs);
        KeyEvent(keysym, true);
        KeyEvent(keysym, false);
        KeyEvent(modifier, false);
    }

    /// <summary>Keys by keysym name, each pressed and released, all sent back to back (0 ms apart), faster than any frame.</summary>
    public void Burst(params string[] keysyms)
    {
        foreach (var k in keysyms)
        {
            KeyEvent(k, true);
            KeyEvent(k, false);
        }
    }

    /// <summary>Presses or releases a pointer button: 1 left, 2 middle, 3 right, 4 and 5 the wheel up and down.</summary>
    public void Button(uint button, bool down)
    {
        if (button is < 1 or > 5) throw new ArgumentOutOfRangeException(nameof(button), button, "X buttons are 1 to 5");
        XLib.XTestFakeButtonEvent(display, button, down ? 1 : 0, 0);
        XLib.XFlush(display);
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

    /// <summary>Holds a key down or lets it go (a modifier held through a drag).</summary>
    public void Hold(string keysym, bool down) => KeyEvent(keysym, down);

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
        var sym = XLib.XStringToKeysym(keysym);
        if (sym == IntPtr.Zero) throw new ArgumentException($"unknown keysym '{keysym}'");
        var code = XLib.XKeysymToKeycode(display, sym);
        if (code == 0) throw new ArgumentException($"no key for keysym '{keysym}'");
        XLib.XTestFakeKeyEvent(display, code, down ? 1 : 0, 0);
        XLib.XFlush(display);
    }

    /// <summary>
    /// Another client's window opens over the app's, under the pointer, takes the keyboard focus
    /// and closes again, as another program's dialog would. Without a window manager the focus then
    /// falls back to the root window, and the X server gives keys to the window under the pointer:
    /// the app's again, though no focus event tells it so.
    /// </summary>
    public void FocusAnotherWindowAndCloseIt()
    {
        const int RevertToParent = 2;
        var other = XLib.XCreateSimpleWindow(display, XLib.XDefaultRootWindow(display), originX, originY, 1600, 1000, 0, 0, 0);
        XLib.XMapWindow(display, other);
        XLib.XSync(display, 0);
        Thread.Sleep(100);
        XLib.XSetInputFocus(display, other, RevertToParent, IntPtr.Zero);
        XLib.XSync(display, 0);
        Thread.Sleep(300);
        XLib.XDestroyWindow(display, other);
        XLib.XSync(display, 0);
        Thread.Sleep(300);
    }

    /// <summary>Asks the window to close the way a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public void RequestClose()
    {
        var protocols = XLib.XInternAtom(display, "WM_PROTOCOLS", 0);
        var delete = XLib.XInternAtom(display, "WM_DELETE_WINDOW", 0);
        var ev = new XLib.XClientMessageEvent
        {
            type = XLib.ClientMessage,
            window = window,
            message_type = protocols,
            format = 32,
            data0 = delete,
            data1 = IntPtr.Zero, // CurrentTime
        };
        XLib.XSendEvent(display, window, 0, IntPtr.Zero, ref ev);
        XLib.XFlush(display);
    }

    /// <summary>
    /// What the window shows right now, read back from the X server (not from the app), so a test
    /// can look at the screen between its own steps.
    /// </summary>
    public PngImage Capture(int width, int height)
    {
        var root = XLib.XDefaultRootWindow(display);
        var image = XLib.XGetImage(display, root, originX, originY, (uint)width, (uint)height, ulong.MaxValue, XLib.ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("XGetImage failed");
        try
        {
            // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48 (64-bit layout).
            var data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44), bpp = Marshal.ReadInt32(image, 48);
            if (bpp != 32) throw new InvalidOperationException($"screen has {bpp} bits per pixel; expected 32");
            var row = new byte[stride];
            var rgba = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                Marshal.Copy(data + y * stride, row, 0, stride);
                for (int x = 0; x < width; x++)
                {
                    int s = x * 4, d = (y * width + x) * 4;
                    rgba[d] = row[s + 2]; rgba[d + 1] = row[s + 1]; rgba[d + 2] = row[s]; rgba[d + 3] = 255;
                }
            }
            return PngImage.FromRgba(width, height, rgba);
        }
        finally
        {
            XLib.XFree(Marshal.ReadIntPtr(image, 16));
            XLib.XFree(image);
        }
    }

    public void Dispose() => XLib.XCloseDisplay(display);
}
