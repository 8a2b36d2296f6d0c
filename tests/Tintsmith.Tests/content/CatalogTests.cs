/*
 * Starts the app against a local test server, or an address where nothing answers, and checks
 * which catalog ends up in the download list. Three sources compete: the server's answer, the copy
 * in the data folder and the text built into the program. Most tests read the listed names, the
 * popup message and the copy's content after DownloadApp has started. Tests that need several runs
 * share one TempDir, so that the copy left by one run is what the next one finds.
 */
using System.Text;
using Tintsmith.Engine;

namespace Tintsmith.Tests;

/// <summary>The catalog: fetched once, kept as a local copy, the built-in one when there is neither; entries filtered and read safely.</summary>
public sealed class CatalogTests
{
    /// <summary>
    /// Lists the built-in names without the knife, which the app filters out of its list.
    /// </summary>
    static List<string> BuiltInListed => Catalogs.Names(Catalogs.BuiltInText).Where(n => n != "Combat Knife").ToList();

    [Fact]
    public void FirstRunWithoutAServerListsTheBuiltInCatalogAndWritesItsCopy()
    {
        // Nothing answers at this address, so the built-in text is used. The copy holds that text
        // in full, knife included, because filtering affects only the list.
        using var d = new DownloadApp(AppHost.ClosedLoopbackAddress());
        Assert.Equal(BuiltInListed, d.ListedNames);
        Assert.Equal(Catalogs.BuiltInText, File.ReadAllText(d.CatalogCopy));
        Assert.Null(d.PopupMessage);
    }

