using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>Which side of the window a panel keeps to.</summary>
public enum Edge { Left, Right }

/// <summary>A centred card: the screen-filling shade it sits on, the card itself and the group that stacks its rows.</summary>
public readonly record struct Card(Image shade, Image panel, VerticalLayoutGroup rows);

/// <summary>A panel's top row: the title at the left, the close button at the right.</summary>
public readonly record struct Header(RectTransform row, Text title, Button close);

/// <summary>
/// The shapes the screens are made of, on top of the engine's controls: panels that slide in
/// from an edge with a title and close row, columns of stacked rows under the top bar, and
/// cards centred over a shaded screen.
/// </summary>
public static class PanelFactory
{
    const float Pad = UIStyle.panelPadding;
    /// <summary>How far past its own width a sliding panel waits off screen, so its border and shadow are gone too.</summary>
    const float SlideMargin = 40;
    const float SlideSeconds = 0.25f;

    /// <summary>Where a sliding panel's body starts: under its header row and the padding round it.</summary>
    public const float BodyTop = Pad + UIStyle.hitTarget + Pad;

    /// <summary>Where the side columns start: under the top bar and a grid step.</summary>
    public const float BelowTopBar = Pad + UIStyle.hitTarget + UIStyle.grid;

    /// <summary>The shade behind a dialog card.</summary>
    public static readonly Color Shade = new(0, 0, 0, 0.45f);

    /// <summary>
    /// A full-height panel at an edge, waiting out of sight, with the clips that slide it to
    /// <paramref name="shownX"/> (its offset from the edge) and back. A negative
    /// <paramref name="heightDelta"/> shortens it about the middle.
    /// </summary>
    public static Image CreateSlidingPanel(Transform root, string name, Edge edge, float width, string inClip, string outClip,
        float shownX = 0, float heightDelta = 0)
    {
        float side = edge == Edge.Right ? 1 : 0;
        float hiddenX = edge == Edge.Right ? width + SlideMargin : -(width + SlideMargin);
        var panel = UIFactory.CreatePanel(root, name);
        panel.rectTransform.SetAnchors(new Vector2(side, 0), new Vector2(side, 1), new Vector2(side, 0.5f));
        panel.rectTransform.sizeDelta = new Vector2(width, heightDelta);
        panel.rectTransform.anchoredPosition = new Vector2(hiddenX, 0);
        var anim = panel.gameObject.AddComponent<Animation>();
        anim.AddClip(Slide(inClip, hiddenX, shownX));
        anim.AddClip(Slide(outClip, shownX, hiddenX));
        return panel;
    }

    /// <summary>Where the mode bar ends, from the bottom: a section kept above it leaves it whole.</summary>
    public const float AboveModeBar = Pad + ModeBarBuilder.Height + UIStyle.grid;

