using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The save (PNG) and export (TGA) dialogs: a title, the file-name input, a line for a refused
/// name, the overwrite notice and the cancel and confirm buttons, over a dimmed screen. Both start closed.
/// </summary>
public static class SkinDialogBuilder
{
    const float PanelWidth = 420, Pad = UIStyle.panelPadding, Inner = PanelWidth - 2 * Pad;

    public static void Build(UIManager ui, Transform root)
    {
        ui._saveTexData = Dialog(ui, root, "SaveSkinDialog", ScreenTexts.SaveTitle, ScreenTexts.SkinSave, ui.SaveSkin);
        ui._exportTexData = Dialog(ui, root, "ExportSkinDialog", ScreenTexts.ExportTitle, ScreenTexts.SkinExport, ui.ExportSkin);
    }

    static SaveTextureData Dialog(UIManager ui, Transform root, string name, string titleKey, string confirmKey, Action confirm)
    {
        var card = PanelFactory.CreateCard(root, name, PanelWidth, RectOffset.All(Pad), UIStyle.grid);
        var dim = card.shade;
        var panel = card.panel;

        var title = UIFactory.CreateText(panel.transform, "Title", ScreenTexts.Get(titleKey), UIStyle.titleTextSize,
            TextAnchor.MiddleLeft, null, Look.boldFont);
        title.rectTransform.SetSize(Inner, 32);
        LanguageVariable.Attach(title, titleKey);
        var field = UIFactory.CreateInputField(panel.transform, "NameInput", ScreenTexts.Get(ScreenTexts.SkinNamePlaceholder));
        field.rectTransform.SetSize(Inner, UIStyle.hitTarget);
        if (field.placeholder is Text placeholder) LanguageVariable.Attach(placeholder, ScreenTexts.SkinNamePlaceholder);
        var message = UIFactory.CreateText(panel.transform, "Message", "", UIStyle.secondaryTextSize, TextAnchor.MiddleLeft, Look.danger);
        message.rectTransform.SetSize(Inner, 20);
        var overwrite = UIFactory.CreateText(panel.transform, "Overwrite", ScreenTexts.Get(ScreenTexts.SkinOverwrite),
            UIStyle.secondaryTextSize, TextAnchor.MiddleLeft, Look.accent);
        overwrite.rectTransform.SetSize(Inner, 20);
        LanguageVariable.Attach(overwrite, ScreenTexts.SkinOverwrite);
        overwrite.gameObject.SetActive(false);

        var buttons = UIFactory.CreateRect(panel.transform, "Buttons").SetSize(Inner, UIStyle.hitTarget);
        var d = new SaveTextureData { ifield = field, parentobject = dim.gameObject, overwrite = overwrite.gameObject, message = message };
        var cancel = UIFactory.CreateButton(buttons.transform, "CancelButton", ScreenTexts.Get(ScreenTexts.SkinCancel), () => ui.CloseSkinDialog(d));
        cancel.rectTransform.Place(Anchors.Left, Vector2.Zero, new Vector2(140, UIStyle.hitTarget));
        LanguageVariable.Attach(cancel, ScreenTexts.SkinCancel);
        var ok = UIFactory.CreateButton(buttons.transform, "ConfirmButton", ScreenTexts.Get(confirmKey), confirm, Look.boldFont);
        ok.rectTransform.Place(Anchors.Right, Vector2.Zero, new Vector2(140, UIStyle.hitTarget));
        LanguageVariable.Attach(ok, confirmKey);
        ok.GetComponentInChildren<Text>(true).color = Look.confirm;
        // Enter in the name confirms, as the button does.
        field.onEndEdit.AddListener(_ => { if (Input.GetKeyDown(KeyCode.Return)) confirm(); });
        dim.gameObject.SetActive(false);
        return d;
    }
}
