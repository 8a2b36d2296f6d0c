using Tintsmith.EndToEnd.Harness;
using Xunit.Abstractions;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// What the painting app holds in memory at a paint size: resident memory (VmRSS) and its peak
/// (VmHWM) once the rifle is ready to paint and after a stroke, read from the process's status.
/// The figures go to the test output; the bound is loose (about twice what is resident today),
/// so only a leak or copies of whole textures and maps kept for good fail it.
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
    [InlineData("2048", 600)]
    [InlineData("4096", 1200)]
    public void Resident_memory_while_painting_stays_within_bounds(string size, int boundMiB)
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, Size = "1280x720" });
        var input = FirstRun.PastPromptAndTutorial(run, display);
        // A machine with too little memory for the size shows its button disabled: nothing to measure.
        if (!FirstRun.ChooseSize(run, input, size)) { input.Dispose(); return; }
        // The texel map is built on a worker after the model shows; the log says when it is in.
        var until = DateTime.UtcNow + Wait;
        while (!run.ReadLog().Contains($"painting ready at {size}x{size}") && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.Contains($"painting ready at {size}x{size}", run.ReadLog());
        Thread.Sleep(500);
        var ready = Status(run.ProcessId);
        input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));
        Thread.Sleep(500);
        var before = input.Capture(1280, 720);
        input.Drag(560, 300, 800, 300); // along the framed rifle's body
        Thread.Sleep(1500);
        var painted = Status(run.ProcessId);
        // The stroke shows: at this size too the brush paints at the pace of the pointer.
        var after = input.Capture(1280, 720);
        after.Save(Path.Combine(run.WorkDir, $"stroke-{size}.png"));
        int changed = 0;
        for (int x = 570; x < 790; x += 4)
        {
            var (r0, g0, b0, _) = before.Pixel(x, 300);
            var (r1, g1, b1, _) = after.Pixel(x, 300);
            if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 40) changed++;
        }
        Assert.True(changed > 40, $"the stroke at {size} changed {changed} of 55 points along its path");
        output.WriteLine($"paint size {size}: ready VmRSS {ready.rss} MiB (VmHWM {ready.hwm}); after a stroke VmRSS {painted.rss} MiB (VmHWM {painted.hwm})");
        foreach (var line in run.ReadLog().Split('\n').Where(l => l.Contains("painting ready"))) output.WriteLine(line);
        Assert.True(painted.rss < boundMiB, $"resident {painted.rss} MiB at {size}");
        input.Dispose();
    }
}
