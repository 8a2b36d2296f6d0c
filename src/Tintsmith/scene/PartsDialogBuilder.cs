using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>The parts dialog at the right: a header (title and close, then a hint) over the scrolling list of parts.</summary>
public static class PartsDialogBuilder
{
    public const float Width = 300;
    const float HiddenX = Width + 40, ShownX = -UIStyle.panelPadding;
    const float TitleRow = UIStyle.hitTarget, HintRow = 24, RowGap = 4;
    const float HeaderHeight = TitleRow + RowGap + HintRow;

    public static void Build(UIManager ui, Transform root)
    {
        const float pad = UIStyle.panelPadding;
        var panel = UIFactory.CreatePanel(root, "GunPartsDialog");
        panel.rectTransform.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f));
        // Clear of the top bar above and as far from the bottom edge.
        panel.rectTransform.sizeDelta = new Vector2(Width, -2 * (pad + UIStyle.hitTarget + UIStyle.grid));
        panel.rectTransform.anchoredPosition = new Vector2(HiddenX, 0);
        ui._gunPartsDialogPanel = panel.gameObject;

        var anim = panel.gameObject.AddComponent<Animation>();
        anim.AddClip(new AnimationClip(UIManager.GunPartsIncomingClip)
            .Curve("", AnimatedProperty.AnchoredPositionX, Keyframe.EaseOut(0, HiddenX), Keyframe.EaseOut(0.25f, ShownX)));
        anim.AddClip(new AnimationClip(UIManager.GunPartsOutgoingClip)
            .Curve("", AnimatedProperty.AnchoredPositionX, Keyframe.EaseOut(0, ShownX), Keyframe.EaseOut(0.25f, HiddenX)));

        var header = UIFactory.CreateRect(panel.transform, "Header");
        header.StretchTop(HeaderHeight, pad, pad, pad);
        var rows = header.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = RowGap;

        var titleRow = UIFactory.CreateRect(header.transform, "TitleRow").SetSize(0, TitleRow);
        var title = UIFactory.CreateText(titleRow.transform, "Title", ScreenTexts.Get(ScreenTexts.PartsTitle),
            UIStyle.titleTextSize, TextAnchor.MiddleLeft, null, Look.boldFont);
        // The title ends where the close button begins, so a long translation never runs under it.
        title.rectTransform.Stretch(0, 0, 110 + UIStyle.grid, 0);
        LanguageVariable.Attach(title, ScreenTexts.PartsTitle);
        var close = UIFactory.CreateButton(titleRow.transform, "CloseButton", ScreenTexts.Get(ScreenTexts.PartsClose));
        close.rectTransform.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f));
        close.rectTransform.anchoredPosition = Vector2.Zero;
        close.rectTransform.sizeDelta = new Vector2(110, 0);
        LanguageVariable.Attach(close.GetComponentInChildren<Text>(true), ScreenTexts.PartsClose);
        ui._gunPartsDialogClose = close;

        var hint = UIFactory.CreateText(header.transform, "Hint", ScreenTexts.Get(ScreenTexts.PartsHint), UIStyle.secondaryTextSize,
            TextAnchor.MiddleLeft, Look.textSecondary);
        hint.rectTransform.SetSize(0, HintRow);
        LanguageVariable.Attach(hint, ScreenTexts.PartsHint);

        var scroll = UIFactory.CreateScrollView(panel.transform, "PartsList");
        scroll.rectTransform.Stretch(pad, pad + HeaderHeight + 12, pad, pad);
        var content = scroll.content;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = UIStyle.grid / 2;
        layout.fitContentHeight = true;
        ui._catalogParent = content.transform;

        // The template lives beside the list, switched off; each part gets a copy of it.
        var template = UIFactory.CreateButton(panel.transform, "PartButtonTemplate", ScreenTexts.Get(ScreenTexts.PartTemplate));
        template.rectTransform.sizeDelta = new Vector2(Width - 2 * pad, UIStyle.hitTarget);
        var label = template.GetComponentInChildren<Text>(true);
        label.alignment = TextAnchor.MiddleLeft;
        label.ellipsis = true;
        template.gameObject.SetActive(false);
        ui._catalogButtonInstance = template;
    }
}
