using System.Diagnostics;
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>A log-out, Ctrl+C or a closed terminal ends the app as its close button does, whichever content server it uses.</summary>
[Collection(WindowCollection.Name)]
public sealed class SignalWindowTests
{
    const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;
    // Nothing listens there: the app's catalog request fails at once, which is all this needs of a server.
    const string NoServer = "http://127.0.0.1:9/";
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    readonly XvfbFixture display;

    public SignalWindowTests(XvfbFixture display) => this.display = display;

    [WindowTheory]
    [InlineData(SIGTERM, "SIGTERM", true)]
    [InlineData(SIGINT, "SIGINT", true)]
    [InlineData(SIGHUP, "SIGHUP", true)]
    [InlineData(SIGTERM, "SIGTERM", false)]
    [InlineData(SIGINT, "SIGINT", false)]
    [InlineData(SIGHUP, "SIGHUP", false)]
    public void A_signal_runs_the_closing_steps_and_exits_with_code_0(int signal, string name, bool embeddedServer)
    {
        using var run = AppRun.Start(display, new AppRunOptions
        {
            ScreenshotAfter = -1,
            QuitAfter = -1,
            ExtraArgs = embeddedServer ? [] : ["--content-server", NoServer],
        });
        Assert.True(run.WaitForUi(ui => ui.Count > 0, Wait), "the app never dumped its UI\n" + run.Stderr);
        run.WaitUntilSettled(Wait);
        if (embeddedServer)
            Assert.True(WaitFor(() => run.ReadLog().Contains("content server for"), Wait), "the embedded server did not start\n" + run.ReadLog());
        // What the app holds in memory is a whole record; this stand-in is not, so a save shows.
        var settings = Path.Combine(run.DataDir, "reqdata2020.json");
        File.WriteAllText(settings, "{}");

        var clock = Stopwatch.StartNew();
        run.Signal(signal);
        int code = run.WaitForExit(TimeSpan.FromSeconds(20));
        clock.Stop();

        var log = run.ReadLog();
        Assert.True(code == 0, $"exit code {code}\n{log}\n{run.Stderr}");
        Assert.Contains($"{name} received", log);
        Assert.Contains("bye", log);
        Assert.DoesNotContain("(--quit-after)", log);
        Assert.Contains("\"rotSensitivity\"", File.ReadAllText(settings));
        // A session manager gives a program little time before it kills it.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the app took {clock.Elapsed.TotalMilliseconds:0} ms to exit after {name}");
    }

    static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}
