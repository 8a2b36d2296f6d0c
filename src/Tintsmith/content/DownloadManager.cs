using System.Collections;
using System.Text;
using DynamicUI;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// The content manager: fetches the content catalog once per run, keeps its local copy (or the
/// built-in catalog) and builds the download list from it; downloads, keeps, loads and deletes
/// the model packages of the list's entries.
/// </summary>
public sealed partial class DownloadManager : Component
{
    public const string ServerFolder = "zorvsetup2020/";
    public const string CatalogLocalName = "dlc-list.json";
    public const string PackagesFolderName = "DLC2020Update";

    public static string ServerIssuesText => ScreenTexts.Now(ScreenTexts.ServerIssues);
    public static string NetworkIssuesText => ScreenTexts.Now(ScreenTexts.NetworkIssues);
    public static string NotSavedText => ScreenTexts.Now(ScreenTexts.ModelNotSaved);

    /// <summary>Seconds the catalog request may take in all.</summary>
    public const float CatalogTimeout = 10f;
    /// <summary>Seconds a package request may go without any bytes arriving.</summary>
    public const float PackageIdleTimeout = 30f;

    public static DownloadManager instance;
    public static DownloadItem activeItem;

    /// <summary>Where the content server answers; the scene fills it in from its host.</summary>
    public ContentServerAddress contentServer = new();
    public string PACKAGES_DIRECTORY_SERVER => contentServer.BaseAddress + ServerFolder;
    public string CENTRAL_FILE_SERVER => PACKAGES_DIRECTORY_SERVER + "dlc.json";

    public string CENTRAL_FILE_LOCAL;
    public TextAsset packagesJson;
    public string dlcLocalPath;
    public List<DownloadAssetClass> _downloadAssetArray = new();
    public readonly List<DownloadItem> _downloadEntities = new();
    public GameObject _downloadRegion;
    public GameObject _downloadTemplate;

    /// <summary>Whether the catalog task has finished (with a list or without one).</summary>
    public bool catalogDone { get; private set; }

    protected override void Awake()
    {
        instance = this;
        activeItem = null;
        dlcLocalPath = Application.persistentDataPath + "/" + PackagesFolderName + "/";
        CENTRAL_FILE_LOCAL = Application.persistentDataPath + "/" + CatalogLocalName;
        try
        {
            if (!Directory.Exists(dlcLocalPath)) Directory.CreateDirectory(dlcLocalPath);
            RemoveLeftoverTemporaryFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the package folder {dlcLocalPath} cannot be made: {e.Message}");
        }
    }

    protected override void Start() => StartCoroutine(GetCentralData());

    /// <summary>The package file of an entry: its base name and ".dlc" in the package folder.</summary>
    public string PackagePath(DownloadAssetClass entry) => dlcLocalPath + PackageNames.PackageFileName(entry.fileName);