    /// <summary>
    /// Fits a sliding panel between the top bar and the mode bar: a section either covers a bar
    /// whole or, as here, leaves it whole; never half a button.
    /// </summary>
    public static Image KeepBetweenBars(Image panel)
    {
        var rt = panel.rectTransform;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, -(BelowTopBar + AboveModeBar));
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, (AboveModeBar - BelowTopBar) / 2);
        return panel;
    }

    /// <summary>Ends a full-height panel above the mode bar, which a wide panel would otherwise cut.</summary>
    public static Image KeepAboveModeBar(Image panel)
    {
        var rt = panel.rectTransform;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, -AboveModeBar);
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, AboveModeBar / 2);
        return panel;
    }

    static AnimationClip Slide(string name, float from, float to) => new AnimationClip(name)
        .Curve("", AnimatedProperty.AnchoredPositionX, Keyframe.EaseOut(0, from), Keyframe.EaseOut(SlideSeconds, to));

    /// <summary>
    /// The title and close row of a panel, both following the language; the title ends
    /// <paramref name="titleGap"/> before the close button, so a long translation never runs under it.
    /// The caller places the row (across the panel's top, or as a row of a stack).
    /// </summary>
    public static Header CreateHeader(Transform parent, string name, string titleKey, string closeKey, float closeWidth,
        float titleGap = UIStyle.grid)
    {
        var row = UIFactory.CreateRect(parent, name);
        var title = CreateTitle(row.transform, "Title", titleKey, 0, 0);
        title.rectTransform.Stretch(0, 0, closeWidth + titleGap, 0);
        var close = CreateTextButton(row.transform, "CloseButton", closeKey);
        close.rectTransform.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f));
        close.rectTransform.anchoredPosition = Vector2.Zero;
        close.rectTransform.sizeDelta = new Vector2(closeWidth, 0);
        return new Header(row, title, close);
    }

    /// <summary>The header across the top of a sliding panel, a hit target tall, inside the padding.</summary>
    public static Header CreatePanelHeader(Image panel, string titleKey, string closeKey, float closeWidth, float titleGap = UIStyle.grid)
    {
        var header = CreateHeader(panel.transform, "Header", titleKey, closeKey, closeWidth, titleGap);
        header.row.StretchTop(UIStyle.hitTarget, Pad, Pad, Pad);
        return header;
    }

    /// <summary>The body under a sliding panel's header: rows stacked from the top, as tall as they need.</summary>
    public static VerticalLayoutGroup CreatePanelBody(Image panel, string name, float spacing)
    {
        var body = UIFactory.CreateRect(panel.transform, name);
        body.StretchTop(0, BodyTop, Pad, Pad);
        var rows = body.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = spacing;
        rows.fitContentHeight = true;
        return rows;
    }

    /// <summary>A text of a fixed size that follows the language (a row of a stack, mostly).</summary>
    public static Text CreateLabel(Transform parent, string name, string key, float width, float height,
        float fontSize = UIStyle.textSize, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, Font font = null)
    {
        var t = UIFactory.CreateText(parent, name, ScreenTexts.Get(key), fontSize, alignment, color, font);
        t.rectTransform.SetSize(width, height);
        LanguageVariable.Attach(t, key);
        return t;
    }

    /// <summary>A title in the title size and the bold face that follows the language.</summary>
    public static Text CreateTitle(Transform parent, string name, string key, float width, float height,
        TextAnchor alignment = TextAnchor.MiddleLeft) =>
        CreateLabel(parent, name, key, width, height, UIStyle.titleTextSize, alignment, null, Look.boldFont);

    /// <summary>A text button whose label follows the language.</summary>
    public static Button CreateTextButton(Transform parent, string name, string key, Action onClick = null, Font font = null)
    {
        var b = UIFactory.CreateButton(parent, name, ScreenTexts.Get(key), onClick, font);
        LanguageVariable.Attach(b, key);
        return b;
    }

    /// <summary>
    /// A column panel under the top bar at an edge, <paramref name="width"/> wide: its rows stack
    /// from the top inside the padding, a grid step apart, and give it its height.
    /// </summary>
    public static VerticalLayoutGroup CreateColumn(Transform root, string name, Edge edge, float width)
    {
        float side = edge == Edge.Right ? 1 : 0;
        var panel = UIFactory.CreatePanel(root, name);
        panel.rectTransform.SetAnchors(new Vector2(side, 1), new Vector2(side, 1), new Vector2(side, 1));
        panel.rectTransform.anchoredPosition = new Vector2(edge == Edge.Right ? -Pad : Pad, -BelowTopBar);
        panel.rectTransform.sizeDelta = new Vector2(width, 0);
        return Stack(panel.gameObject, RectOffset.All(Pad), UIStyle.grid);
    }

    /// <summary>
    /// A card of the given width in the middle of a screen-filling shade; its rows stack from the
    /// top inside <paramref name="padding"/> and give it its height. Centred rows keep their own widths.
    /// </summary>
    public static Card CreateCard(Transform root, string name, float width, RectOffset padding, float spacing,
        bool centredRows = false, Color? shade = null)
    {
        var dim = UIFactory.CreateImage(root, name, null, shade ?? Shade);
        dim.rectTransform.Stretch();
        var panel = UIFactory.CreatePanel(dim.transform, "Panel");
        panel.rectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(width, 0));
        var rows = Stack(panel.gameObject, padding, spacing);
        if (centredRows)
        {
            rows.childControlWidth = false;
            rows.centerChildren = true;
        }
        return new Card(dim, panel, rows);
    }

    static VerticalLayoutGroup Stack(GameObject go, RectOffset padding, float spacing)
    {
        var rows = go.AddComponent<VerticalLayoutGroup>();
        rows.padding = padding;
        rows.spacing = spacing;
        rows.fitContentHeight = true;
        return rows;
    }

    /// <summary>
    /// A row of a stack with a label of <paramref name="labelWidth"/> (after <paramref name="indent"/>)
    /// at its left, following the language; the control the caller adds to the row goes beside it,
    /// as wide as its own width and as tall as the row.
    /// </summary>
    public static Text CreateLabelledRow(Transform stack, string name, string key, float height, float labelWidth,
        float indent = 0, Color? colour = null)
    {
        var row = CreateRow(stack, name, height);
        var across = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        across.padding = new RectOffset(indent, 0, 0, 0);
        return CreateLabel(row.transform, "Label", key, labelWidth, height, UIStyle.textSize, TextAnchor.MiddleLeft, colour);
    }

    /// <summary>A row of a stack: an empty rect of a fixed height (and width, where the stack leaves widths alone).</summary>
    public static RectTransform CreateRow(Transform stack, string name, float height, float width = 0) =>
        UIFactory.CreateRect(stack, name).SetSize(width, height);
}
