/*
 * Checks the wording tables and the functions that make names readable, without starting the app.
 * The table tests run once per AppLanguage value and mostly go through ScreenTexts.Keys, so a new
 * key or language is covered without a change here. The name tests feed PartNames.Readable and
 * UIManager.DisplayNameOf fixed inputs.
 */
using System.Text.RegularExpressions;

namespace Tintsmith.Tests;

/// <summary>What the tables say: one name per action, placeholders kept by every translation, desktop wording; shown names of parts and models.</summary>
public sealed class WordingTests
{
    public static TheoryData<AppLanguage> Languages => new(Enum.GetValues<AppLanguage>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void OneActionHasOneNameInEachLanguage(AppLanguage language)
    {
        // The top bar's button, the sidebar's item and the section's title all open the same list.
        var name = ScreenTexts.Get(ScreenTexts.DownloadOpen, language);
        Assert.Equal(name, ScreenTexts.Get(ScreenTexts.SidebarMoreModels, language));
        Assert.Equal(name, ScreenTexts.Get(ScreenTexts.DownloadTitle, language));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTranslationKeepsThePlaceholdersOfTheEnglishText(AppLanguage language)
    {
        // Sorting lets a translation reorder its placeholders, while repeats still count: "{1} of
        // {0}" matches "{0} / {1}", but "{0} {0}" does not match "{0}".
        static string[] Holes(string s) => Regex.Matches(s, @"\{\d\}").Select(m => m.Value).Order().ToArray();
        foreach (var key in ScreenTexts.Keys)
            Assert.True(Holes(ScreenTexts.Get(key)).SequenceEqual(Holes(ScreenTexts.Get(key, language))), $"{language} {key}");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void NoTextSpeaksOfTappingPhonesOrStores(AppLanguage language)
    {
        string[] phoneWords = ["tap", "finger", "fingure", "appstore", "app store", "mobile", "phone", "youtube", "tippen", "toca", "toque", "タップ", "携帯", "Handy"];
        foreach (var key in ScreenTexts.Keys)
        {
            var text = ScreenTexts.Get(key, language);
            // The lookbehind lets a word match only where a word starts: "tap" is found in
            // "tapping" but not in "metaphor".
            foreach (var w in phoneWords)
                Assert.False(Regex.IsMatch(text, $@"(?<!\w){Regex.Escape(w)}", RegexOptions.IgnoreCase), $"{language} {key}: '{text}'");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void ThePromptsOtherLanguagesShowAreNotTheEnglishOnes(AppLanguage language)
    {
        // English is the text compared against, so it would differ from itself in no case.
        if (language == AppLanguage.English) return;
        foreach (var key in new[] { ScreenTexts.QuitPrompt, ScreenTexts.RatePrompt, ScreenTexts.GuidePrompt, ScreenTexts.DeletePrompt, ScreenTexts.LinkFailed, ScreenTexts.ToastBrushMode, ScreenTexts.NameEmpty })
            Assert.NotEqual(ScreenTexts.Get(key), ScreenTexts.Get(key, language));
    }

    /// <summary>
    /// A run of capitals stays together as one word (ACOG), a digit starts a new word, and later
    /// ordinary words lose their capital. A name made of separators alone comes back unchanged, not
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("UpperHandguard", "Upper handguard")]
    [InlineData("upper_handguard", "Upper handguard")]
    [InlineData("DustCover", "Dust cover")]
    [InlineData("ACOGSight", "ACOG sight")]
    [InlineData("Mag2", "Mag 2")]
    [InlineData("Receiver", "Receiver")]
    [InlineData("stock-rear.001", "Stock rear 001")]
    [InlineData("__", "__")]
    [InlineData("", "")]
    public void APartShowsAReadableFormOfItsNodeName(string node, string shown)
    {
        Assert.Equal(shown, PartNames.Readable(node));
    }

    [Fact]
    public void AVeryLongNodeNameIsCutShort()
    {
        // The input has 400 characters. The ellipsis counts towards MaxLength, so the result is
        // exactly that long.
        var shown = PartNames.Readable(string.Concat(Enumerable.Repeat("PartOfAGun", 40)));
        Assert.Equal(PartNames.MaxLength, shown.Length);
        Assert.EndsWith("…", shown);
    }

    [Theory]
    [InlineData("ak-47", "AK-47")]
    [InlineData("p-9_pistol", "P-9 Pistol")]
    [InlineData("unlisted", "unlisted")]
    public void TheTopBarShowsTheCatalogsNameOfAModel(string modelName, string shown)
    {
        // The match ignores case and takes "_" for a space. The last entry sets no file name and
        // must not break the search; a model without an entry keeps its own name.
        var catalog = new[] { new DownloadAssetClass { fileName = "AK-47" }, new DownloadAssetClass { fileName = "P-9 Pistol" }, new DownloadAssetClass() };
        Assert.Equal(shown, UIManager.DisplayNameOf(modelName, catalog));
    }
}
