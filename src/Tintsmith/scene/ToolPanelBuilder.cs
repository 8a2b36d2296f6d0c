using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The painter's tools in the left column under the top bar: what sticker mode paints (sticker
/// or base), the size and angle inputs, and saving, exporting and importing a skin.
/// </summary>
public static class ToolPanelBuilder
{
    public const float Width = 240;
    const float Pad = UIStyle.panelPadding, Inner = Width - 2 * Pad, Row = UIStyle.hitTarget;
    const float LabelWidth = 84;

    public static void Build(UIManager ui, Transform root)
    {
        var panel = PanelFactory.CreateColumn(root, "ToolPanel", Edge.Left, Width);

        PanelFactory.CreateTitle(panel.transform, "Title", ScreenTexts.ToolsTitle, Inner, 32);
        PanelFactory.CreateLabel(panel.transform, "StickerPaints", ScreenTexts.ToolsStickerPaints, Inner, 20,
            UIStyle.secondaryTextSize, TextAnchor.MiddleLeft, Look.textSecondary);

        var typeRow = UIFactory.CreateRect(panel.transform, "TypeRow").SetSize(Inner, Row);
        var across = typeRow.gameObject.AddComponent<HorizontalLayoutGroup>();
        across.spacing = UIStyle.grid;
        float half = (Inner - UIStyle.grid) / 2;
        ui.stickerPaintButton = PanelFactory.CreateTextButton(typeRow.transform, "StickerPaintButton", ScreenTexts.ToolsTypeSticker);
        ui.stickerPaintButton.rectTransform.SetSize(half, Row);
        ui.basePaintButton = PanelFactory.CreateTextButton(typeRow.transform, "BasePaintButton", ScreenTexts.ToolsTypeBase);
        ui.basePaintButton.rectTransform.SetSize(half, Row);
        // Half a row is narrow: the labels get the whole face but a hair, for the longer words.
        foreach (var b in new[] { ui.stickerPaintButton, ui.basePaintButton })
            b.GetComponentInChildren<Text>(true).rectTransform.Stretch(UIStyle.grid / 2, 0, UIStyle.grid / 2, 0);
        // Sticker is chosen at start: its face green, the other white (the type buttons' fixed tints).
        ((Image)ui.stickerPaintButton.targetGraphic).color = UIManager.TypeChosen;
        ((Image)ui.basePaintButton.targetGraphic).color = UIManager.TypeOther;

        ui._decalSizeInputField = LabelledInput(panel.transform, "Size", ScreenTexts.ToolsSize, ContentType.DecimalNumber,
            PaintersBuilder.StartDecalRadius.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ui._decalAngleInputField = LabelledInput(panel.transform, "Angle", ScreenTexts.ToolsAngle, ContentType.IntegerNumber, "0");

        UIFactory.CreateRect(panel.transform, "Gap").SetSize(Inner, 4);
        Action(panel.transform, "SaveButton", ScreenTexts.ToolsSave, () => ui.OpenSkinDialog(ui._saveTexData));
        Action(panel.transform, "ExportButton", ScreenTexts.ToolsExport, () => ui.OpenSkinDialog(ui._exportTexData));
        Action(panel.transform, "ImportButton", ScreenTexts.ToolsImport, ui.Local2Gun);
    }

    static InputField LabelledInput(Transform parent, string name, string labelKey, ContentType type, string start)
    {
        var label = PanelFactory.CreateLabelledRow(parent, name + "Row", labelKey, Row, LabelWidth);
        var field = UIFactory.CreateInputField(label.transform.parent, name + "Input", "", type, 12);
        field.rectTransform.SetSize(Inner - LabelWidth, Row);
        field.SetTextWithoutNotify(start);
        return field;
    }

    static void Action(Transform parent, string name, string key, Action onClick)
    {
        PanelFactory.CreateTextButton(parent, name, key, onClick).rectTransform.SetSize(Inner, Row);
    }
}
