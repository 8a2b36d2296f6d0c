using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The four mode buttons along the bottom centre (camera, brush, eraser, sticker; their keys in
/// their tooltips), the amber frame that marks the chosen one (on camera at start) and the
/// pulsing dot on the brush button until brush mode is first chosen.
/// </summary>
public static class ModeBarBuilder
{
    public const float ButtonWidth = 116, ButtonHeight = 44;
    const float Gap = UIStyle.grid;
    public const float Width = 4 * ButtonWidth + 3 * Gap + 2 * Gap, Height = ButtonHeight + 2 * Gap;

    public static void Build(UIManager ui, Transform root)
    {
        var bar = UIFactory.CreatePanel(root, "ModeBar");
        bar.rectTransform.Place(Anchors.Bottom, new Vector2(0, UIStyle.panelPadding), new Vector2(Width, Height));

        Button Mode(int i, string name, string key, string tip)
        {
            var b = PanelFactory.CreateTextButton(bar.transform, name, key, null, Look.boldFont);
            b.rectTransform.Place(Anchors.Left, new Vector2(Gap + i * (ButtonWidth + Gap), 0), new Vector2(ButtonWidth, ButtonHeight));
            LanguageTooltip.Attach(b, tip);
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
