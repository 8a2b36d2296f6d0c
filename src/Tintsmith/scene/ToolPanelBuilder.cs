using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The painter's tools in the left column under the top bar, those of the mode in use: in brush
/// and eraser mode the size (slider, its value as a part of the model's length, and the size
/// input), hardness, opacity, mirror and the colour pick; in sticker mode what it paints (sticker
/// or base) and, for stickers, the size, the angle input and the mirror. Saving, exporting and
/// importing a skin are always there.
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
        var typeTools = Group(panel.transform, "StickerTypeTools");
        ui._stickerTypeTools = typeTools.gameObject;
        PanelFactory.CreateLabel(typeTools.transform, "StickerPaints", ScreenTexts.ToolsStickerPaints, Inner, 20,
            UIStyle.secondaryTextSize, TextAnchor.MiddleLeft, Look.textSecondary);

        var typeRow = UIFactory.CreateRect(typeTools.transform, "TypeRow").SetSize(Inner, Row);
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

        var sizeTools = Group(panel.transform, "SizeTools");
        ui._sizeTools = sizeTools.gameObject;
        ui._decalSizeInputField = LabelledInput(sizeTools.transform, "Size", ScreenTexts.ToolsSize, ContentType.DecimalNumber,
            PaintersBuilder.StartDecalRadius.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The slider and its value share a row: the panel has to fit above the mode bar at 960x600.
        const float sizeValueWidth = 124;
        var sizeRow = UIFactory.CreateRect(sizeTools.transform, "SizeSliderRow").SetSize(Inner, Row);
        sizeRow.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 0;
        ui._sizeSlider = UIFactory.CreateSlider(sizeRow.transform, "SizeSlider", 0, 1, 0.5f);
        ui._sizeSlider.rectTransform.SetSize(Inner - sizeValueWidth, Row);
        LanguageTooltip.Attach(ui._sizeSlider, ScreenTexts.TipSize);
        ui._sizeValueText = UIFactory.CreateText(sizeRow.transform, "SizeValue", "", UIStyle.secondaryTextSize, TextAnchor.MiddleRight, Look.textSecondary);
        ui._sizeValueText.rectTransform.SetSize(sizeValueWidth, Row);

        ui._angleTools = Group(panel.transform, "AngleTools").gameObject;
        ui._decalAngleInputField = LabelledInput(ui._angleTools.transform, "Angle", ScreenTexts.ToolsAngle, ContentType.IntegerNumber, "0");
        LanguageTooltip.Attach(ui._decalAngleInputField, ScreenTexts.TipAngle);

        var brushTools = Group(panel.transform, "BrushTools");
        ui._brushTools = brushTools.gameObject;
        (ui._hardnessSlider, ui._hardnessValueText) = PercentSlider(brushTools.transform, "Hardness", ScreenTexts.ToolsHardness, ScreenTexts.TipHardness);
        (ui._opacitySlider, ui._opacityValueText) = PercentSlider(brushTools.transform, "Opacity", ScreenTexts.ToolsOpacity, ScreenTexts.TipOpacity);

        var mirror = PanelFactory.CreateLabelledRow(panel.transform, "MirrorRow", ScreenTexts.ToolsMirror, Row, LabelWidth);
        ui._mirrorTools = mirror.transform.parent.gameObject;
        ui._mirrorToggles = new Toggle[3];
        string[] axes = { "X", "Y", "Z" };
        const float toggleGap = 4;
        mirror.transform.parent.gameObject.GetComponent<HorizontalLayoutGroup>().spacing = toggleGap;
        for (int i = 0; i < 3; i++)
        {
            var t = UIFactory.CreateToggle(mirror.transform.parent, "Mirror" + axes[i], axes[i]);
            t.rectTransform.SetSize((Inner - LabelWidth - 3 * toggleGap) / 3, Row);
            // The letter just past the box: a third of the row is narrow.
            t.GetComponentInChildren<Text>(true).rectTransform.Stretch(25, 0, 0, 0);
            LanguageTooltip.Attach(t, ScreenTexts.TipMirror);
            ui._mirrorToggles[i] = t;
        }

        ui._pickColourButton = PanelFactory.CreateTextButton(panel.transform, "PickColourButton", ScreenTexts.ToolsPickColour);
        ui._pickColourButton.rectTransform.SetSize(Inner, Row);
        LanguageTooltip.Attach(ui._pickColourButton, ScreenTexts.TipPickColour);

        UIFactory.CreateRect(panel.transform, "Gap").SetSize(Inner, 4);
        Action(panel.transform, "SaveButton", ScreenTexts.ToolsSave, () => ui.OpenSkinDialog(ui._saveTexData));
        Action(panel.transform, "ExportButton", ScreenTexts.ToolsExport, () => ui.OpenSkinDialog(ui._exportTexData));
        Action(panel.transform, "ImportButton", ScreenTexts.ToolsImport, ui.Local2Gun);
    }

    /// <summary>A stack of rows in the column that shows or hides as one.</summary>
    static RectTransform Group(Transform parent, string name)
    {
        var rt = UIFactory.CreateRect(parent, name).SetSize(Inner, 0);
        var rows = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = UIStyle.grid;
        rows.fitContentHeight = true;
        return rt;
    }

    /// <summary>A labelled 0 to 1 slider with its value in per cent beside it.</summary>
    static (Slider, Text) PercentSlider(Transform parent, string name, string labelKey, string tipKey)
    {
        const float valueWidth = 44;
        var label = PanelFactory.CreateLabelledRow(parent, name + "Row", labelKey, Row, LabelWidth);
        var slider = UIFactory.CreateSlider(label.transform.parent, name + "Slider", 0, 1, 1);
        slider.rectTransform.SetSize(Inner - LabelWidth - valueWidth, Row);
        LanguageTooltip.Attach(slider, tipKey);
        var value = UIFactory.CreateText(label.transform.parent, name + "Value", "", UIStyle.secondaryTextSize, TextAnchor.MiddleRight, Look.textSecondary);
        value.rectTransform.SetSize(valueWidth, Row);
        return (slider, value);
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
