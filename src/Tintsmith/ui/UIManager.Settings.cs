using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

public delegate void LanguageChange();

/// <summary>
/// The settings section: three camera speeds, the language, the graphics quality and the image
/// search engine. Changes act at once and stay in memory until the section is left.
/// </summary>
public sealed partial class UIManager
{
    public Slider _rotSensSlider, _scaleSensSlider, _panSensSlider;
    public ToggleGroup _languageToggleGrp, _gqToggleGrp;

    /// <summary>Raised when the language is applied; every language label follows it.</summary>
    public static event LanguageChange eLanguageChange;

    static void RaiseLanguageChange() => eLanguageChange?.Invoke();

    /// <summary>Labels of a scene that is gone must not hear the next scene's changes.</summary>
    static void ForgetLanguageLabels() => eLanguageChange = null;

    /// <summary>Shows the loaded settings on the panel; the settings store calls it at the end of its load.</summary>
    public void InitialSetSettings()
    {
        var s = GameStatics.saveData;
        _rotSensSlider.value = s.rotSensitivity;
        _scaleSensSlider.value = s.scaleSensitivity;
        _panSensSlider.value = s.panSensitivity;
        _languageToggleGrp.GetComponent<EventToggleGroup>().toggles[(int)s.appLanguage].isOn = true;
        _gqToggleGrp.GetComponent<EventToggleGroup>().toggles[(int)s.graphicsQuality].isOn = true;
        RaiseLanguageChange();
    }

    void WireSettingsSliders()
    {
        _rotSensSlider.onValueChanged.AddListener(v =>
        {
            GameStatics.saveData.rotSensitivity = v;
            if (Orbit() is { } orbit) orbit.rotSpeed = v;
        });
        _panSensSlider.onValueChanged.AddListener(v =>
        {
            GameStatics.saveData.panSensitivity = v;
            if (Orbit() is { } orbit) orbit.transSpeed = v;
        });
        _scaleSensSlider.onValueChanged.AddListener(v =>
        {
            GameStatics.saveData.scaleSensitivity = v;
            if (Orbit() is { } orbit) orbit.zoomSpeed = v;
        });
    }

    static CameraMovement Orbit() => GameStatics.mainCamera?.GetComponent<CameraMovement>();

    /// <summary>Bound by the scene to the language group's event.</summary>
    public void LanguageToggleChange(int positionOn)
    {
        GameStatics.saveData.appLanguage = (AppLanguage)positionOn;
        RaiseLanguageChange();
    }

    /// <summary>Bound by the scene to the search engine group's event; the choice is only kept.</summary>
    public void SearchEngineToggleChange(int positionOn) => GameStatics.saveData.searchEngine = (SearchEngine)positionOn;

    /// <summary>Bound by the scene to the quality group's event.</summary>
    public void GraphicsQualityToggleChange(int positionOn)
    {
        GameStatics.saveData.graphicsQuality = (GraphicsQuality)positionOn;
        QualitySettings.SetQualityLevel((int)GameStatics.saveData.graphicsQuality);
    }
}
