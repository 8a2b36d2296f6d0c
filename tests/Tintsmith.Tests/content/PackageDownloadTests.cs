/*
 * Takes model packages through download, storage, running and deletion in a DownloadApp. The
 * server is either a ServedContent, which offers a catalog and packages, or a scripted
 * RawHttpServer, whose package answer the test sends piece by piece while the catalog comes from a
 * planted file. A package's file name is made from the entry's name, not its address, and running
 * it looks inside for a record of that same base name. Tests that need an existing or spoilt
 * package write it to the folder before building the app, and the entry then counts as downloaded.
 */
using System.Text;
using DynamicUI;
using Tintsmith.Content.Tests;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.TestSupport;

namespace Tintsmith.Tests;

/// <summary>Model packages: downloaded whole into the package folder or not at all, loaded from there without a network, deleted.</summary>
public sealed class PackageDownloadTests
{
    const string ServerIssues = "Server issues. Please try again later.";
    const string NetworkIssues = "Network issues. Check connectivity to internet.";
    /// <summary>
    /// The English wording only; BrokenPackages spells out the other languages.
    /// </summary>
    static string NotOpened(string model) => $"{model} could not be opened. Please delete it and download it again.";

    static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(ServedContent.ShippedFolder, name));

    static ServedContent ShippedServer()
    {
        // The catalog text comes first, then each package is offered under its own file name,
        // which the catalog's entries have to point to. The caller disposes the server.
        var server = new ServedContent(File.ReadAllText(Path.Combine(ServedContent.ShippedFolder, "dlc.json")));
        foreach (var f in Directory.GetFiles(ServedContent.ShippedFolder, "*.dlc")) server.PutShipped(Path.GetFileName(f));
        return server;
    }

    /// <summary>
    /// Checks the panel of the entry tapped or downloaded last. A null colour skips the colour
    /// check, for tests that are about something else.
    /// </summary>
    static void AssertPanel(DownloadApp d, string status, string caption, Color? colour, bool run, bool variable)
    {
        Assert.Equal(status, d.ui._downloadStatusTxt.text);
        Assert.Equal(caption, d.VariableCaption);
        if (colour is Color c) Assert.Equal(c, d.ui._variableDownloadSecButton.colors.normalColor);
        Assert.Equal((run, variable), (d.ui._runDownloadSecButton.interactable, d.ui._variableDownloadSecButton.interactable));
    }

    [Fact]
    public void ADownloadWritesOneFileNamedByTheBaseNameRuleAndDeleteTakesItAway()
    {
        // The address shares nothing with the entry's name, so the file name checked below can
        // only have come from the name.
        using var server = new ServedContent(Catalogs.Of(("Old Rifle 2", "packages/any-name.dlc", "rifle")));
        var bytes = server.PutModel("packages/any-name.dlc", "Old Rifle 2");
        using var d = new DownloadApp(server.BaseUrl);
        var entry = d.Entry("Old Rifle 2");
        d.Tap(entry);
        AssertPanel(d, "Not Downloaded", "Download", new Color(0, 1, 0, 1), run: false, variable: true);

        d.Download("Old Rifle 2");
        // "Old Rifle 2" becomes "old_rifle_2.dlc": lower case, with underscores for spaces.
        // Comparing the whole list also shows that no partial or temporary file stays behind.
        Assert.Equal(["old_rifle_2.dlc"], d.PackageFiles);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(d.PackageDir, "old_rifle_2.dlc")));
        Assert.Equal((DownloadStatus.Downloaded, 100), (entry.downloadStatus, entry.downloadPercentage));
        Assert.Equal((DownloadItem.BarGreen, 1f), (entry._downloadBar.color, entry._downloadBar.fillAmount));
        AssertPanel(d, "Download Complete", "Delete", new Color(1, 0, 0, 1), run: true, variable: true);

        // The same button that started the download now deletes, as its caption and red colour
        // say.
        d.ui._variableDownloadSecButton.onClick.Invoke();
        // Delete asks first, naming the model; only its own button deletes.
        Assert.Equal(["old_rifle_2.dlc"], d.PackageFiles);
        Assert.Contains("Old Rifle 2", d.PopupMessage);
        d.app.Step();
        d.app.Click(d.app.Popup._positiveButton);
        Assert.Empty(d.PackageFiles);
        // Status, percentage, bar and panel must all return to their state before the download, so
        // the model can be fetched again.
        Assert.Equal((DownloadStatus.NotDownloaded, 0), (entry.downloadStatus, entry.downloadPercentage));
        Assert.Equal((DownloadItem.BarYellow, 0f), (entry._downloadBar.color, entry._downloadBar.fillAmount));
        AssertPanel(d, "Not Downloaded", "Download", new Color(0, 1, 0, 1), run: false, variable: true);
    }

    /// <summary>A server that answers the catalog with a 404 (the test plants its copy) and every other request by the script.</summary>
    static RawHttpServer Scripted(Func<Stream, CancellationToken, Task> package)
    {
        // Declared before it is built because the handler reads its request list; the lambda sees
        // the assigned server by the time a request comes in.
        RawHttpServer server = null;
        server = new RawHttpServer(async (stream, token) =>
        {
            string head;
            // The newest request is taken to be the one being answered, which holds while requests
            // come one at a time. The lock is there because the server adds to the list from its
            // own tasks.
            lock (server.requests) head = server.requests[^1];
            if (head.Contains("dlc.json")) await RawHttpServer.Send(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token);
            else await package(stream, token);
        });
        return server;
    }

    /// <summary>
    /// Cuts the closing "file" off the address and keeps the slash before it, so catalog and
    /// package names can be appended.
    /// </summary>
    static string Base(RawHttpServer server) => server.Url[..^"file".Length];

    static DownloadApp WithPlantedCatalog(string baseUrl, TempDir dir, string fileName)
    {
        // Written before the app is built, since the server refuses the catalog. The package
        // address is the same "gun.dlc" whatever name the entry has.
        File.WriteAllText(dir.File("dlc-list.json"), Catalogs.Of((fileName, "gun.dlc", "rifle")));
        return new DownloadApp(baseUrl, dir.path);
    }

    /// <summary>
    /// A complete answer with an error status counts as the server's fault, a connection that ends
    /// early as the network's.
    /// </summary>
    public static TheoryData<string, string> FailedAnswers => new() { { "404", ServerIssues }, { "dropped halfway", NetworkIssues } };

    [Theory]
    [MemberData(nameof(FailedAnswers))]
    public void AFailedDownloadGivesItsPopupAndLeavesNoFile(string answer, string popup)
    {
        using var server = Scripted(async (stream, token) =>
        {
            if (answer == "404")
                await RawHttpServer.Send(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 9\r\nConnection: close\r\n\r\nnot found", token);
            else
            {
                // Promises 100000 bytes and sends 50000 before the handler ends, so the app holds
                // half a package that must not turn into a file.
                await RawHttpServer.Send(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n", token);
                await stream.WriteAsync(new byte[50000], token);
                await stream.FlushAsync(token);
            }
        });
        using var dir = new TempDir();
        using var d = WithPlantedCatalog(Base(server), dir, "Some Gun");
        d.Download("Some Gun");

        var entry = d.Entry("Some Gun");
        Assert.Equal(popup, d.PopupMessage);
        // The percentage falls back to 0 even when half of the body had arrived.
        Assert.Equal((DownloadStatus.NotDownloaded, 0), (entry.downloadStatus, entry.downloadPercentage));
        Assert.Empty(d.PackageFiles);
        AssertPanel(d, "Not Downloaded", "Download", null, run: false, variable: true);
    }

    [Fact]
    public void ProgressOnlyRisesFrom0To100OnTheBarAndInTheActivePanel()
    {
        var body = ServedContent.ModelPackage("Slow Gun");
        using var server = Scripted(async (stream, token) =>
        {
            // The exact length is announced, which lets the app work out a percentage while the
            // body is still coming.
            await RawHttpServer.Send(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n", token);
            // Sends 4000 bytes at a time and a shorter last piece: a body of 10000 would go as
            // 4000, 4000 and 2000.
            for (int at = 0; at < body.Length; at += 4000)
            {
                await stream.WriteAsync(body.AsMemory(at, Math.Min(4000, body.Length - at)), token);
                await stream.FlushAsync(token);
                // The pause spreads the body over several frames; sent in one go, it could jump
                // from 0 to 100 with nothing seen in between.
                await Task.Delay(25, token);
            }
        });
        using var dir = new TempDir();
        using var d = WithPlantedCatalog(Base(server), dir, "Slow Gun");
        var entry = d.Entry("Slow Gun");
        // Starts with the value from before the download, so the first item checked is the true
        // starting point.
        var seen = new List<int> { entry.downloadPercentage };
        var texts = new List<string>();
        d.Download("Slow Gun", () =>
        {
            seen.Add(entry.downloadPercentage);
            texts.Add(d.ui._downloadStatusTxt.text);
        });

        Assert.Equal(0, seen[0]);
        Assert.Equal(100, seen[^1]);
        // Pairs each value with the next: 0, 10, 10, 100 gives (0, 10), (10, 10) and (10, 100).
        // Standing still is allowed, falling is not.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First, $"progress fell from {p.First} to {p.Second}"));
        Assert.Contains(seen, p => p is > 0 and < 100);
        // The panel's text has to move as well; a text stuck at 0 % does not count.
        Assert.Contains(texts, t => t.StartsWith("Progress: ") && t.EndsWith(" %") && t != "Progress: 0 %");
        Assert.Equal("Download Complete", d.ui._downloadStatusTxt.text);
        Assert.Equal(body, File.ReadAllBytes(Path.Combine(d.PackageDir, "slow_gun.dlc")));
    }

    [Fact]
    public void TwoDownloadsAtOnceBothFinishWithTheirOwnFiles()
    {
        using var server = ShippedServer();
        using var d = new DownloadApp(server.BaseUrl);
        DownloadItem a = d.Entry("MP-5"), b = d.Entry("Sniper Rifle");
        foreach (var e in new[] { a, b })
        {
            // Both entries share one panel button, which acts on the entry tapped last, so the tap
            // has to come before the press.
            d.Tap(e);
            d.ui._variableDownloadSecButton.onClick.Invoke();
        }
        // Shows that the downloads overlap: the first is still running once the second has
        // started.
        Assert.Equal((DownloadStatus.Downloading, DownloadStatus.Downloading), (a.downloadStatus, b.downloadStatus));
        d.Until(() => a.downloadStatus == DownloadStatus.Downloaded && b.downloadStatus == DownloadStatus.Downloaded, "both download");

        Assert.Equal(["mp-5.dlc", "sniper_rifle.dlc"], d.PackageFiles);
        // Compared byte for byte with each model's own package, so swapped or mixed bodies would
        // fail.
        Assert.Equal(Shipped("mp-5.dlc"), File.ReadAllBytes(Path.Combine(d.PackageDir, "mp-5.dlc")));
        Assert.Equal(Shipped("sniper_rifle.dlc"), File.ReadAllBytes(Path.Combine(d.PackageDir, "sniper_rifle.dlc")));
    }

    [Fact]
    public void ADownloadedModelRunsWithoutANetwork()
    {
        using var dir = new TempDir();
        // The first app and then its server are gone when this block ends; only the data folder
        // carries over to the offline app.
        using (var server = ShippedServer())
        using (var first = new DownloadApp(server.BaseUrl, dir.path))
            first.Download("P-9 Pistol");

        using var d = new DownloadApp(AppHost.ClosedLoopbackAddress(), dir.path, offline: true);
        var entry = d.Entry("P-9 Pistol");
        // Nothing was downloaded in this run: the status comes from the package already in the
        // folder.
        Assert.Equal((DownloadStatus.Downloaded, 100), (entry.downloadStatus, entry.downloadPercentage));
        d.ui._click128resButton.onClick.Invoke();
        d.app.Run(0.5f);
        d.Tap(entry);
        AssertPanel(d, "Download Complete", "Delete", null, run: true, variable: true);
        d.ui._runDownloadSecButton.onClick.Invoke();
        // Running starts a load that finishes some frames later; the asset ceasing to be the
        // default one marks its end.
        d.Until(() => GameStatics.bundleAsset != GameStatics.defaultAsset, "the pistol loads");
        d.app.Run(1f);

        Assert.Equal("P-9 Pistol", d.ui.referenceString);
        Assert.Equal("Gun Model Loaded", iMessageCore.currentMessage);
        Assert.True(EngineObject.Exists(GameManager.instance.mainModel));
        Assert.NotEmpty(d.ui._catalogParent.gameObject.GetComponentsInChildren<Button>());
        Assert.Equal(AppStage.MainScreen, GameStatics.appStage);
        // Neither the offline start nor the run may trouble the user with a network message.
        Assert.Null(d.PopupMessage);
    }

    [Fact]
    public void APackageWithoutItsRecordGivesThePopupAndTheBuiltInModel()
    {
        // The package holds "mp-5.asset"; the entry's name asks for "other_gun.asset". A download
        // refuses such a package, so it is one kept from before.
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("DLC2020Update"));
        // The name fits the entry but the content does not: the file is found as "other_gun",
        // while the record inside is still "mp-5".
        File.Copy(Path.Combine(ServedContent.ShippedFolder, "mp-5.dlc"), Path.Combine(dir.File("DLC2020Update"), "other_gun.dlc"));
        using var server = new ServedContent(Catalogs.Of(("Other Gun", "mp-5.dlc", "smg")));
        using var d = new DownloadApp(server.BaseUrl, dir.path);
        d.Tap(d.Entry("Other Gun"));
        // The entry counts as downloaded by its file alone; the wrong content only shows when it
        // is run.
        Assert.Equal(DownloadStatus.Downloaded, d.Entry("Other Gun").downloadStatus);
        d.ui._runDownloadSecButton.onClick.Invoke();
        d.Until(() => d.PopupMessage == NotOpened("Other Gun"), "the popup opens");
        d.app.Run(0.5f);

        // The failed run ends on the built-in rifle, in the asset, the shown name and the scene
        // alike.
        Assert.Same(GameStatics.defaultAsset, GameStatics.bundleAsset);
        Assert.Equal("ak-47", d.ui.referenceString);
        Assert.True(EngineObject.Exists(GameManager.instance.mainModel));
    }

    /// <summary>The shipped MP-5 package spoilt in one way; "no record" is the whole package under a name that asks for another record.</summary>
    static byte[] Spoilt(string how)
    {
        var good = Shipped("mp-5.dlc");
        switch (how)
        {
            case "not a zip": return Encoding.ASCII.GetBytes("this is no zip archive");
            case "empty": return [];
            // A zip keeps its directory at the end, so half a file has lost the list of its
            // entries.
            case "truncated": return good[..(good.Length / 2)];
            // A zip ends with a record of at least 22 bytes that locates the directory. Cutting 30
            // destroys it while the entries' data stays whole.
            case "central directory cut": return good[..^30];
            case "flipped bytes":
                var flipped = good.ToArray();
                // Past the first entry's header, into the stored data of every entry.
                for (int i = 64; i < flipped.Length * 3 / 4; i += 7) flipped[i] ^= 0x5A;
                return flipped;
            case "no record": return good;
            // A mistyped row fails here instead of running with an unspoilt package.
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Each kind of damage is paired with one language, so the rows check the translations along
    /// with the failures. The first value must be a case of Spoilt.
    /// </summary>
    public static TheoryData<string, AppLanguage, string> BrokenPackages => new()
    {
        { "not a zip", AppLanguage.English, "Broken Gun could not be opened. Please delete it and download it again." },
        { "empty", AppLanguage.English, "Broken Gun could not be opened. Please delete it and download it again." },
        { "truncated", AppLanguage.Deutsch, "Broken Gun lässt sich nicht öffnen. Bitte löschen und neu herunterladen." },
        { "central directory cut", AppLanguage.Japanese, "Broken Gun を開けませんでした。削除してもう一度ダウンロードしてください。" },
        { "flipped bytes", AppLanguage.Russian, "Не удалось открыть Broken Gun. Удалите модель и скачайте её снова." },
        { "no record", AppLanguage.Spanish, "No se pudo abrir Broken Gun. Bórralo y descárgalo de nuevo." },
    };

    [Theory]
    [MemberData(nameof(BrokenPackages))]
    public void RunningAPackageThatCannotBeOpenedNamesTheModelAndKeepsTheOldOneShown(string how, AppLanguage language, string popup)
    {
        using var dir = new TempDir();
        // The language is stored as its number and has to be on disk before the app starts.
        File.WriteAllText(dir.File("reqdata2020.json"), DefaultSettings.Json(("isTutMessageAsked", true), ("appLanguage", (int)language)));
        // Spoilt in the package folder, where a download never leaves one: the disk did it.
        Directory.CreateDirectory(dir.File("DLC2020Update"));
        File.WriteAllBytes(Path.Combine(dir.File("DLC2020Update"), "broken_gun.dlc"), Spoilt(how));
        using var server = new ServedContent(Catalogs.Of(("Broken Gun", "broken.dlc", "rifle")));
        using var d = new DownloadApp(server.BaseUrl, dir.path);
        d.ui._click128resButton.onClick.Invoke();
        d.Until(() => EngineObject.Exists(GameManager.instance.mainModel), "the rifle loads");
        d.app.Run(0.5f);
        // Held so the checks at the end can tell this very object from a rifle loaded afresh.
        var old = GameManager.instance.mainModel;

        d.ui._openDownloadSecButton.onClick.Invoke();
        // Opening the download section hides the model, so finding it active later proves that the
        // failed run showed it again.
        Assert.False(old.activeSelf);
        d.Tap(d.Entry("Broken Gun"));
        Assert.Equal(DownloadStatus.Downloaded, d.Entry("Broken Gun").downloadStatus);
        // Clears lines from the start-up, so an error found below belongs to this run of the
        // package.
        Debug.ClearRecent();
        d.ui._runDownloadSecButton.onClick.Invoke();
        d.Until(() => d.PopupMessage != null, "the popup opens");
        // Keeps going after the popup, so that a late swap or removal of the model would still be
        // caught.
        d.app.Run(0.5f);

        Assert.Equal(popup, d.PopupMessage);
        // The log names the package by its base name, while the popup uses the name the user
        // knows.
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("broken_gun"));
        Assert.Same(old, GameManager.instance.mainModel);
        Assert.True(EngineObject.Exists(old) && old.activeInHierarchy, "the old model is in the scene and shown");
        Assert.Same(GameStatics.defaultAsset, GameStatics.bundleAsset);
        Assert.Equal("ak-47", d.ui.referenceString);
        Assert.Equal(AppStage.MainScreen, GameStatics.appStage);
        // The file stays for the user to delete.
        Assert.Equal(["broken_gun.dlc"], d.PackageFiles);
    }
}
