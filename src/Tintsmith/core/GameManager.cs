using System.Collections;
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith;

/// <summary>
/// The model stage: puts a gun model into the scene from its record, gives its paintable
/// texture the chosen size, shows or hides it, and holds the painting state.
/// </summary>
[ExecutionOrder(-200)]
public sealed class GameManager : Component
{
    public const string DefaultAssetName = "ak-47";
    public const string NoRenderChildName = "noRender";

    public static GameManager instance;

    public GameObject mainModel;
    public PaintableTexture noRenderComponent;
    public FillPainter paintFill;
    public DecalPainter paintDecal;
    public BrushPainter paintBrush;
    /// <summary>Keeps each model's painting in the data folder and brings it back on load.</summary>
    public PaintingKeeper keeper;
    public GameMode gameMode = GameMode.CameraMovement;
    public StickerType stickerType = StickerType.Sticker;
    ResolutionSize _resolutionSize = ResolutionSize.PX1024;

    /// <summary>Side of the paint texture; applies from the next load (or <see cref="SetResolutionToX"/>).</summary>
    public ResolutionSize ResolutionSize
    {
        get => _resolutionSize;
        set => _resolutionSize = value;
    }

    protected override void Awake()
    {
        instance = this;
        keeper = new PaintingKeeper(Application.persistentDataPath);
        AtlasFiles.root = Path.Combine(Application.persistentDataPath, PaintingKeeper.FolderName);
        // The close button, Quit and the signals all come here: the painting is written before the exit.
        Application.closing += () => keeper.Flush(TimeSpan.FromSeconds(5));
        GameStatics.mainCamera = Camera.main;
        GameStatics.bundleAsset = null;
        GameStatics.defaultAsset = null;
        // The built-in model is imported on a worker while the first frames draw; the record
        // is taken over once it is made (a size chosen before that waits for it).
        defaultRequest = Resources.LoadAsync<AssetScriptable>(DefaultAssetName);
        if (defaultRequest.isDone) TakeDefaultAsset();
        else StartCoroutine(TakeDefaultAssetWhenMade());
        GameStatics.appStage = AppStage.MainScreen;
    }

    ResourceRequest defaultRequest;

    protected override void Update() => keeper.Tick(Time.time);

    /// <summary>The built-in model record is still being made.</summary>
    public bool DefaultAssetPending => defaultRequest != null;

    IEnumerator TakeDefaultAssetWhenMade()
    {
        yield return defaultRequest;
        TakeDefaultAsset();
    }

    void TakeDefaultAsset()
    {
        GameStatics.defaultAsset = defaultRequest.asset as AssetScriptable;
        if (GameStatics.defaultAsset == null && defaultRequest.asset != null)
            Debug.LogError($"resource \"{DefaultAssetName}\" is not a model record");
        defaultRequest = null;
    }

    public void LoadAssetIntoScene(AssetScriptable a)
    {
        // A record without a model changes nothing: the model in the scene stays.
        if (a == null || !EngineObject.Exists(a.modelObject))
            throw new ArgumentException("no model record to load", nameof(a));
        // The painting of the model that goes is written first (its pixels are copied now).
        keeper.SaveNow();
        if (EngineObject.Exists(mainModel)) Destroy(mainModel);
        GameStatics.bundleAsset = a;
        // The copy makes its paint texture as it wakes; sized now, it is made once, at the chosen size.
        var template = a.modelObject.transform.Find(NoRenderChildName)?.gameObject.GetComponent<PaintableTexture>();
        if (template != null) template.width = template.height = (int)ResolutionSize;
        // The copy keeps the template's placement; it is active even if the last model was hidden.
        mainModel = Instantiate(a.modelObject);
        mainModel.SetActive(true);
        UIManager.instance.ShowModelName(a.modelName);
        UIManager.instance.ReferenceButtonInteractibility(false);
        StartCoroutine(PlayAnimationOnLoad());
    }

    public void ModelVisibility(bool makeVisible)
    {
        if (EngineObject.Exists(mainModel)) mainModel.SetActive(makeVisible);
    }

    public void SetResolutionToX()
    {
        if (noRenderComponent == null) return;
        noRenderComponent.width = (int)ResolutionSize;
        noRenderComponent.height = (int)ResolutionSize;
    }

    public IEnumerator PlayAnimationOnLoad()
    {
        yield return new WaitForSeconds(0.2f);
        yield return new WaitUntil(() => EngineObject.Exists(mainModel));

        var noRender = mainModel.transform.Find(NoRenderChildName);
        var paintable = noRender?.gameObject.GetComponent<PaintableTexture>();
        if (paintable == null)
        {
            Debug.LogError(noRender == null
                ? $"model \"{mainModel.name}\" has no \"{NoRenderChildName}\" child; it cannot be painted"
                : $"the \"{NoRenderChildName}\" child of model \"{mainModel.name}\" has no paintable texture; it cannot be painted");
            yield break;
        }
        noRenderComponent = paintable;
        // A fresh texture of the chosen size; the copy made one at that size when it woke, and
        // making it again would only repeat a 2048 resample and upload.
        int size = (int)ResolutionSize;
        if (paintable.texture == null || paintable.texture.width != size || paintable.texture.height != size)
        {
            paintable.width = size;
            paintable.height = size;
            paintable.enabled = false;
            paintable.enabled = true;
        }
        // Ctrl+Z acts on this model from the start, also on a restored painting nothing has painted over yet.
        foreach (var keys in gameObject.scene?.FindAll<PaintUndoKeys>(includeInactive: true) ?? []) keys.target = paintable;
        keeper.Attach(GameStatics.bundleAsset?.modelName is { Length: > 0 } model ? model : mainModel.name, paintable);

        UIManager.instance?.FrameModel();
        GameStatics.bundleAsset?.AddPartsToCatalog(mainModel);
        DynamicUI.iMessageCore.AlertMessage(ScreenTexts.Now(ScreenTexts.ModelLoaded));

        yield return new WaitForSeconds(0.3f);
        Resources.UnloadUnusedAssets();
    }
}
