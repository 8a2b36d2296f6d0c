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
    public const string SavedToast = "File saved to: ";

    public SaveTextureData _saveTexData, _exportTexData;
    /// <summary>The picture written by the last save or export: a copy of the paint texture at the paint size.</summary>
    public Texture2D rt;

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

    public void Gun2Local(EncodeImage ei)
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
        if (!paintable.pixelsReady)
        {
            StartCoroutine(Gun2LocalWhenMade(paintable, ei));
            return;
        }

        int size = (int)GameManager.instance.ResolutionSize;
        rt = CopyAtSize(paintable.texture, size);

        var folder = RootDirectory + (png ? SavedFolderPart : ExportedFolderPart) + SkinFileNames.SafeFolderName(GameStatics.bundleAsset.modelName);
        var path = folder + "/" + d.ifield.text.Trim() + (png ? ".png" : ".tga");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"skin folder {folder} cannot be made: {e.Message}");
            d.message.text = "The folder cannot be made; the log says why.";
            return;
        }

        if (File.Exists(path) && !d.overwrite.activeSelf)
        {
            d.overwrite.SetActive(true);
            return;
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
            d.message.text = "The file cannot be written; the log says why.";
            return;
        }
        d.parentobject.SetActive(false);
        d.overwrite.SetActive(false);
        iMessageCore.AlertMessage(SavedToast + path);
    }

    /// <summary>The paintable texture of the model in the scene: on its object or the first one below it.</summary>
    System.Collections.IEnumerator Gun2LocalWhenMade(PaintableTexture paintable, EncodeImage ei)
    {
        yield return new WaitUntil(() => paintable.IsDestroyed || paintable.pixelsReady);
        if (!paintable.IsDestroyed) Gun2Local(ei);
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
