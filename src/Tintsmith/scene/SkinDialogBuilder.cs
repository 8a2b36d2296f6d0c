/*
 * Builds two dialogs of one shape that differ only in object name, title, confirm label and
 * confirm action. Dialog gathers the parts that change while it is in use into a SaveTextureData,
 * which Build stores on the UIManager. Cancel passes that same object to CloseSkinDialog, while
 * the confirm button and the Enter key both run the confirm action.
 */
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
        // The confirm actions take no argument, so each dialog needs a method of its own.
        ui._saveTexData = Dialog(ui, root, "SaveSkinDialog", ScreenTexts.SaveTitle, ScreenTexts.SkinSave, ui.SaveSkin);
        ui._exportTexData = Dialog(ui, root, "ExportSkinDialog", ScreenTexts.ExportTitle, ScreenTexts.SkinExport, ui.ExportSkin);
    }

    static SaveTextureData Dialog(UIManager ui, Transform root, string name, string titleKey, string confirmKey, Action confirm)
    {
        var card = PanelFactory.CreateCard(root, name, PanelWidth, RectOffset.All(Pad), UIStyle.grid);
        var dim = card.shade;
        var panel = card.panel;

        PanelFactory.CreateTitle(panel.transform, "Title", titleKey, Inner, 32);
        var field = UIFactory.CreateInputField(panel.transform, "NameInput", ScreenTexts.Get(ScreenTexts.SkinNamePlaceholder));
        field.rectTransform.SetSize(Inner, UIStyle.hitTarget);
        // The input was created with the text of the current language; attaching the key lets the
        // placeholder follow a later change. A placeholder that is null or not a Text is skipped.
        if (field.placeholder is Text placeholder) LanguageVariable.Attach(placeholder, ScreenTexts.SkinNamePlaceholder);
        // Starts empty but active at a fixed height of 20, unlike the overwrite notice, which is
        // switched off.
        var message = UIFactory.CreateText(panel.transform, "Message", "", UIStyle.secondaryTextSize, TextAnchor.MiddleLeft, Look.danger);
        message.rectTransform.SetSize(Inner, 20);
        var overwrite = PanelFactory.CreateLabel(panel.transform, "Overwrite", ScreenTexts.SkinOverwrite, Inner, 20,
            UIStyle.secondaryTextSize, TextAnchor.MiddleLeft, Look.accent);
        overwrite.gameObject.SetActive(false);

        // This row has no layout group: the buttons are pinned to its two ends, so Inner must be
        // at least 280 for two widths of 140 not to overlap.
        var buttons = UIFactory.CreateRect(panel.transform, "Buttons").SetSize(Inner, UIStyle.hitTarget);
        // Made before the cancel button because its click handler captures d.
        var d = new SaveTextureData { ifield = field, parentobject = dim.gameObject, overwrite = overwrite.gameObject, message = message };
        var cancel = PanelFactory.CreateTextButton(buttons.transform, "CancelButton", ScreenTexts.SkinCancel, () => ui.CloseSkinDialog(d));
        cancel.rectTransform.Place(Anchors.Left, Vector2.Zero, new Vector2(140, UIStyle.hitTarget));
        var ok = PanelFactory.CreateTextButton(buttons.transform, "ConfirmButton", confirmKey, confirm, Look.boldFont);
        ok.rectTransform.Place(Anchors.Right, Vector2.Zero, new Vector2(140, UIStyle.hitTarget));
        ok.GetComponentInChildren<Text>(true).color = Look.confirm;
        // Enter in the name confirms, as the button does.
        field.onEndEdit.AddListener(_ => { if (Input.GetKeyDown(KeyCode.Return)) confirm(); });
        // Closes the dialog by switching off the shade, the same object that is stored as
        // parentobject.
        dim.gameObject.SetActive(false);
        return d;
    }
}