    // A package is written beside its name and renamed; a run killed in between leaves the part behind.
    void RemoveLeftoverTemporaryFiles()
    {
        foreach (var f in Directory.EnumerateFiles(dlcLocalPath, "." + "*" + PackageNames.PackageExtension + ".*.tmp"))
            try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public IEnumerator GetCentralData()
    {
        yield return new WaitUntil(() => contentServer.IsSettled);
        using (var w = WebRequest.Get(CENTRAL_FILE_SERVER))
        {
            w.SetRequestHeader("Cache-Control", "max-age=0, no-cache, no-store");
            w.SetRequestHeader("Pragma", "no-cache");
            w.timeout = CatalogTimeout;
            w.maxBytes = JsonHelper.MaxTextLength;
            yield return w.SendWebRequest();

            if (w.result == WebRequestResult.ProtocolError)
                _ = new PopupCreator(ServerIssuesText, () => { }, () => { }, ScreenTexts.Now(ScreenTexts.Ok), ScreenTexts.Now(ScreenTexts.Cancel));
            string answer = null;
            if (w.result == WebRequestResult.Success) answer = w.downloadHandler.text;
            else if (w.result == WebRequestResult.DataError)
                Debug.LogError($"the content catalog from {w.url} is refused: {w.error}");
            else
                Debug.Log($"the content catalog was not fetched from {w.url}: {w.error}");
            // An answer that cannot be read counts as no answer: it never takes the place of a copy that can.
            var answered = answer == null ? null : Parse(answer, $"the content catalog from {w.url}");
            if (answered != null) KeepAnswer(answer);
            _downloadAssetArray = answered ?? FallbackEntries();
            InstantiatePackageButtons(_downloadAssetArray);
        }
        catalogDone = true;
    }

    /// <summary>Writes a readable server catalog into the local copy unless the copy already holds that text.</summary>
    void KeepAnswer(string answer)
    {
        var kind = AtomicFile.KindOf(CENTRAL_FILE_LOCAL, followLinks: true);
        if (kind == FileKind.Missing || ReadLocalCopy(kind) != answer) WriteLocalCopy(answer);
    }

    /// <summary>
    /// The entries to list without a readable answer: the local copy's, else the built-in
    /// catalog's (written as the copy when there is none yet).
    /// </summary>
    List<DownloadAssetClass> FallbackEntries()
    {
        var kind = AtomicFile.KindOf(CENTRAL_FILE_LOCAL, followLinks: true);
        bool exists = kind != FileKind.Missing;
        if (exists)
        {
            var text = ReadLocalCopy(kind);
            var kept = text == null ? null : Parse(text, $"the catalog copy {CENTRAL_FILE_LOCAL}");
            if (kept != null)
            {
                Debug.Log($"the download list comes from the catalog copy {CENTRAL_FILE_LOCAL}");
                return kept;
            }
            // An unreadable copy is left as it is, for the next readable answer to replace.
            Debug.LogError($"the catalog copy {CENTRAL_FILE_LOCAL} is not used; the built-in catalog is listed");
        }
        var builtIn = packagesJson?.text ?? "";
        if (!exists) WriteLocalCopy(builtIn);
        else Debug.Log("the download list comes from the built-in catalog");
        return Parse(builtIn, "the built-in content catalog") ?? new();
    }

    void WriteLocalCopy(string text)
    {
        if (!AtomicFile.TryReplaceRegular(CENTRAL_FILE_LOCAL, Encoding.UTF8.GetBytes(text), out var why))
            Debug.LogError($"the catalog copy {CENTRAL_FILE_LOCAL} cannot be written: {why}");
    }

    string ReadLocalCopy(FileKind kind)
    {
        try
        {
            if (kind != FileKind.Regular) throw new IOException($"it is {AtomicFile.Describe(kind)}, not a regular file");
            long length = new FileInfo(CENTRAL_FILE_LOCAL).Length;
            if (length > JsonHelper.MaxTextLength) throw new IOException($"it is {length} bytes, more than the {JsonHelper.MaxTextLength} read");
            return File.ReadAllText(CENTRAL_FILE_LOCAL);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the catalog copy {CENTRAL_FILE_LOCAL} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The entries of a catalog text, or null (with a log line naming <paramref name="what"/>) when it is refused.</summary>
    static List<DownloadAssetClass> Parse(string text, string what)
    {
        try
        {
            return JsonHelper.FromJson<DownloadAssetClass>(text).ToList();
        }
        catch (FormatException e)
        {
            Debug.LogError($"{what} is refused: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether an entry gets a list entry: no knives, and a name that makes one plain file name.</summary>
    public static bool IsListed(DownloadAssetClass entry)
    {
        if (entry.searchTerms.Contains("knife", StringComparison.Ordinal)) return false;
        if (entry.fileName.Contains('/') || entry.fileName.Contains('\\')) return false;
        return PackageNames.IsSafe(entry.fileName);
    }

    public void InstantiatePackageButtons(List<DownloadAssetClass> iterator)
    {
        foreach (var entry in iterator)
        {
            if (!IsListed(entry))
            {
                if (!entry.searchTerms.Contains("knife", StringComparison.Ordinal))
                    Debug.LogWarning($"catalog entry \"{entry.fileName}\" is not listed: its name makes no plain file name");
                continue;
            }
            var copy = Instantiate(_downloadTemplate, _downloadRegion.transform);
            copy.SetActive(true);
            var item = copy.GetComponent<DownloadItem>();
            item.downloadableAssetData = entry;
            item.Init();
            _downloadEntities.Add(item);
        }
        UIManager.instance?.RefreshModelName();
    }

    public IEnumerator DisplayImageVisibilityTest(float waitTimer)
    {
        yield return waitTimer > 0 ? new WaitForSeconds(waitTimer) : null;
        CheckPictures();
    }

    /// <summary>Entries on screen get their pictures, the rest give theirs up.</summary>
    public void CheckPictures()
    {
        foreach (var item in _downloadEntities) item.DisplayImageVisibility();
        Resources.UnloadUnusedAssets();
    }

    public void VariableButton()
    {
        if (activeItem == null) return;
        switch (activeItem.downloadStatus)
        {
            case DownloadStatus.Downloaded: AskToDelete(activeItem); break;
            case DownloadStatus.NotDownloaded: LoadCacheOrDownload(); break;
            case DownloadStatus.Downloading: CancelDownload(activeItem); break;
        }
    }

    /// <summary>A delete cannot be undone but by downloading again: it asks first, naming the model.</summary>
    void AskToDelete(DownloadItem item)
    {
        var name = item.downloadableAssetData.fileName;
        _ = new PopupCreator(ScreenTexts.Now(ScreenTexts.DeletePrompt, name), () =>
            {
                // The list may have moved on while the question was open: delete the model it named.
                if (activeItem == item && item.downloadStatus == DownloadStatus.Downloaded) DeleteModelPackage();
            }, () => { }, ScreenTexts.Now(ScreenTexts.DownloadDelete), ScreenTexts.Now(ScreenTexts.Cancel));
    }

    public void LoadCacheOrDownload()
    {
        if (activeItem == null) return;
        if (Network.CanReach(PACKAGES_DIRECTORY_SERVER + activeItem.downloadableAssetData.URL))
        {
            // Downloading (or queued) from this frame on: a second tap finds the Cancel button.
            activeItem.downloadStatus = DownloadStatus.Downloading;
            activeItem.queued = true;
            StartCoroutine(GetModelPackage(activeItem));
            UIManager.instance.DownloadableAssetClicked();
        }
        else
            _ = new PopupCreator(NetworkIssuesText, () => { }, () => { }, ScreenTexts.Now(ScreenTexts.Ok), ScreenTexts.Now(ScreenTexts.Cancel));
    }

    static void Reset(DownloadItem d)
    {
        d.downloadStatus = DownloadStatus.NotDownloaded;
        d.downloadPercentage = 0;
    }

    public void DeleteModelPackage()
    {
        if (activeItem == null) return;
        Reset(activeItem);
        activeItem.UpdateDownloadBar();
        var path = PackagePath(activeItem.downloadableAssetData);
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"package {path} cannot be deleted: {e.Message}");
        }
        UIManager.instance.DownloadableAssetClicked();
    }

    public IEnumerator LoadCachedPackages()
    {
        if (activeItem == null) yield break;
        var entry = activeItem.downloadableAssetData;
        var opening = AssetPackage.LoadFromFileAsync(PackagePath(entry));
        yield return opening;
        var package = opening.assetPackage;
        if (package == null)
        {
            Debug.LogError($"model package \"{PackageNames.PackageFileName(entry.fileName)}\" failed to load");
            PackageNotOpened(entry);
            yield break;
        }

        var loading = package.LoadAssetAsync<AssetScriptable>(PackageNames.RecordName(entry.fileName));
        yield return loading;
        bool loaded = false;
        if (loading.asset is AssetScriptable record)
        {
            try
            {
                GameManager.instance.LoadAssetIntoScene(record);
                loaded = true;
            }
            catch (Exception e)
            {
                Debug.LogError($"model \"{record.modelName}\" cannot be put into the scene: {e.Message}");
            }
        }
        else
            Debug.LogError($"model package \"{PackageNames.PackageFileName(entry.fileName)}\" holds no model record \"{PackageNames.RecordName(entry.fileName)}\"");
        if (!loaded) PackageNotOpened(entry);
        package.Unload(false);
    }

    /// <summary>
    /// Says which model could not be opened. The model already in the scene stays and is shown
    /// again (the section hid it); only an empty scene gets the built-in model.
    /// </summary>
    static void PackageNotOpened(DownloadAssetClass entry)
    {
        var language = GameStatics.saveData?.appLanguage ?? AppLanguage.English;
        _ = new PopupCreator(string.Format(ScreenTexts.Get(ScreenTexts.PackageBroken, language), entry.fileName),
            () => { }, () => { }, ScreenTexts.Now(ScreenTexts.Ok), ScreenTexts.Now(ScreenTexts.Cancel));
        var stage = GameManager.instance;
        if (EngineObject.Exists(stage.mainModel))
        {
            if (GameStatics.appStage == AppStage.MainScreen) stage.ModelVisibility(true);
        }
        else if (GameStatics.defaultAsset != null)
            stage.LoadAssetIntoScene(GameStatics.defaultAsset);
    }
}
