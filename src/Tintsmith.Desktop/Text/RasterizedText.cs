namespace Tintsmith.Desktop.Text;

/// <summary>
/// Text drawn into an RGBA8 buffer, rows top to bottom, no padding between rows.
/// Colour is always white and alpha is straight (not premultiplied), so the renderer
/// tints by multiplying with any colour. Instances are shared through the cache:
/// treat <see cref="Rgba"/> as read-only.
/// </summary>
public sealed class RasterizedText
{
    public RasterizedText(int width, int height, byte[] rgba, int baseline, int originX, int lineCount, int lineHeight)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
        Baseline = baseline;
        OriginX = originX;
        LineCount = lineCount;
        LineHeight = lineHeight;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Pixel row of the first line's baseline, counted from the top.</summary>
    public int Baseline { get; }

    /// <summary>
    /// Pixel column where the pen started. Non-zero only when a glyph reaches left of
    /// its origin; draw the image at (penX - OriginX) to keep text on its layout position.
    /// </summary>
    public int OriginX { get; }

    public int LineCount { get; }

    /// <summary>Distance in pixels between consecutive baselines.</summary>
    public int LineHeight { get; }
}
