using DynamicUI;
using Tintsmith.Engine;

namespace Tintsmith;

public sealed partial class UIManager
{
    public static string SkinLoadedToast => ScreenTexts.Now(ScreenTexts.ToastSkinLoaded);
    public static string SkinUnreadableToast => ScreenTexts.Now(ScreenTexts.ToastSkinUnreadable);

    /// <summary>
    /// Puts a picture from the gallery onto the model as the texture its painting starts from,
    /// replacing all paint (one undo step). A file that cannot be read says so instead of
    /// "Skin Loaded"; a cancel still ends with "Skin Loaded", as a pick that changed nothing.
    /// </summary>
    public void Local2Gun()
    {
        if (!HasPaintedModel) return;
        int size = (int)GameManager.instance.ResolutionSize;
        bool refused = false;
        bool answered = false;
        PickImageFromGallery(size, t =>
        {
            if (!PutSkin(t)) return;
            answered = true;
            iMessageCore.AlertMessage(SkinLoadedToast);
        }, path =>
        {
            refused = true;
            answered = true;
            iMessageCore.AlertMessage(SkinUnreadableToast);
        });
        // The picker has answered by now; a cancel still says "Skin Loaded". A platform that
        // answered later would say it from the completion above.
        if (!answered && !refused && !PickerBusy) iMessageCore.AlertMessage(SkinLoadedToast);
    }

    /// <summary>Makes a picture the texture the model's painting starts from and clears the paint to it.</summary>
    bool PutSkin(Texture2D t)
    {
        var p = FindPaintable();
        if (p == null) return false;
        p.baseTexture = t;
        FindPaintable()?.Clear();
        return true;
    }
}
