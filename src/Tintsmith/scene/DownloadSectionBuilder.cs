/*
 * Lays out the download panel and wires its controls into the objects that will drive it. Build
 * creates the sliding panel and its header, then BuildList fills the left column and BuildDetail
 * the right one, both as children of that panel. The list side leaves a scroll region and an
 * inactive entry template with DownloadManager; the other controls go into fields of UIManager.
 * Nothing here reacts to clicks or loads a model: the code only sets positions, starting texts and
 * starting states.
 */
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The download section: a panel that slides in from the right over the main screen, with the
/// list of downloadable models at its left and the chosen model's details at its right.
/// </summary>
public static class DownloadSectionBuilder
{
    public const float Width = Look.minWindowWidth - 2 * UIStyle.panelPadding;
    const float Pad = UIStyle.panelPadding;
    /// <summary>
    /// Three pads are taken off because one stands left of the list, one between the columns and
    /// one right of the details. Both columns place themselves from this width, so changing the
    /// count of pads would make them overlap or drift apart.
    /// </summary>
    public const float ColumnWidth = (Width - 3 * Pad) / 2;
    const float BodyTop = PanelFactory.BodyTop;
    public const float EntryHeight = 80;
    const float PictureWidth = 128, PictureHeight = 64, BarHeight = 6;

    public static void Build(UIManager ui, DownloadManager downloads, Transform root)
    {
        var panel = PanelFactory.CreateSlidingPanel(root, "DownloadSection", Edge.Right, Width,
            UIManager.DownloadIncomingClip, UIManager.DownloadOutgoingClip);
        PanelFactory.KeepBetweenBars(panel);
        ui._downloadSecCanvas = panel.gameObject;
        ui._closeDownloadSecButton = PanelFactory.CreatePanelHeader(panel, ScreenTexts.DownloadTitle, ScreenTexts.DownloadClose, 120, 20).close;

        BuildList(ui, downloads, panel.transform);
        BuildDetail(ui, panel.transform);
    }

