/*
 * Starts the app once per window size on a prepared settings file and clicks through it: the
 * tutorial overlay is closed, a size chosen, the parts dialog opened. Each press is aimed at a
 * rectangle read from the app's UI dump, and the next step waits until a dump shows the effect, so
 * the steps depend on their order. The layout checks then compare rectangles from one dump read
 * with the dialog at rest, and a screen capture shows that something was really drawn. A clean
 * exit and a log without errors end the run.
 */
using Tintsmith.EndToEnd.Harness;
using Tintsmith.Engine;

namespace Tintsmith.EndToEnd.Window;

/// <summary>The main screen in the real window at the smallest allowed size, the usual one and a large one, with the parts dialog open.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenLayoutWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    static readonly string[] TopBar = ["ReferenceButton", "PartsButton", "RepositionButton"];
    readonly XvfbFixture display;

    public ScreenLayoutWindowTests(XvfbFixture display) => this.display = display;

    /// <summary>
    /// Visibility is not asked for, so the parts can be counted before the dialog that lists them
    /// has been opened.
    /// </summary>
    static List<UiEntry> PartButtons(IReadOnlyList<UiEntry> ui) =>
        ui.Where(e => e.Type == "Button" && e.Path.Contains("PartsList/Viewport/Content/")).ToList();

    // Held well past a frame: a software-drawn 2560x1440 frame is slow, and the window samples buttons once per frame.
    static void Press(XTestInput input, UiEntry control) => input.Click(control.Center.X, control.Center.Y, holdMs: 400);

    /// <summary>
    /// Half a pixel of slack on each edge absorbs rounding: in a window 960 wide a right edge at
    /// 960.4 passes and one at 960.6 fails.
    /// </summary>
    static bool Inside(Rect outer, Rect inner) =>
        inner.x >= outer.x - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.y >= outer.y - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [WindowTheory]
    [InlineData(960, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void With_the_parts_dialog_open_nothing_overlaps_or_is_cut_off(int width, int height)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-layout-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        // Must be written before the app starts. With isTutMessageAsked true the run is expected
        // to open on the tutorial overlay itself, not on the prompt that asks about it.
        File.WriteAllText(Path.Combine(dataDir, "reqdata2020.json"),
            """{"rotSensitivity":1,"scaleSensitivity":1,"panSensitivity":1,"appLanguage":2,"searchEngine":0,"graphicsQuality":1,"isRateMessageAsked":false,"isTutMessageAsked":true}""");
        try
        {
            using var run = AppRun.Start(display, new AppRunOptions { Size = $"{width}x{height}", DataDir = dataDir, ScreenshotAfter = -1, QuitAfter = -1 });
            Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, "TutorialPlacement/Panel/CloseTutorialButton"), Wait), run.Stderr);
            using var input = XTestInput.ForWindow(display);
            run.WaitUntilSettled(Wait);
            Press(input, run.ReadUi().Find("TutorialPlacement/Panel/CloseTutorialButton"));
            Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "TutorialPlacement"), Wait), "the tutorial overlay did not close");
            var window = new Rect(0, 0, width, height);
            var chooser = run.ReadUi();
            input.Capture(width, height).Save(Path.Combine(run.WorkDir, $"sizes-{width}x{height}.png"));
            Assert.All(chooser.Where(e => e.Path.StartsWith("Canvas/ResolutionChooser/Panel/", StringComparison.Ordinal)),
                e => Assert.True(Inside(chooser.Find("ResolutionChooser/Panel").Rect, e.Rect) && Inside(window, e.Rect), $"{e.Path} is cut off"));
            Press(input, chooser.Find("ResolutionChooser/Panel/Size256Button"));
            // The second read must give the same count as the first, so a list still being filled
            // does not pass.
            Assert.True(run.WaitForUi(ui => PartButtons(ui).Count >= 6 && PartButtons(run.ReadUi()).Count == PartButtons(ui).Count, Wait), "no parts listed");
            Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "Toast/Block"), Wait), "the toast stayed");

            Press(input, run.ReadUi().Find("PartsButton"));
            // The dialog counts as in once its right edge is within the window's width; the pause
            // below lets the slide finish before the capture and the dump are taken.
            Assert.True(run.WaitForUi(ui => ui.Find("GunPartsDialog") is { } d && d.Rect.xMax <= width, Wait), "the parts dialog did not come in");
            Thread.Sleep(600); // the slide takes a quarter of a second
            var shot = input.Capture(width, height);
            shot.Save(Path.Combine(run.WorkDir, $"parts-{width}x{height}.png"));
            var ui = run.ReadUi();

            var bar = TopBar.Select(n => ui.Find(n)).ToList();
            Assert.All(bar, c => Assert.True(c.Visible && Inside(window, c.Rect), $"{c.Name} {c.Rect} is not wholly in the window"));
            // Each pair is compared once: for three buttons 0-1, 0-2 and 1-2.
            for (int i = 0; i < bar.Count; i++)
                for (int j = i + 1; j < bar.Count; j++)
                    Assert.False(bar[i].Rect.Overlaps(bar[j].Rect), $"{bar[i].Name} and {bar[j].Name} overlap");

            var dialog = ui.Find("GunPartsDialog").Rect;
            Assert.True(Inside(window, dialog), $"the parts dialog {dialog} is cut off by the window");
            Assert.All(bar, c => Assert.False(c.Rect.Overlaps(dialog), $"the parts dialog covers {c.Name}"));
            foreach (var path in new[] { "GunPartsDialog/Header/TitleRow/Title", "GunPartsDialog/Header/TitleRow/CloseButton", "GunPartsDialog/Header/Hint" })
                Assert.True(ui.Find(path) is { Visible: true } e && Inside(dialog, e.Rect), $"{path} is not wholly inside the dialog");
            // Only the left and right edges are compared, since a list in a viewport may run on
            // below it.
            Assert.All(PartButtons(ui), p => Assert.True(p.Rect.x >= dialog.x && p.Rect.xMax <= dialog.xMax, $"{p.Text} sticks out of the dialog"));

            // The capture shows the app, not an empty window: the model and the panels bring many colours.
            Assert.True(shot.DistinctColours(0, 0, width, height) > 200, "the window looks empty");

            input.RequestClose();
            Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
            // Read after the exit, so errors logged while closing count too.
            Assert.DoesNotContain("[error]", run.ReadLog());
        }
        finally
        {
            // The run is disposed on leaving the try block, before this delete. A folder that
            // can't be removed is left behind, so that it does not hide the test's own result.
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
