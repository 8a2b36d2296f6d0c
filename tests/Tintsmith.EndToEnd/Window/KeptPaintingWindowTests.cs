using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// A painting survives the app being killed: painted with quick taps and a drag, written a few
/// seconds later, the process killed with SIGKILL, and on the next start the rifle comes back painted.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeptPaintingWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public KeptPaintingWindowTests(XvfbFixture display) => this.display = display;

    // The view between the tool panel and the slot panel in a 1280 wide window.
    const int ViewLeft = 260, ViewRight = 1000;

    /// <summary>Pixels of the rows from y0 to y1 whose colour differs clearly.</summary>
    static int Differing(PngImage a, PngImage b, int y0, int y1)
    {
        int n = 0;
        // The view between the side panels: what the tool panel shows follows the mode.
        for (int y = y0; y < y1; y++)
            for (int x = ViewLeft; x < ViewRight; x++)
            {
                int i = (y * a.Width + x) * 4;
                if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 30) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_painting_killed_with_the_app_is_back_on_the_next_start()
    {
        var data = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-kept-" + Guid.NewGuid().ToString("N")[..8]);
        var keep = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-kept-painting");
        Directory.CreateDirectory(keep);
        try
        {
            PngImage painted, clean;
            var kept = Path.Combine(data, "Paintings", "ak-47", "paint.png");
            using (var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, DataDir = data }))
            {
                using var input = FirstRun.PastPromptAndTutorial(run, display);
                Assert.True(FirstRun.ChooseSize(run, input, "512"));
                input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));
                Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Paint Mode: You can paint with the left mouse button" }, Wait));
                Thread.Sleep(2500); // the toast goes
                clean = input.Capture(1280, 720);
                input.Drag(520, 360, 760, 360);
                input.Drag(520, 380, 760, 380);
                Thread.Sleep(300);
                painted = input.Capture(1280, 720);
                Assert.True(Differing(clean, painted, 300, 440) > 500, "the drags did not paint");
                Assert.True(SpinWait.SpinUntil(() => File.Exists(kept), Wait), "the painting was not kept\n" + run.ReadLog());
                Thread.Sleep(500); // past the rename
                run.Dispose(); // SIGKILL: no closing steps run
            }
            clean.Save(Path.Combine(keep, "clean.png"));
            painted.Save(Path.Combine(keep, "painted.png"));

            using (var again = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, DataDir = data }))
            {
                // The first run's settings say the prompt was answered; the tutorial may show again.
                Assert.True(again.WaitForUi(ui => FirstRun.Shows(ui, "ResolutionChooser/Panel/Size512Button"), Wait), again.Stderr);
                using var input = XTestInput.ForWindow(display);
                again.WaitUntilSettled(Wait);
                if (FirstRun.Shows(again.ReadUi(), "PopUpBG/Panel/NegativeButton"))
                {
                    input.Tap(again.ReadUi().Find("PopUpBG/Panel/NegativeButton"));
                    Assert.True(again.WaitForUi(ui => !FirstRun.Shows(ui, "PopUpBG/Panel"), Wait));
                }
                if (FirstRun.Shows(again.ReadUi(), "TutorialPlacement/Panel/CloseTutorialButton"))
                {
                    input.Tap(again.ReadUi().Find("TutorialPlacement/Panel/CloseTutorialButton"));
                    Assert.True(again.WaitForUi(ui => !FirstRun.Shows(ui, "TutorialPlacement"), Wait));
                }
                input.Tap(again.ReadUi().Find("ResolutionChooser/Panel/Size512Button"));
                Assert.True(again.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Visible: true, Text: "Your last painting of ak-47 is back" }, Wait),
                    "no restore toast\n" + again.ReadLog());
                Thread.Sleep(3000); // the toast goes
                var back = input.Capture(1280, 720);
                back.Save(Path.Combine(keep, "restored.png"));
                int fromPainted = Differing(painted, back, 300, 440), fromClean = Differing(clean, back, 300, 440);
                Assert.True(fromPainted * 5 < fromClean, $"the rifle is not back painted: {fromPainted} pixels differ from the painted one, {fromClean} from the clean one");

                // One Ctrl+Z: the clean model.
                input.Key("z", "Control_L");
                Thread.Sleep(500);
                var undone = input.Capture(1280, 720);
                Assert.True(Differing(clean, undone, 300, 440) * 5 < Differing(painted, undone, 300, 440), "one undo did not give the clean model back");
                input.RequestClose();
                Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(15)));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
