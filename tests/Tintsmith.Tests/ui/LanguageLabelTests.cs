/*
 * Checks that the text table is complete and that labels take their text and font from the chosen
 * language. LanguageToggleChange is the way in: it is called with the enum's value as an index,
 * and the labels are compared with their own _languageName or with ScreenTexts. Labels that are
 * switched off miss the change and must catch up when enabled, so the tests cover visible, hidden
 * and copied ones apart. The last test measures the visible labels against their rects in every
 * language.
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.TestSupport;
using static Tintsmith.Tests.ShellApp;

namespace Tintsmith.Tests;

/// <summary>Every language label follows the language with its text and font, also when it comes to the language late.</summary>
public sealed class LanguageLabelTests
{
    /// <summary>
    /// Passing true brings in labels on inactive objects as well, which is why the callers filter
    /// by activeInHierarchy.
    /// </summary>
    static List<LanguageVariable> Labels(AppHost app) => app.scene.FindAll<LanguageVariable>(true);

    /// <summary>
    /// Built from the enum, so a language added there gets its own test case without a change here.
    /// </summary>
    public static TheoryData<AppLanguage> Languages => new(Enum.GetValues<AppLanguage>());

    [Fact]
    public void EveryTableTranslatesEveryKey()
    {
        foreach (var language in Enum.GetValues<AppLanguage>())
            foreach (var key in ScreenTexts.Keys)
                Assert.True(ScreenTexts.Has(language, key), $"{language} has no text for {key}");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void ChoosingALanguageSwitchesEveryLabelAndItsFontInOneCall(AppLanguage language)
    {
        using var dir = new TempDir();
        using var app = Start(dir);
        var labels = Labels(app);
        // Guards the loop below, which would pass without checking anything if no labels were
        // found.
        Assert.True(labels.Count >= 30, $"only {labels.Count} language labels");

        app.ui.LanguageToggleChange((int)language);

        // The size chooser is gone by now: its labels catch up when they are shown again.
        foreach (var v in labels.Where(l => l.gameObject.activeInHierarchy))
        {
            var text = v.GetComponent<Text>();
            // _languageName is indexed by the enum's value, so its entries must stand in the order
            // of AppLanguage. No step is taken after the change: the labels have to be right as
            // soon as the call returns.
            Assert.Equal(v._languageName[(int)language], text.text);
            // Japanese uses one font for normal and bold labels alike; the other languages use
            // either of the two.
            if (language == AppLanguage.Japanese) Assert.Same(Look.jpFont, text.font);
            else Assert.True(text.font == Look.uiFont || text.font == Look.boldFont, $"{text.name} is in {text.font?.family}");
        }
        Assert.Equal(ScreenTexts.Get(ScreenTexts.SidebarSettings, language),
            app.ui._toSettingsSidebarButton.GetComponentInChildren<Text>(true).text);
    }

    [Fact]
    public void BoldTitlesStayBoldOutsideJapanese()
    {
        using var dir = new TempDir();
        // 5 is Japanese, so the title starts in the Japanese font and the switch to Deutsch has to
        // bring back the bold font, not the plain one.
        using var app = Start(dir, ("appLanguage", 5));
        var title = app.ui._sidebarCanvas.transform.Find("Header/Title").gameObject.GetComponent<Text>();
        Assert.Same(Look.jpFont, title.font);
        app.ui.LanguageToggleChange((int)AppLanguage.Deutsch);
        Assert.Same(Look.boldFont, title.font);
        Assert.Equal("Menü", title.text);
    }

    [Fact]
    public void ALabelMadeOrEnabledLaterShowsTheCurrentLanguage()
    {
        using var dir = new TempDir();
        using var app = Start(dir, ("appLanguage", 5));
        var hint = app.ui._gunPartsDialogPanel.transform.Find("Header/Hint").gameObject;
        // Switched off before the change, so the label misses it and has to pick up Spanish when
        // it is enabled again. That is checked without a step in between.
        hint.SetActive(false);
        app.ui.LanguageToggleChange((int)AppLanguage.Spanish);
        hint.SetActive(true);
        Assert.Equal(ScreenTexts.Get(ScreenTexts.PartsHint, AppLanguage.Spanish), hint.GetComponent<Text>().text);

        var copy = EngineObject.Instantiate(hint, hint.transform.parent);
        // The copy gets one frame before its text is checked, unlike the label that was only
        // enabled again.
        app.Step();
        Assert.Equal(ScreenTexts.Get(ScreenTexts.PartsHint, AppLanguage.Spanish), copy.GetComponent<Text>().text);
        // Switched off, a label hears nothing; the copy and the original both follow the next change.
        app.ui.LanguageToggleChange((int)AppLanguage.Russian);
        Assert.Equal(ScreenTexts.Get(ScreenTexts.PartsHint, AppLanguage.Russian), copy.GetComponent<Text>().text);
        Assert.Equal(ScreenTexts.Get(ScreenTexts.PartsHint, AppLanguage.Russian), hint.GetComponent<Text>().text);
    }

    [Theory]
    [InlineData(960, 600)]
    [InlineData(1920, 1080)]
    public void EveryLabelFitsItsRectInEveryLanguage(int width, int height)
    {
        using var dir = new TempDir();
        // Made directly, not through Start, to choose the window size.
        using var app = new AppHost(dir.path, width: width, height: height);
        app.Step(2);
        foreach (var language in Enum.GetValues<AppLanguage>())
        {
            app.ui.LanguageToggleChange((int)language);
            // One frame after each change, so that the rects are read after the new texts have
            // been laid out.
            app.Step();
            foreach (var v in Labels(app))
            {
                var t = v.GetComponent<Text>();
                if (!t.gameObject.activeInHierarchy) continue;
                var rect = t.rectTransform.rect;
                if (t.wrap)
                {
                    // Estimates the lines from the length of the text on one line: 500 units in a
                    // rect 240 wide give 2.08, rounded up to 3.
                    int lines = (int)MathF.Ceiling(t.Measure(t.text) / rect.width);
                    // The height may be exceeded by up to 12 units before the label counts as too
                    // tall.
                    Assert.True(lines * t.fontSize * UIStyle.lineHeight <= rect.height + 12, $"{language}: '{t.text}' ({t.name}) needs {lines} lines");
                }
                else
                    Assert.True(t.Measure(t.text) <= rect.width + 0.5f,
                        $"{language}: '{t.text}' ({t.name} of {t.transform.parent.name}) needs {t.Measure(t.text):0} of {rect.width:0} units at {width}x{height}");
            }
        }
    }
}
