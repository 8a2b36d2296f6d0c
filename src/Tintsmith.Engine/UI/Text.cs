namespace Tintsmith.Engine.UI;

/// <summary>
/// A line (or, with <see cref="wrap"/>, a block) of text drawn in its rect. Text does not catch
/// the pointer unless asked, so labels never steal hits from the control or view below.
/// </summary>
public class Text : Graphic
{
    public string text = "";
    /// <summary>The face to draw with; null: <see cref="UIStyle.uiFont"/>.</summary>
    public Font font;
    public float fontSize = UIStyle.textSize;
    public TextAnchor alignment = TextAnchor.MiddleLeft;
    public bool wrap;

    public Text()
    {
        raycastTarget = false;
        color = UIStyle.text;
    }

    public string fontFamily => font?.family ?? UIStyle.uiFont.family;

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
        ctx.list.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Text,
            rect = r,
            clip = ctx.clip,
            color = c,
            text = text,
            fontFamily = fontFamily,
            fontSize = fontSize * ctx.scale * rt.toCanvasScale.Y,
            alignment = alignment,
            wrap = wrap,
        });
    }
}
