/*
 * Starts the app twice on one data folder and compares what each start shows and leaves on disk.
 * The first run's UI dump gives the popup's texts and rectangles, and its screenshot is then
 * sampled inside those rectangles, so a popup that exists but is not drawn fails too. The settings
 * file is checked between the two runs, before the second start can touch it. The second run
 * depends on the first: it gets the same folder and must find the prompt already answered for.
 */
using Tintsmith.EndToEnd.Harness;
using Tintsmith.TestSupport;

namespace Tintsmith.EndToEnd.Window;

/// <summary>The first start on a fresh data folder asks about the tutorial once, and saves the settings.</summary>
[Collection(WindowCollection.Name)]
public sealed class FirstRunTests
{
    readonly XvfbFixture display;

    public FirstRunTests(XvfbFixture display) => this.display = display;

    [WindowFact]
    public void First_start_shows_the_tutorial_prompt_and_writes_the_defaults_and_a_second_start_does_not()
    {
        // Only the path is made here, not the folder, so the first start finds no settings there.
        var dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-data-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            using (var run = AppRun.Run(display, new AppRunOptions { DataDir = dataDir, ScreenshotAfter = 2.0, QuitAfter = 2.5 }))
            {
                Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
                var ui = run.ReadUi();
                var message = ui.Find("PopUpBG/Panel/Message");
                Assert.NotNull(message);
                Assert.True(message.Visible);
                Assert.Equal(ScreenTexts.Get(ScreenTexts.GuidePrompt), message.Text);
                Assert.Equal(ScreenTexts.Get(ScreenTexts.GuideYes), ui.Find("PopUpBG/Panel/PositiveButton").Text);
                Assert.Equal(ScreenTexts.Get(ScreenTexts.NotNow), ui.Find("PopUpBG/Panel/NegativeButton").Text);

                // On screen: a dark panel with text where the dump says the popup is, over a dimmed view.
                var shot = run.Screenshot();
                var panel = ui.Find("PopUpBG/Panel").Rect;
                // The sample starts 8 pixels inside the panel's corner, to average its fill and
                // not its edge.
                var (r, g, b) = shot.Average((int)panel.x + 8, (int)panel.y + 8, 40, 24);
                Assert.InRange(r, 20, 45);
                Assert.InRange(g, 20, 45);
                Assert.InRange(b, 22, 50);
                // Without its text the rectangle would hold little more than the panel's flat
                // fill, far below 20 colours.
                Assert.True(shot.DistinctColours((int)message.Rect.x, (int)message.Rect.y, (int)message.Rect.width, (int)message.Rect.height) > 20,
                    "no text drawn in the popup");
                var yes = ui.Find("PopUpBG/Panel/PositiveButton").Rect;
                Assert.True(shot.DistinctColours((int)yes.x, (int)yes.y, (int)yes.width, (int)yes.height) > 10, "the Yes button is not drawn");
            }

            var path = Path.Combine(dataDir, "reqdata2020.json");
            // The defaults, with the tutorial prompt marked as shown.
            DefaultSettings.AssertFile(path, ("isTutMessageAsked", true));

            using (var again = AppRun.Run(display, new AppRunOptions { DataDir = dataDir, ScreenshotAfter = 1.5, QuitAfter = 2.0 }))
            {
                Assert.True(again.ExitCode == 0, again.Stderr);
                var popup = again.ReadUi().Find("PopUpBG/Panel/Message");
                // A popup missing from the dump and one that is present but hidden both count as
                // not shown.
                Assert.True(popup == null || !popup.Visible, "the tutorial prompt came back on the second start");
                // Guards the check above: a window that drew nothing would show no prompt either.
                Assert.False(again.Screenshot().IsUniform());
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
