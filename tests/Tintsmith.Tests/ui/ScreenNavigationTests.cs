/*
 * Walks the app through its stages by button and by back key, and checks the stage, the model's
 * visibility, the clip that plays and the settings file. Each case gets a fresh app on its own
 * directory from the constructor. Enter brings the app to the starting stage, then the test makes
 * one move and looks at the result. Panels and buttons are given by name in the test data, and
 * ButtonNamed and PanelNamed turn those names into objects. The stage itself is static, in
 * GameStatics.
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.TestSupport;
using static Tintsmith.Tests.ShellApp;

namespace Tintsmith.Tests;

/// <summary>Which stage each button and the back key lead to, what the model does, which clip plays and when the settings are written.</summary>
public sealed class ScreenNavigationTests : IDisposable
{
    readonly TempDir dir = new();
    readonly AppHost app;

    public ScreenNavigationTests() => app = Start(dir);

    public void Dispose()
    {
        app.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Reaches the sidebar, settings and download stages by clicks as a user does, and fails at
    /// once if the stage is not the one asked for.
    /// </summary>
    void Enter(AppStage stage)
    {
        if (stage == AppStage.MainScreen) return;
        if (stage is AppStage.TutorialPlay or AppStage.InfoScreen)
        {
            // Set directly, with no click and no clip. This does not hide the model, so a test
            // that needs it hidden has to do so itself.
            GameStatics.appStage = stage;
            return;
        }
        app.Click(app.ui._openSidebarButton);
        if (stage == AppStage.SettingsMenu) app.Click(app.ui._toSettingsSidebarButton);
        if (stage == AppStage.DownloadMenu) app.Click(app.ui._more3DSidebarButton);
        // Gives the clips of the way here time to run, so that the test's own move starts from
        // panels at rest.
        app.Run(0.5f);
        Assert.Equal(stage, GameStatics.appStage);
    }

    Button ButtonNamed(string name) => name switch
    {
        "open sidebar" => app.ui._openSidebarButton,
        "close sidebar" => app.ui._closeSidebarButton,
        "to settings" => app.ui._toSettingsSidebarButton,
        "more guns" => app.ui._more3DSidebarButton,
        "close settings" => app.ui._closeSettingsSecButton,
        "quit in sidebar" => app.ui._closeAppSidebarButton,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Names other than "sidebar" and "downloads" fall through to the settings panel.
    /// </summary>
    GameObject PanelNamed(string name) => name switch
    {
        "sidebar" => app.ui._sidebarCanvas,
        "downloads" => app.ui._downloadSecCanvas,
        _ => app.ui._settingsSecCanvas,
    };

    [Theory]
    [InlineData(AppStage.MainScreen, "open sidebar", AppStage.SideMenu, false, "sidebar:SideBarClickAnim")]
    [InlineData(AppStage.SideMenu, "close sidebar", AppStage.MainScreen, true, "sidebar:SideBarDefocusAnim")]
    [InlineData(AppStage.SideMenu, "to settings", AppStage.SettingsMenu, false, "sidebar:SideBarDefocusAnim settings:DownloadCanvasIncoming")]
    [InlineData(AppStage.SideMenu, "more guns", AppStage.DownloadMenu, false, "sidebar:SideBarDefocusAnim downloads:DownloadCanvasIncoming")]
    [InlineData(AppStage.SettingsMenu, "close settings", AppStage.MainScreen, true, "settings:DownloadCanvasOutgoing")]
    [InlineData(AppStage.SideMenu, "quit in sidebar", AppStage.SideMenu, false, "")]
    public void ButtonsMoveBetweenStagesByClipsAndHideTheModelBehindPanels(AppStage from, string button, AppStage to, bool modelShown, string clips)
    {
        Enter(from);
        app.Click(ButtonNamed(button));

        Assert.Equal(to, GameStatics.appStage);
        Assert.Equal(modelShown, ModelShown);
        // The clips are "panel:clip" pairs parted by spaces. "sidebar:SideBarDefocusAnim
        // settings:DownloadCanvasIncoming" gives two checks; an empty string gives none, as
        // RemoveEmptyEntries drops the empty piece that would have no clip to index.
        foreach (var played in clips.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (panel, clip) = (played.Split(':')[0], played.Split(':')[1]);
            // Asked right after the click, with no time run in between, while the clip is still
            // under way.
            Assert.True(Anim(PanelNamed(panel)).IsPlaying(clip), $"{clip} is not playing on the {panel}");
        }
        // Panels are moved, never switched off.
        Assert.True(app.ui._sidebarCanvas.activeSelf && app.ui._settingsSecCanvas.activeSelf);
    }

    [Theory]
    // Stage, the stage after the back key, the model, the clip, and whether the file ends with
    // what is in memory: after deleting the file, one save writes the defaults, a second one the settings.
    [InlineData(AppStage.SideMenu, AppStage.MainScreen, true, "sidebar:SideBarDefocusAnim", false)]
    [InlineData(AppStage.SettingsMenu, AppStage.MainScreen, true, "settings:DownloadCanvasOutgoing", true)]
    [InlineData(AppStage.DownloadMenu, AppStage.MainScreen, true, "downloads:DownloadCanvasOutgoing", false)]
    [InlineData(AppStage.InfoScreen, AppStage.InfoScreen, false, "", false)]
    [InlineData(AppStage.TutorialPlay, AppStage.TutorialPlay, false, "", false)]
    public void TheBackKeyStepsBackAndWritesTheSettings(AppStage stage, AppStage after, bool modelShown, string clip, bool fileHoldsMemory)
    {
        Enter(stage);
        // Hidden here because Enter only set the stage. The back key must leave both the stage and
        // the model as they are.
        if (stage is AppStage.InfoScreen or AppStage.TutorialPlay) GameManager.instance.ModelVisibility(false);
        GameStatics.saveData.rotSensitivity = 3.5f;
        // The rate prompt would save its flag when it opens, and that extra write would spoil the
        // count of saves below.
        GameStatics.saveData.isRateMessageAsked = true; // on the main screen the quit prompt, which writes nothing
        File.Delete(app.SettingsPath);

        app.host.PressKey(KeyCode.Escape);

        Assert.Equal(after, GameStatics.appStage);
        Assert.Equal(modelShown, ModelShown);
        if (clip.Length > 0)
        {
            var (panel, name) = (clip.Split(':')[0], clip.Split(':')[1]);
            Assert.True(Anim(PanelNamed(panel)).IsPlaying(name));
        }
        Assert.True(File.Exists(app.SettingsPath));
        // One save after the deletion leaves the default 1; only leaving the settings section
        // saves twice and so ends with 3.5.
        Assert.Equal(fileHoldsMemory ? 3.5f : 1f, FileRecord(app).rotSensitivity);
        app.host.PressKey(KeyCode.Escape);
        // By now the file exists, so the save of this second press writes what is in memory and
        // 3.5 is there for every stage in the data.
        Assert.Equal(3.5f, FileRecord(app).rotSensitivity);
    }

    [Fact]
    public void PanelsEndWhereTheirClipsPutThemAndCoverTheirSide()
    {
        // Has to match the size of the window that Start opens, as the positions below are in its
        // pixels.
        var window = new Rect(0, 0, 1280, 720);
        // At rest both panels lie wholly outside the window, though they are active.
        Assert.False(app.ui._sidebarCanvas.GetComponent<RectTransform>().screenRect.Overlaps(window));
        Assert.False(app.ui._settingsSecCanvas.GetComponent<RectTransform>().screenRect.Overlaps(window));

        app.Click(app.ui._openSidebarButton);
        app.Run(0.5f);
        var sidebar = app.ui._sidebarCanvas.GetComponent<RectTransform>().screenRect;
        Assert.Equal(0, sidebar.x, 0.5f);
        // From the top down to the mode bar, which it leaves whole.
        var modeBar = app.ui._gameModeButtonCamera.transform.parent.gameObject.GetComponent<RectTransform>().screenRect;
        Assert.True(sidebar.y <= 0.5f);
        // The sidebar may end up to two grid units above the mode bar's top, but at most half a
        // pixel below it.
        Assert.InRange(sidebar.yMax, modeBar.y - 2 * UIStyle.grid, modeBar.y + 0.5f);

        app.Click(app.ui._toSettingsSidebarButton);
        app.Run(0.5f);
        var settings = app.ui._settingsSecCanvas.GetComponent<RectTransform>().screenRect;
        Assert.Equal(1280, settings.xMax, 0.5f);
        // The click that brought the settings in also sent the sidebar out, so the two are not on
        // screen together.
        Assert.False(app.ui._sidebarCanvas.GetComponent<RectTransform>().screenRect.Overlaps(window));
    }
}
