/*
 * Opens the chooser over a test folder and reads back button labels and status text, to show that
 * wording comes from the supplied ChooserWords, or is English when none is given. German holds the
 * format strings for the first two tests, and Label reads a button's text through the run.
 */
using Tintsmith.Engine.UI;
using Tintsmith.Engine.UI.Dialogs;

namespace Tintsmith.Engine.Tests.UI.Dialogs;

/// <summary>The chooser speaks the words its app gives it: buttons, counts and messages.</summary>
public sealed class ChooserWordsTests
{
    static readonly ChooserWords German = new()
    {
        Up = "Nach oben", Recent = "Zuletzt", Cancel = "Abbrechen", Ok = "OK",
        Count = "Dateien: {0}, Ordner: {1}", Empty = "Keine {0}-Dateien hier", NoPath = "Das ist kein Pfad",
        NoFolder = "Nicht gefunden: {0}", NotFound = "Nicht gefunden: {0}", WrongType = "Keine der Arten {0}: {1}",
    };

    static string Label(ChooserRun run, string button) => run.Find(button).gameObject.GetComponentInChildren<Text>(true).text;

    [Fact]
    public void Buttons_and_the_count_are_in_the_words_given()
    {
        using var run = new ChooserRun().Open(null, German, "png");
        Assert.Equal(("Nach oben", "Abbrechen"), (Label(run, "UpButton"), Label(run, "CancelButton")));
        // The list holds folders and files together, so the two folders are subtracted to get the
        // count that {0} must show.
        var files = run.Names.Count() - 2;
        Assert.Equal($"Dateien: {files}, Ordner: 2", run.chooser.statusText);
    }

    [Theory]
    [InlineData("no/such/place", "Nicht gefunden: ")]
    [InlineData("notes.txt", "Keine der Arten ")]
    public void A_typed_path_that_leads_nowhere_says_so_in_the_words_given(string typed, string start)
    {
        // The prefix stops before the inserted part, so the test does not depend on how the path
        // or the extension list is written out.
        using var run = new ChooserRun().Open(null, German, "png");
        run.chooser.GoTo(typed);
        Assert.StartsWith(start, run.chooser.statusText);
    }

    [Fact]
    public void Without_words_the_chooser_speaks_English_with_its_plurals()
    {
        using var run = new ChooserRun().Open("png");
        Assert.Equal("Up", Label(run, "UpButton"));
        Assert.EndsWith(", 2 folders", run.chooser.statusText);
    }
}
