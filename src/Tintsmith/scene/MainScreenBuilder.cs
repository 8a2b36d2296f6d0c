using System.Numerics;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>The main canvas: the screen's buttons, the parts dialog, the size chooser, the tutorial overlay and the toast.</summary>
public static class MainScreenBuilder
{
    const float Pad = UIStyle.panelPadding;

    public static void Build(UIManager ui)
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        var root = canvas.transform;
        ui.iosFont = UIStyle.uiFont;
        ui.globalFont = UIStyle.jpFont;

        BuildTopBar(ui, root);
        BuildPartsDialog(ui, root);
        BuildSizeChooser(ui, root);
        BuildTutorial(ui, root);
        BuildToast(root);
    }

    static void BuildTopBar(UIManager ui, Transform root)
    {
        var reference = UIFactory.CreateButton(root, "ReferenceButton", "No model yet");
        reference.rectTransform.Place(Anchors.Top, new Vector2(0, -Pad), new Vector2(300, UIStyle.hitTarget));
        ui._openReferenceButton = reference;
        ui._openReferenceTxt = reference.GetComponentInChildren<Text>(true);

        var reposition = UIFactory.CreateButton(root, "RepositionButton", "Reposition");
        reposition.rectTransform.Place(Anchors.TopRight, new Vector2(-Pad, -Pad), new Vector2(140, UIStyle.hitTarget));
        ui._repositionButton = reposition;

        var parts = UIFactory.CreateButton(root, "PartsButton", "Parts");
        parts.rectTransform.Place(Anchors.TopRight, new Vector2(-Pad - 140 - UIStyle.grid, -Pad), new Vector2(110, UIStyle.hitTarget));
        ui._gunPartsDialogOpen = parts;
    }

    static void BuildPartsDialog(UIManager ui, Transform root)
    {
        const float width = 300, hiddenX = width + 40, shownX = -Pad;
        var panel = UIFactory.CreatePanel(root, "GunPartsDialog");
        panel.rectTransform.anchorMin = new Vector2(1, 0);
        panel.rectTransform.anchorMax = new Vector2(1, 1);
        panel.rectTransform.pivot = new Vector2(1, 0.5f);
        panel.rectTransform.sizeDelta = new Vector2(width, -2 * (Pad + UIStyle.hitTarget + UIStyle.grid));
        panel.rectTransform.anchoredPosition = new Vector2(hiddenX, 0);
        ui._gunPartsDialogPanel = panel.gameObject;

        var anim = panel.gameObject.AddComponent<Animation>();
        anim.AddClip(new AnimationClip(UIManager.GunPartsIncomingClip)
            .Curve("", AnimatedProperty.AnchoredPositionX, Keyframe.EaseOut(0, hiddenX), Keyframe.EaseOut(0.25f, shownX)));
        anim.AddClip(new AnimationClip(UIManager.GunPartsOutgoingClip)
            .Curve("", AnimatedProperty.AnchoredPositionX, Keyframe.EaseOut(0, shownX), Keyframe.EaseOut(0.25f, hiddenX)));

        var title = UIFactory.CreateText(panel.transform, "Title", "Parts", UIStyle.titleTextSize, TextAnchor.MiddleLeft, null, UIStyle.boldFont);
        title.rectTransform.StretchTop(40, Pad, Pad, 60);

        var close = UIFactory.CreateButton(panel.transform, "CloseButton", "Close");
        close.rectTransform.Place(Anchors.TopRight, new Vector2(-Pad + 4, -Pad + 2), new Vector2(84, UIStyle.hitTarget));
        ui._gunPartsDialogClose = close;

        var hint = UIFactory.CreateText(panel.transform, "Hint", "Tap a part to hide or show it.", UIStyle.secondaryTextSize,
            TextAnchor.MiddleLeft, UIStyle.textSecondary);
        hint.rectTransform.StretchTop(24, Pad + 44, Pad, Pad);

        var scroll = UIFactory.CreateScrollView(panel.transform, "PartsList");
        scroll.rectTransform.Stretch(Pad, Pad + 76, Pad, Pad);
        var content = scroll.content;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = UIStyle.grid / 2;
        layout.fitContentHeight = true;
        ui._catalogParent = content.transform;

        // The template lives beside the list, switched off; each part gets a copy of it.
        var template = UIFactory.CreateButton(panel.transform, "PartButtonTemplate", "Part");
        template.rectTransform.sizeDelta = new Vector2(width - 2 * Pad, UIStyle.hitTarget);
        template.GetComponentInChildren<Text>(true).alignment = TextAnchor.MiddleLeft;
        template.gameObject.SetActive(false);
        ui._catalogButtonInstance = template;
    }

    static void BuildSizeChooser(UIManager ui, Transform root)
    {
        var dim = UIFactory.CreateImage(root, "ResolutionChooser", null, new Color(0, 0, 0, 0.45f));
        dim.rectTransform.Stretch();
        ui._resolutionSelectionParent = dim.gameObject;

        var panel = UIFactory.CreatePanel(dim.transform, "Panel");
        panel.rectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(440, 404));

        var title = UIFactory.CreateText(panel.transform, "Title", "Paint texture size", UIStyle.titleTextSize,
            TextAnchor.MiddleCenter, null, UIStyle.boldFont);
        title.rectTransform.StretchTop(36, Pad, Pad, Pad);
        var sub = UIFactory.CreateText(panel.transform, "Subtitle",
            "Chosen once per session. Larger textures hold finer detail and need more memory.",
            UIStyle.secondaryTextSize, TextAnchor.MiddleCenter, UIStyle.textSecondary);
        sub.wrap = true;
        sub.rectTransform.StretchTop(44, Pad + 40, Pad * 2, Pad * 2);

        Button Size(string name, string label, int row)
        {
            var b = UIFactory.CreateButton(panel.transform, name, label);
            b.rectTransform.Place(Anchors.Top, new Vector2(0, -116 - row * 56), new Vector2(260, 44));
            return b;
        }
        ui._click2048resButton = Size("Size2048Button", "2048 × 2048", 0);
        ui._click1024resButton = Size("Size1024Button", "1024 × 1024", 1);
        ui._click512resButton = Size("Size512Button", "512 × 512", 2);
        ui._click256resButton = Size("Size256Button", "256 × 256", 3);
        ui._click128resButton = Size("Size128Button", "128 × 128", 4);
    }

    static void BuildTutorial(UIManager ui, Transform root)
    {
        var overlay = UIFactory.CreateImage(root, "TutorialPlacement", null, new Color(0.05f, 0.05f, 0.06f, 0.82f));
        overlay.rectTransform.Stretch();
        ui.TutorialPlacement = overlay;

        var panel = UIFactory.CreatePanel(overlay.transform, "Panel");
        panel.rectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(600, 356));
        var title = UIFactory.CreateText(panel.transform, "Title", "Welcome to Tintsmith", UIStyle.titleTextSize,
            TextAnchor.MiddleCenter, null, UIStyle.boldFont);
        title.rectTransform.StretchTop(40, Pad, Pad, Pad);

        string[] hints =
        {
            "Pick a paint texture size to load the rifle.",
            "Right-drag turns the model; the wheel zooms.",
            "Shift + left-drag pans; Reposition recentres.",
            "Tap an axis arrow (bottom left) to look along it.",
            "Parts hides or shows single parts of the gun.",
        };
        for (int i = 0; i < hints.Length; i++)
        {
            var t = UIFactory.CreateText(panel.transform, $"Hint{i + 1}", hints[i], UIStyle.textSize, TextAnchor.MiddleLeft, UIStyle.textSecondary);
            t.rectTransform.StretchTop(30, Pad + 64 + i * 40, Pad * 3, Pad * 2);
        }

        var close = UIFactory.CreateButton(panel.transform, "CloseTutorialButton", "Got it", null, UIStyle.boldFont);
        close.rectTransform.Place(Anchors.Bottom, new Vector2(0, Pad + 4), new Vector2(200, 44));
        close.GetComponentInChildren<Text>(true).color = UIStyle.accent;
        ui._closeTutorialButton = close;
    }

    static void BuildToast(Transform root)
    {
        var toast = UIFactory.CreateRect(root, "Toast");
        toast.Place(Anchors.Bottom, new Vector2(0, 96), new Vector2(0, 44));

        var block = UIFactory.CreateImage(toast.transform, "Block", null, UIStyle.panel);
        block.cornerRadius = 22;
        block.borderWidth = UIStyle.borderWidth;
        block.borderColor = UIStyle.border;
        block.raycastTarget = false;
        block.rectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(300, 44));
        block.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;

        var text = UIFactory.CreateText(block.transform, "Text", "", UIStyle.textSize, TextAnchor.MiddleCenter);
        text.raycastTarget = false;
        text.rectTransform.Stretch();

        var anim = toast.gameObject.AddComponent<Animation>();
        anim.clip = new AnimationClip("ToastShowAndHide")
            .Active("Block", (0f, true), (2.6f, false))
            .Curve("Block", AnimatedProperty.Alpha, Keyframe.EaseOut(0, 0), Keyframe.EaseOut(0.2f, 1), Keyframe.Linear(2.2f, 1), Keyframe.Linear(2.6f, 0))
            .Curve("Block", AnimatedProperty.AnchoredPositionY, Keyframe.EaseOut(0, -16), Keyframe.EaseOut(0.25f, 0));
        anim.AddClip(anim.clip);
        toast.gameObject.AddComponent<iMessageCore>();
    }
}
