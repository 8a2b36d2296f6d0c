using System.Runtime.InteropServices;

namespace Tintsmith.TestSupport;

/// <summary>The few POSIX calls the file tests need to make real FIFOs and to know whether permissions bind.</summary>
public static class Posix
{
    [DllImport("libc.so.6", SetLastError = true)] static extern int mkfifo(string path, uint mode);
    [DllImport("libc.so.6")] static extern uint geteuid();

    /// <summary>Root reads and renames whatever the permissions say.</summary>
    public static bool IsRoot => geteuid() == 0;

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }
}
