namespace Tintsmith.Engine.UI;

/// <summary>
/// A line (or, with <see cref="wrap"/>, a block) of text drawn in its rect. Text does not catch
/// the pointer unless asked, so labels never steal hits from the control or view below.
/// </summary>
public class Text : Graphic
{
    string textValue = "";

    // Counted as a change: an input field puts its value back into its text in the layout pass.
    public string text { get => textValue; set => LayoutVersion.SetRef(ref textValue, value); }
    /// <summary>The face to draw with; null: <see cref="UIStyle.defaultFont"/>.</summary>
    public Font? font;
    public float fontSize = UIStyle.textSize;
    public TextAnchor alignment = TextAnchor.MiddleLeft;
    public bool wrap;
    /// <summary>A single line too wide for its rect is drawn cut short, ending in an ellipsis.</summary>
    public bool ellipsis;

    const string Ellipsis = "\u2026";
    // The last cut, so an unchanged label costs no measuring and no string per frame.
    string? fittedSource;
    float fittedWidth = -1, fittedSize = -1;
    string? fitted;

    public Text()
    {
        raycastTarget = false;
        color = UIStyle.text;
    }

    public string fontFamily => font?.family ?? UIStyle.defaultFont.family;

    /// <summary>Width of the whole text on one line, in canvas units.</summary>
    public float preferredWidth => Measure(text);

    /// <summary>Width of a string in this text's face and size, in canvas units.</summary>
    public float Measure(string s)
    {
        // Measured at the size it is drawn at, so the caret lands where the renderer puts the glyphs.
        var rt = rectTransform;
        float k = rt != null && rt.laidOut ? rt.pixelsPerUnit : 1f;
        if (k <= 0) k = 1f;
        return TextMeasure.Width(s, fontFamily, fontSize * k) / k;
    }

    /// <summary>The text as drawn in the current rect: shortened when <see cref="ellipsis"/> is on and it does not fit.</summary>
    public string visibleText
    {
        get
        {
            var rt = rectTransform;
            if (!ellipsis || wrap || rt == null || !rt.laidOut) return text;
            return Fit(rt.screenRect.width, fontSize * rt.pixelsPerUnit);
        }
    }

    /// <summary>The longest start of the text that fits the width with an ellipsis after it (sizes in pixels).</summary>
    string Fit(float width, float pixelSize)
    {
        var s = text ?? "";
        if (fitted != null && ReferenceEquals(s, fittedSource) && width == fittedWidth && pixelSize == fittedSize) return fitted;
        fittedSource = s;
        fittedWidth = width;
        fittedSize = pixelSize;
        var family = fontFamily;
        if (TextMeasure.Width(s, family, pixelSize) <= width) return fitted = s;
        int lo = 0, hi = s.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (TextMeasure.Width(Cut(s, mid) + Ellipsis, family, pixelSize) <= width) lo = mid;
            else hi = mid - 1;
        }
        return fitted = Cut(s, lo) + Ellipsis;
    }

    static string Cut(string s, int n)
    {
        if (n > 0 && char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n].TrimEnd();
    }

    internal override void Draw(UIDrawContext ctx)
    {
        if (string.IsNullOrEmpty(text)) return;
        var rt = rectTransform;
        if (rt == null) return;
        var r = rt.screenRect;
        if (!ctx.Visible(r)) return;
        var c = drawColor;
        c = c.WithAlpha(c.a * ctx.alpha);
        if (c.a <= 0.001f) return;
        float pixelSize = fontSize * ctx.scale * rt.toCanvasScale.Y;
        ctx.list.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Text,
            rect = r,
            clip = ctx.clip,
            color = c,
            text = ellipsis && !wrap ? Fit(r.width, pixelSize) : text,
            fontFamily = fontFamily,
            fontSize = pixelSize,
            alignment = alignment,
            wrap = wrap,
        });
    }
}
