namespace Tintsmith.Engine.UI;

/// <summary>
/// Text measuring and wrapping for layout, through the platform, so layout and the renderer
/// agree on where lines break and where the caret goes.
/// </summary>
public static class TextMeasure
{
    /// <summary>Width in pixels of one line of text at a size in pixels.</summary>
    public static float Width(string text, string fontFamily, float sizePx) =>
        sizePx > 0 && float.IsFinite(sizePx) ? Application.platform.MeasureText(text ?? "", fontFamily, sizePx) : 0f;

    /// <summary>The lines of a text wrapped to a width in pixels.</summary>
    public static List<string> Wrap(string text, string fontFamily, float sizePx, float maxWidthPx) =>
        LineBreaker.Wrap(text ?? "", maxWidthPx, s => Width(s, fontFamily, sizePx));
}
