namespace Tintsmith.EndToEnd.Harness;

/// <summary>
/// One run of the real app on an X display: windowed, with its own work folder holding the data
/// directory, the UI dump and the screenshot. Dispose kills it if still running and deletes the
/// folder (set TINTSMITH_E2E_KEEP=1 to keep it for a look).
/// </summary>
public sealed class AppRun : IDisposable
{
    const double OrphanLimitSeconds = 600;

    readonly AppProcess process;
    public readonly AppRunOptions options;

    public string WorkDir { get; }
    public string DataDir { get; }
    public string UiDumpPath { get; }
    public string ScreenshotPath { get; }
    public string LogPath => Path.Combine(DataDir, "tintsmith.log");

    AppRun(XvfbFixture display, AppRunOptions options)
    {
        this.options = options;
        WorkDir = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(WorkDir);
        DataDir = options.DataDir ?? Path.Combine(WorkDir, "data");
        UiDumpPath = Path.Combine(WorkDir, "ui.json");
        ScreenshotPath = options.ScreenshotAfter >= 0 ? Path.Combine(WorkDir, "shot.png") : null;

        var args = new List<string> { "--windowed", "--data-dir", DataDir, "--ui-dump", UiDumpPath };
        if (ScreenshotPath != null) args.AddRange(["--screenshot-after", Num(options.ScreenshotAfter), ScreenshotPath]);
        args.AddRange(["--quit-after", Num(options.QuitAfter >= 0 ? options.QuitAfter : OrphanLimitSeconds)]);
        if (options.Size != null) args.AddRange(["--size", options.Size]);
        args.AddRange(options.ExtraArgs);

        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Display };
        if (options.Environment != null)
            foreach (var (k, v) in options.Environment) env[k] = v;
        process = AppProcess.Start(args, env);
    }

    static string Num(double v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    public static AppRun Start(XvfbFixture display, AppRunOptions options = null) => new(display, options ?? new AppRunOptions());

    /// <summary>Starts the app and waits until it quits by itself.</summary>
    public static AppRun Run(XvfbFixture display, AppRunOptions options = null)
    {
        var run = Start(display, options);
        try { run.WaitForExit(); }
        catch { run.Dispose(); throw; }
        return run;
    }

    public bool HasExited => process.HasExited;
    public int ProcessId => process.Id;

    /// <summary>The app's process id, for reading its figures from /proc.</summary>
    public int Pid => process.Id;

    /// <summary>Sends a POSIX signal (SIGTERM is 15) to the app.</summary>
    public void Signal(int signal) => process.Signal(signal);
    public int? ExitCode { get; private set; }
    public string Stdout => process.Stdout;
    public string Stderr => process.Stderr;

    /// <summary>Waits for the exit; kills the app and throws with its stderr when it takes too long.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        var limit = timeout ?? TimeSpan.FromSeconds(options.QuitAfter >= 0 ? options.QuitAfter : OrphanLimitSeconds) + options.Grace;
        ExitCode = process.WaitForExit(limit);
        return ExitCode.Value;
    }

    /// <summary>The UI as last dumped by the app; empty before the first dump.</summary>
    public IReadOnlyList<UiEntry> ReadUi()
    {
        if (!File.Exists(UiDumpPath)) return [];
        return UiEntry.Parse(File.ReadAllText(UiDumpPath));
    }

    /// <summary>Polls the UI dump until the condition holds; false when the time runs out or the app exits first.</summary>
    public bool WaitForUi(Func<IReadOnlyList<UiEntry>, bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition(ReadUi())) return true;
            if (process.HasExited) return condition(ReadUi());
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>
    /// Waits until the window has drawn its first frame, then a little longer: the first frames
    /// are slow (fonts, shaders, uploads) and input that lands in them is easily lost in the queue.
    /// </summary>
    public void WaitUntilSettled(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end && !process.HasExited && !ReadLog().Contains("first frame drawn")) Thread.Sleep(50);
        Thread.Sleep(700);
    }

    public PngImage Screenshot() => PngImage.Load(ScreenshotPath);

    public string ReadLog() => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    /// <summary>Milliseconds from process start to the first drawn frame, as the app logged it; null if not logged.</summary>
    public int? FirstFrameMs()
    {
        var m = System.Text.RegularExpressions.Regex.Match(ReadLog(), @"first frame drawn after (\d+) ms");
        return m.Success ? int.Parse(m.Groups[1].Value) : null;
    }

    public void Dispose()
    {
        process.Dispose();
        if (Environment.GetEnvironmentVariable("TINTSMITH_E2E_KEEP") is "1" or "true") return;
        try { Directory.Delete(WorkDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
