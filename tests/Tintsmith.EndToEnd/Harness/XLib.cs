/*
 * Binds the C functions of Xlib and XTEST through which the tests find a window, send it input and
 * read back the screen. The pointer from XOpenDisplay is the first argument of nearly all the
 * other calls and stays valid until XCloseDisplay. XTestInput installs the error handler before it
 * connects, and that handler serves the whole process, not one connection. The signatures map C
 * longs to IntPtr and ulong, which fits 64-bit Linux.
 */
using System.Runtime.InteropServices;

namespace Tintsmith.EndToEnd.Harness;

/// <summary>The few Xlib and XTEST calls the harness makes.</summary>
internal static class XLib
{
    const string Lib = "libX11.so.6", Tst = "libXtst.so.6";
    public const int ClientMessage = 33;

    // Sized as the whole XEvent union (24 longs on 64-bit), which XSendEvent reads in full.
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    public struct XClientMessageEvent
    {
        /// <summary>
        /// Field order and types mirror the C struct: the int type is padded to 8 bytes, so serial
        /// sits at offset 8 and data0 at 56.
        /// </summary>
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
    /// <summary>
    /// Xlib keeps only a native function pointer, so this field must hold the delegate or the
    /// garbage collector could free it while Xlib may still call it.
    /// </summary>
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
            // In the 64-bit XErrorEvent, type, display, resource id and serial fill four 8-byte
            // slots, so the error code is the byte at 32 and the request code the byte at 33.
            Console.Error.WriteLine($"X error {Marshal.ReadByte(e, 8 * 4)} (request {Marshal.ReadByte(e, 8 * 4 + 1)})");
            return 0;
        };
        XSetErrorHandler(handler);
    }

    [DllImport(Lib)] static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport(Lib)] public static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr d);
    [DllImport(Lib)] public static extern IntPtr XDefaultRootWindow(IntPtr d);
    /// <summary>
    /// A zero return means failure. The children array belongs to the caller, who releases it with
    /// XFree, as FindWindow does.
    /// </summary>
    [DllImport(Lib)] public static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(Lib)] public static extern int XFetchName(IntPtr d, IntPtr w, out IntPtr name);
    [DllImport(Lib)] public static extern int XFree(IntPtr p);
    [DllImport(Lib)] public static extern int XTranslateCoordinates(IntPtr d, IntPtr src, IntPtr dst, int x, int y, out int dx, out int dy, out IntPtr child);
    [DllImport(Lib)] public static extern int XFlush(IntPtr d);
    /// <summary>
    /// Unlike XFlush, this waits until the server has handled the requests sent so far; a discard
    /// of 0 keeps queued events.
    /// </summary>
    [DllImport(Lib)] public static extern int XSync(IntPtr d, int discard);
    [DllImport(Lib)] public static extern IntPtr XCreateSimpleWindow(IntPtr d, IntPtr parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);
    [DllImport(Lib)] public static extern int XMapWindow(IntPtr d, IntPtr w);
    [DllImport(Lib)] public static extern int XDestroyWindow(IntPtr d, IntPtr w);
    [DllImport(Lib)] public static extern int XSetInputFocus(IntPtr d, IntPtr focus, int revertTo, IntPtr time);
    [DllImport(Lib)] public static extern IntPtr XStringToKeysym(string name);
    [DllImport(Lib)] public static extern byte XKeysymToKeycode(IntPtr d, IntPtr keysym);
    [DllImport(Lib)] public static extern IntPtr XInternAtom(IntPtr d, string name, int onlyIfExists);
    [DllImport(Lib)] public static extern int XSendEvent(IntPtr d, IntPtr w, int propagate, IntPtr mask, ref XClientMessageEvent ev);
    [DllImport(Lib)] public static extern IntPtr XGetImage(IntPtr d, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    public const int ZPixmap = 2;
    /// <summary>
    /// Screen -1 means the screen the pointer is on; delay is in milliseconds.
    /// </summary>
    [DllImport(Tst)] public static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);
    [DllImport(Tst)] public static extern int XTestFakeButtonEvent(IntPtr d, uint button, int isPress, ulong delay);
    [DllImport(Tst)] public static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, int isPress, ulong delay);
}
