using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// Painting in the real window with quick taps: a brush stroke across the rifle (taken back and
/// painted again), a shipped sticker stamped, and the skin saved; the saved file has the paint
/// size and differs from the unpainted skin saved first.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PaintingWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public PaintingWindowTests(XvfbFixture display) => this.display = display;

    static void Save(AppRun run, XTestInput input, string name) => FirstRun.SaveSkin(run, input, name);

    [WindowFact]
    public void Brush_and_sticker_paint_reach_the_saved_skin()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));

        var folder = Path.Combine(run.DataDir, "DCIM", "ZORV_TintsmithImages", "SavedTextures", "ak-47");
        Save(run, input, "clean");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(folder, "clean.png")), Wait), "the clean skin was not saved\n" + run.ReadLog());

        input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Paint Mode: You can paint with the left mouse button" }, Wait));
        input.Drag(520, 360, 760, 360);
        input.Key("z", "Control_L");
        input.Drag(520, 380, 760, 380);
        input.Tap(run.ReadUi().Find("ModeBar/StickerModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Sticker Mode: You can add stickers now" }, Wait), "sticker mode did not come on");
        input.Tap(run.ReadUi().Find("SlotPanel/StickerSlots/Slot1"));
        Thread.Sleep(300);
        input.Click(640, 350);
        Thread.Sleep(300);
        input.Capture(1280, 720).Save(Path.Combine(run.WorkDir, "painted.png"));

        Save(run, input, "e2e");
        var path = Path.Combine(folder, "e2e.png");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(path), Wait), "the skin was not saved\n" + run.ReadLog());
        Thread.Sleep(200);
        var saved = PngImage.Load(path);
        var clean = PngImage.Load(Path.Combine(folder, "clean.png"));
        Assert.Equal((512, 512), (saved.Width, saved.Height));
        int changed = 0;
        for (int i = 0; i < saved.Rgba.Length; i += 4)
            if (saved.Rgba[i] != clean.Rgba[i] || saved.Rgba[i + 1] != clean.Rgba[i + 1] || saved.Rgba[i + 2] != clean.Rgba[i + 2]) changed++;
        Assert.True(changed > 200, $"only {changed} texels differ from the unpainted skin");
        // Kept past the run for a person to look at (the run's folder goes with it).
        var keep = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-painting");
        Directory.CreateDirectory(keep);
        File.Copy(path, Path.Combine(keep, "e2e.png"), true);
        File.Copy(Path.Combine(run.WorkDir, "painted.png"), Path.Combine(keep, "painted.png"), true);

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.DoesNotContain("[error]", run.ReadLog());
    }

    /// <summary>Pixels whose colour differs, leaving out the rows from skipFrom to skipTo.</summary>
    static int Differing(PngImage a, PngImage b, int skipFrom = -1, int skipTo = -1)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int row = i / 4 / a.Width;
            if (row >= skipFrom && row <= skipTo) continue;
            if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) n++;
        }
        return n;
    }

    [WindowFact]
    public void Shift_drag_in_brush_mode_moves_the_view_and_paints_nothing()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Paint Mode: You can paint with the left mouse button" }, Wait));
        Thread.Sleep(2500); // the toast goes, so the screenshots differ only by the view

        string Saved(string name) => FirstRun.SaveSkin(run, input, name);

        var clean = PngImage.Load(Saved("clean"));
        var before = input.Capture(1280, 720);
        // Started above the rifle: a Shift+press on the rifle itself is the brush's straight line.
        input.Hold("Shift_L", true);
        Thread.Sleep(50);
        input.Drag(520, 200, 760, 200);
        input.Hold("Shift_L", false);
        Thread.Sleep(300);
        var after = input.Capture(1280, 720);
        // Away from the rows the pointer crossed (where a brush outline would show) the rifle has moved.
        Assert.True(Differing(before, after, 160, 240) > 2000, "the view did not move");
        Assert.Equal(0, Differing(clean, PngImage.Load(Saved("panned"))));

        // A drag without Shift is the brush's, in the same run: along the rifle's body where the pan put it.
        input.Drag(560, 300, 800, 300);
        Assert.True(Differing(clean, PngImage.Load(Saved("painted"))) > 200, "a plain drag did not paint");

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.DoesNotContain("[error]", run.ReadLog());
    }
}
