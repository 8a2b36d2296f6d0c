/*
 * Drives a running app with clicks and key presses and checks what Escape and Enter do to whatever
 * is open. xUnit makes a new instance for each case, so the constructor starts a fresh app on its
 * own temporary directory and Dispose takes both down. Open brings up one named thing and hands
 * back a check, which the test calls before and after the key. The outcome is read from the static
 * GameStatics (stage), app.Popup (prompt) and app.platform (quit requests and opened pages).
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.TestSupport;
using static Tintsmith.Tests.ShellApp;

namespace Tintsmith.Tests;

/// <summary>Escape closes what is on top, one thing a press, and is the back key only with nothing open; Enter answers a prompt.</summary>
public sealed class EscapeKeyTests : IDisposable
{
    readonly TempDir dir = new();
    readonly AppHost app;

    public EscapeKeyTests()
    {
        // With the rate prompt marked as asked, Escape on the bare main screen brings the quit
        // prompt, which most tests here count on.
        app = Start(dir, ("isRateMessageAsked", true));
        app.UntilPaintReady();
    }

    public void Dispose()
    {
        // The app goes first, since it was started on the directory that is removed next.
        app.Dispose();
        dir.Dispose();
    }

    UIManager ui => app.ui;

    Button Control(string name) => app.scene.Find(name).GetComponent<Button>();

    /// <summary>Opens the named thing as a user does; the answer tells whether it is still open.</summary>
    Func<bool> Open(string what)
    {
        // Each case returns a delegate that looks at the state when it is called, not when it is
        // made, so one check serves both before and after Escape.
        switch (what)
        {
            case "angle field":
                app.Click(ui._decalAngleInputField);
                app.host.input.AddTyped("75");
                app.Step();
                return () => ui._decalAngleInputField.isFocused;
            case "save dialog":
                app.Click(Control("SaveButton"));
                return () => ui._saveTexData.parentobject.activeSelf;
            case "export dialog":
                app.Click(Control("ExportButton"));
                return () => ui._exportTexData.parentobject.activeSelf;
            // Takes the focus off the name field, so that Escape meets the dialog with no edit
            // going on. Together with the plain "save dialog" case it shows that one press closes
            // the dialog either way.
            case "save dialog, name not focused":
                app.Click(Control("SaveButton"));
                ui._saveTexData.ifield.DeactivateInputField();
                return () => ui._saveTexData.parentobject.activeSelf;
            case "parts dialog":
                app.Click(ui._gunPartsDialogOpen);
                app.Run(0.5f);
                return () => ui.PartsDialogShown;
            // Opened by Escape itself, so the press in the test is the second one and must close
            // the prompt, not ask again.
            case "quit prompt":
                app.host.PressKey(KeyCode.Escape);
                return () => app.Popup != null;
            case "sidebar":
                app.Click(ui._openSidebarButton);
                return () => GameStatics.appStage == AppStage.SideMenu;
            case "download section":
                app.Click(ui._openDownloadSecButton);
                return () => GameStatics.appStage == AppStage.DownloadMenu;
            case "settings section":
                app.Click(ui._openSidebarButton);
                app.Click(ui._toSettingsSidebarButton);
                return () => GameStatics.appStage == AppStage.SettingsMenu;
            default:
                // A mistyped case name fails the test instead of passing with nothing opened.
                throw new ArgumentException(what);
        }
    }

    [Theory]
    [InlineData("angle field")]
    [InlineData("save dialog")]
    [InlineData("save dialog, name not focused")]
    [InlineData("export dialog")]
    [InlineData("parts dialog")]
    [InlineData("quit prompt")]
    [InlineData("sidebar")]
    [InlineData("download section")]
    [InlineData("settings section")]
    public void EscapeClosesWhatIsOnTopAndTheNextOneIsTheBackKey(string what)
    {
        var isOpen = Open(what);
        app.Run(0.5f);
        Assert.True(isOpen(), $"the {what} did not open");

        app.host.PressKey(KeyCode.Escape);
        Assert.False(isOpen(), $"Escape left the {what} open");
        // The press that closed the thing must not also count as the back key: no prompt, still
        // the main screen, no quit request.
        Assert.Null(app.Popup);
        Assert.Equal(AppStage.MainScreen, GameStatics.appStage);
        Assert.Equal(0, app.platform.quitRequests);

        // Nothing open now: the back key of the main screen.
        app.host.PressKey(KeyCode.Escape);
        // If no prompt came up, the ?. yields null and the comparison fails with a readable
        // message instead of an exception.
        Assert.Equal(UIManager.QuitPromptText, app.Popup?._messageTxt.text);
    }

    [Fact]
    public void APromptOverASectionIsClosedFirstAndTheSectionByTheNextEscape()
    {
        app.Click(ui._openSidebarButton);
        app.Run(0.5f);
        // The sidebar's quit button lays the prompt over a section that stays open, which gives
        // two things to close.
        app.Click(ui._closeAppSidebarButton);
        Assert.Equal(UIManager.QuitPromptText, app.Popup?._messageTxt.text);

        app.host.PressKey(KeyCode.Escape);
        Assert.Null(app.Popup);
        Assert.Equal(AppStage.SideMenu, GameStatics.appStage);

        app.host.PressKey(KeyCode.Escape);
        Assert.Null(app.Popup);
        Assert.Equal(AppStage.MainScreen, GameStatics.appStage);
        Assert.Equal(0, app.platform.quitRequests);
    }

    [Fact]
    public void EscapeInAFieldKeepsWhatWasTypedAsEnterDoes()
    {
        var angles = new List<float>();
        // Runs the same edit twice, ended once by each key, and expects the same text and the same
        // decal angle from both.
        foreach (var key in new[] { KeyCode.Return, KeyCode.Escape })
        {
            app.Click(ui._decalAngleInputField);
            // Emptied first, so that the field ends up with exactly "75" and not with digits added
            // to its old text.
            ui._decalAngleInputField.text = "";
            app.host.input.AddTyped("75");
            app.host.PressKey(key);
            Assert.False(ui._decalAngleInputField.isFocused);
            Assert.Equal("75", ui._decalAngleInputField.text);
            angles.Add(GameManager.instance.paintDecal.angle);
        }
        Assert.Equal(new[] { 75f, 75f }, angles);
        Assert.Null(app.Popup);
    }

    [Fact]
    public void EscapeOnTheRatePromptPutsItAwayWithoutQuitting()
    {
        // Undoes the flag set in the constructor, so this Escape brings the rate prompt.
        GameStatics.saveData.isRateMessageAsked = false;
        app.host.PressKey(KeyCode.Escape);
        Assert.Equal(UIManager.RatePromptText, app.Popup?._messageTxt.text);

        app.host.PressKey(KeyCode.Escape);
        Assert.Null(app.Popup);
        // Escape is not the same as the "Not now" button, which does quit: here neither button's
        // action runs.
        Assert.Equal(0, app.platform.quitRequests);
        Assert.Empty(app.platform.openedUrls);
    }

    [Theory]
    [InlineData(true, 1, 0)]   // the quit prompt: Enter is "Yes"
    [InlineData(false, 0, 1)]  // the rate prompt: Enter is "OK", the store page
    public void EnterOnAPromptPressesItsPositiveButton(bool asked, int quits, int urls)
    {
        // The flag picks the prompt: true gives the quit prompt, false the rate prompt.
        GameStatics.saveData.isRateMessageAsked = asked;
        app.host.PressKey(KeyCode.Escape);
        Assert.NotNull(app.Popup);

        app.host.PressKey(KeyCode.Return);
        Assert.Null(app.Popup);
        // Each answer has one effect only: a quit request and no page, or a page and no quit
        // request.
        Assert.Equal(quits, app.platform.quitRequests);
        Assert.Equal(urls, app.platform.openedUrls.Count);
    }

    [Fact]
    public void TheEnterThatEndsAFieldsEditDoesNotAnswerAPrompt()
    {
        app.host.PressKey(KeyCode.Escape); // the quit prompt
        // Puts a field in edit while the prompt is open, so that both could claim the next Enter.
        // The field takes it, and the prompt has to stay unanswered.
        ui._decalAngleInputField.ActivateInputField();
        app.host.PressKey(KeyCode.Return);
        Assert.False(ui._decalAngleInputField.isFocused);
        Assert.NotNull(app.Popup);
        Assert.Equal(0, app.platform.quitRequests);
    }
}
