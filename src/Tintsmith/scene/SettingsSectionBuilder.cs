using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The settings section: a panel that slides in from the right with the camera speeds, the
/// language, the graphics quality and the image search engine, each under its heading.
/// </summary>
public static class SettingsSectionBuilder
{
    public const float Width = 480;
    const float BodyWidth = Width - 2 * UIStyle.panelPadding;
    const float Heading = 26, LabelWidth = 150, ToggleWidth = 140, ValueWidth = 56;

    /// <summary>The languages each named in itself, in the order of <see cref="AppLanguage"/>.</summary>
    public static readonly string[] LanguageNames = { "Deutsch", "Español", "English", "Português", "Русский", "日本語" };
    public static readonly string[] SearchEngineNames = { "Google", "Yahoo", "Bing" };

    public static void Build(UIManager ui, Transform root)
    {
        var panel = PanelFactory.CreateSlidingPanel(root, "SettingsSection", Edge.Right, Width,
            UIManager.SettingsInClip, UIManager.SettingsOutClip);
        PanelFactory.KeepBetweenBars(panel);
        ui._settingsSecCanvas = panel.gameObject;
        ui._closeSettingsSecButton = PanelFactory.CreatePanelHeader(panel, ScreenTexts.SettingsTitle, ScreenTexts.SettingsClose, 110).close;
        var body = PanelFactory.CreatePanelBody(panel, "Body", 4).rectTransform;

        HeadingRow(body, "CameraHeading", ScreenTexts.SettingsCamera);
        ui._rotSensSlider = SliderRow(body, "RotationSpeed", ScreenTexts.SettingsRotation);
        ui._scaleSensSlider = SliderRow(body, "ZoomSpeed", ScreenTexts.SettingsZoom);
        ui._panSensSlider = SliderRow(body, "PanSpeed", ScreenTexts.SettingsPan);

        HeadingRow(body, "LanguageHeading", ScreenTexts.SettingsLanguage);
        var language = ToggleRows(body, "LanguageToggles", LanguageNames.Length, 3, (i, t) =>
        {
            t.text = LanguageNames[i];
            // Each name is written in its own script, whatever the interface language.
            t.font = (AppLanguage)i == AppLanguage.Japanese ? Look.jpFont : Look.uiFont;
        });
        ui._languageToggleGrp = language.GetComponent<ToggleGroup>();
        language.onActiveTogglesChanged.AddListener(ui.LanguageToggleChange);

        HeadingRow(body, "QualityHeading", ScreenTexts.SettingsQuality);
        var quality = ToggleRows(body, "QualityToggles", 2, 3, (i, t) =>
            LanguageVariable.Attach(t, i == 0 ? ScreenTexts.SettingsQualityLow : ScreenTexts.SettingsQualityHigh));
        ui._gqToggleGrp = quality.GetComponent<ToggleGroup>();
        quality.onActiveTogglesChanged.AddListener(ui.GraphicsQualityToggleChange);

        HeadingRow(body, "SearchHeading", ScreenTexts.SettingsSearch);
        var search = ToggleRows(body, "SearchToggles", SearchEngineNames.Length, 3, (i, t) => t.text = SearchEngineNames[i]);
        // The scene's own choice, not the stored one: the panel starts on the first engine.
        search.toggles[0].SetIsOnWithoutNotify(true);
        search.onActiveTogglesChanged.AddListener(ui.SearchEngineToggleChange);
        PanelFactory.CreateLabel(body.transform, "SearchNote", ScreenTexts.SettingsSearchNote, 0, 22, UIStyle.secondaryTextSize,
            TextAnchor.MiddleLeft, Look.textSecondary);
    }

    static void HeadingRow(RectTransform body, string name, string key) =>
        PanelFactory.CreateLabel(body.transform, name, key, 0, Heading, UIStyle.textSize, TextAnchor.LowerLeft, Look.accent, Look.boldFont);

    static Slider SliderRow(RectTransform body, string name, string key)
    {
        var label = PanelFactory.CreateLabelledRow(body.transform, name, key, UIStyle.hitTarget, LabelWidth - UIStyle.grid,
            UIStyle.grid, Look.textSecondary);
        var slider = UIFactory.CreateSlider(label.transform.parent, "Slider", SettingsLimits.MinSensitivity, SettingsLimits.MaxSensitivity, 1f);
        slider.rectTransform.SetSize(BodyWidth - LabelWidth - ValueWidth, UIStyle.hitTarget);
        // Round steps, so a click can land on 1.00 (the camera's own speed) and the ends.
        slider.step = SettingsLimits.SensitivityStep;
        var value = UIFactory.CreateText(label.transform.parent, "Value", "", UIStyle.textSize, TextAnchor.MiddleRight, Look.text);
        value.rectTransform.SetSize(ValueWidth, UIStyle.hitTarget);
        slider.valueText = value;
        slider.SetValueWithoutNotify(slider.value);
        return slider;
    }

    /// <summary>A group of toggles in rows of <paramref name="perRow"/>, with its event by index beside it.</summary>
    static EventToggleGroup ToggleRows(RectTransform body, string name, int count, int perRow, Action<int, Text> label)
    {
        var holder = UIFactory.CreateRect(body.transform, name);
        var grid = holder.gameObject.AddComponent<GridLayoutGroup>();
        grid.fitContentHeight = true;
        grid.cellSize = new Vector2(ToggleWidth, UIStyle.hitTarget);
        grid.spacing = new Vector2(UIStyle.grid, 4);
        grid.constraintCount = perRow;
        grid.padding = new RectOffset(UIStyle.grid, 0, 0, 0);
        var group = holder.gameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            toggles[i] = UIFactory.CreateToggle(holder.transform, $"Toggle{i}", "", false, group);
            label(i, toggles[i].GetComponentInChildren<Text>(true));
        }
        var events = holder.gameObject.AddComponent<EventToggleGroup>();
        events.toggles = toggles;
        return events;
    }
}
