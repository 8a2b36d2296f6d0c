/*
 * Start launches the app's dll through the dotnet host and begins reading both output streams;
 * handlers append each line to a builder that Stdout and Stderr copy out under the same lock.
 * WaitForExit returns the exit code or, after a timeout, kills the app and throws, and Run wraps
 * the whole sequence in one call. The instance owns the child, so Dispose ends it before releasing
 * the handle.
 */
using System.Diagnostics;
using System.Text;

namespace Tintsmith.EndToEnd.Harness;

/// <summary>The built desktop app as a child process, its output captured as it runs.</summary>
public sealed class AppProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder stdout = new(), stderr = new();

    AppProcess(Process process) => this.process = process;

    public static AppProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string> environment = null)
    {
        var psi = new ProcessStartInfo(DesktopBuild.DotnetHost)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = Path.GetDirectoryName(DesktopBuild.Dll),
        };
        psi.ArgumentList.Add(DesktopBuild.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // These entries are laid over the environment inherited from the test process, replacing a
        // variable of the same name.
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;

        var app = new AppProcess(new Process { StartInfo = psi });
        // Null data marks the end of the stream and is not a line. The handlers run on other
        // threads, hence the lock, and are attached before reading begins so that no line is
        // missed.
        app.process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (app.stdout) app.stdout.AppendLine(e.Data); };
        app.process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (app.stderr) app.stderr.AppendLine(e.Data); };
        app.process.Start();
        app.process.BeginOutputReadLine();
        app.process.BeginErrorReadLine();
        return app;
    }

    public int Id => process.Id;

    /// <summary>Sends a POSIX signal to the app, as kill(1) does.</summary>
    public void Signal(int signal)
    {
        if (kill(process.Id, signal) != 0) throw new IOException($"kill -{signal} {process.Id} failed: errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// SetLastError keeps errno from right after the call, for GetLastPInvokeError to read in
    /// Signal. The library name ties this to Linux with glibc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc.so.6", SetLastError = true)]
    static extern int kill(int pid, int signal);
    public bool HasExited => process.HasExited;

    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>Waits for the app to exit and returns its exit code; on timeout kills it and throws with what it printed.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        // The timed wait can return before the handlers have received the last lines, so an
        // untimed one follows on success.
        if (!process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"the app did not exit within {timeout.TotalSeconds:0} s and was killed.\nstderr:\n{Stderr}\nstdout:\n{Stdout}");
        }
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    public void Kill()
    {
        // Process throws InvalidOperationException when no process is associated with it, and
        // there is then nothing to stop.
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>Runs the app to completion with the given arguments.</summary>
    public static (int exitCode, string stdout, string stderr) Run(IEnumerable<string> args, TimeSpan timeout,
        IReadOnlyDictionary<string, string> environment = null)
    {
        using var app = Start(args, environment);
        int code = app.WaitForExit(timeout);
        return (code, app.Stdout, app.Stderr);
    }

    public void Dispose()
    {
        // Process.Dispose alone would leave the child running.
        Kill();
        process.Dispose();
    }
}
