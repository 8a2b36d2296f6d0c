/*
 * Builds the toast's block and text, the clip that shows and hides them, and the iMessageCore
 * component beside the Animation. Nothing is played here. The clip finds its target by the child
 * name "Block", so the object and the curves must keep the same name.
 */
using System.Numerics;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>The toast: a rounded block at the bottom centre that rises in, stays about two seconds and fades out.</summary>
public static class ToastBuilder
{
    public static void Build(Transform root)
    {
        var toast = UIFactory.CreateRect(root, "Toast");
        toast.Place(Anchors.Bottom, new Vector2(0, 96), new Vector2(0, 44));

        var block = UIFactory.CreateImage(toast.transform, "Block", null, Look.panel);
        // Half the height of 44, which makes the ends full half circles.
        block.cornerRadius = 22;
        block.borderWidth = UIStyle.borderWidth;
        block.borderColor = Look.border;
        block.raycastTarget = false;
        block.rectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(300, 44));
        block.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;

        var text = UIFactory.CreateText(block.transform, "Text", "", UIStyle.textSize, TextAnchor.MiddleCenter);
        text.raycastTarget = false;
        text.rectTransform.Stretch();

        var anim = toast.gameObject.AddComponent<Animation>();
        // The block rises 16 units in 0.25 s, is opaque from 0.2 to 2.2 s, then fades until 2.6 s,
        // when it is switched off. Only the child is switched, so the toast object carrying the
        // Animation stays active.
        anim.clip = new AnimationClip("ToastShowAndHide")
            .Active("Block", (0f, true), (2.6f, false))
            .Curve("Block", AnimatedProperty.Alpha, Keyframe.EaseOut(0, 0), Keyframe.EaseOut(0.2f, 1), Keyframe.Linear(2.2f, 1), Keyframe.Linear(2.6f, 0))
            .Curve("Block", AnimatedProperty.AnchoredPositionY, Keyframe.EaseOut(0, -16), Keyframe.EaseOut(0.25f, 0));
        anim.AddClip(anim.clip);
        toast.gameObject.AddComponent<iMessageCore>();
    }
}
