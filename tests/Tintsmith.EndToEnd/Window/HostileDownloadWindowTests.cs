/*
 * Checks that a download ends in the right state on screen and on disk, once with a damaged
 * package and once with two fast clicks. The first test builds a served folder from the shipped
 * content, spoils one package and points the app at a local ContentHost. The second starts the app
 * without that argument. Both go through FirstRun to the MP-5 entry, press its one button, and
 * then compare the status text, the button's label and the data folder, which must agree.
 */
using Tintsmith.ContentHosting;
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// Downloads in the window, with quick taps: a damaged package from the server is refused with
/// its popup and the entry stays "Not Downloaded"; a double click on Download never deletes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HostileDownloadWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public HostileDownloadWindowTests(XvfbFixture display) => this.display = display;

    /// <summary>
    /// The content that lies beside the app's own DLL. The tests only read it; the damage is done
    /// to a copy.
    /// </summary>
    static string ShippedFolder => Path.Combine(Path.GetDirectoryName(DesktopBuild.Dll), "assets", "content", "zorvsetup2020");

    [WindowFact]
    public async Task A_damaged_package_from_the_server_gives_its_popup_and_stays_Not_Downloaded()
    {
        var served = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-hostile-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(Path.Combine(served, "zorvsetup2020"));
            // The list is served unchanged, so the app is offered the entry as usual and only the
            // package itself is bad.
            File.Copy(Path.Combine(ShippedFolder, "dlc.json"), Path.Combine(served, "zorvsetup2020", "dlc.json"));
            // The MP-5 package with a byte flipped in its middle: a zip that opens, with an entry that fails its CRC.
            var package = File.ReadAllBytes(Path.Combine(ShippedFolder, "mp-5.dlc"));
            package[package.Length / 2] ^= 0x20;
            // Flipping one bit keeps the length, so the file's size does not give the damage away.
            File.WriteAllBytes(Path.Combine(served, "zorvsetup2020", "mp-5.dlc"), package);
            // Declared before run, so it is disposed after it: the server outlives the app, and
            // both are gone before finally deletes the folder.
            await using var host = await ContentHost.StartAsync(served);

            using var run = AppRun.Start(display, new AppRunOptions
            {
                ScreenshotAfter = -1, QuitAfter = -1, ExtraArgs = ["--content-server", host.BaseUrl],
            });
            using var input = FirstRun.PastPromptAndTutorial(run, display);
            Assert.True(FirstRun.ChooseSize(run, input, "256"));
            FirstRun.OpenDownloadEntry(run, input, "MP-5");
            input.Tap(run.ReadUi().Find("DownloadSection/Detail/VariableButton"));

            bool completeShown = false;
            Assert.True(run.WaitForUi(ui =>
            {
                // Kept with |= because the status may show for a moment only: one poll that sees
                // it is remembered, though the wait goes on until the popup is visible.
                completeShown |= ui.Find("DownloadSection/Detail/Status") is { Text: "Download Complete" };
                return ui.Find("PopUpBG/Panel/Message") is { Visible: true };
            }, Wait), "no popup\n" + run.Stderr);
            var shown = run.ReadUi();
            Assert.Equal("MP-5 arrived damaged and was not kept. Please try again later.", shown.Find("PopUpBG/Panel/Message").Text);
            Assert.False(completeShown, "the damaged package was shown as complete");
            input.Tap(shown.Find("PopUpBG/Panel/NegativeButton"));
            Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "PopUpBG/Panel"), Wait), "the popup did not close");
            // Both texts must hold in the same dump, so a half-updated entry does not pass.
            Assert.True(run.WaitForUi(ui => ui.Find("DownloadSection/Detail/Status") is { Text: "Not Downloaded" }
                                            && ui.Find("DownloadSection/Detail/VariableButton/Text") is { Text: "Download" }, Wait), run.Stderr);
            // No partial or temporary file may remain either. The call throws if the folder itself
            // is missing.
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(run.DataDir, "DLC2020Update")));
            Assert.Contains("is damaged and not kept", run.ReadLog());

            input.RequestClose();
            Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        }
        finally
        {
            try { Directory.Delete(served, recursive: true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_double_click_on_Download_of_a_small_package_never_deletes_it()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "256"));
        FirstRun.OpenDownloadEntry(run, input, "MP-5");

        // Read once and tapped twice at the same place, with no wait between. The same button
        // reads "Delete" once the package is there, so a second click taken late would remove it.
        var button = run.ReadUi().Find("DownloadSection/Detail/VariableButton");
        input.Tap(button);
        input.Tap(button);
        Assert.True(run.WaitForUi(ui => ui.Find("DownloadSection/Detail/Status") is { Text: "Download Complete" }, Wait), run.Stderr);
        // Past the time the second click could still arrive late.
        Thread.Sleep(1000);
        var ui = run.ReadUi();
        Assert.Equal("Download Complete", ui.Find("DownloadSection/Detail/Status").Text);
        Assert.Equal("Delete", ui.Find("DownloadSection/Detail/VariableButton/Text").Text);
        // The file is checked as well as the texts, which alone could be out of step with the
        // disk.
        Assert.True(File.Exists(Path.Combine(run.DataDir, "DLC2020Update", "mp-5.dlc")), "the package was deleted");

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
    }
}
