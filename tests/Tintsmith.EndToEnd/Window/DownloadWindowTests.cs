/*
 * Starts the app without naming a content server, so the download has to come from the one the app
 * brings up itself. Taps in the window then take one model from its list entry through download to
 * running, and the UI text, the file on disk and the log each confirm a part of that path.
 */
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// The plain start serves the shipped models itself: quick taps open the download section,
/// download a model over loopback HTTP and run it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DownloadWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public DownloadWindowTests(XvfbFixture display) => this.display = display;

    [WindowFact]
    public void A_tapped_entry_downloads_from_the_embedded_server_and_runs()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "256"));

        FirstRun.OpenDownloadEntry(run, input, "MP-5");
        input.Tap(run.ReadUi().Find("DownloadSection/Detail/VariableButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("DownloadSection/Detail/Status") is { Text: "Download Complete" }, Wait), run.Stderr);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "DLC2020Update", "mp-5.dlc")));

        input.Tap(run.ReadUi().Find("DownloadSection/Detail/RunButton"));
        // Both texts must hold in the same reading, so the model's name has to be in the top bar
        // while the toast is still visible.
        Assert.True(run.WaitForUi(ui => ui.Find("TopBar/ReferenceButton/Text") is { Text: "MP-5" }
                                        && ui.Find("Toast/Block/Text") is { Visible: true, Text: "Gun Model Loaded" }, Wait), run.Stderr);
        // This log line ties the download to the app's own server.
        Assert.Contains("content server for", run.ReadLog());
        Assert.DoesNotContain("[error]", run.ReadLog());
    }
}
