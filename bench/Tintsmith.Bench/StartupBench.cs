using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Tintsmith.Bench;

/// <summary>
/// The desktop app under Xvfb from process start until it exits right after drawing its first
/// frame (--quit-after 0): start-up plus a short shut-down, beside its peer, a minimal raylib
/// window with the same flags and multisampling that draws one frame and closes. Goal: the app
/// within 1.5 times the peer. The app also logs "first frame drawn after N ms" itself. Both
/// are published the way the app ships, compiled ahead of time (ReadyToRun), into a temporary
/// folder first. Needs Xvfb.
/// </summary>
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class StartupBench
{
    Process xvfb;
    string display;
    string appDll, minimalDll;
    string dataDir;

    [GlobalSetup]
    public void Setup()
    {
        appDll = Publish("src", "Tintsmith.Desktop");
        minimalDll = Publish("bench", "Tintsmith.MinimalWindow");
        for (int n = 140; n < 200 && xvfb == null; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            display = ":" + n;
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{display} -screen 0 1280x720x24 -nolisten tcp")
                { RedirectStandardError = true, RedirectStandardOutput = true });
        }
        Thread.Sleep(500);
        dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-startup-bench");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { xvfb?.Kill(); } catch (InvalidOperationException) { }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void StartToFirstFrameAndExit() => Run(appDll, "--windowed", "--data-dir", dataDir, "--quit-after", "0");

    [Benchmark(Baseline = true)]
    public void MinimalRaylibWindow() => Run(minimalDll);

    void Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the app exited with {p.ExitCode}");
    }

    static string Publish(string folder, string project)
    {
        string csproj = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && csproj == null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, folder, project, project + ".csproj");
            if (File.Exists(candidate)) csproj = candidate;
        }
        if (csproj == null) throw new FileNotFoundException($"no {folder}/{project} above {AppContext.BaseDirectory}");
        var output = Path.Combine(Path.GetTempPath(), "tintsmith-startup-bench-" + project);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", csproj, "-c", "Release", "-r", "linux-x64", "--self-contained", "false",
                     "-p:PublishReadyToRun=true", "-o", output })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var log = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed:\n{log}");
        return Path.Combine(output, project + ".dll");
    }
}
