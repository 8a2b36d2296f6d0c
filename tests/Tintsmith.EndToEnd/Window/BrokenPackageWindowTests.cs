/*
 * Writes the first half of a shipped package into a fresh data folder, starts the app on that
 * folder and drives it through the window. Two captures of the view, one before the package is run
 * and one after the error popup is closed, go through a pixel comparison that shows whether the
 * earlier model is back. The first capture must come before the download section opens, and the
 * second after everything has settled.
 */
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// A kept package cut short on disk: running it from the list says which model failed, and the
/// rifle that was on screen is drawn again once the section has gone.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenPackageWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public BrokenPackageWindowTests(XvfbFixture display) => this.display = display;

    // Share of the view (below the top bar, above the tool row) that differs between two shots.
    static double Changed(PngImage a, PngImage b)
    {
        // At a width of 1280 this samples 240 rows by 640 columns, 153,600 points, so the 0.01
        // limit used below allows up to 1,535 changed ones. The second image must be at least as
        // large as the first, whose width sets the loop.
        int changed = 0, total = 0;
        for (int y = 80; y < 560; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                // The largest difference in one channel decides, so a shift of 24 or less in each
                // of red, green and blue counts as unchanged.
                if (Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b))) > 24) changed++;
                total++;
            }
        return changed / (double)total;
    }

    [WindowFact]
    public void A_package_cut_short_names_its_model_and_the_rifle_stays_on_screen()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-broken-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var shipped = Path.Combine(Path.GetDirectoryName(DesktopBuild.Dll), "assets", "content", "zorvsetup2020", "mp-5.dlc");
            var bytes = File.ReadAllBytes(shipped);
            Directory.CreateDirectory(Path.Combine(dataDir, "DLC2020Update"));
            // Half the bytes under the real file name make the app list the package as already
            // downloaded, so no download replaces it.
            File.WriteAllBytes(Path.Combine(dataDir, "DLC2020Update", "mp-5.dlc"), bytes[..(bytes.Length / 2)]);

            using var run = AppRun.Start(display, new AppRunOptions { DataDir = dataDir, ScreenshotAfter = -1, QuitAfter = -1 });
            using var input = FirstRun.PastPromptAndTutorial(run, display);
            Assert.True(FirstRun.ChooseSize(run, input, "256"));
            Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "Toast/Block"), Wait));
            Thread.Sleep(300);
            var rifle = input.Capture(1280, 720);

            input.Tap(run.ReadUi().Find("TopBar/DownloadButton"));
            // The entry is looked up afresh on each reading, and its rectangle must lie within the
            // 1280 pixel width before the tap, since a tap aims at where the entry was last read.
            static UiEntry Entry(IReadOnlyList<UiEntry> ui) =>
                ui.FirstOrDefault(e => e.Path.Contains("/DownloadList/") && e.Path.EndsWith("/Text") && e.Text == "MP-5");
            Assert.True(run.WaitForUi(ui => Entry(ui) is { } e && e.Rect.xMax <= 1280 && e.Rect.x > 0, Wait), "the section did not open\n" + run.Stderr);
            run.WaitUntilSettled(Wait);
            input.Tap(Entry(run.ReadUi()));
            Assert.True(run.WaitForUi(ui => ui.Find("DownloadSection/Detail/Status") is { Text: "Download Complete" }, Wait), run.Stderr);
            input.Tap(run.ReadUi().Find("DownloadSection/Detail/RunButton"));

            Assert.True(run.WaitForUi(ui => ui.Find("PopUpBG/Panel/Message") is { Visible: true }, Wait), run.Stderr);
            var shown = run.ReadUi();
            Assert.Equal("MP-5 could not be opened. Please delete it and download it again.", shown.Find("PopUpBG/Panel/Message").Text);
            // The top bar still names the earlier model, so the failed run did not switch the
            // selection.
            Assert.Equal("AK-47", shown.Find("TopBar/ReferenceButton/Text").Text);
            input.Tap(shown.Find("PopUpBG/Panel/NegativeButton"));
            Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "PopUpBG/Panel"), Wait), "the popup did not close");
            run.WaitUntilSettled(Wait);
            Thread.Sleep(300);

            var after = input.Capture(1280, 720);
            Assert.True(Changed(rifle, after) < 0.01, $"{Changed(rifle, after):P1} of the view differs from the rifle before the run");
            Assert.Contains("mp-5.dlc\" failed to load", run.ReadLog());
            // The popup was answered with its negative button, which must leave the broken package
            // on disk.
            Assert.True(File.Exists(Path.Combine(dataDir, "DLC2020Update", "mp-5.dlc")));

            input.RequestClose();
            Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        }
        finally
        {
            // The app and input are disposed on leaving the try block, before this delete. A
            // folder that was never created raises an IOException too, so cleanup does not hide
            // the test's own failure.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
