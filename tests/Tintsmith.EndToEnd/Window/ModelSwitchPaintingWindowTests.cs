/*
 * Follows one painting through a model switch and checks it twice, on screen and in the skin files
 * the app saves. The clean and painted states are recorded first, as a screenshot and a skin each,
 * and serve as references for everything after the switch. Differing compares both kinds of
 * picture, while Red only proves that the stroke reached the skin in the chosen colour. Everything
 * happens in one run, so the steps depend on their order.
 */
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// A painting outlives a trip to another gun: a red stroke on the rifle, the MP-5 downloaded and
/// run, the rifle run again from the download section, and it comes back painted, one undo from
/// the clean rifle. All with quick taps in the real window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ModelSwitchPaintingWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public ModelSwitchPaintingWindowTests(XvfbFixture display) => this.display = display;

    static string Saved(AppRun run, XTestInput input, string name) => FirstRun.SaveSkin(run, input, name);

    /// <summary>Texels whose colour differs clearly.</summary>
    static int Differing(PngImage a, PngImage b, int y0 = 0, int y1 = int.MaxValue, int x0 = 0, int x1 = int.MaxValue)
    {
        // Without bounds the whole picture is compared, since the int.MaxValue limits are cut to
        // the first picture's size. Its width also indexes the second picture, so both must be
        // equally wide.
        int n = 0;
        for (int y = y0; y < Math.Min(y1, a.Height); y++)
            for (int x = x0; x < Math.Min(x1, a.Width); x++)
            {
                int i = (y * a.Width + x) * 4;
                // The three channel differences are added and alpha is left out: 12 + 10 + 9 = 31
                // counts, 10 on each channel does not.
                if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 30) n++;
            }
        return n;
    }

    /// <summary>
    /// Counts only strong red: (200,60,60) passes, while (255,80,80), as paint blended with a light
    /// ground might give, does not.
    /// </summary>
    static int Red(PngImage p)
    {
        int n = 0;
        for (int i = 0; i < p.Rgba.Length; i += 4)
            if (p.Rgba[i] > 180 && p.Rgba[i + 1] < 70 && p.Rgba[i + 2] < 70) n++;
        return n;
    }

    /// <summary>
    /// Matches the label inside the entry by its exact text and gives null when the list does not
    /// show it, so callers wait for it before they tap.
    /// </summary>
    static UiEntry Entry(IReadOnlyList<UiEntry> ui, string name) =>
        ui.FirstOrDefault(e => e.Path.Contains("/DownloadList/") && e.Path.EndsWith("/Text") && e.Text == name);

    [WindowFact]
    public void The_rifles_painting_is_back_after_the_MP5_was_run()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        var keep = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-switch-painting");
        Directory.CreateDirectory(keep);

        // Saved before any paint is laid, as the reference for the red count and for the skin
        // after the undo.
        var clean = PngImage.Load(Saved(run, input, "clean"));

        // Red paint through the picker's hex field.
        FirstRun.TypeHex(run, input, "FF0000");

        input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Paint Mode: You can paint with the left mouse button" }, Wait));
        Thread.Sleep(2500); // the toast goes
        var cleanShot = input.Capture(1280, 720);
        // Two strokes 240 pixels long, at heights inside the band from 300 to 440 that the screen
        // comparisons use.
        input.Drag(520, 360, 760, 360);
        input.Drag(520, 380, 760, 380);
        Thread.Sleep(300);
        var paintedShot = input.Capture(1280, 720);
        cleanShot.Save(Path.Combine(keep, "clean.png"));
        paintedShot.Save(Path.Combine(keep, "painted.png"));
        var painted = PngImage.Load(Saved(run, input, "painted"));
        // Measured against the clean skin, so red texels the rifle has anyway do not pass for
        // paint.
        Assert.True(Red(painted) > Red(clean) + 200, "the stroke is not red on the skin");

        FirstRun.OpenDownloadEntry(run, input, "MP-5");
        input.Tap(run.ReadUi().Find("DownloadSection/Detail/VariableButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("DownloadSection/Detail/Status") is { Text: "Download Complete" }, Wait), run.Stderr);
        input.Tap(run.ReadUi().Find("DownloadSection/Detail/RunButton"));
        // The title is checked along with the toast, whose text is the same for any gun and could
        // be left from the rifle's own load.
        Assert.True(run.WaitForUi(ui => ui.Find("TopBar/ReferenceButton/Text") is { Text: "MP-5" }
                                        && ui.Find("Toast/Block/Text") is { Visible: true, Text: "Gun Model Loaded" }, Wait), run.Stderr);
        Thread.Sleep(500);
        input.Capture(1280, 720).Save(Path.Combine(keep, "mp5.png"));

        // Back to the rifle, from its entry in the same section.
        input.Tap(run.ReadUi().Find("TopBar/DownloadButton"));
        Assert.True(run.WaitForUi(ui => Entry(ui, "AK-47") is { } e && e.Rect.xMax <= 1280 && e.Rect.x > 0, Wait), "the section did not open\n" + run.Stderr);
        // The section slides in, so the entry's place is read again only once the UI has come to
        // rest.
        run.WaitUntilSettled(Wait);
        input.Tap(Entry(run.ReadUi(), "AK-47"));
        // The detail pane has to show the rifle before Run is tapped, or the tap could still be
        // meant for the MP-5.
        Assert.True(run.WaitForUi(ui => ui.Find("DownloadSection/Detail/AssetTitle") is { Text: "AK-47" }
                                        && ui.Find("DownloadSection/Detail/RunButton") is { Interactable: true }, Wait));
        input.Tap(run.ReadUi().Find("DownloadSection/Detail/RunButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Visible: true, Text: "Your last painting of ak-47 is back" }, Wait),
            "no restore toast\n" + run.ReadLog());
        Thread.Sleep(3000); // the toast goes
        var backShot = input.Capture(1280, 720);
        backShot.Save(Path.Combine(keep, "back.png"));
        // The view between the side panels: what the tool panel shows follows the mode.
        int fromPainted = Differing(paintedShot, backShot, 300, 440, 260, 1000), fromClean = Differing(cleanShot, backShot, 300, 440, 260, 1000);
        // The picture must be five times closer to the painted one: with 3,000 pixels off the
        // clean view, fewer than 600 may differ from the painted. If no paint showed at all, both
        // counts near zero, 0 < 0 fails as well.
        Assert.True(fromPainted * 5 < fromClean, $"the rifle is not back painted on screen: {fromPainted} pixels differ from the painted one, {fromClean} from the clean one");
        var back = PngImage.Load(Saved(run, input, "back"));
        Assert.Equal((512, 512), (back.Width, back.Height));
        // Fewer than 20 of the 262,144 texels may differ, a far tighter check than the one on
        // screen.
        Assert.True(Differing(painted, back) < 20, $"{Differing(painted, back)} texels of the skin differ from the painted one");

        // One Ctrl+Z: the clean rifle.
        input.Key("z", "Control_L");
        Thread.Sleep(500);
        var undoneShot = input.Capture(1280, 720);
        undoneShot.Save(Path.Combine(keep, "undone.png"));
        // The same factor of five with the roles swapped: now the clean view has to be the closer
        // one.
        Assert.True(Differing(cleanShot, undoneShot, 300, 440, 260, 1000) * 5 < Differing(paintedShot, undoneShot, 300, 440, 260, 1000), "one undo did not give the clean rifle back on screen");
        var undone = PngImage.Load(Saved(run, input, "undone"));
        Assert.True(Differing(clean, undone) < 20, $"{Differing(clean, undone)} texels of the skin differ from the clean one after one undo");

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.DoesNotContain("[error]", run.ReadLog());
    }
}
