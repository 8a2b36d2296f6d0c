using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The one mark of a chosen control: an amber frame around it, as on the chosen mode. A hint
/// that asks for a click is a pulsing dot instead, so it is never taken for a choice.
/// </summary>
public static class SelectionMark
{
    public const string FrameName = "SelectedFrame";
    public const float FrameWidth = 2, HintDot = 12;

    /// <summary>A frame the size of a control, to be placed over the chosen one.</summary>
    public static Image CreateFrame(Transform parent, string name, Vector2 size)
    {
        var f = UIFactory.CreateImage(parent, name, null, Color.clear);
        f.borderWidth = FrameWidth;
        f.borderColor = Look.accent;
        f.cornerRadius = UIStyle.cornerRadius;
        f.raycastTarget = false;
        f.rectTransform.Place(Anchors.Left, Vector2.Zero, size);
        return f;
    }

    /// <summary>Shows or hides the frame on a control of a group, made the first time it is needed.</summary>
    public static void Show(Button button, bool chosen)
    {
        var frame = button.transform.Find(FrameName)?.gameObject;
        if (frame == null)
        {
            if (!chosen) return;
            var f = CreateFrame(button.transform, FrameName, Vector2.Zero);
            f.rectTransform.Stretch();
            frame = f.gameObject;
        }
        frame.SetActive(chosen);
    }

    /// <summary>A small filled dot at a control's top right corner that pulses until the hint is taken.</summary>
    public static Image CreateHint(Transform parent, string name)
    {
        var dot = UIFactory.CreateImage(parent, name, null, Look.accent);
        dot.cornerRadius = HintDot / 2;
        dot.raycastTarget = false;
        dot.rectTransform.Place(Anchors.TopRight, new Vector2(-6, -6), new Vector2(HintDot, HintDot));
        var pulse = dot.gameObject.AddComponent<Animation>();
        var clip = new AnimationClip("PaintHintPulse") { loop = true }
            .Curve("", AnimatedProperty.Alpha, Keyframe.Linear(0, 0.25f), Keyframe.EaseOut(0.6f, 1), Keyframe.Linear(1.2f, 0.25f));
        pulse.AddClip(clip);
        pulse.playAutomatically = true;
        return dot;
    }
}