    [Fact]
    public void TheCatalogWaitsForAServerStillStartingAndThenComesFromIt()
    {
        using var server = new ServedContent(Catalogs.Of(("First Gun", "first_gun.dlc", "rifle")));
        // Without this option SetResult could run the waiting code right inside the test's own
        // call, instead of leaving it to continue separately.
        var starting = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var app = new AppHost(frameSeconds: 0.02f, contentServerAddress: ContentServerAddress.WhenStarted(starting.Task));
        var copy = Path.Combine(app.dataDir, "dlc-list.json");
        // Frames go by in real time while the server starts: no request, no list, no copy.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Steps for 300 ms of real time, so a request sent too early would have had time to show
        // up in the checks below.
        while (clock.ElapsedMilliseconds < 300)
        {
            app.Step();
            Thread.Sleep(5);
        }
        Assert.False(DownloadManager.instance.catalogDone);
        Assert.False(File.Exists(copy));

        // The server has been running all along; only its address was held back, and this hands it
        // over.
        starting.SetResult(server.BaseUrl);
        clock.Restart();
        // The task needs frames to go on, so the loop keeps stepping. The limit of 10 seconds
        // turns a hang into a failure with a message.
        while (!DownloadManager.instance.catalogDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the catalog task did not end");
            app.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(["First Gun"], DownloadManager.instance._downloadEntities.Select(e => e.downloadableAssetData.fileName));
        Assert.Contains("First Gun", File.ReadAllText(copy));
    }

    [Fact]
    public void A404CatalogOpensTheServerIssuesPopupAndListsTheBuiltInCatalog()
    {
        // A null catalog makes the server answer 404. Unlike an unreachable server, which stays
        // silent, this answer opens a popup, yet the list and the copy come out the same.
        using var server = new ServedContent(catalog: null);
        using var d = new DownloadApp(server.BaseUrl);
        Assert.Equal("Server issues. Please try again later.", d.PopupMessage);
        Assert.Equal(("OK", "Cancel"), (d.app.Popup._positiveButtonTxt.text, d.app.Popup._negativeButtonTxt.text));
        Assert.Equal(BuiltInListed, d.ListedNames);
        Assert.Equal(Catalogs.BuiltInText, File.ReadAllText(d.CatalogCopy));
    }

    [Fact]
    public void TheCopyIsRewrittenOnlyWhenTheServersCatalogChangesAndServesOfflineRuns()
    {
        var first = Catalogs.Of(("First Gun", "first_gun.dlc", "rifle"));
        var second = Catalogs.Of(("Second Gun", "second_gun.dlc", "rifle"), ("Third Gun", "third_gun.dlc", "pistol"));
        using var dir = new TempDir();
        using var server = new ServedContent(first);
        // Each run is closed at the end of its using, before the copy is examined or the next run
        // starts on the same folder.
        using (var d = new DownloadApp(server.BaseUrl, dir.path)) Assert.Equal(["First Gun"], d.ListedNames);

        var copy = dir.File("dlc-list.json");
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Dates the copy far back, so that even a rewrite with identical text would show as a new
        // write time.
        File.SetLastWriteTimeUtc(copy, old);
        using (var d = new DownloadApp(server.BaseUrl, dir.path)) Assert.Equal(["First Gun"], d.ListedNames);
        Assert.Equal(old, File.GetLastWriteTimeUtc(copy));

        server.Catalog = second;
        using (var d = new DownloadApp(server.BaseUrl, dir.path)) Assert.Equal(["Second Gun", "Third Gun"], d.ListedNames);
        Assert.Equal(second, File.ReadAllText(copy));

        // The last run gets neither a network nor an answering address, so the names can only come
        // from the copy of the second catalog.
        using (var d = new DownloadApp(AppHost.ClosedLoopbackAddress(), dir.path, offline: true))
        {
            Assert.Equal(["Second Gun", "Third Gun"], d.ListedNames);
            Assert.Null(d.PopupMessage);
        }
        Assert.Equal(second, File.ReadAllText(copy));
    }

    [Fact]
    public void KnivesAndNamesThatMakeNoPlainFileNameAreNotListedAndMissingValuesAreEmptyTexts()
    {
        // The knife filter looks for lower-case "knife" in searchTerms: Butterfly goes, while Big
        // Knife stays despite its name. The next five names contain a separator, a control
        // character, a parent-folder step or nothing, and are dropped. The backslash sequences are
        // read by the JSON parser, since a raw string leaves them alone.
        var catalog = """
            { "Items": [
              { "fileName": "Butterfly", "URL": "b.dlc", "searchTerms": "a butterfly knife", "displayImageLoc": "", "modelCredits": "", "modelType": "melee" },
              { "fileName": "Big Knife", "URL": "k.dlc", "searchTerms": "Knife, with a capital K", "displayImageLoc": "", "modelCredits": "", "modelType": "melee" },
              { "fileName": "sub/dir", "URL": "s.dlc", "searchTerms": "rifle", "displayImageLoc": "", "modelCredits": "", "modelType": "gun" },
              { "fileName": "back\\slash", "URL": "s.dlc", "searchTerms": "rifle", "displayImageLoc": "", "modelCredits": "", "modelType": "gun" },
              { "fileName": "..", "URL": "s.dlc", "searchTerms": "rifle", "displayImageLoc": "", "modelCredits": "", "modelType": "gun" },
              { "fileName": "bell\u0007", "URL": "s.dlc", "searchTerms": "rifle", "displayImageLoc": "", "modelCredits": "", "modelType": "gun" },
              { "fileName": "", "URL": "s.dlc", "searchTerms": "rifle", "displayImageLoc": "", "modelCredits": "", "modelType": "gun" },
              { "fileName": "Bare" },
              { "fileName": "Odd Values", "URL": 5, "searchTerms": ["knife"], "displayImageLoc": null, "modelCredits": { "by": "x" }, "modelType": true, "extra": "ignored" },
              "not an entry"
            ] }
            """;
        using var server = new ServedContent(catalog);
        using var d = new DownloadApp(server.BaseUrl);

        Assert.Equal(["Big Knife", "Bare", "Odd Values"], d.ListedNames);
        foreach (var name in new[] { "Bare", "Odd Values" })
        {
            // Missing values and values of the wrong type both read as empty texts. That is also
            // why Odd Values is listed: its array holding "knife" becomes an empty search text,
            // which the filter does not match.
            var e = d.Entry(name).downloadableAssetData;
            Assert.Equal(("", "", "", "", ""), (e.URL, e.searchTerms, e.displayImageLoc, e.modelCredits, e.modelType));
        }
        Assert.Null(d.PopupMessage);
    }

    /// <summary>Catalog texts refused wherever they come from; the long one is also past the request's byte limit.</summary>
    static readonly (string why, string text)[] Refused =
    {
        ("not JSON", "<html>busy</html>"),
        ("cut off", """{ "Items": [ { "fileName": "Half" """),
        ("no Items", """{ "items": [] }"""),
        ("Items not an array", """{ "Items": { "fileName": "x" } }"""),
        ("more than 1000 entries", Catalogs.Of(Enumerable.Range(0, 1001).Select(i => ($"Gun {i}", "g.dlc", "")).ToArray())),
        ("nested too deep", """{ "Items": [ { "fileName": "Deep", "modelCredits": { "a": { "b": "c" } } } ] }"""),
        ("over 1 MiB", Catalogs.Of(("Long", "l.dlc", new string('x', 1 << 20)))),
    };

    /// <summary>
    /// Pairs each of the seven reasons with both sources, giving 14 rows. Only the reason is passed
    /// on, which keeps texts of over a megabyte out of the test names.
    /// </summary>
    public static TheoryData<string, bool> RefusedAnywhere()
    {
        var rows = new TheoryData<string, bool>();
        foreach (var (why, _) in Refused)
        {
            rows.Add(why, true);
            rows.Add(why, false);
        }
        return rows;
    }

    public static TheoryData<string> RefusedNames() => new(Refused.Select(r => r.why));

    /// <summary>
    /// Single throws when a reason is missing or appears twice, so the reasons in Refused must stay
    /// unique.
    /// </summary>
    static string RefusedText(string why) => Refused.Single(r => r.why == why).text;

    static readonly string GoodCopy = Catalogs.Of(("Kept Gun", "kept_gun.dlc", "rifle"), ("Other Kept Gun", "other.dlc", "pistol"));

    [Theory]
    [MemberData(nameof(RefusedAnywhere))]
    public void WithoutAReadableCatalogTheBuiltInOneIsListedAndTheRefusalLogged(string why, bool fromServer)
    {
        var text = RefusedText(why);
        using var dir = new TempDir();
        // When the bad text belongs in the copy, this server is still created but never addressed:
        // the app gets the closed address instead.
        using var server = new ServedContent(fromServer ? text : null);
        if (!fromServer) File.WriteAllText(dir.File("dlc-list.json"), text);
        // Cleared before the app starts, so the error line found below must come from this run.
        Debug.ClearRecent();
        using var d = new DownloadApp(fromServer ? server.BaseUrl : AppHost.ClosedLoopbackAddress(), dir.path);

        Assert.Equal(BuiltInListed, d.ListedNames);
        // The refusal has to be logged as an error naming the catalog, whichever source it came
        // from.
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("catalog"));
        // A refused answer is never kept; a refused copy is left for a readable answer to replace.
        Assert.Equal(fromServer ? Catalogs.BuiltInText : text, File.ReadAllText(d.CatalogCopy));
    }

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void ARefusedServerCatalogLeavesTheGoodCopyUntouchedAndListsIt(string why)
    {
        using var dir = new TempDir();
        var copy = dir.File("dlc-list.json");
        // The copy is readable and carries an old date, so the end of the test can tell "left
        // alone" from "written again with the same text".
        File.WriteAllText(copy, GoodCopy);
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(copy, old);
        using var server = new ServedContent(RefusedText(why));
        Debug.ClearRecent();
        using (var d = new DownloadApp(server.BaseUrl, dir.path))
        {
            Assert.Equal(["Kept Gun", "Other Kept Gun"], d.ListedNames);
            Assert.Null(d.PopupMessage);
        }
        var lines = Debug.RecentLines();
        // One single line has to carry the error mark, the server's address and the word
        // "refused", so that the log names the source that was turned down.
        Assert.Contains(lines, l => l.Contains("[error]") && l.Contains(server.BaseUrl) && l.Contains("refused"));
        Assert.Contains(lines, l => l.Contains("comes from the catalog copy"));
        Assert.Equal(GoodCopy, File.ReadAllText(copy));
        // The unchanged time shows that the good copy was not rewritten at all.
        Assert.Equal(old, File.GetLastWriteTimeUtc(copy));

        // The next start without a network still has the good copy.
        using var offline = new DownloadApp(AppHost.ClosedLoopbackAddress(), dir.path, offline: true);
        Assert.Equal(["Kept Gun", "Other Kept Gun"], offline.ListedNames);
    }

    /// <summary>
    /// The reverse case: the copy is the unreadable one, and a good answer must both fill the list
    /// and overwrite the file.
    /// </summary>
    [Fact]
    public void AReadableServerCatalogReplacesARefusedCopy()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("dlc-list.json"), "<html>busy</html>");
        using var server = new ServedContent(GoodCopy);
        using var d = new DownloadApp(server.BaseUrl, dir.path);
        Assert.Equal(["Kept Gun", "Other Kept Gun"], d.ListedNames);
        Assert.Equal(GoodCopy, File.ReadAllText(d.CatalogCopy));
    }

    /// <summary>
    /// An empty Items array is a valid catalog, not a missing one, so the app must not fall back to
    /// the built-in entries.
    /// </summary>
    [Fact]
    public void AnEmptyCatalogGivesAnEmptyListWithoutAMessage()
    {
        using var server = new ServedContent("""{ "Items": [] }""");
        Debug.ClearRecent();
        using var d = new DownloadApp(server.BaseUrl);
        Assert.Empty(d.Entries);
        Assert.Null(d.PopupMessage);
        // Rules out that the empty list came from a refusal, which would have been logged as an
        // error.
        Assert.DoesNotContain(Debug.RecentLines(), l => l.Contains("[error]"));
    }
}
