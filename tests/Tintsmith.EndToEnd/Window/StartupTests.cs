/*
 * Starts the real program and judges its start-up from outside, by exit code, log, stderr,
 * screenshots and the files it leaves. Where the harness's own set-up will do, AppRun.Run starts
 * the app with a timed screenshot and a timed quit, so the run ends by itself. The tests that need
 * another DISPLAY or a data folder of their own call AppProcess.Run instead. Several give the app
 * a folder or screenshot target it cannot use, and check that it reports this and still exits.
 */
using Tintsmith.EndToEnd.Harness;
using Tintsmith.Engine;
using Tintsmith.TestSupport;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// xUnit runs the tests of one collection one after another, so window tests that share the display
/// do not disturb each other.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupTests
{
    readonly XvfbFixture display;

    public StartupTests(XvfbFixture display) => this.display = display;

    [WindowFact]
    public void Fresh_data_dir_starts_draws_a_frame_and_exits_cleanly()
    {
        // The quit time lies after the screenshot time, or there would be no shot to check.
        using var run = AppRun.Run(display, new AppRunOptions { ScreenshotAfter = 1.0, QuitAfter = 1.5 });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(run.ScreenshotPath), "no screenshot\n" + run.Stderr);
        var shot = run.Screenshot();
        // No Size is passed, so this is the size a run gets by default.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // A window that opened but drew nothing would pass the size check and fail here.
        Assert.False(shot.IsUniform(), "the screenshot is one flat colour");

        Assert.True(File.Exists(run.LogPath), "no tintsmith.log in the data dir");
        var log = run.ReadLog();
        Assert.Contains("first frame drawn after", log);
        Assert.DoesNotContain("[error]", log);
        Assert.True(File.Exists(run.UiDumpPath), "no UI dump");
        Assert.Empty(Directory.GetFiles(run.WorkDir, ".*")); // no temporary files left behind
    }

    [WindowFact]
    public void A_server_that_no_other_client_uses_stays_up_from_the_display_check_to_the_window()
    {
        // An X server with no client left resets, or with -terminate ends: a display check that hung
        // up before the window connected left the window to wait for the reset, or to find no server.
        using var server = BareXvfb.Start();
        // Only the path is made here; creating the folder is left to the app.
        var dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-bare-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var (code, _, stderr) = AppProcess.Run(["--windowed", "--data-dir", dataDir, "--quit-after", "0.5"], TimeSpan.FromSeconds(60),
                new Dictionary<string, string> { ["DISPLAY"] = server.Display });

            var logPath = Path.Combine(dataDir, "tintsmith.log");
            // When the app fails before it opens its log, the placeholder lets the next assertion
            // report the exit code and stderr instead of a missing file.
            var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "(no log)";
            Assert.True(code == 0, $"exit code {code}\n{stderr}\n{log}");
            Assert.Contains("first frame drawn after", log);
            // The check's connection is the one the raw input events come on.
            Assert.Contains("pointer buttons from raw X input events", log);
            Assert.DoesNotContain("[error]", log);
        }
        finally
        {
            // Deleting a folder that was never made would throw and hide the failure that stopped
            // the app.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData(true)]  // the folder is made beside the opening window
    [InlineData(false)] // no display: found before any window
    public void A_data_folder_that_cannot_be_made_is_named_on_stderr_and_exits_1(bool withDisplay)
    {
        // A regular file (this assembly) is where the data folder's parent would have to be.
        var dataDir = Path.Combine(typeof(StartupTests).Assembly.Location, "data");
        // An empty DISPLAY stands for a machine without a display. The quit time only matters if
        // the app misses the bad folder: the run then ends by itself and fails on its exit code.
        var (code, _, stderr) = AppProcess.Run(["--data-dir", dataDir, "--quit-after", "5"], TimeSpan.FromSeconds(30),
            new Dictionary<string, string> { ["DISPLAY"] = withDisplay ? display.Display : "" });

        Assert.True(code == 1, $"exit code {code}\n{stderr}");
        Assert.Contains($"cannot create the data folder {dataDir}", stderr);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_saved_is_logged_and_does_not_hold_up_quitting()
    {
        var blocker = Path.GetTempFileName(); // a file where the shot's folder would have to be
        try
        {
            // The bad shot is due at 0.2 and the good one at 0.4, so the good file shows that a
            // failed save does not stop later shots, and exit code 0 that it does not stop the
            // quit at 0.8.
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
            // A failed shot is logged as a warning, which is why the check for errors below can
            // still hold.
            Assert.Contains("[warning] could not save the screenshot to " + Path.Combine(blocker, "shot.png"), log);
            Assert.DoesNotContain("[error]", log);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [WindowFact]
    public void A_screenshot_never_replaces_a_fifo_or_a_symbolic_link()
    {
        var folder = Directory.CreateTempSubdirectory("tintsmith-shot-targets-").FullName;
        try
        {
            var fifo = Path.Combine(folder, "fifo.png");
            var link = Path.Combine(folder, "link.png");
            var linked = Path.Combine(folder, "linked.txt");
            // Opening a FIFO for writing blocks until something reads from it, and nothing does
            // here, so an app that simply opened the target would hang.
            Posix.MakeFifo(fifo);
            File.WriteAllText(linked, "not a screenshot");
            File.CreateSymbolicLink(link, linked);

            using var run = AppRun.Run(display, new AppRunOptions
            {
                ScreenshotAfter = 0.4,
                QuitAfter = 0.8,
                ExtraArgs = ["--screenshot-after", "0.2", fifo, "--screenshot-after", "0.2", link],
                Grace = TimeSpan.FromSeconds(20),
            });

            Assert.True(run.ExitCode == 0, run.Stderr);
            Assert.True(File.Exists(run.ScreenshotPath), "the good screenshot was not taken");
            Assert.Equal(FileKind.Other, AtomicFile.KindOf(fifo));
            // Two different mistakes are caught here: renaming a finished file over the link would
            // turn it into a regular file, and writing through the link would change the text in
            // linked.txt.
            Assert.Equal(FileKind.SymbolicLink, AtomicFile.KindOf(link));
            Assert.Equal("not a screenshot", File.ReadAllText(linked));
            // The three entries are the FIFO, the link and the file it points to.
            Assert.Equal(3, Directory.GetFileSystemEntries(folder).Length); // no temporary file left
            var log = run.ReadLog();
            Assert.Contains($"could not save the screenshot to {fifo}: {fifo} is a FIFO, device or socket, not a regular file", log);
            Assert.Contains($"could not save the screenshot to {link}: {link} is a symbolic link, not a regular file", log);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void Window_size_option_sets_the_drawn_size()
    {
        // The size differs from the default 1280x720, so an ignored option fails the test.
        using var run = AppRun.Run(display, new AppRunOptions { Size = "1000x640", ScreenshotAfter = 0.5, QuitAfter = 0.8 });

        Assert.True(run.ExitCode == 0, run.Stderr);
        var shot = run.Screenshot();
        Assert.Equal((1000, 640), (shot.Width, shot.Height));
    }

    [WindowTheory]
    [InlineData(70)] // well above a loaded machine's own frame
    [InlineData(150)]
    public void Frame_delay_holds_each_frame_up_for_at_least_its_time(int delayMs)
    {
        // The log line read below covers one second, so the run has to last well beyond that. At
        // 150 ms a second holds only six or seven frames.
        using var run = AppRun.Run(display, new AppRunOptions { ScreenshotAfter = 1.0, QuitAfter = 3.5, ExtraArgs = ["--frame-delay", delayMs.ToString()] });

        Assert.True(run.ExitCode == 0, run.Stderr);
        var log = run.ReadLog();
        var m = System.Text.RegularExpressions.Regex.Match(log, @"frame period over the last second: median ([0-9.]+) ms");
        Assert.True(m.Success, "no frame period logged\n" + log);
        double median = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Only the lower bound is checked, since a busy machine may take longer over a frame.
        Assert.True(median >= delayMs, $"--frame-delay {delayMs}: the median frame took {median} ms");
    }
}
