/*
 * Drives the app on a virtual X display and judges it by screenshots, the UI entries it reports
 * and its log. The long walkthrough keeps one run open from the first-start prompt to the close,
 * and its steps build on each other, so their order matters. The two drawing tests go through
 * RifleAt instead, which writes settings, runs the app once and returns a picture of the loaded
 * rifle. Changed, Covered and Tinted turn pictures into shares from 0 to 1 that the asserts hold
 * against thresholds. Their sampling boxes are fixed coordinates chosen for 1280x720 captures.
 */
using System.Numerics;
using Tintsmith.EndToEnd.Harness;
using Tintsmith.TestSupport;

namespace Tintsmith.EndToEnd.Window;

/// <summary>The first working slice in the real window: choose a size, see the rifle, list its parts, turn and recentre.</summary>
[Collection(WindowCollection.Name)]
public sealed class ModelStageWindowTests
{
    /// <summary>
    /// The limit for one wait, not for a whole test; a test with several waits can take several
    /// times as long.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Handed in by xUnit and shared by the window collection, whose tests do not run in parallel,
    /// so no other test of the collection moves the pointer meanwhile.
    /// </summary>
    readonly XvfbFixture display;

    public ModelStageWindowTests(XvfbFixture display) => this.display = display;

    /// <summary>
    /// Finds the buttons by their place in the UI tree, not by their text, and gives an empty list
    /// while the parts dialog has no content.
    /// </summary>
    static List<UiEntry> PartButtons(IReadOnlyList<UiEntry> ui) =>
        ui.Where(e => e.Type == "Button" && e.Path.Contains("PartsList/Viewport/Content/")).ToList();

