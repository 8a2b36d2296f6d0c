/*
 * Follows a setting through the places it lives: the settings file, the record in
 * GameStatics.saveData, the panel's control, and the camera or platform that acts on it. The tests
 * start an app, with chosen stored values or with defaults, work the controls and compare these
 * places. A control changes memory and its target at once, while the file keeps its old value
 * until the section is left. FileRecord reads the file again on each call, so the two can be told
 * apart.
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.TestSupport;
using static Tintsmith.Tests.ShellApp;

namespace Tintsmith.Tests;

/// <summary>The settings panel shows what was loaded; its controls act at once and reach the file when the section is left.</summary>
public sealed class SettingsPanelTests
{
    /// <summary>
    /// The group that raises events by index sits on the same object as the plain ToggleGroup.
    /// </summary>
    static EventToggleGroup Events(ToggleGroup g) => g.GetComponent<EventToggleGroup>();

    /// <summary>
    /// Gives -1 when no toggle is on, which matches none of the expected indexes.
    /// </summary>
    static int OnIndex(EventToggleGroup g) => Array.FindIndex(g.toggles, t => t.isOn);

    [Fact]
    public void LoadedSettingsAppearOnThePanelAndTheCameraTakesThemAfterTheFirstFrame()
    {
        using var dir = new TempDir();
        // The three sensitivities differ from the default of 1 and from each other, so a value
        // that was not loaded or went to the wrong slider shows up.
        using var app = Start(dir, ("rotSensitivity", 0.5), ("scaleSensitivity", 4.0), ("panSensitivity", 2.0),
            ("appLanguage", 4), ("graphicsQuality", 0), ("searchEngine", 2));
        Assert.Equal((0.5f, 4f, 2f), (app.ui._rotSensSlider.value, app.ui._scaleSensSlider.value, app.ui._panSensSlider.value));
        Assert.Equal(4, OnIndex(Events(app.ui._languageToggleGrp)));
        Assert.Equal(0, OnIndex(Events(app.ui._gqToggleGrp)));
        // The stored quality reaches the platform during the start, not just the toggle.
        Assert.Equal(0, app.platform.qualityLevel);
        var orbit = GameStatics.mainCamera.GetComponent<CameraMovement>();
        // scaleSensitivity drives zoomSpeed and panSensitivity drives transSpeed; the tuples keep
        // the same order.
        Assert.Equal((0.5f, 4f, 2f), (orbit.rotSpeed, orbit.zoomSpeed, orbit.transSpeed));
        // The search engine toggles show the scene's own choice, not the stored one.
        var search = app.ui._settingsSecCanvas.transform.Find("Body/SearchToggles").gameObject.GetComponent<EventToggleGroup>();
        Assert.Equal(0, OnIndex(search));
        // The stored 2 stays in memory: showing another toggle must not overwrite it.
        Assert.Equal(SearchEngine.Bing, GameStatics.saveData.searchEngine);
        Assert.Equal("Настройки", app.ui._toSettingsSidebarButton.GetComponentInChildren<Text>(true).text);
    }

    [Theory]
    [InlineData("rot", 3f)]
    [InlineData("zoom", 0.1f)]
    [InlineData("pan", 5f)]
    public void ASliderMovesTheCameraSpeedAtOnceAndTheFileOnlyWhenTheSectionCloses(string which, float value)
    {
        using var dir = new TempDir();
        using var app = Start(dir);
        var orbit = GameStatics.mainCamera.GetComponent<CameraMovement>();
        // Picks the slider with two readers. Both are delegates, so they read afresh at each call,
        // and the last one serves for the record in memory as well as the one in the file.
        var (slider, speed, stored) = which switch
        {
            "rot" => (app.ui._rotSensSlider, (Func<float>)(() => orbit.rotSpeed), (Func<SaveData, float>)(s => s.rotSensitivity)),
            "zoom" => (app.ui._scaleSensSlider, () => orbit.zoomSpeed, s => s.scaleSensitivity),
            _ => (app.ui._panSensSlider, () => orbit.transSpeed, s => s.panSensitivity),
        };
        app.Click(app.ui._openSidebarButton);
        app.Click(app.ui._toSettingsSidebarButton);
        app.Run(0.5f);

        // Pressed at the ends of its track: the slider's range is what the settings file allows.
        var track = slider.rectTransform.screenRect;
        // 0.1 is pressed one pixel inside the left end and 5 one pixel inside the right end, and
        // each must give the exact limit. 3 is pressed at the left edge and then set by code on
        // the next line.
        app.host.Click(new System.Numerics.Vector2(value <= 0.1f ? track.x + 1 : value >= 5f ? track.xMax - 1 : track.x, track.center.Y));
        if (value is > 0.1f and < 5f) slider.value = value;

        Assert.Equal(value, speed(), 3);
        Assert.Equal(value, stored(GameStatics.saveData), 3);
        // The file still holds the default, although memory and camera have changed.
        Assert.Equal(1f, stored(FileRecord(app)));
        app.Click(app.ui._closeSettingsSecButton);
        Assert.Equal(value, stored(FileRecord(app)), 3);
    }

    [Fact]
    public void TogglesSetTheirSettingByIndexAndTheOneThatIsOnRaisesNothing()
    {
        using var dir = new TempDir();
        using var app = Start(dir);
        var language = Events(app.ui._languageToggleGrp);
        var quality = Events(app.ui._gqToggleGrp);
        var raised = new List<int>();
        // Added after the start, so the list holds only what the clicks below raise.
        language.onActiveTogglesChanged.AddListener(raised.Add);
        app.Click(app.ui._openSidebarButton);
        app.Click(app.ui._toSettingsSidebarButton);
        app.Run(0.5f);

        app.Click(language.toggles[(int)AppLanguage.English]); // already on
        Assert.Empty(raised);
        app.Click(language.toggles[(int)AppLanguage.Portuguese]);
        Assert.Equal(new[] { 3 }, raised); // one tap, one event: the toggle that went off says nothing
        Assert.Equal(AppLanguage.Portuguese, GameStatics.saveData.appLanguage);

        app.Click(quality.toggles[0]);
        // Toggle 0 is LQ; the platform's level follows at once, without leaving the section.
        Assert.Equal((GraphicsQuality.LQ, 0), (GameStatics.saveData.graphicsQuality, app.platform.qualityLevel));

        var search = app.ui._settingsSecCanvas.transform.Find("Body/SearchToggles").gameObject.GetComponent<EventToggleGroup>();
        // The index is the enum's value here too: toggle 1 stores Yahoo.
        app.Click(search.toggles[1]);
        Assert.Equal(SearchEngine.Yahoo, GameStatics.saveData.searchEngine);

        app.host.PressKey(KeyCode.Escape); // leaves the section: written twice, ends with the memory
        // All three choices must arrive in one record, so saving one must not put another back to
        // its default.
        var saved = FileRecord(app);
        Assert.Equal((AppLanguage.Portuguese, GraphicsQuality.LQ, SearchEngine.Yahoo), (saved.appLanguage, saved.graphicsQuality, saved.searchEngine));
    }
}
