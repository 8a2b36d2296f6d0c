using System.Collections;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// Opens a model file the user gives (command line, a drop on the window, the sidebar's
/// chooser): reads and checks it on a worker, keeps it under "My guns" and puts it into the
/// scene. A kept gun runs again from the list the same way. A model the importer refuses
/// shows a prompt that says why; the model in the scene stays.
/// </summary>
public sealed class ModelOpener : Component
{
    public static readonly string[] Extensions = ["glb", "gltf"];

    public static ModelOpener instance;

    public MyGuns store;
    /// <summary>Where the list's rows go (the download section's "My guns" block); null without one.</summary>
    public Transform _listParent;
    public Button _rowTemplate;

    // The open in progress, and a record made while the size chooser was still up.
    Task<(AssetScriptable record, string name)> opening;
    AssetScriptable waiting;

    /// <summary>Raised on the frame's thread once an opened gun is in the scene, with its name.</summary>
    public event Action<string> opened;

    /// <summary>A model is being read on its worker.</summary>
    public bool busy => opening != null;

    public static bool IsModelFile(string path) =>
        path != null && Extensions.Any(e => path.EndsWith("." + e, StringComparison.OrdinalIgnoreCase));

    protected override void Awake()
    {
        instance = this;
        store = new MyGuns(Application.persistentDataPath);
    }

    protected override void Start() => RefreshList();

    /// <summary>Opens a model file: checked, kept under "My guns", then loaded. One open at a time; a second waits for none and is refused in the log.</summary>
    public void Open(string path)
    {
        if (opening != null)
        {
            Debug.LogWarning($"model \"{path}\" not opened: another model is being opened");
            return;
        }
        Debug.Log($"opening model file {path}");
        var s = store;
        StartOpen(Task.Run(() =>
        {
            var glb = UserModelImport.ReadModelFile(path);
            var name = MyGuns.NameFor(path);
            var record = UserModelImport.Import(glb, name);
            name = s.Keep(path, glb);
            record.name = record.modelName = name;
            return (record, name);
        }), Path.GetFileName(path));
    }

    /// <summary>Runs a gun kept under "My guns" again, from the data folder alone.</summary>
    public void Run(string name)
    {
        if (opening != null) return;
        var path = store.PathOf(name);
        StartOpen(Task.Run(() => (UserModelImport.Import(File.ReadAllBytes(path), name), name)), name);
    }

    /// <summary>Whether an opened model takes the place of the built-in one when the paint size is chosen.</summary>
    public bool LoadsInsteadOfDefault() => opening != null || waiting != null ? TakeWaiting() : false;

    bool TakeWaiting()
    {
        if (waiting != null)
        {
            var r = waiting;
            waiting = null;
            Load(r);
        }
        return true;
    }

    void StartOpen(Task<(AssetScriptable, string)> task, string shownName)
    {
        opening = task;
        StartCoroutine(FinishOpen(task, shownName));
    }

    IEnumerator FinishOpen(Task<(AssetScriptable record, string name)> task, string shownName)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        opening = null;
        if (!task.IsCompletedSuccessfully)
        {
            var e = task.Exception?.GetBaseException();
            string key = e is UserModelImport.Refused r ? r.reasonKey : ScreenTexts.ModelUnreadable;
            Debug.LogError($"model \"{shownName}\" cannot be opened: {e?.GetType().Name}: {e?.Message}");
            Refuse(shownName, key);
            yield break;
        }
        RefreshList();
        var record = task.GetAwaiter().GetResult().record; // done already: IsCompletedSuccessfully above
        // Until a paint size is chosen the model waits; choosing one loads it instead of the rifle.
        var ui = UIManager.instance;
        if (ui != null && ui._resolutionSelectionParent != null && ui._resolutionSelectionParent.activeSelf) waiting = record;
        else Load(record);
    }

    void Load(AssetScriptable record)
    {
        try
        {
            GameManager.instance.LoadAssetIntoScene(record);
            opened?.Invoke(record.modelName);
        }
        catch (Exception e)
        {
            Debug.LogError($"model \"{record.modelName}\" cannot be put into the scene: {e.Message}");
            Refuse(record.modelName, ScreenTexts.ModelUnreadable);
        }
    }

    static void Refuse(string shownName, string reasonKey)
    {
        var language = GameStatics.saveData?.appLanguage ?? AppLanguage.English;
        var text = string.Format(ScreenTexts.Get(ScreenTexts.ModelRefused, language), shownName, ScreenTexts.Get(reasonKey, language));
        _ = new PopupCreator(text, () => { }, ScreenTexts.Now(ScreenTexts.Ok));
        // The model in the scene stays; a section that hid it has gone.
        var stage = GameManager.instance;
        if (stage != null && EngineObject.Exists(stage.mainModel) && GameStatics.appStage == AppStage.MainScreen) stage.ModelVisibility(true);
    }

    /// <summary>One row per kept gun under the list's title; a click runs that gun.</summary>
    public void RefreshList()
    {
        if (_listParent == null || _rowTemplate == null) return;
        for (int i = _listParent.childCount - 1; i >= 0; i--)
        {
            var child = _listParent.GetChild(i).gameObject;
            if (child.GetComponent<Button>() != null && child != _rowTemplate.gameObject) Destroy(child);
        }
        bool any = false;
        foreach (var name in store.Names())
        {
            var row = Instantiate(_rowTemplate.gameObject, _listParent);
            row.name = "MyGun " + name;
            row.SetActive(true);
            row.GetComponentInChildren<Text>(true).text = name;
            row.GetComponent<Button>().onClick.AddListener(() => UIManager.instance.RunMyGun(name));
            any = true;
        }
        _listParent.gameObject.SetActive(any);
    }
}
