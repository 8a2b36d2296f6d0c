using System.Diagnostics;
using Tintsmith.Engine;
using Tintsmith.TestSupport;

namespace Tintsmith.Tests;

/// <summary>
/// The app, headless, with a content server to talk to, past its first-run prompt and tutorial, with its
/// catalog read. Requests run in real time, so waits step frames until a condition holds.
/// </summary>
public sealed class DownloadApp : IDisposable
{
    public readonly AppHost app;
    readonly TempDir ownDir;

    public DownloadApp(string contentServer, string dataDir = null, bool offline = false)
    {
        if (dataDir == null) { ownDir = new TempDir(); dataDir = ownDir.path; }
        var settings = Path.Combine(dataDir, "reqdata2020.json");
        if (!File.Exists(settings)) File.WriteAllText(settings, DefaultSettings.Json(("isTutMessageAsked", true)));
        app = new AppHost(dataDir, frameSeconds: 0.02f, contentServer: contentServer,
            beforeBuild: offline ? () => EngineContext.current.networkReachability = NetworkReachability.NotReachable : null);
        Until(() => Manager.catalogDone, "the catalog task ends");
        ui._closeTutorialButton.onClick.Invoke();
    }

    public string dataDir => app.dataDir;
    public static DownloadManager Manager => DownloadManager.instance;
    public UIManager ui => app.ui;
    public string CatalogCopy => Path.Combine(dataDir, "dlc-list.json");
    public string PackageDir => Path.Combine(dataDir, "DLC2020Update");
    public List<DownloadItem> Entries => Manager._downloadEntities;
    public List<string> ListedNames => Entries.Select(e => e.downloadableAssetData.fileName).ToList();
    public DownloadItem Entry(string fileName) => Entries.Single(e => e.downloadableAssetData.fileName == fileName);
    public string[] PackageFiles => Directory.GetFileSystemEntries(PackageDir).Select(Path.GetFileName).Order().ToArray();
    public string PopupMessage => app.Popup?._messageTxt.text;
    public string VariableCaption => ui._variableDownloadSecButton.GetComponentInChildren<Engine.UI.Text>(true).text;

    /// <summary>Steps frames until the condition holds; fails after <paramref name="seconds"/> of real time.</summary>
    public void Until(Func<bool> condition, string what, Action eachFrame = null, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), $"not within {seconds} s: {what}");
            app.Step();
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
    }

    public void Tap(DownloadItem entry) => entry._clickable.onClick.Invoke();

    /// <summary>Taps the entry and its variable button, and waits until the download has ended.</summary>
    public void Download(string fileName, Action eachFrame = null)
    {
        var entry = Entry(fileName);
        Tap(entry);
        ui._variableDownloadSecButton.onClick.Invoke();
        Assert.Equal(DownloadStatus.Downloading, entry.downloadStatus);
        Until(() => entry.downloadStatus != DownloadStatus.Downloading, $"{fileName} downloads", eachFrame);
    }

    public void Dispose()
    {
        app.Dispose();
        ownDir?.Dispose();
    }
}
