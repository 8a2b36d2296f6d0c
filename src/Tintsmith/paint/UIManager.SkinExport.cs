using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Painting;

namespace Tintsmith;

public sealed partial class UIManager
{
    public enum EncodeImage { PNG = 0, TGA = 1 }

    public const string SavedFolderPart = "/SavedTextures/";
    public const string ExportedFolderPart = "/ExportedTextures/";
    public static string SavedToast => ScreenTexts.Now(ScreenTexts.ToastSaved, "");
    /// <summary>
    /// Seconds the overwrite notice shows before a confirm counts as its answer: the second
    /// click of a double click (or a second Enter) comes before anyone can have read it.
    /// </summary>
    public const float NoticeReadSeconds = 0.5f;

    public SaveTextureData _saveTexData, _exportTexData;
    /// <summary>The picture written by the last save or export: a copy of the paint texture at the paint size.</summary>
    public Texture2D rt;

    // The name each model's skin was last saved under in this run, for Ctrl+S.
    readonly Dictionary<string, string> lastSkinNames = new();

    public void SaveSkin() => Gun2Local(EncodeImage.PNG);

    public void ExportSkin() => Gun2Local(EncodeImage.TGA);

    /// <summary>A model has been loaded and has a paint texture to save; until then the skin controls do nothing.</summary>
    public bool HasPaintedModel => GameStatics.bundleAsset != null && FindPaintable()?.texture != null;

    /// <summary>Opens a skin file dialog empty, its notice and message hidden; does nothing before the first model.</summary>
    public void OpenSkinDialog(SaveTextureData d)
    {
        if (!HasPaintedModel) return;
        d.overwrite.SetActive(false);
        d.message.text = "";
        d.ifield.SetTextWithoutNotify("");
        d.parentobject.SetActive(true);
        d.ifield.ActivateInputField();
    }

    public void CloseSkinDialog(SaveTextureData d) => d.parentobject.SetActive(false);

    /// <summary>Ctrl+S: the skin again under the name it was last saved under for this model; the first time, the save dialog.</summary>
    public void QuickSave()
    {
        if (!HasPaintedModel || PopupCreator.Showing != null || _saveTexData.parentobject.activeSelf || _exportTexData.parentobject.activeSelf) return;
        if (!lastSkinNames.TryGetValue(GameStatics.bundleAsset.modelName, out var name))
        {
            OpenSkinDialog(_saveTexData);
            return;
        }
        var d = _saveTexData;
        d.overwrite.SetActive(false);
        d.ifield.SetTextWithoutNotify(name);
        // That name was the user's choice of file to write, so no notice; a failure opens the
        // dialog with its message.
        Gun2Local(EncodeImage.PNG, replacing: true);
        if (d.message.text != "") d.parentobject.SetActive(true);
    }

    public void Gun2Local(EncodeImage ei) => Gun2Local(ei, replacing: false);

    void Gun2Local(EncodeImage ei, bool replacing)
    {
        var paintable = FindPaintable();
        if (GameStatics.bundleAsset == null || paintable?.texture == null) return;
        bool png = ei == EncodeImage.PNG;
        var d = png ? _saveTexData : _exportTexData;

        if (SkinFileNames.Refusal(d.ifield.text) is { } why)
        {
            d.message.text = why;
            return;
        }
        d.message.text = "";
        // Just after a model load the texture's pixels may still be coming from a worker: the
        // save follows them instead of copying a half-made picture or holding up the frame.
        // The TGA carries the wear mask in its alpha: it waits for the mask the same way.
        if (!png) PaintFinish.instance?.WantMask();
        if (!paintable.pixelsReady || !png && PaintFinish.instance is { maskReady: false })
        {
            StartCoroutine(Gun2LocalWhenMade(paintable, ei, replacing));
            return;
        }

        int size = (int)GameManager.instance.ResolutionSize;
        rt = CopyAtSize(paintable.texture, size);
        if (!png) PaintFinish.instance?.WriteWearAlpha(rt);

        var folder = RootDirectory + (png ? SavedFolderPart : ExportedFolderPart) + SkinFileNames.SafeFolderName(GameStatics.bundleAsset.modelName);
        var path = folder + "/" + d.ifield.text.Trim() + (png ? ".png" : ".tga");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"skin folder {folder} cannot be made: {e.Message}");
            d.message.text = ScreenTexts.Now(ScreenTexts.FolderNotMade);
            return;
        }

        if (File.Exists(path) && !replacing)
        {
            if (!d.overwrite.activeSelf)
            {
                d.overwrite.SetActive(true);
                d.overwriteShownAt = Time.time;
                return;
            }
            if (Time.time - d.overwriteShownAt < NoticeReadSeconds) return;
        }

        byte[] bytes;
        try { bytes = png ? ImageCodec.EncodePng(rt) : ImageCodec.EncodeTga(rt); }
        catch (Exception e)
        {
            Debug.LogError($"skin {path} cannot be encoded: {e.Message}");
            return;
        }
        if (!AtomicFile.TryReplaceRegular(path, bytes, out var failure))
        {
            Debug.LogWarning($"skin {path} cannot be written: {failure}");
            d.message.text = ScreenTexts.Now(ScreenTexts.FileNotWritten);
            return;
        }
        // A skin painted through an atlas is that atlas: its layout goes with the model's skins.
        if (paintable.atlas != null) AtlasFiles.WriteFile(Path.Combine(folder, AtlasFiles.FileName), paintable.atlas);
        d.parentobject.SetActive(false);
        d.overwrite.SetActive(false);
        if (png) lastSkinNames[GameStatics.bundleAsset.modelName] = d.ifield.text.Trim();
        iMessageCore.AlertMessage(ScreenTexts.Now(ScreenTexts.ToastSaved, path));
    }

    /// <summary>The paintable texture of the model in the scene: on its object or the first one below it.</summary>
    System.Collections.IEnumerator Gun2LocalWhenMade(PaintableTexture paintable, EncodeImage ei, bool replacing)
    {
        yield return new WaitUntil(() => paintable.IsDestroyed || paintable.pixelsReady
            && (ei == EncodeImage.PNG || PaintFinish.instance is not { maskReady: false }));
        if (!paintable.IsDestroyed) Gun2Local(ei, replacing);
    }

    static PaintableTexture FindPaintable()
    {
        var model = GameManager.instance?.mainModel;
        if (!EngineObject.Exists(model)) return null;
        return model.GetComponent<PaintableTexture>() ?? model.GetComponentInChildren<PaintableTexture>(true);
    }

    /// <summary>The painted pixels as a picture of the paint size: a plain copy, or a fit when the texture has another size.</summary>
    static Texture2D CopyAtSize(Texture2D source, int size)
    {
        if (source.width == size && source.height == size) return new Texture2D(size, size, source.pixels, "skin");
        var copy = new Texture2D(size, size, "skin");
        ImageResampler.Fit(source, copy, Color.white);
        return copy;
    }
}
