using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Tintsmith.EndToEnd.Harness;

/// <summary>
/// An X display for the window tests: the one in DISPLAY when it works, otherwise a private
/// Xvfb on the first free display number from 90 up, stopped when the tests are done. The
/// server runs with -terminate and the fixture holds a connection to it, so if the test host
/// dies without cleaning up, the server goes too.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    // Large enough for the biggest window the tests open, so a capture of the screen holds all of it.
    public const int Width = 2560, Height = 1440;
    const int FirstDisplay = 90, LastDisplay = 199;

    Process xvfb;
    IntPtr keeper;
    readonly StringBuilder xvfbOutput = new();

    /// <summary>The DISPLAY value to give the app, like ":90".</summary>
    public string Display { get; }

    /// <summary>True when this fixture started its own server.</summary>
    public bool Owned => xvfb != null;

    public XvfbFixture()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (WindowSupport.DisplayWorks(current))
        {
            Display = current;
            return;
        }

        var exe = WindowSupport.XvfbPath
            ?? throw new InvalidOperationException("Xvfb is not installed; run: apt-get install -y xvfb xauth");

        for (int n = FirstDisplay; n <= LastDisplay; n++)
        {
            if (InUse(n)) continue;
            if (TryStart(exe, n))
            {
                Display = $":{n}";
                return;
            }
        }
        throw new InvalidOperationException($"could not start Xvfb on any display {FirstDisplay}..{LastDisplay}:\n{xvfbOutput}");
    }

    /// <summary>Xvfb on display <paramref name="n"/>, ending with its last client; what it prints goes to <paramref name="output"/>.</summary>
    internal static Process StartServer(string exe, int n, int width, int height, StringBuilder output)
    {
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-terminate" })
            psi.ArgumentList.Add(a);

        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    bool TryStart(string exe, int n)
    {
        var p = StartServer(exe, n, Width, Height, xvfbOutput);

        // Another process may have raced us to the same number: then this server exits at once.
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (p.HasExited) { p.Dispose(); return false; }
            // The first client to connect is the one we keep: a probe that hung up again would
            // leave the server with no clients, and -terminate would end it.
            if (File.Exists($"/tmp/.X11-unix/X{n}") && (keeper = XLib.XOpenDisplay($":{n}")) != IntPtr.Zero)
            {
                xvfb = p;
                return true;
            }
            Thread.Sleep(25);
        }
        Stop(p);
        return false;
    }

    /// <summary>
    /// A display is taken while its socket or lock file exists, unless the lock names a process
    /// that is gone (a server that was killed hard); Xvfb clears such a stale lock itself.
    /// </summary>
    internal static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (File.Exists(lockFile))
        {
            try
            {
                if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && !Directory.Exists($"/proc/{pid}"))
                    return WindowSupport.DisplayWorks($":{n}");
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return true;
        }
        return File.Exists($"/tmp/.X11-unix/X{n}");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    const int SIGTERM = 15;

    internal static void Stop(Process p)
    {
        try
        {
            // A polite stop lets the server remove its socket and lock file; force it only if it hangs.
            if (!p.HasExited && (kill(p.Id, SIGTERM) != 0 || !p.WaitForExit(5000)))
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (keeper != IntPtr.Zero) XLib.XCloseDisplay(keeper);
        keeper = IntPtr.Zero;
        if (xvfb != null) Stop(xvfb);
        xvfb = null;
    }
}

/// <summary>
/// A private Xvfb that nobody holds a connection to: started with -terminate, it ends as soon as
/// its last client leaves. For tests of how the app keeps a server that no other client uses.
/// </summary>
public sealed class BareXvfb : IDisposable
{
    const int FirstDisplay = 200, LastDisplay = 299;
    readonly Process xvfb;

    public string Display { get; }

    BareXvfb(Process xvfb, string display) => (this.xvfb, Display) = (xvfb, display);

    public static BareXvfb Start()
    {
        var exe = WindowSupport.XvfbPath ?? throw new InvalidOperationException("Xvfb is not installed; run: apt-get install -y xvfb xauth");
        for (int n = FirstDisplay; n <= LastDisplay; n++)
        {
            if (XvfbFixture.InUse(n)) continue;
            var p = XvfbFixture.StartServer(exe, n, 1280, 800, new StringBuilder());
            // Ready once its socket is there; connecting to see would be the client whose leaving ends it.
            var clock = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(25);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new BareXvfb(p, $":{n}");
            XvfbFixture.Stop(p); // another process took the number first
        }
        throw new InvalidOperationException($"could not start Xvfb on any display {FirstDisplay}..{LastDisplay}");
    }

    public void Dispose() => XvfbFixture.Stop(xvfb);
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbFixture>
{
    /// <summary>Window tests share one display and run one at a time.</summary>
    public const string Name = "window";
}
