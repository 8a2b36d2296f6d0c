using Tintsmith.EndToEnd.Harness;
using Xunit.Abstractions;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// What the painting app holds in memory at a paint size: resident memory (VmRSS) and its peak
/// (VmHWM) once the rifle is ready to paint and after a stroke, read from the process's status.
/// The figures go to the test output; the bound is loose (four times what painting at that size
/// needs in buffers), so only a leak or a whole-texture copy kept for good fails it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MemoryWindowTests(XvfbFixture display, ITestOutputHelper output)
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    static (long rss, long hwm) Status(int pid)
    {
        long Field(string[] lines, string name) =>
            long.Parse(lines.First(l => l.StartsWith(name + ":")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024;
        var lines = File.ReadAllLines($"/proc/{pid}/status");
        return (Field(lines, "VmRSS"), Field(lines, "VmHWM"));
    }

    [WindowTheory]
    [InlineData("2048", 700)]
    [InlineData("4096", 1800)]
    public void Resident_memory_while_painting_stays_within_bounds(string size, int boundMiB)
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, Size = "1280x720" });
        var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, size), $"{size} is ruled out on this machine");
        Thread.Sleep(4000); // the texel map is built on a worker after the model shows
        var ready = Status(run.ProcessId);
        input.Drag(500, 360, 800, 380);
        Thread.Sleep(1500);
        var painted = Status(run.ProcessId);
        if (Environment.GetEnvironmentVariable("TINTSMITH_SMAPS") is { } dump) { File.Copy($"/proc/{run.ProcessId}/smaps", dump + size, true); System.Diagnostics.Process.Start("/root/.dotnet/tools/dotnet-gcdump", $"collect -p {run.ProcessId} -o {dump}{size}.gcdump")!.WaitForExit(60000); }
        output.WriteLine($"paint size {size}: ready VmRSS {ready.rss} MiB (VmHWM {ready.hwm}); after a stroke VmRSS {painted.rss} MiB (VmHWM {painted.hwm})");
        foreach (var line in run.ReadLog().Split('\n').Where(l => l.Contains("painting ready"))) output.WriteLine(line);
        Assert.True(painted.rss < boundMiB, $"resident {painted.rss} MiB at {size}");
        input.Dispose();
    }
}
