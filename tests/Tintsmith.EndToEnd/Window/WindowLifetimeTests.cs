/*
 * Checks what ends the app and what does not: Escape leaves it running until its timed quit, while
 * a close request ends it with code 0. The log tells the two endings apart, because a timed quit
 * leaves "(--quit-after)" in it.
 */
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowLifetimeTests
{
    readonly XvfbFixture display;

    public WindowLifetimeTests(XvfbFixture display) => this.display = display;

    [WindowFact]
    public void Escape_is_the_back_key_and_does_not_close_the_window()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = 2.5 });
        using (var input = XTestInput.ForWindow(display))
        {
            input.MoveTo(640, 360);
            for (int i = 0; i < 3; i++) input.Key("Escape");
        }

        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("(--quit-after)", run.ReadLog()); // it ran to the end, Escape did not end it
    }

    [WindowFact]
    public void Closing_the_window_ends_the_app_with_code_0()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        // The first UI dump is the sign that the app is up; the close request needs a window to go
        // to.
        Assert.True(run.WaitForUi(_ => File.Exists(run.UiDumpPath), TimeSpan.FromSeconds(20)), "the app never dumped its UI\n" + run.Stderr);
        using (var input = XTestInput.ForWindow(display)) input.RequestClose();

        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(20)));
        var log = run.ReadLog();
        // Without this a timed quit could pass for a close.
        Assert.DoesNotContain("(--quit-after)", log);
        Assert.Contains("bye", log);
    }
}
