/*
 * Follows the ways out of the app: the back key, the sidebar's quit button and closing the window.
 * Each test works on a temporary directory that holds the settings file, and FileRecord reads back
 * what was written there, apart from what is in memory. The isRateMessageAsked flag decides which
 * prompt comes up, so tests either start without it, set it at the start or carry it over in the
 * file to a second host. Quit requests and opened pages are read from app.platform.
 */
using Tintsmith.Engine;
using Tintsmith.TestSupport;
using static Tintsmith.Tests.ShellApp;

namespace Tintsmith.Tests;

/// <summary>Quitting: the rate prompt once per installation (its flag written before it opens), then the quit prompt; the window's close button.</summary>
public sealed class QuitLogicTests
{
    [Theory]
    [InlineData("Open the page", false)]
    [InlineData("Not now", true)]
    public void TheFirstBackKeyAsksForARatingAndWritesThatItAsked(string answer, bool quits)
    {
        using var dir = new TempDir();
        using var app = Start(dir);
        app.host.PressKey(KeyCode.Escape);

        Assert.Equal(UIManager.RatePromptText, app.Popup._messageTxt.text);
        Assert.Equal(("Open the page", "Not now"), (app.Popup._positiveButtonTxt.text, app.Popup._negativeButtonTxt.text));
        // Checked while the prompt is still open: the flag is on disk before any answer, so ending
        // the app at this point would not make it ask again.
        Assert.True(FileRecord(app).isRateMessageAsked);

        app.Click(answer == "Open the page" ? app.Popup._positiveButton : app.Popup._negativeButton);
        // "Not now" goes on to quit at once, without a second prompt; "Open the page" opens the
        // rating page and leaves the app running.
        Assert.Equal(quits ? 1 : 0, app.platform.quitRequests);
        Assert.Equal(quits ? Array.Empty<string>() : new[] { UIManager.RATE_LINK }, app.platform.openedUrls);
        Assert.Null(app.Popup);
    }

    [Fact]
    public void OnceAskedEveryLaterBackKeyShowsTheQuitPromptAcrossStarts()
    {
        using var dir = new TempDir();
        // The block disposes the first host before a second one opens the same directory.
        using (var first = Start(dir))
        {
            first.host.PressKey(KeyCode.Escape);
            // A second press puts the rate prompt away; the next one, with nothing open, asks to quit.
            first.host.PressKey(KeyCode.Escape);
            Assert.Null(first.Popup);
            first.host.PressKey(KeyCode.Escape);
            Assert.Equal(UIManager.QuitPromptText, first.Popup._messageTxt.text);
            // The prompt put away earlier must be gone from the scene, not left beneath the new
            // one.
            Assert.Single(first.scene.FindAll<DynamicUI.PopupEntity>());
        }
        // Takes the same directory but no settings from the test, so the flag can only come from
        // the file the first run wrote.
        using var app = new AppHost(dir.path, frameSeconds: 0.02f);
        app.Step(2);
        Assert.Null(app.Popup);
        // The first Escape closes the tutorial overlay that every start shows, as its Close does.
        app.host.PressKey(KeyCode.Escape);
        Assert.False(app.ui.TutorialPlacement.gameObject.activeSelf);
        Assert.Null(app.Popup);
        app.host.PressKey(KeyCode.Escape);
        Assert.Equal(UIManager.QuitPromptText, app.Popup._messageTxt.text);
        Assert.Equal(("Quit", "Cancel"), (app.Popup._positiveButtonTxt.text, app.Popup._negativeButtonTxt.text));

        // Cancel leaves the app as it was, so the next Escape can ask again.
        app.Click(app.Popup._negativeButton);
        Assert.Equal(0, app.platform.quitRequests);
        Assert.Equal(AppStage.MainScreen, GameStatics.appStage);
        app.host.PressKey(KeyCode.Escape);
        app.Click(app.Popup._positiveButton);
        Assert.Equal(1, app.platform.quitRequests);
    }

    [Fact]
    public void TheSidebarsQuitButtonAsksLikeTheBackKeyButStaysInTheSidebar()
    {
        using var dir = new TempDir();
        // Without the flag the rate prompt would come first.
        using var app = Start(dir, ("isRateMessageAsked", true));
        app.Click(app.ui._openSidebarButton);
        app.Run(0.5f);
        app.Click(app.ui._closeAppSidebarButton);
        Assert.Equal(UIManager.QuitPromptText, app.Popup._messageTxt.text);
        Assert.Equal(AppStage.SideMenu, GameStatics.appStage);
    }

    [Fact]
    public void ClosingTheWindowWritesWhatIsInMemoryAndQuitsWithoutAPrompt()
    {
        using var dir = new TempDir();
        using var app = Start(dir);
        app.ui._panSensSlider.value = 2.5f;
        Assert.Equal(1f, FileRecord(app).panSensitivity); // a slider alone writes nothing

        // Closes as the window's own button does, without going through the back key.
        Application.Close();

        Assert.Equal(2.5f, FileRecord(app).panSensitivity);
        // The rating was not asked for on this way out, so the flag stays false and a later back
        // key can still ask.
        Assert.False(FileRecord(app).isRateMessageAsked);
        Assert.Null(app.Popup);
        Assert.Equal(1, app.platform.quitRequests);
    }
}
