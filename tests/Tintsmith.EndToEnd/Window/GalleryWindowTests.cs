/*
 * Drives the running app with pointer and key input and judges it by its UI dump, screenshots, log
 * and exit code. The constructor builds a small picture folder and Dispose removes it; xUnit makes
 * a new instance for each test case, so no case sees another's files. Each test takes the same way
 * to the chooser: past the first prompt, a size, sticker mode, a tap on an empty slot, then a wait
 * for checker.png in the list. One test goes on to pick and stamp, two end the app with the
 * chooser open, and one types a path without pauses.
 */
using Tintsmith.EndToEnd.Harness;
using Tintsmith.Engine;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// The window's picture chooser, driven with quick taps: it opens over the paused scene from an
/// empty sticker slot, starts in --pictures-dir, goes into a folder and back up, to typed paths, and the picked
/// picture fills the slot and is stamped on the rifle; Escape cancels and leaves a slot empty.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryWindowTests : IDisposable
{
    /// <summary>
    /// The limit for one wait, not a fixed pause: WaitForUi gives true once its condition holds,
    /// and a false fails the assertion around it.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;
    readonly string pictures = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-pictures-" + Guid.NewGuid().ToString("N"));

    public GalleryWindowTests(XvfbFixture display)
    {
        this.display = display;
        // Creating the inner folder creates its parent as well, so the files below have a place to
        // go.
        Directory.CreateDirectory(Path.Combine(pictures, "more"));
        // Magenta and cyan: Magenta() counts the first colour, and the second fails its test for
        // having no red.
        File.WriteAllBytes(Path.Combine(pictures, "checker.png"), ImageCodec.EncodePng(Checker(256, new Color(1, 0, 1, 1), new Color(0, 1, 1, 1))));
        File.WriteAllBytes(Path.Combine(pictures, "more", "inner.png"), ImageCodec.EncodePng(Checker(64, Color.white, Color.black)));
        File.WriteAllText(Path.Combine(pictures, "notes.txt"), "not listed");
    }

    public void Dispose() => Directory.Delete(pictures, true);

    static Texture2D Checker(int side, Color a, Color b)
    {
        var t = new Texture2D(side, side);
        // Squares of 32 pixels: at x = 40, y = 10 the sum is 1 + 0 = 1, odd, so the pixel gets b.
        // A side of 256 gives 8 by 8 squares, a side of 64 gives 2 by 2.
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                t.SetPixel(x, y, (x / 32 + y / 32) % 2 == 0 ? a : b);
        return t;
    }

    /// <summary>Magenta pixels around the rifle: the picked sticker's colour, which nothing else on the screen has.</summary>
    static int Magenta(PngImage shot)
    {
        int n = 0;
        // Only a 480 by 320 part of the 1280 by 720 capture is counted, so the shot must be at
        // least 880 wide and 520 high.
        for (int y = 200; y < 520; y++)
            for (int x = 400; x < 880; x++)
            {
                var (r, g, b, _) = shot.Pixel(x, y);
                // The bounds are wide because the sticker is seen on a lit model, not in its pure
                // colour of full red and blue.
                if (r > 140 && b > 140 && g < 90) n++;
            }
        return n;
    }

    /// <summary>
    /// The path of the first slot numbered above after that shows its Empty child. With after = 0
    /// slots 1 to 16 are tried, with after = 3 slots 4 to 16. First throws when none is empty, so a
    /// test stops here and not at a later tap.
    /// </summary>
    static string EmptySlot(IReadOnlyList<UiEntry> ui, int after = 0) =>
        Enumerable.Range(after + 1, 16 - after).Select(j => $"SlotPanel/StickerSlots/Slot{j}").First(p => FirstRun.Shows(ui, p + "/Empty"));

    [WindowFact]
    public void A_picture_picked_in_the_chooser_fills_the_slot_and_is_stamped()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, ExtraArgs = ["--pictures-dir", pictures] });
        // Declared after run, so it is disposed before the app it sends input to.
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        input.Tap(run.ReadUi().Find("ModeBar/StickerModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Sticker Mode: You can add stickers now" }, Wait), "sticker mode did not come on");
        Thread.Sleep(300);
        // The baseline for the magenta count, taken in sticker mode already, so that what the mode
        // itself changes on screen is in both pictures.
        var unstamped = input.Capture(1280, 720);

        // Escape closes the chooser and the slot stays empty.
        var slot = EmptySlot(run.ReadUi());
        input.Tap(run.ReadUi().Find(slot));
        Assert.True(run.WaitForUi(ui => ui.Find("FileChooser/Panel/List/Viewport/Content/checker.png") != null, Wait), "the chooser did not open\n" + run.ReadLog());
        input.Key("Escape");
        // The same slot path is used from here to the end: it must be empty after Escape, and
        // later be the one that fills.
        Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, slot + "/Empty"), Wait), "the scene did not come back after Escape\n" + run.ReadLog());

        input.Tap(run.ReadUi().Find(slot));
        Assert.True(run.WaitForUi(ui => ui.Find("FileChooser/Panel/List/Viewport/Content/checker.png") != null, Wait), "the chooser did not open again");
        // One dump serves the next checks and the tap. It was read after checker.png had appeared,
        // so the missing notes.txt means it was left out, not that the list was still empty.
        var ui = run.ReadUi();
        Assert.Equal(pictures, ui.Find("FileChooser/Panel/PathInput").Text);
        Assert.Null(ui.Find("FileChooser/Panel/List/Viewport/Content/notes.txt"));
        input.Tap(ui.Find("FileChooser/Panel/List/Viewport/Content/more"));
        Assert.True(run.WaitForUi(u => u.Find("FileChooser/Panel/List/Viewport/Content/inner.png") != null, Wait), "the folder did not open");
        input.Tap(run.ReadUi().Find("FileChooser/Panel/UpButton"));
        Assert.True(run.WaitForUi(u => u.Find("FileChooser/Panel/List/Viewport/Content/checker.png") != null, Wait), "up did not come back");
        // The click selects the path shown, so what is typed replaces it; Ctrl+A selects it again.
        input.Tap(run.ReadUi().Find("FileChooser/Panel/PathInput"));
        // A relative name, taken from the folder shown. The wait for checker.png above makes sure
        // that this is the top folder again, since "more" has no folder "more" inside it.
        input.Type("more");
        input.Key("Return");
        Assert.True(run.WaitForUi(u => u.Find("FileChooser/Panel/List/Viewport/Content/inner.png") != null, Wait), "the typed folder did not open");
        input.Tap(run.ReadUi().Find("FileChooser/Panel/PathInput"));
        // End drops the selection made by the click, so only Ctrl+A can select the old path. If it
        // did not, the typed path would be added after ".../more" and the folder would not open.
        input.Key("End");
        input.Key("a", "Control_L");
        input.Type(pictures);
        input.Key("Return");
        Assert.True(run.WaitForUi(u => u.Find("FileChooser/Panel/List/Viewport/Content/checker.png") != null, Wait), "the typed path did not open");
        input.Tap(run.ReadUi().Find("FileChooser/Panel/List/Viewport/Content/checker.png"));
        // The button turns interactable only after the selection has registered; a tap on OK
        // before that could be lost.
        Assert.True(run.WaitForUi(u => u.Find("FileChooser/Panel/OkButton") is { Interactable: true }, Wait), "the picture was not selected");
        Thread.Sleep(400); // the thumbnail comes from a worker
        input.Capture(1280, 720).Save(Path.Combine(run.WorkDir, "chooser.png"));
        input.Tap(run.ReadUi().Find("FileChooser/Panel/OkButton"));
        // A filled slot is told by its Remove child, as an empty one is by Empty.
        Assert.True(run.WaitForUi(u => FirstRun.Shows(u, slot + "/Remove"), Wait), "the picked picture did not fill the slot\n" + run.ReadLog());

        // The point lies inside the area that Magenta() counts, x 400 to 879 and y 200 to 519.
        input.Click(640, 290); // on the rifle's receiver, as it is framed
        Thread.Sleep(400);
        var stamped = input.Capture(1280, 720);
        stamped.Save(Path.Combine(run.WorkDir, "stamped.png"));
        // The margin keeps a few stray pixels from passing: with 12 before, at least 113 are
        // needed after.
        Assert.True(Magenta(stamped) > 100 + Magenta(unstamped), $"the sticker did not show on the rifle ({Magenta(stamped)} magenta pixels, {Magenta(unstamped)} before)");

        // The folder name is fixed and the copies overwrite, so it holds the pictures of the
        // latest run that got this far.
        var keep = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-gallery");
        Directory.CreateDirectory(keep);
        File.Copy(Path.Combine(run.WorkDir, "chooser.png"), Path.Combine(keep, "chooser.png"), true);
        File.Copy(Path.Combine(run.WorkDir, "stamped.png"), Path.Combine(keep, "stamped.png"), true);

        input.RequestClose();
        // Waiting for the exit first means the log read below is complete.
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.DoesNotContain("[error]", run.ReadLog());
    }

    [WindowFact]
    public void Closing_the_window_while_the_chooser_is_open_ends_the_app_after_its_closing_steps()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, ExtraArgs = ["--pictures-dir", pictures] });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        input.Tap(run.ReadUi().Find("ModeBar/StickerModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Sticker Mode: You can add stickers now" }, Wait), "sticker mode did not come on");
        input.Tap(run.ReadUi().Find(EmptySlot(run.ReadUi())));
        Assert.True(run.WaitForUi(ui => ui.Find("FileChooser/Panel/List/Viewport/Content/checker.png") != null, Wait), "the chooser did not open");
        var settings = Path.Combine(run.DataDir, "reqdata2020.json");
        // With the earlier file gone, the Exists check after the exit can be met only by a write
        // made from here on.
        File.Delete(settings); // written again by the closing steps

        input.RequestClose();

        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        var log = run.ReadLog();
        // Shows that the open chooser was ended through its cancel path, and "bye" that the app
        // went on to its end.
        Assert.Contains("file chooser cancelled", log);
        Assert.Contains("bye", log);
        Assert.True(File.Exists(settings), "the settings were not written on the way out\n" + log);
        Assert.DoesNotContain("[error]", log);
    }

    [WindowFact]
    public void A_signal_while_the_chooser_is_open_ends_the_app_after_its_closing_steps()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, ExtraArgs = ["--pictures-dir", pictures] });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        input.Tap(run.ReadUi().Find("ModeBar/StickerModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Sticker Mode: You can add stickers now" }, Wait), "sticker mode did not come on");
        input.Tap(run.ReadUi().Find(EmptySlot(run.ReadUi())));
        Assert.True(run.WaitForUi(ui => ui.Find("FileChooser/Panel/List/Viewport/Content/checker.png") != null, Wait), "the chooser did not open");
        var settings = Path.Combine(run.DataDir, "reqdata2020.json");
        File.Delete(settings); // written again by the closing steps

        run.Signal(15); // SIGTERM

        // Exit code 0 means the app handled the signal and left by itself; a process killed by
        // SIGTERM does not report 0.
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        var log = run.ReadLog();
        Assert.Contains("file chooser cancelled", log);
        Assert.Contains("SIGTERM received", log);
        Assert.True(File.Exists(settings), "the settings were not written on the way out\n" + log);
        Assert.DoesNotContain("[error]", log);
    }

    /// <summary>
    /// Runs once at the normal frame rate, with no extra argument, and once with --frame-delay 150.
    /// </summary>
    [WindowTheory]
    [InlineData(0)]
    [InlineData(150)]
    public void A_path_typed_right_after_the_tap_on_the_field_replaces_the_one_shown(int frameDelayMs)
    {
        var args = new List<string> { "--pictures-dir", pictures };
        if (frameDelayMs > 0) args.AddRange(["--frame-delay", frameDelayMs.ToString()]);
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, ExtraArgs = args });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        input.Tap(run.ReadUi().Find("ModeBar/StickerModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Sticker Mode: You can add stickers now" }, Wait), "sticker mode did not come on");
        input.Tap(run.ReadUi().Find(EmptySlot(run.ReadUi())));
        Assert.True(run.WaitForUi(ui => ui.Find("FileChooser/Panel/List/Viewport/Content/checker.png") != null, Wait), "the chooser did not open");

        // No pause between the tap, the keys and Enter: a slow frame takes several of them at once.
        input.Tap(run.ReadUi().Find("FileChooser/Panel/PathInput"));
        input.Type("more");
        input.Key("Return");

        // On failure the chooser's own status text goes into the message, as it may say why the
        // path was refused.
        Assert.True(run.WaitForUi(u => u.Find("FileChooser/Panel/List/Viewport/Content/inner.png") != null, Wait),
            "the typed folder did not open: " + run.ReadUi().Find("FileChooser/Panel/Status")?.Text);
        // The full path proves that "more" replaced the old text and was resolved against the
        // folder shown.
        Assert.Equal(Path.Combine(pictures, "more"), run.ReadUi().Find("FileChooser/Panel/PathInput").Text);
        input.Key("Escape");
        // The panel must be gone from the dump altogether, so the close request below meets the
        // app without its chooser.
        Assert.True(run.WaitForUi(ui => ui.Find("FileChooser/Panel") == null, Wait), "Escape did not close the chooser");
        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
    }
}