    static void BuildList(UIManager ui, DownloadManager downloads, Transform panel)
    {
        var scroll = UIFactory.CreateScrollView(panel, "DownloadList");
        scroll.rectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));
        scroll.rectTransform.offsetMin = new Vector2(Pad, Pad);
        // Both anchors lie on the panel's left edge, so the two x offsets are measured from there
        // and their difference is the column width. Vertically the anchors span the panel, so the
        // y offsets act as insets: Pad at the bottom and BodyTop, negative, below the header.
        scroll.rectTransform.offsetMax = new Vector2(Pad + ColumnWidth, -BodyTop);
        var layout = scroll.content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = UIStyle.grid;
        layout.fitContentHeight = true;
        ui._downloadScrollRect = scroll;
        downloads._downloadRegion = scroll.content.gameObject;

        // The entry template lives beside the list, switched off; each listed model gets a copy.
        var placeholder = Placeholder("picture-placeholder", crossed: false);
        var missing = Placeholder("picture-missing", crossed: true);
        var entry = UIFactory.CreateButton(panel, "DownloadEntryTemplate", "");
        entry.rectTransform.sizeDelta = new Vector2(ColumnWidth, EntryHeight);
        var item = entry.gameObject.AddComponent<DownloadItem>();
        item._clickable = entry;
        item._defaultSprite = placeholder;
        item._missingSprite = missing;

        var picture = UIFactory.CreateImage(entry.transform, "Picture", placeholder);
        // The picture lies over the entry's button; as a raycast target it would take the taps
        // meant for the button.
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        // A height of 64 in an 80 high entry leaves 8 above and below. The 2:1 shape matches the
        // 64 by 32 placeholders, so they fill it with their aspect preserved.
        picture.rectTransform.Place(Anchors.Left, new Vector2(UIStyle.grid, 0), new Vector2(PictureWidth, PictureHeight));
        item._displayImage = picture;

        float textLeft = UIStyle.grid * 2 + PictureWidth;
        // The entry is one big button; its label is the model's name, beside the picture.
        var name = entry.GetComponentInChildren<Text>(true);
        name.alignment = TextAnchor.MiddleLeft;
        name.ellipsis = true;
        // The name takes 14 to 42 from the top of the entry. The bar below it sits 16 to 22 from
        // the bottom, which is 58 to 64 from the top, so the two stay clear of each other while
        // EntryHeight is 80.
        name.rectTransform.StretchTop(28, 14, textLeft, UIStyle.grid * 2);
        item._nameTxt = name;

        var track = UIFactory.CreateImage(entry.transform, "BarTrack", null, Look.facePressed);
        track.raycastTarget = false;
        track.cornerRadius = BarHeight / 2;
        track.rectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        track.rectTransform.offsetMin = new Vector2(textLeft, 16);
        track.rectTransform.offsetMax = new Vector2(-UIStyle.grid * 2, 16 + BarHeight);
        var bar = UIFactory.CreateImage(track.transform, "Bar", null, DownloadItem.BarYellow);
        bar.raycastTarget = false;
        bar.cornerRadius = BarHeight / 2;
        bar.rectTransform.Stretch();
        // The bar always spans its whole track and shows progress by its fill, so zero makes a
        // fresh entry look empty.
        bar.fillAmount = 0;
        item._downloadBar = bar;

        entry.gameObject.SetActive(false);
        downloads._downloadTemplate = entry.gameObject;
    }

    static void BuildDetail(UIManager ui, Transform panel)
    {
        var detail = UIFactory.CreatePanel(panel, "Detail", Look.face.WithAlpha(0.35f));
        detail.rectTransform.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f));
        // Mirror image of the list column: both anchors lie on the right edge, so the x offsets
        // are negative and count leftwards from it.
        detail.rectTransform.offsetMin = new Vector2(-Pad - ColumnWidth, Pad);
        detail.rectTransform.offsetMax = new Vector2(-Pad, -BodyTop);
        var t = detail.transform;
        const float inner = ColumnWidth - 2 * Pad;

        var title = UIFactory.CreateText(t, "AssetTitle", ScreenTexts.Get(ScreenTexts.DownloadPick), UIStyle.titleTextSize,
            TextAnchor.MiddleLeft, null, Look.boldFont);
        title.ellipsis = true;
        title.rectTransform.StretchTop(32, Pad, Pad, Pad);
        ui._assetTitleTxt = title;

        var picture = UIFactory.CreateImage(t, "AssetPicture", Placeholder("picture-large-placeholder", false));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        // Half the inner width as height gives the picture the same 2:1 shape as its placeholder.
        picture.rectTransform.StretchTop(inner / 2, Pad + 32 + UIStyle.grid, Pad, Pad);
        ui._downloadAssetEnlargedImage = picture;

        // Top of the credits: the title's inset and height of 32, a gap, the picture's height and
        // another gap. The positions are summed by hand, so a new height for the title or picture
        // must be repeated here, and the credits' 44 again in the status line's position.
        float y = Pad + 32 + UIStyle.grid + inner / 2 + UIStyle.grid;
        var credits = UIFactory.CreateText(t, "Credits", "", UIStyle.secondaryTextSize, TextAnchor.UpperLeft, Look.textSecondary);
        credits.wrap = true;
        credits.rectTransform.StretchTop(44, y, Pad, Pad);
        ui._creditsTxt = credits;

        var status = UIFactory.CreateText(t, "Status", "", UIStyle.textSize, TextAnchor.MiddleLeft);
        status.rectTransform.StretchTop(28, y + 44 + UIStyle.grid, Pad, Pad);
        ui._downloadStatusTxt = status;

        // Two buttons and one grid gap fill the inner width exactly.
        float buttonWidth = (inner - UIStyle.grid) / 2;
        var run = PanelFactory.CreateTextButton(t, "RunButton", ScreenTexts.DownloadRun, null, Look.boldFont);
        run.rectTransform.Place(Anchors.BottomLeft, new Vector2(Pad, Pad), new Vector2(buttonWidth, UIStyle.hitTarget));
        // Both buttons start disabled and nothing in this builder enables them; that is left to
        // the code holding the UIManager fields.
        run.interactable = false;
        ui._runDownloadSecButton = run;

        var variable = UIFactory.CreateButton(t, "VariableButton", ScreenTexts.Get(ScreenTexts.DownloadGet));
        variable.rectTransform.Place(Anchors.BottomRight, new Vector2(-Pad, Pad), new Vector2(buttonWidth, UIStyle.hitTarget));
        // The variable button's colour is its state (red, magenta, green); its face takes it whole.
        variable.colors = new ColorBlock
        {
            normalColor = Look.face,
            highlightedColor = Look.faceHover,
            pressedColor = Look.facePressed,
            disabledColor = Look.face.WithAlpha(0.5f),
        };
        variable.interactable = false;
        ui._variableDownloadSecButton = variable;
    }

    /// <summary>A flat picture in the face colour with a thin frame; crossed for a picture the app does not ship.</summary>
    static Sprite Placeholder(string name, bool crossed)
    {
        const int w = 64, h = 32;
        var tex = new Texture2D(w, h, name);
        tex.Fill(Look.face);
        for (int x = 0; x < w; x++) { tex.SetPixel(x, 0, Look.border); tex.SetPixel(x, h - 1, Look.border); }
        for (int y = 0; y < h; y++) { tex.SetPixel(0, y, Look.border); tex.SetPixel(w - 1, y, Look.border); }
        if (crossed)
            for (int x = 0; x < w; x++)
            {
                // Multiplying before dividing matters in integer arithmetic, as 31 / 63 alone
                // would be 0 and flatten the line. Column 0 gives row 0, column 32 gives 992 / 63
                // = 15 and column 63 gives row 31, so the diagonal meets both corners. The second
                // diagonal mirrors it with h - 1 - y, 16 for column 32.
                int y = x * (h - 1) / (w - 1);
                tex.SetPixel(x, y, Look.textDisabled);
                tex.SetPixel(x, h - 1 - y, Look.textDisabled);
            }
        return Sprite.FromTexture(tex, name);
    }
}