    /// <summary>Share of pixels in the 3D view (clear of the top bar and the bottom toast) that differ clearly.</summary>
    static double Changed(PngImage a, PngImage b)
    {
        // Every second pixel in both directions is read, 240 rows of 640 at 1280 wide, so the
        // share is out of 153,600 samples. Both pictures need the same size, because the
        // coordinates come from the first one alone.
        int changed = 0, total = 0;
        for (int y = 80; y < 560; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                // The largest difference of a single channel decides, not the sum: (100,100,100)
                // against (110,130,105) gives 30 and counts, while 20 on all three channels does
                // not.
                int d = Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b)));
                if (d > 24) changed++;
                total++;
            }
        return changed / (double)total;
    }

    /// <summary>Share of the centre that is not the plain backdrop: how much of the view the model covers.</summary>
    static double Covered(PngImage shot)
    {
        int covered = 0, total = 0;
        for (int y = 150; y < 560; y += 2)
        {
            // Taken anew for each row, so a backdrop that changes from top to bottom is not
            // mistaken for the model.
            var backdrop = shot.Pixel(4, y); // the left edge shows only the backdrop at this height
            for (int x = 200; x < 1080; x += 2)
            {
                var p = shot.Pixel(x, y);
                int d = Math.Max(Math.Abs(p.r - backdrop.r), Math.Max(Math.Abs(p.g - backdrop.g), Math.Abs(p.b - backdrop.b)));
                if (d > 20) covered++;
                total++;
            }
        }
        return covered / (double)total;
    }

    /// <summary>
    /// The pictures land in the run's work folder under fixed names, so a failed threshold can be
    /// looked at afterwards.
    /// </summary>
    void Keep(PngImage shot, AppRun run, string name) => shot.Save(Path.Combine(run.WorkDir, name));

    [WindowFact]
    public void Choose_512_see_the_rifle_list_its_parts_turn_it_and_reposition()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, "PopUpBG/Panel/NegativeButton"), Wait), "no tutorial prompt\n" + run.Stderr);
        // Declared after the run, so it is disposed before the app is.
        using var input = XTestInput.ForWindow(display);
        run.WaitUntilSettled(Wait);

        // The layers are closed one at a time, prompt, tutorial, then size chooser, and each wait
        // confirms that one is gone before the next click is sent.
        input.Click(run.ReadUi().Find("PopUpBG/Panel/NegativeButton"));
        Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "PopUpBG/Panel"), Wait), "the prompt did not close");
        input.Click(run.ReadUi().Find("TutorialPlacement/Panel/CloseTutorialButton"));
        Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "TutorialPlacement"), Wait), "the tutorial overlay did not close");

        var size512 = run.ReadUi().Find("ResolutionChooser/Panel/Size512Button");
        Assert.True(size512.Visible && size512.Interactable);
        input.Click(size512);
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Visible: true, Text: "Gun Model Loaded" }, Wait), "no load toast");
        // The count in the snapshot must match a second, fresh read, so a list that is still being
        // filled does not pass; six is also what the visibility check further down takes.
        Assert.True(run.WaitForUi(ui => PartButtons(ui).Count >= 6 && PartButtons(run.ReadUi()).Count == PartButtons(ui).Count, Wait));
        var ui0 = run.ReadUi();
        // Nothing but the model stands in the middle of the view now.
        Assert.False(FirstRun.Shows(ui0, "ResolutionChooser"));
        Assert.False(FirstRun.Shows(ui0, "TutorialPlacement"));
        Assert.False(FirstRun.Shows(ui0, "PopUpBG"));
        Assert.Equal("AK-47", ui0.Find("ReferenceButton").Text); // the catalog's name, not the folder name
        Assert.False(ui0.Find("ReferenceButton").Interactable);

        Thread.Sleep(300);
        var loaded = input.Capture(1280, 720);
        Keep(loaded, run, "loaded.png");
        // The centre has 205 rows of 440 samples, 90,200 in all, so 0.08 asks for more than 7,216
        // of them to show the rifle.
        Assert.True(Covered(loaded) > 0.08, $"the rifle covers only {Covered(loaded):P1} of the centre");

        // The parts dialog slides in with the rifle's parts.
        input.Click(ui0.Find("PartsButton"));
        // The dialog counts as in only when its right edge lies within the 1280 wide window; while
        // it is still sliding, that edge is past the window.
        Assert.True(run.WaitForUi(ui => ui.Find("GunPartsDialog") is { } d && d.Rect.xMax <= 1280 && d.Rect.x < 1100, Wait), "the parts dialog did not come in");
        var parts = PartButtons(run.ReadUi());
        var names = parts.Select(p => p.Text).ToList();
        Assert.Contains("Barrel", names);
        Assert.Contains("Magazine", names);
        Assert.Contains("Stock", names);
        // Only the first six are checked, since the list has a viewport and later buttons may be
        // scrolled out of it.
        Assert.All(parts.Take(6), p => Assert.True(p.Visible && p.Rect.xMax <= 1280));
        input.Click(run.ReadUi().Find("GunPartsDialog/Header/TitleRow/CloseButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("GunPartsDialog").Rect.x >= 1280, Wait), "the parts dialog did not go out");
        Thread.Sleep(200);

        // A right-drag turns the view.
        var before = input.Capture(1280, 720);
        input.MoveTo(640, 420);
        Thread.Sleep(150); // let the app see the pointer arrive before the button goes down
        input.Button(3, true);
        // Ten moves of 20 pixels, 30 ms apart, take the pointer from 640 to 840 as a drag, where a
        // single jump would give the app just one motion to follow.
        for (int i = 1; i <= 10; i++)
        {
            input.MoveTo(640 + i * 20, 420);
            Thread.Sleep(30);
        }
        input.Button(3, false);
        Thread.Sleep(300);
        var turned = input.Capture(1280, 720);
        Keep(turned, run, "turned.png");
        Assert.True(Changed(before, turned) > 0.03, $"a right-drag changed only {Changed(before, turned):P1} of the view");

        // Reposition frames the rifle as it is seen from the new angle; the wheel moves the camera
        // away, and Reposition brings back that framing, keeping the angle.
        input.Click(run.ReadUi().Find("RepositionButton"));
        Thread.Sleep(300);
        var framed = input.Capture(1280, 720);
        Keep(framed, run, "framed.png");
        // Button 5 is the wheel turned down in X11, so this is five notches over the 3D view.
        for (int i = 0; i < 5; i++) input.Click(900, 420, button: 5);
        Thread.Sleep(300);
        var zoomed = input.Capture(1280, 720);
        Keep(zoomed, run, "zoomed.png");
        Assert.True(Changed(framed, zoomed) > 0.005, $"the wheel changed only {Changed(framed, zoomed):P2} of the view");
        // Changed alone cannot tell zooming in from zooming out; the smaller cover proves the
        // direction.
        Assert.True(Covered(zoomed) < Covered(framed), "zooming out did not make the rifle smaller");

        input.Click(run.ReadUi().Find("RepositionButton"));
        Thread.Sleep(300);
        var back = input.Capture(1280, 720);
        Keep(back, run, "repositioned.png");
        // The limit is 1% and not zero, which leaves room for about 1,536 differing samples.
        Assert.True(Changed(framed, back) < 0.01, $"after Reposition {Changed(framed, back):P1} of the view still differs");

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        // Read after the exit, so errors logged while closing count too.
        Assert.DoesNotContain("[error]", run.ReadLog());
    }

    /// <summary>
    /// Starts from a settings file that already marks the tutorial question as asked, so the run
    /// waits straight for the tutorial overlay and never for the prompt. The caller owns the data
    /// folder and deletes it; the app has exited by the time the picture is returned.
    /// </summary>
    PngImage RifleAt(int quality, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "reqdata2020.json"),
            DefaultSettings.Json(("graphicsQuality", quality), ("isTutMessageAsked", true)));
        using var run = AppRun.Start(display, new AppRunOptions { DataDir = dataDir, ScreenshotAfter = -1, QuitAfter = -1 });
        Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, "TutorialPlacement/Panel/CloseTutorialButton"), Wait), run.Stderr);
        using var input = XTestInput.ForWindow(display);
        run.WaitUntilSettled(Wait);
        input.Click(run.ReadUi().Find("TutorialPlacement/Panel/CloseTutorialButton"));
        Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "TutorialPlacement"), Wait), "the tutorial overlay did not close");
        input.Click(run.ReadUi().Find("ResolutionChooser/Panel/Size1024Button"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Gun Model Loaded" }, Wait));
        // The toast has to be gone before the capture, or it would be part of the compared
        // picture.
        Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "Toast/Block"), Wait));
        Thread.Sleep(300);
        var shot = input.Capture(1280, 720);
        Keep(shot, run, $"quality{quality}.png");
        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        return shot;
    }

    /// <summary>Share of the rifle's part of the view in a warm tint (its olive furniture): an untextured (white) model and the backdrop are shades of grey or bluish.</summary>
    static double Tinted(PngImage shot)
    {
        int tinted = 0, total = 0;
        for (int y = 300; y < 560; y += 2)
            for (int x = 260; x < 980; x += 2)
            {
                var p = shot.Pixel(x, y);
                // Red must exceed blue by more than 10: (90,85,60) counts with 30, plain grey
                // gives 0 and a bluish tone goes negative.
                if (p.r - p.b > 10) tinted++;
                total++;
            }
        return tinted / (double)total;
    }

    [WindowFact]
    public void The_rifle_is_drawn_with_its_texture_in_storage_found_through_the_context()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-storage-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var shot = RifleAt(1, dataDir);
            // The log sits in the data folder, so it can still be read after the run is disposed,
            // but only before the cleanup below.
            var log = File.ReadAllText(Path.Combine(dataDir, "tintsmith.log"));
            Assert.Contains("textures: immutable storage from the GL context", log);
            Assert.DoesNotContain("[error]", log);
            Assert.True(Tinted(shot) > 0.02, $"only {Tinted(shot):P1} of the rifle's part of the view is olive: its texture is missing");
        }
        finally
        {
            // A folder that cannot be deleted is ignored, because an exception thrown here would
            // replace the assert that failed.
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void Quality_levels_draw_the_rifle_visibly_differently()
    {
        var root = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-quality-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Each level gets its own folder, so neither run sees the settings or files the other
            // left.
            var low = RifleAt(0, Path.Combine(root, "q0"));
            var high = RifleAt(1, Path.Combine(root, "q1"));
            // Multisampled edges blend into the backdrop: many more in-between colours at level 1.
            int lowColours = low.DistinctColours(200, 250, 880, 320), highColours = high.DistinctColours(200, 250, 880, 320);
            // With 100 colours at level 0, level 1 needs at least 121.
            Assert.True(highColours > lowColours * 1.2, $"level 0: {lowColours} colours, level 1: {highColours}");
            Assert.True(Changed(low, high) > 0, "levels 0 and 1 draw the same picture");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
