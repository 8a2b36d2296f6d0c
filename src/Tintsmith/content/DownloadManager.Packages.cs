using System.Collections;
using DynamicUI;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// Package downloads. A package comes from anywhere, so each body goes straight into a hidden
/// file beside its final name, no larger than a package may be and no slower than a floor; the
/// file is opened and its record loaded as a run would before the rename makes it the kept
/// package. A package that fails is removed and never reported complete. At most
/// <see cref="MaxConcurrentDownloads"/> run at once; the others wait their turn, shown as queued.
/// </summary>
public sealed partial class DownloadManager
{
    public const int MaxConcurrentDownloads = 2;
    /// <summary>Largest package accepted, as the package reader takes it.</summary>
    public const long MaxPackageBytes = AssetPackage.MaxFileBytes;
    /// <summary>A body slower than this many bytes a second over <see cref="SlowBodySeconds"/> fails like a dropped connection.</summary>
    public const float SlowestBytesPerSecond = 1024f;
    public const float SlowBodySeconds = 20f;

    int runningDownloads;

    static AppLanguage Language => GameStatics.saveData?.appLanguage ?? AppLanguage.English;

    static void Popup(string message) => _ = new PopupCreator(message, () => { }, () => { }, ScreenTexts.Now(ScreenTexts.Ok), ScreenTexts.Now(ScreenTexts.Cancel));

    /// <summary>The hidden file a download goes into: the leftovers' pattern, so a killed run's part is removed at the next start.</summary>
    string DownloadPartPath(DownloadAssetClass entry)
        => dlcLocalPath + "." + PackageNames.PackageFileName(entry.fileName) + "." + Environment.ProcessId + ".part.tmp";

    /// <summary>Stops a running download (or takes a queued one out of the queue); the entry goes back to "Not Downloaded".</summary>
    public void CancelDownload(DownloadItem d)
    {
        if (d == null || d.downloadStatus != DownloadStatus.Downloading) return;
        d.cancelled = true;
        d.request?.Dispose();
    }

    public IEnumerator GetModelPackage(DownloadItem d)
    {
        d.downloadStatus = DownloadStatus.Downloading;
        d.queued = true;
        d.cancelled = false;
        yield return new WaitUntil(() => d.cancelled || runningDownloads < MaxConcurrentDownloads);
        d.queued = false;
        if (d.cancelled)
        {
            Finish(d, kept: false);
            yield break;
        }

        runningDownloads++;
        var entry = d.downloadableAssetData;
        var part = DownloadPartPath(entry);
        try { File.Delete(part); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var w = WebRequest.Get(PACKAGES_DIRECTORY_SERVER + entry.URL);
        w.idleTimeout = PackageIdleTimeout;
        w.maxBytes = MaxPackageBytes;
        w.minBytesPerSecond = SlowestBytesPerSecond;
        w.slowSeconds = SlowBodySeconds;
        w.downloadFile = part;
        d.request = w;
        if (d == activeItem) UIManager.instance.DownloadableAssetClicked();
        UIManager.instance.StartCoroutine(UIManager.instance.DownloadProgress(d, w));
        yield return w.SendWebRequest();
        d.request = null;

        bool kept = false;
        if (d.cancelled) Debug.Log($"package {w.url} was not downloaded: the user cancelled it");
        else switch (w.result)
        {
            case WebRequestResult.Success:
                var check = new PackageCheck();
                yield return check.Run(part, PackageNames.RecordName(entry.fileName));
                if (!check.passed)
                {
                    Debug.LogError($"package {w.url} is damaged and not kept");
                    Popup(string.Format(ScreenTexts.Get(ScreenTexts.PackageDamaged, Language), entry.fileName));
                }
                else kept = KeepPart(part, PackagePath(entry));
                break;
            case WebRequestResult.DataError when w.fileError != null:
                Debug.LogError($"package {w.url} cannot be written: {w.fileError}");
                SayNotSaved();
                break;
            case WebRequestResult.DataError:
                Debug.LogError($"package {w.url} is refused: {w.error}");
                Popup(string.Format(ScreenTexts.Get(ScreenTexts.PackageDamaged, Language), entry.fileName));
                break;
            case WebRequestResult.ProtocolError:
                Debug.Log($"package {w.url} was not downloaded: {w.error}");
                Popup(ServerIssuesText);
                break;
            default:
                Debug.Log($"package {w.url} was not downloaded: {w.error}");
                Popup(NetworkIssuesText);
                break;
        }
        if (!kept)
            try { File.Delete(part); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        w.Dispose();
        runningDownloads--;
        Finish(d, kept);
    }

    void Finish(DownloadItem d, bool kept)
    {
        d.cancelled = false;
        if (kept)
        {
            d.downloadStatus = DownloadStatus.Downloaded;
            d.downloadPercentage = 100;
        }
        else Reset(d);
        d.UpdateDownloadBar();
        if (d == activeItem) UIManager.instance.DownloadableAssetClicked();
    }

    /// <summary>Renames a checked part into the kept package; false (with its popup) when it cannot.</summary>
    bool KeepPart(string part, string path)
    {
        try
        {
            var kind = AtomicFile.KindOf(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"{path} is {AtomicFile.Describe(kind)}, not a regular file; it is left as it is");
            File.Move(part, path, overwrite: true);
            AtomicFile.SyncFolderOf(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"package {path} cannot be written: {e.Message}");
            SayNotSaved();
            return false;
        }
    }

    /// <summary>The save failure's popup: a folder that takes no files says so; otherwise the space is the likely cause.</summary>
    void SayNotSaved()
    {
        if (FolderTakesFiles(dlcLocalPath)) Popup(NotSavedText);
        else Popup(string.Format(ScreenTexts.Get(ScreenTexts.FolderNotWritable, Language), dlcLocalPath.TrimEnd('/')));
    }

    /// <summary>Whether an empty file can be made in the folder: a full disk still allows that, a read-only folder does not.</summary>
    static bool FolderTakesFiles(string folder)
    {
        var probe = Path.Combine(folder, $".write-probe.{Environment.ProcessId}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens a downloaded package as a run would: the archive and manifest within the limits,
    /// every entry's CRC, and the entry's record built with its model; what it made is let go.
    /// </summary>
    sealed class PackageCheck
    {
        public bool passed;

        public IEnumerator Run(string path, string recordName)
        {
            var opening = AssetPackage.LoadFromFileAsync(path, checkEntries: true);
            yield return opening;
            var package = opening.assetPackage;
            if (package == null) yield break;
            var loading = package.LoadAssetAsync<AssetScriptable>(recordName);
            yield return loading;
            passed = loading.asset is AssetScriptable;
            if (!passed) Debug.LogError($"package {Path.GetFileName(path)} holds no loadable record \"{recordName}\"");
            package.Unload(true);
        }
    }
}
