using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

[Collection(WindowCollection.Name)]
public sealed class StartupTests
{
    readonly XvfbFixture display;

    public StartupTests(XvfbFixture display) => this.display = display;

    [WindowFact]
    public void Fresh_data_dir_starts_draws_a_frame_and_exits_cleanly()
    {
        using var run = AppRun.Run(display, new AppRunOptions { ScreenshotAfter = 1.0, QuitAfter = 1.5 });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(run.ScreenshotPath), "no screenshot\n" + run.Stderr);
        var shot = run.Screenshot();
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.False(shot.IsUniform(), "the screenshot is one flat colour");

        Assert.True(File.Exists(run.LogPath), "no tintsmith.log in the data dir");
        var log = run.ReadLog();
        Assert.Contains("first frame drawn after", log);
        Assert.DoesNotContain("[error]", log);
        Assert.True(File.Exists(run.UiDumpPath), "no UI dump");
        Assert.Empty(Directory.GetFiles(run.WorkDir, ".*")); // no temporary files left behind
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_saved_is_logged_and_does_not_hold_up_quitting()
    {
        var blocker = Path.GetTempFileName(); // a file where the shot's folder would have to be
        try
        {
            using var run = AppRun.Run(display, new AppRunOptions
            {
                ScreenshotAfter = 0.4,
                QuitAfter = 0.8,
                ExtraArgs = ["--screenshot-after", "0.2", Path.Combine(blocker, "shot.png")],
                Grace = TimeSpan.FromSeconds(20),
            });

            Assert.True(run.ExitCode == 0, run.Stderr);
            Assert.True(File.Exists(run.ScreenshotPath), "the good screenshot was not taken");
            var log = run.ReadLog();
            Assert.Contains("[warning] could not save the screenshot to " + Path.Combine(blocker, "shot.png"), log);
            Assert.DoesNotContain("[error]", log);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [WindowFact]
    public void Window_size_option_sets_the_drawn_size()
    {
        using var run = AppRun.Run(display, new AppRunOptions { Size = "1000x640", ScreenshotAfter = 0.5, QuitAfter = 0.8 });

        Assert.True(run.ExitCode == 0, run.Stderr);
        var shot = run.Screenshot();
        Assert.Equal((1000, 640), (shot.Width, shot.Height));
    }
}
