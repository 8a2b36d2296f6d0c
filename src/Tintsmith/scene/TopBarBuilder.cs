using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The strip along the top: the menu button in the corner, then the download button, the model's
/// name in the middle, the parts and reposition buttons in a row at the right. The name is cut
/// short with an ellipsis rather than run under the row; at the smallest width each side keeps
/// a gap to the middle. The bar starts after the menu button.
/// </summary>
public static class TopBarBuilder
{
    public const float ReferenceWidth = 300, PartsWidth = 110, RepositionWidth = 140, DownloadWidth = 140;

    public static void Build(UIManager ui, Transform root)
    {
        const float pad = UIStyle.panelPadding;
        ui._openSidebarButton = MenuButton(root);
        LanguageTooltip.Attach(ui._openSidebarButton, ScreenTexts.TipMenu);
        var bar = UIFactory.CreateRect(root, "TopBar");
        bar.StretchTop(UIStyle.hitTarget, pad, pad + UIStyle.iconButton + UIStyle.grid, pad);

        var right = UIFactory.CreateRect(bar.transform, "TopBarRight");
        right.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f));
        right.anchoredPosition = Vector2.Zero;
        right.sizeDelta = Vector2.Zero;
        var row = right.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = UIStyle.grid;
        row.fitContentWidth = true;
        ui._gunPartsDialogOpen = Button(right, "PartsButton", ScreenTexts.PartsOpen, PartsWidth);
        ui._repositionButton = Button(right, "RepositionButton", ScreenTexts.Reposition, RepositionWidth);

        var download = Button(bar, "DownloadButton", ScreenTexts.DownloadOpen, DownloadWidth);
        download.rectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));
        download.rectTransform.anchoredPosition = Vector2.Zero;
        download.rectTransform.sizeDelta = new Vector2(DownloadWidth, 0);
        ui._openDownloadSecButton = download;

        var reference = Button(bar, "ReferenceButton", ScreenTexts.ReferenceEmpty, ReferenceWidth);
        reference.rectTransform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        reference.rectTransform.anchoredPosition = Vector2.Zero;
        reference.rectTransform.sizeDelta = new Vector2(ReferenceWidth, 0);
        ui._openReferenceButton = reference;
        ui._openReferenceTxt = reference.GetComponentInChildren<Text>(true);
        ui._openReferenceTxt.ellipsis = true;
    }

    static Button Button(RectTransform parent, string name, string textKey, float width)
    {
        var b = UIFactory.CreateButton(parent.transform, name, ScreenTexts.Get(textKey));
        b.rectTransform.sizeDelta = new Vector2(width, UIStyle.hitTarget);
        // The model's name is no translatable text; every other label follows the language.
        if (textKey != ScreenTexts.ReferenceEmpty) LanguageVariable.Attach(b.GetComponentInChildren<Text>(true), textKey);
        return b;
    }

    /// <summary>The sidebar's button: three bars drawn by code, in the top left corner.</summary>
    static Button MenuButton(Transform root)
    {
        var b = UIFactory.CreateIconButton(root, "MenuButton", null);
        b.rectTransform.Place(Anchors.TopLeft, new Vector2(UIStyle.panelPadding, -UIStyle.panelPadding), new Vector2(UIStyle.iconButton, UIStyle.hitTarget));
        var icon = b.transform.Find("Icon").gameObject.GetComponent<Image>();
        icon.color = Color.clear;
        for (int i = 0; i < 3; i++)
        {
            var bar = UIFactory.CreateImage(icon.transform, $"Bar{i}", null, Look.text);
            bar.raycastTarget = false;
            bar.cornerRadius = 1;
            bar.rectTransform.Place(Anchors.Center, new Vector2(0, 6 - 6 * i), new Vector2(20, 2));
        }
        return b;
    }
}
