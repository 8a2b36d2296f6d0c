using System.Runtime.InteropServices;
using System.Text;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// GL entry points newer than GL 1.2, looked up through GLX in the window's context: the Linux GL
/// library only promises to export GL 1.2 and below by name, and a newer function it happens to
/// export may not be the one the context's driver serves. Asked only once a context is current.
/// </summary>
public static unsafe class GlProcAddress
{
    const uint GlVersion = 0x1F02, GlExtensions = 0x1F03, GlNumExtensions = 0x821D;

    [DllImport("libGL.so.1")] static extern IntPtr glXGetProcAddressARB(byte* name);
    [DllImport("libGL.so.1")] static extern IntPtr glXGetCurrentContext();
    [DllImport("libGL.so.1")] static extern byte* glGetString(uint name);
    [DllImport("libGL.so.1")] static extern void glGetIntegerv(uint name, int* value);

    /// <summary>
    /// The entry point, when the current context offers it: it runs at least GL
    /// <paramref name="major"/>.<paramref name="minor"/> or lists <paramref name="extension"/>.
    /// Zero otherwise, with no context, or without the GL library: GLX hands out an address for
    /// any name, so the version or extension decides whether calling it is safe.
    /// </summary>
    public static IntPtr Find(string function, int major, int minor, string extension)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            if (glXGetCurrentContext() == 0) return 0;
            if (!AtLeast(Marshal.PtrToStringUTF8((IntPtr)glGetString(GlVersion)), major, minor) && !Lists(extension)) return 0;
            return Lookup(function);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    static IntPtr Lookup(string function)
    {
        var name = Encoding.ASCII.GetBytes(function + "\0");
        fixed (byte* p = name) return glXGetProcAddressARB(p);
    }

    /// <summary>Whether a GL version string ("4.5 (Core Profile) Mesa 24.0", "3.1.0 - Build ...") is at least major.minor.</summary>
    public static bool AtLeast(string version, int major, int minor)
    {
        if (string.IsNullOrEmpty(version)) return false;
        int i = 0, m = Number(version, ref i);
        if (m < 0 || i >= version.Length || version[i] != '.') return false;
        i++;
        int n = Number(version, ref i);
        if (n < 0) return false;
        return m > major || (m == major && n >= minor);
    }

    static int Number(string s, ref int i)
    {
        int start = i, value = 0;
        while (i < s.Length && char.IsAsciiDigit(s[i]) && i - start < 6) value = value * 10 + (s[i++] - '0');
        return i == start ? -1 : value;
    }

    /// <summary>The context's extensions: one by one in a core context (3.0 and later), one string before that.</summary>
    static bool Lists(string extension)
    {
        if (extension == null) return false;
        var getStringi = (delegate* unmanaged<uint, uint, byte*>)Lookup("glGetStringi");
        int count = 0;
        if (getStringi != null && AtLeast(Marshal.PtrToStringUTF8((IntPtr)glGetString(GlVersion)), 3, 0))
        {
            glGetIntegerv(GlNumExtensions, &count);
            for (uint k = 0; k < count; k++)
                if (Marshal.PtrToStringUTF8((IntPtr)getStringi(GlExtensions, k)) == extension) return true;
            return false;
        }
        var all = Marshal.PtrToStringUTF8((IntPtr)glGetString(GlExtensions));
        return all != null && all.Split(' ').Contains(extension);
    }
}
