using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>The parts dialog at the right: a header (title and close, then a hint) over the scrolling list of parts.</summary>
public static class PartsDialogBuilder
{
    public const float Width = 300;
    const float TitleRow = UIStyle.hitTarget, HintRow = 24, RowGap = 4;
    const float HeaderHeight = TitleRow + RowGap + HintRow;

    public static void Build(UIManager ui, Transform root)
    {
        const float pad = UIStyle.panelPadding;
        // Between the top bar and the mode bar, a padding in from the right.
        var panel = PanelFactory.CreateSlidingPanel(root, "GunPartsDialog", Edge.Right, Width,
            UIManager.GunPartsIncomingClip, UIManager.GunPartsOutgoingClip, -pad);
        PanelFactory.KeepBetweenBars(panel);
        ui._gunPartsDialogPanel = panel.gameObject;

        var header = UIFactory.CreateRect(panel.transform, "Header");
        header.StretchTop(HeaderHeight, pad, pad, pad);
        var rows = header.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = RowGap;

        var titleRow = PanelFactory.CreateHeader(header.transform, "TitleRow", ScreenTexts.PartsTitle, ScreenTexts.PartsClose, 110);
        titleRow.row.SetSize(0, TitleRow);
        ui._gunPartsDialogClose = titleRow.close;

        PanelFactory.CreateLabel(header.transform, "Hint", ScreenTexts.PartsHint, 0, HintRow, UIStyle.secondaryTextSize,
            TextAnchor.MiddleLeft, Look.textSecondary);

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
