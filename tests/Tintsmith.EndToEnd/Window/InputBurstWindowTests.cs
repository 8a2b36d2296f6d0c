using Tintsmith.EndToEnd.Harness;
using Xunit.Abstractions;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// Input faster than the frames, in the real window: a flick sent as four pointer events
/// (press, three moves, release) paints its whole path on the rifle, and quick Ctrl+Z chords,
/// each sent in one burst, each take back one dab, at the normal frame rate and on slow frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InputBurstWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;
    readonly ITestOutputHelper output;

    public InputBurstWindowTests(XvfbFixture display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    static (AppRun run, XTestInput input) InBrushMode(XvfbFixture display, int frameDelayMs)
    {
        var run = AppRun.Start(display, new AppRunOptions
        {
            ScreenshotAfter = -1,
            QuitAfter = -1,
            ExtraArgs = frameDelayMs > 0 ? ["--frame-delay", frameDelayMs.ToString()] : [],
        });
        var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Paint Mode: You can paint with the left mouse button" }, Wait));
        Thread.Sleep(2500); // the toast goes, so screenshots differ only by the paint
        return (run, input);
    }

    /// <summary>The share of the columns from x0 to x1 where a pixel within a few rows of y changed.</summary>
    static double Covered(PngImage before, PngImage after, int x0, int x1, int y)
    {
        int covered = 0;
        for (int x = x0; x <= x1; x++)
        {
            for (int row = y - 4; row <= y + 4; row++)
            {
                int i = (row * before.Width + x) * 4;
                int d = Math.Abs(before.Rgba[i] - after.Rgba[i]) + Math.Abs(before.Rgba[i + 1] - after.Rgba[i + 1])
                    + Math.Abs(before.Rgba[i + 2] - after.Rgba[i + 2]);
                if (d > 24) { covered++; break; }
            }
        }
        return covered / (double)(x1 - x0 + 1);
    }

    [WindowTheory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_four_event_flick_paints_its_whole_path(int frameDelayMs)
    {
        var (run, input) = InBrushMode(display, frameDelayMs);
        using var _ = run;
        using var __ = input;
        const int X0 = 440, X1 = 840;
        var shares = new List<double>();
        // Rows where the rifle spans the whole path, each painted once.
        foreach (int y in new[] { 288, 292, 296, 300, 304 })
        {
            input.MoveTo(640, 690); // off the model, so no brush outline shows in the pictures
            Thread.Sleep(300);
            var before = input.Capture(1280, 720);
            input.Flick(X0, y, X1, y, moves: 3);
            Thread.Sleep(300);
            input.MoveTo(640, 690);
            Thread.Sleep(300);
            var after = input.Capture(1280, 720);
            after.Save(Path.Combine(Path.GetTempPath(), $"tintsmith-flick-{frameDelayMs}-{y}.png"));
            shares.Add(Covered(before, after, X0, X1, y));
        }
        output.WriteLine($"flick of {X1 - X0} px in four events, frame delay {frameDelayMs} ms: " + string.Join(", ", shares.Select(s => $"{s:P1}")));
        Assert.All(shares, s => Assert.True(s >= 0.9, $"the flick painted {s:P1} of its path"));

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
    }

    /// <summary>The saved skin, through the save dialog, typed and confirmed with quick taps.</summary>
    static PngImage Save(AppRun run, XTestInput input, string name) => PngImage.Load(FirstRun.SaveSkin(run, input, name));

    static int Differing(PngImage a, PngImage b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) n++;
        return n;
    }

    // The Ctrl goes down a few milliseconds before the Z, and Z and Ctrl come up together right
    // after: on slow frames the Ctrl's release shows in the same frame as the Z.
    [WindowTheory]
    [InlineData(0, 8)]
    [InlineData(42, 5)]
    public void Ten_quick_ctrl_z_chords_each_take_back_one_dab(int frameDelayMs, int holdMs)
    {
        var (run, input) = InBrushMode(display, frameDelayMs);
        using var _ = run;
        using var __ = input;
        // One dab to keep, then ten more, each a stroke of its own.
        input.Click(480, 300);
        var kept = Save(run, input, "kept");
        for (int i = 0; i < 10; i++) input.Click(580 + 25 * i, 295);
        Assert.True(Differing(kept, Save(run, input, "eleven")) > 0, "the ten dabs did not paint");
        input.MoveTo(640, 690);
        for (int i = 0; i < 10; i++)
        {
            input.Chord("Control_L", "z", holdMs);
            Thread.Sleep(60);
        }
        Thread.Sleep(300);
        // Each chord took back exactly one: the ten are gone, the first dab stays.
        Assert.Equal(0, Differing(kept, Save(run, input, "undone")));

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
    }

    [WindowFact]
    public void Keys_still_count_after_another_window_took_the_focus_and_went()
    {
        // The window library then counts its window unfocused for good, while the X server hands
        // it the keys typed with the pointer over it: Backspace comes only by the raw events.
        var (run, input) = InBrushMode(display, 0);
        using var _ = run;
        using var __ = input;
        input.Tap(run.ReadUi().Find("ToolPanel/SaveButton"));
        Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, "SaveSkinDialog/Panel/NameInput"), Wait), "the save dialog did not open");
        input.FocusAnotherWindowAndCloseIt();

        input.Type("mine");
        input.Key("BackSpace");
        Assert.True(run.WaitForUi(ui => ui.Find("SaveSkinDialog/Panel/NameInput") is { Text: "min" }, Wait),
            $"the field holds \"{run.ReadUi().Find("SaveSkinDialog/Panel/NameInput")?.Text}\"\n{run.ReadLog()}");

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
    }

    [WindowTheory]
    [InlineData(0)]
    [InlineData(42)]
    public void Backspaces_then_letters_in_one_burst_edit_in_the_order_typed(int frameDelayMs)
    {
        var (run, input) = InBrushMode(display, frameDelayMs);
        using var _ = run;
        using var __ = input;
        input.Tap(run.ReadUi().Find("ToolPanel/SaveButton"));
        Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, "SaveSkinDialog/Panel/NameInput"), Wait), "the save dialog did not open");
        input.Type("hello");
        Assert.True(run.WaitForUi(ui => ui.Find("SaveSkinDialog/Panel/NameInput") is { Text: "hello" }, Wait),
            $"the name did not arrive: the field holds \"{run.ReadUi().Find("SaveSkinDialog/Panel/NameInput")?.Text}\"\n{run.ReadLog()}");
        input.Burst("BackSpace", "BackSpace", "p", "s");
        Assert.True(run.WaitForUi(ui => ui.Find("SaveSkinDialog/Panel/NameInput") is { Text: "helps" }, Wait),
            "the burst came out as " + run.ReadUi().Find("SaveSkinDialog/Panel/NameInput")?.Text);
        // A quick Ctrl+A, then letters: they replace the whole name.
        input.Chord("Control_L", "a", 5);
        input.Burst("o", "k");
        Assert.True(run.WaitForUi(ui => ui.Find("SaveSkinDialog/Panel/NameInput") is { Text: "ok" }, Wait),
            "after Ctrl+A the name is " + run.ReadUi().Find("SaveSkinDialog/Panel/NameInput")?.Text);

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
    }
}
