using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// Sits on a text label and holds the label's text in every language; when the language is
/// applied it sets the label's text and the font that language is written in.
/// </summary>
public sealed class LanguageVariable : Component
{
    public string[] _languageName = { "//german", "//spanish", "//english", "//portuguese", "//russian", "//japanese" };
    public Font _iosFont;
    public Font _globalFont;

    Text label;

    /// <summary>Puts a label on the language: its texts are the key's in every language.</summary>
    /// <summary>The label of a button follows the language.</summary>
    public static LanguageVariable Attach(Button button, string key) => Attach(button.GetComponentInChildren<Text>(true), key);

    public static LanguageVariable Attach(Text text, string key)
    {
        var v = text.gameObject.AddComponent<LanguageVariable>();
        v._languageName = ScreenTexts.All(key);
        text.text = v._languageName[(int)AppLanguage.English];
        // A label drawn in its own face (a bold title) keeps it for the languages written in Latin or Cyrillic.
        if (text.font != null && text.font != Look.uiFont) v._iosFont = text.font;
        return v;
    }

    // Subscribed while enabled, so a label made later or enabled again also follows the language;
    // it shows the current one at once, since the last change may have gone by while it was off.
    protected override void OnEnable()
    {
        UIManager.eLanguageChange += OnChangeLang;
        if (GameStatics.saveData != null) OnChangeLang();
    }

    protected override void OnDisable() => UIManager.eLanguageChange -= OnChangeLang;

    protected override void Start() => TakeFonts();

    /// <summary>The first language change can come before this label's start: it takes its fonts then.</summary>
    void TakeFonts()
    {
        var ui = UIManager.instance;
        if (ui == null) return;
        _iosFont ??= ui.iosFont;
        _globalFont ??= ui.globalFont;
    }

    public void OnChangeLang()
    {
        label ??= GetComponent<Text>();
        if (label == null || GameStatics.saveData == null) return;
        int i = (int)GameStatics.saveData.appLanguage;
        // A value the settings store let through out of range still shows a text: the English one.
        if ((uint)i >= (uint)_languageName.Length) i = (int)AppLanguage.English;
        label.text = _languageName[i];
        AssignFont();
    }

    public void AssignFont()
    {
        label ??= GetComponent<Text>();
        if (label == null || GameStatics.saveData == null) return;
        TakeFonts();
        label.font = GameStatics.saveData.appLanguage == AppLanguage.Japanese ? _globalFont : _iosFont;
    }
}
