using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>Tooltips whose text is a screen text key, shown in the interface language and its face.</summary>
public static class LanguageTooltip
{
    public static Tooltip Attach(Component control, string key)
    {
        var tip = control.gameObject.AddComponent<Tooltip>();
        tip.text = () => ScreenTexts.Get(key, Language);
        tip.font = () => Language == AppLanguage.Japanese ? Look.jpFont : Look.uiFont;
        return tip;
    }

    // Read when the tip shows, so it is always the language chosen last.
    static AppLanguage Language => GameStatics.saveData?.appLanguage ?? AppLanguage.English;
}
