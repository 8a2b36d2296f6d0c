using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The four mode buttons along the bottom, under the middle of the free view (camera, brush,
/// eraser, sticker; their keys in their tooltips), the amber frame that marks the chosen one (on
/// camera at start) and the pulsing dot on the brush button until brush mode is first chosen.
/// </summary>
public static class ModeBarBuilder
{
    // Four buttons fit between the tool panel and the slot panel at the smallest window (960
    // wide), with room for the longest mode name of the six languages.
    public const float ButtonWidth = 99, ButtonHeight = 44;
    const float Gap = UIStyle.grid / 2;
    public const float Width = 4 * ButtonWidth + 5 * Gap, Height = ButtonHeight + 4 * Gap;
    /// <summary>The bar sits under the middle of the free view, which the wider slot panel shifts left.</summary>
    public const float CentreShift = (ToolPanelBuilder.Width - SlotPanelBuilder.Width) / 2;

    public static void Build(UIManager ui, Transform root)
    {
        var bar = UIFactory.CreatePanel(root, "ModeBar");
        bar.rectTransform.Place(Anchors.Bottom, new Vector2(CentreShift, UIStyle.panelPadding), new Vector2(Width, Height));

        Button Mode(int i, string name, string key, string tip)
        {
            var b = PanelFactory.CreateTextButton(bar.transform, name, key, null, Look.boldFont);
            b.rectTransform.Place(Anchors.Left, new Vector2(Gap + i * (ButtonWidth + Gap), 0), new Vector2(ButtonWidth, ButtonHeight));
            LanguageTooltip.Attach(b, tip);
            // Narrow buttons: the label gets the face but a hair, for the longer words.
            b.GetComponentInChildren<Text>(true).rectTransform.Stretch(2, 0, 2, 0);
            return b;
        }
        ui._gameModeButtonCamera = Mode(0, "CameraModeButton", ScreenTexts.ModeCamera, ScreenTexts.TipModeCamera);
        ui._gameModeButtonPBrush = Mode(1, "BrushModeButton", ScreenTexts.ModeBrush, ScreenTexts.TipModeBrush);
        ui._gameModeButtonPEraser = Mode(2, "EraserModeButton", ScreenTexts.ModeEraser, ScreenTexts.TipModeEraser);
        ui._gameModeButtonPSticker = Mode(3, "StickerModeButton", ScreenTexts.ModeSticker, ScreenTexts.TipModeSticker);

        var highlight = SelectionMark.CreateFrame(bar.transform, "ModeHighlight", new Vector2(ButtonWidth, ButtonHeight));
        highlight.rectTransform.anchoredPosition = ui._gameModeButtonCamera.rectTransform.anchoredPosition;
        ui._gameModeHighlight = highlight;

        // On the button, not around it: a dot that pulses cannot pass for the chosen mode's frame.
        var hint = SelectionMark.CreateHint(ui._gameModeButtonPBrush.transform, "PaintHint");
        ui._focusCameraPaintHighlight = hint.gameObject;
    }
}
