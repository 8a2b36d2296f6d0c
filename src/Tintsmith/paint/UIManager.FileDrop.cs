using System.Numerics;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

public sealed partial class UIManager
{
    /// <summary>
    /// A picture dropped onto the window: over a slot it fills that slot as a pick from the
    /// gallery would, anywhere else on the main screen it becomes the model's skin. Only the
    /// first PNG file of a drop counts; a shipped slot picture is not replaced.
    /// </summary>
    void OnFilesDropped(IReadOnlyList<string> paths, Vector2 windowPoint)
    {
        // A model file opens as a gun, wherever it lands.
        var model = paths.FirstOrDefault(ModelOpener.IsModelFile);
        if (model != null && ModelOpener.instance != null)
        {
            ModelOpener.instance.Open(model);
            return;
        }
        var path = paths.FirstOrDefault(p => p != null && p.EndsWith(".png", StringComparison.OrdinalIgnoreCase));
        if (path == null)
        {
            Debug.Log($"dropped files ignored: only PNG pictures are taken ({paths.Count} file(s), none .png)");
            return;
        }
        if (GameStatics.appStage != AppStage.MainScreen || !HasPaintedModel)
        {
            Debug.Log($"dropped picture '{path}' ignored: no model is being painted");
            return;
        }
        int size = (int)GameManager.instance.ResolutionSize;
        int slot = SlotAt(windowPoint);
        if (slot >= 0)
        {
            var shown = SlotImage(slot).sprite;
            if (!ReferenceEquals(shown, nullSprite) && (shown?.name ?? "").Contains(BuiltInMark, StringComparison.Ordinal))
            {
                Debug.Log($"dropped picture '{path}' ignored: slot {slot} holds a shipped picture");
                return;
            }
            bool isSticker = slot > 0;
            var t = LoadImage(path, isSticker ? size / 4 : size);
            if (t == null) return; // the loader has said why
            PutPickedInSlot(slot, t);
            SetPainterTexture(isSticker, t);
            return;
        }
        var skin = LoadImage(path, size);
        if (skin == null)
        {
            iMessageCore.AlertMessage(SkinUnreadableToast);
            return;
        }
        if (PutSkin(skin)) iMessageCore.AlertMessage(SkinLoadedToast);
    }

    /// <summary>The index of the visible slot under a window point, or -1.</summary>
    int SlotAt(Vector2 windowPoint)
    {
        if (_stickerButton == null) return -1;
        for (int i = 0; i < _stickerButton.Length; i++)
        {
            var b = _stickerButton[i];
            if (b != null && b.gameObject.activeInHierarchy && b.GetComponent<RectTransform>() is { } r && r.ContainsScreenPoint(windowPoint))
                return i;
        }
        return -1;
    }
}
