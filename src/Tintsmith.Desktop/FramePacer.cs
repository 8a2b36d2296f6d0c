using System.Runtime.InteropServices;

namespace Tintsmith.Desktop;

/// <summary>
/// Where the loop rests between frames that have nothing new to show: it sleeps until one of
/// the watched X connections has something to read (the window's own, and any other input is
/// read from) or the tick's time is up, so an idle window costs next to nothing while an event
/// still wakes it at once. Every connection is read on the loop's thread only, as Xlib wants.
/// </summary>
public sealed class FramePacer
{
    readonly List<(int fd, Func<bool> queued)> sources = new();

    /// <summary>True when the last <see cref="Wait"/> ended because a watched connection had something.</summary>
    public bool woken { get; private set; }

    /// <summary>
    /// Watches one more connection: its socket, and a test for events its library has already
    /// read into its own queue (those no longer show on the socket).
    /// </summary>
    public void Watch(int fd, Func<bool> queued)
    {
        if (fd >= 0) sources.Add((fd, queued));
    }

    /// <summary>The window's own X connection, the one the window library reads its events from; false without one.</summary>
    public bool WatchWindow()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == 0) return false;
            Watch(XConnectionNumber(display), () => XEventsQueued(display, QueuedAfterFlush) > 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public int watched => sources.Count;

    /// <summary>Sleeps up to <paramref name="seconds"/>, less when a watched connection has an event; with none watched, just sleeps.</summary>
    public unsafe void Wait(double seconds)
    {
        woken = false;
        foreach (var s in sources)
            if (s.queued()) { woken = true; return; }
        int ms = (int)Math.Ceiling(Math.Clamp(seconds, 0, 1) * 1000);
        if (ms == 0) return;
        // With nothing watched, poll is a plain sleep.
        var fds = stackalloc PollFd[Math.Max(1, sources.Count)];
        for (int i = 0; i < sources.Count; i++) fds[i] = new PollFd { fd = sources[i].fd, events = PollIn };
        woken = poll(fds, (nuint)sources.Count, ms) > 0;
    }

    const short PollIn = 1;
    const int QueuedAfterFlush = 2;

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [DllImport("libc.so.6")] static extern unsafe int poll(PollFd* fds, nuint count, int timeoutMs);
    [DllImport("libGL.so.1")] static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libX11.so.6")] static extern int XConnectionNumber(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XEventsQueued(IntPtr display, int mode);
}
