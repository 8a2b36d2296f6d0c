using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The four mode buttons along the bottom centre (camera, brush, eraser, sticker; their keys in
/// their tooltips), the amber frame that marks the chosen one (on camera at start) and the
/// pulsing hint on the brush button until brush mode is first chosen.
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

        var highlight = Frame(bar.transform, "ModeHighlight", Look.accent, 2);
        highlight.rectTransform.anchoredPosition = ui._gameModeButtonCamera.rectTransform.anchoredPosition;
        ui._gameModeHighlight = highlight;

        var hint = Frame(bar.transform, "PaintHint", Look.accent, 3);
        hint.rectTransform.anchoredPosition = ui._gameModeButtonPBrush.rectTransform.anchoredPosition;
        var pulse = hint.gameObject.AddComponent<Animation>();
        var clip = new AnimationClip("PaintHintPulse") { loop = true }
            .Curve("", AnimatedProperty.Alpha, Keyframe.Linear(0, 0.15f), Keyframe.EaseOut(0.6f, 1), Keyframe.Linear(1.2f, 0.15f));
        pulse.AddClip(clip);
        pulse.playAutomatically = true;
        ui._focusCameraPaintHighlight = hint.gameObject;
    }

    static Image Frame(Transform parent, string name, Color colour, float width)
    {
        var f = UIFactory.CreateImage(parent, name, null, Color.clear);
        f.borderWidth = width;
        f.borderColor = colour;
        f.cornerRadius = UIStyle.cornerRadius;
        f.raycastTarget = false;
        f.rectTransform.Place(Anchors.Left, Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight));
        return f;
    }
}
