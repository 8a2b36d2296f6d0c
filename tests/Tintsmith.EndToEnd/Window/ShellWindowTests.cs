/*
 * Takes one data folder through two runs of the real app, because the choice between the rate
 * prompt and the quit prompt depends on what the first run saved. The first run begins with an
 * empty folder, goes through the opening prompts, the sidebar and the settings, and ends with a
 * window close request. The second begins with the saved settings and ends through the quit
 * prompt. App and test are separate processes, so a step sends a tap or a key and then polls the
 * UI dump until the effect shows.
 */
using System.Text.Json;
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// The shell in the real window, driven by quick taps through the UI dump: sidebar, settings,
/// Japanese, the back key in each screen, the rate prompt once, then the quit prompt's "Yes".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShellWindowTests
{
    /// <summary>
    /// Upper limit for each wait on its own, not for the whole test.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public ShellWindowTests(XvfbFixture display) => this.display = display;

    /// <summary>
    /// Reads the file afresh at each call, so the assertions see what the app has saved by then,
    /// not what it holds in memory. Nothing is retried: a missing file or property throws and fails
    /// the test.
    /// </summary>
    static JsonElement Settings(AppRun run) => JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "reqdata2020.json"))).RootElement;

    /// <summary>
    /// A panel that has slid out stays in the dump with its rectangle outside the window, so
    /// finding it is not enough. Both side edges must lie within 0 to 1280, give or take half a
    /// pixel. An element at x = -1 already counts as off screen though most of it still shows, and
    /// a missing one gives false.
    /// </summary>
    static bool OnScreen(IReadOnlyList<UiEntry> ui, string path) => ui.Find(path) is { } e && e.Rect.x >= -0.5f && e.Rect.xMax <= 1280.5f;

    [WindowFact]
    public void Sidebar_settings_Japanese_back_key_and_the_two_quit_prompts()
    {
        // Both runs use this folder, and the random part of its name keeps settings left by an
        // earlier test run out of the first.
        var data = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-shell-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        try
        {
            using (var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, DataDir = data }))
            {
                Assert.True(run.WaitForUi(ui => ui.Find("PopUpBG/Panel/NegativeButton") is { Visible: true }, Wait), "no tutorial prompt\n" + run.Stderr);
                using var input = XTestInput.ForWindow(display);
                run.WaitUntilSettled(Wait);
                // The dump is read again after the settling wait, so the tap goes to the button's
                // place at rest.
                input.Tap(run.ReadUi().Find("PopUpBG/Panel/NegativeButton"));
                // The pop-up disappears from the dump when closed, while the tutorial overlay and
                // the size chooser stay in it with Visible false, hence the two kinds of check.
                Assert.True(run.WaitForUi(ui => ui.Find("PopUpBG/Panel") == null, Wait));
                input.Tap(run.ReadUi().Find("TutorialPlacement/Panel/CloseTutorialButton"));
                Assert.True(run.WaitForUi(ui => ui.Find("TutorialPlacement") is { Visible: false }, Wait));
                input.Tap(run.ReadUi().Find("ResolutionChooser/Panel/Size256Button"));
                Assert.True(run.WaitForUi(ui => ui.Find("ResolutionChooser") is { Visible: false }, Wait));

                input.Tap(run.ReadUi().Find("Canvas/MenuButton"));
                Assert.True(run.WaitForUi(ui => OnScreen(ui, "Sidebar/QuitButton"), Wait), "the menu button did not bring the sidebar in");
                input.Key("Escape");
                Assert.True(run.WaitForUi(ui => !OnScreen(ui, "Sidebar/QuitButton"), Wait), "Escape left the sidebar in");
                // Until the sidebar has wholly gone: on its way out it still covers the menu button.
                Assert.True(run.WaitForUi(ui => ui.Find("Sidebar") is { } s && s.Rect.xMax <= 0, Wait), "the sidebar stopped on its way out");

                input.Tap(run.ReadUi().Find("Canvas/MenuButton"));
                Assert.True(run.WaitForUi(ui => OnScreen(ui, "Sidebar/Items/SettingsButton"), Wait));
                input.Tap(run.ReadUi().Find("Sidebar/Items/SettingsButton"));
                Assert.True(run.WaitForUi(ui => OnScreen(ui, "SettingsSection/Header/CloseButton"), Wait), "no settings section");
                input.Tap(run.ReadUi().Find("SettingsSection/Body/LanguageToggles/Toggle5"));
                Assert.True(run.WaitForUi(ui => ui.Find("SettingsSection/Header/Title") is { Text: "設定" }, Wait), "the labels stayed in English");
                // A label outside the settings section has to change too, not just the title next
                // to the toggles.
                Assert.Equal("パーツ", run.ReadUi().Find("TopBar/TopBarRight/PartsButton/Text").Text);
                run.WaitUntilSettled(Wait);
                // Kept for a person to look at; no assertion reads it.
                var shot = Path.Combine(run.WorkDir, "settings-ja.png");
                input.Capture(1280, 720).Save(shot);

                input.Tap(run.ReadUi().Find("SettingsSection/Header/CloseButton"));
                Assert.True(run.WaitForUi(ui => !OnScreen(ui, "SettingsSection/Header/CloseButton"), Wait));
                // Toggle5 is saved as 5, and the file must hold it as soon as the section starts
                // to leave.
                Assert.Equal(5, Settings(run).GetProperty("appLanguage").GetInt32());

                input.Tap(run.ReadUi().Find("Canvas/MenuButton"));
                Assert.True(run.WaitForUi(ui => OnScreen(ui, "Sidebar/Items/SettingsButton"), Wait));
                input.Tap(run.ReadUi().Find("Sidebar/Items/SettingsButton"));
                Assert.True(run.WaitForUi(ui => OnScreen(ui, "SettingsSection/Header/CloseButton"), Wait));
                input.Key("Escape");
                Assert.True(run.WaitForUi(ui => !OnScreen(ui, "SettingsSection/Header/CloseButton"), Wait), "Escape left the settings in");

                input.Key("Escape");
                Assert.True(run.WaitForUi(ui => ui.Find("PopUpBG/Panel/Message") is { } m && m.Text == ScreenTexts.Get(ScreenTexts.RatePrompt, AppLanguage.Japanese), Wait), "no rate prompt");
                // The flag has to be on disk while the prompt is still unanswered. The run is
                // closed without an answer, and the second run gets the quit prompt only if the
                // flag was saved.
                Assert.True(Settings(run).GetProperty("isRateMessageAsked").GetBoolean());
                input.RequestClose();
                Assert.Equal(0, run.WaitForExit(Wait));
            }

            // With the same folder the tutorial overlay comes up without the prompt before it, and
            // the language is still Japanese.
            using (var again = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1, DataDir = data }))
            {
                Assert.True(again.WaitForUi(ui => ui.Find("TutorialPlacement/Panel/CloseTutorialButton") is { Visible: true }, Wait));
                using var input = XTestInput.ForWindow(display);
                again.WaitUntilSettled(Wait);
                // The first Escape closes the tutorial overlay, as its Close does; the next is the back key.
                input.Key("Escape");
                Assert.True(again.WaitForUi(ui => ui.Find("TutorialPlacement") is { Visible: false }, Wait), "Escape left the tutorial overlay open");
                input.Key("Escape");
                Assert.True(again.WaitForUi(ui => ui.Find("PopUpBG/Panel/Message") is { } m && m.Text == ScreenTexts.Get(ScreenTexts.QuitPrompt, AppLanguage.Japanese), Wait), "no quit prompt");
                input.Tap(again.ReadUi().Find("PopUpBG/Panel/PositiveButton"));
                // No close request is sent in this run, so the tap on the positive button alone
                // has to end the app.
                Assert.Equal(0, again.WaitForExit(Wait));
                Assert.Contains("bye", again.ReadLog());
            }
        }
        finally
        {
            // Setting the variable to 1 leaves the folder behind for inspection.
            if (Environment.GetEnvironmentVariable("TINTSMITH_E2E_KEEP") != "1") Directory.Delete(data, recursive: true);
        }
    }
}
