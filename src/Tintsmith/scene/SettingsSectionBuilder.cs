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
    const float HiddenX = Width + 40, ShownX = 0;
    const float Pad = UIStyle.panelPadding, Heading = 26, LabelWidth = 150, ToggleWidth = 140;

    /// <summary>The languages each named in itself, in the order of <see cref="AppLanguage"/>.</summary>
    public static readonly string[] LanguageNames = { "Deutsch", "Español", "English", "Português", "Русский", "日本語" };
    public static readonly string[] SearchEngineNames = { "Google", "Yahoo", "Bing" };

    public static void Build(UIManager ui, Transform root)
    {
        var panel = UIFactory.CreatePanel(root, "SettingsSection");
        panel.rectTransform.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f));
        panel.rectTransform.sizeDelta = new Vector2(Width, 0);
        panel.rectTransform.anchoredPosition = new Vector2(HiddenX, 0);
        ui._settingsSecCanvas = panel.gameObject;
        var anim = panel.gameObject.AddComponent<Animation>();
        anim.AddClip(SidebarBuilder.Slide(UIManager.SettingsInClip, HiddenX, ShownX));
        anim.AddClip(SidebarBuilder.Slide(UIManager.SettingsOutClip, ShownX, HiddenX));

        var header = UIFactory.CreateRect(panel.transform, "Header");
        header.StretchTop(UIStyle.hitTarget, Pad, Pad, Pad);
        var title = UIFactory.CreateText(header.transform, "Title", "", UIStyle.titleTextSize, TextAnchor.MiddleLeft, null, Look.boldFont);
        title.rectTransform.Stretch(0, 0, 118, 0);
        LanguageVariable.Attach(title, ScreenTexts.SettingsTitle);
        var close = SidebarBuilder.Button(header.transform, "CloseButton", ScreenTexts.SettingsClose);
        close.rectTransform.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f));
        close.rectTransform.anchoredPosition = Vector2.Zero;
        close.rectTransform.sizeDelta = new Vector2(110, 0);
        ui._closeSettingsSecButton = close;

        var body = UIFactory.CreateRect(panel.transform, "Body");
        body.StretchTop(0, Pad + UIStyle.hitTarget + Pad, Pad, Pad);
        var rows = body.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = 4;
        rows.fitContentHeight = true;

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
        var note = UIFactory.CreateText(body.transform, "SearchNote", "", UIStyle.secondaryTextSize, TextAnchor.MiddleLeft, Look.textSecondary);
        note.rectTransform.SetSize(0, 22);
        LanguageVariable.Attach(note, ScreenTexts.SettingsSearchNote);
    }

    static void HeadingRow(RectTransform body, string name, string key)
    {
        var t = UIFactory.CreateText(body.transform, name, "", UIStyle.textSize, TextAnchor.LowerLeft, Look.accent, Look.boldFont);
        t.rectTransform.SetSize(0, Heading);
        LanguageVariable.Attach(t, key);
    }

    static Slider SliderRow(RectTransform body, string name, string key)
    {
        var row = UIFactory.CreateRect(body.transform, name).SetSize(0, UIStyle.hitTarget);
        var label = UIFactory.CreateText(row.transform, "Label", "", UIStyle.textSize, TextAnchor.MiddleLeft, Look.textSecondary);
        label.rectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));
        label.rectTransform.anchoredPosition = new Vector2(UIStyle.grid, 0);
        label.rectTransform.sizeDelta = new Vector2(LabelWidth - UIStyle.grid, 0);
        LanguageVariable.Attach(label, key);
        var slider = UIFactory.CreateSlider(row.transform, "Slider", SettingsLimits.MinSensitivity, SettingsLimits.MaxSensitivity, 1f);
        slider.rectTransform.Stretch(LabelWidth, 0, 0, 0);
        return slider;
    }

    /// <summary>A group of toggles in rows of <paramref name="perRow"/>, with its event by index beside it.</summary>
    static EventToggleGroup ToggleRows(RectTransform body, string name, int count, int perRow, Action<int, Text> label)
    {
        int lines = (count + perRow - 1) / perRow;
        var holder = UIFactory.CreateRect(body.transform, name).SetSize(0, lines * UIStyle.hitTarget + (lines - 1) * 4);
        var grid = holder.gameObject.AddComponent<GridLayoutGroup>();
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
