using System.Globalization;
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// With nothing moving the window draws no frames while its scene still ticks, and what
/// changes the picture (a pointer move, a toast, a sliding panel) is drawn in the tick after it
/// happens. Read from the app's frame log: one line per tick, with its time, whether it drew
/// and whether an event from the X server woke it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class IdleWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public IdleWindowTests(XvfbFixture display) => this.display = display;

    readonly record struct Tick(long frame, long unixMs, bool drew, bool woken);

    static List<Tick> ReadTicks(string path)
    {
        var ticks = new List<Tick>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            var f = line.Split(' ');
            if (f.Length != 4) continue; // a line still being written
            ticks.Add(new Tick(long.Parse(f[0], CultureInfo.InvariantCulture), long.Parse(f[1], CultureInfo.InvariantCulture), f[2] == "1", f[3] == "1"));
        }
        return ticks;
    }

    static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Waits until the app has gone a whole second without drawing; the ticks of that second.</summary>
    static List<Tick> QuietSecond(string log)
    {
        var end = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < end)
        {
            Thread.Sleep(250);
            var ticks = ReadTicks(log);
            if (ticks.Count == 0) continue;
            long last = ticks[^1].unixMs;
            var second = ticks.Where(t => t.unixMs > last - 1000).ToList();
            if (last - ticks[0].unixMs > 1000 && second.All(t => !t.drew)) return second;
        }
        var tail = ReadTicks(log).TakeLast(60);
        Assert.Fail("the app never went a second without drawing: " + string.Join(", ", tail.Select(t => t.drew ? "D" : ".")));
        return null;
    }

    /// <summary>After <paramref name="since"/>: the tick that first saw the change drew, or the one right after the event woke it.</summary>
    static void DrawnWithinATick(string log, long since, string what)
    {
        var end = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < end)
        {
            var after = ReadTicks(log).Where(t => t.unixMs >= since).ToList();
            int drawn = after.FindIndex(t => t.drew);
            if (drawn >= 0)
            {
                // Ticks that slept through the change without drawing, past the one it woke: none.
                int idleBefore = after.Take(drawn).Count(t => !t.woken);
                Assert.True(idleBefore <= 1, $"{what}: {idleBefore} ticks passed before it was drawn");
                return;
            }
            Thread.Sleep(50);
        }
        Assert.Fail($"{what} was never drawn");
    }

    [WindowFact]
    public void An_idle_window_draws_nothing_and_draws_the_next_change_at_once()
    {
        var log = Path.Combine(Path.GetTempPath(), "tintsmith-frames-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        try
        {
            using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, ExtraArgs = ["--frame-log", log] });
            using var input = FirstRun.PastPromptAndTutorial(run, display);
            Assert.True(FirstRun.ChooseSize(run, input, "512"), "512 is not offered");
            // Brush mode ends the pulsing hint on its button: from then on nothing moves by itself.
            input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));

            var quiet = QuietSecond(log);
            // The scene runs on while nothing is drawn: coroutines and timers keep their time.
            Assert.True(quiet.Count >= 20, $"only {quiet.Count} ticks in an idle second");

            // A toast: its text shows and fades out, drawn from the tick it starts.
            long toast = Now;
            input.Tap(run.ReadUi().Find("ModeBar/CameraModeButton"));
            DrawnWithinATick(log, toast, "the camera mode toast");
            QuietSecond(log);

            // A pointer move: its event wakes the sleeping loop, and the next tick draws.
            long move = Now;
            input.MoveTo(640, 360);
            DrawnWithinATick(log, move, "a pointer move");
            QuietSecond(log);

            // An animation: the download section slides in, drawn on each tick of its slide.
            long slide = Now;
            input.Tap(run.ReadUi().Find("TopBar/DownloadButton"));
            DrawnWithinATick(log, slide, "the download section's slide");
            Thread.Sleep(600);
            var sliding = ReadTicks(log).Where(t => t.unixMs >= slide).Take(10).ToList();
            Assert.True(sliding.Count(t => t.drew) >= 5, "the slide was not drawn tick by tick: " + string.Join("", sliding.Select(t => t.drew ? "D" : ".")));
            QuietSecond(log);
        }
        finally
        {
            File.Delete(log);
        }
    }
}
