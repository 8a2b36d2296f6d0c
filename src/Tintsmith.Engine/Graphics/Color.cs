/*
 * Carries colours between hex text, float arithmetic and the packed bytes that Texture2D stores.
 * Channels are clamped only when packed by ToRgba32, so they may leave 0 to 1 before then.
 */
using System.Globalization;

namespace Tintsmith.Engine;

/// <summary>A colour of four floats, 0 to 1, straight (not premultiplied) alpha, sRGB.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color green = new(0, 1, 0, 1);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex, float alpha = 1f)
    {
        var h = hex.TrimStart('#');
        byte P(int i) => byte.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Eight digits or more take alpha from the text and ignore the argument; "#FF8000" with
        // alpha 0.5 gives about (1, 0.502, 0, 0.5).
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, h.Length >= 8 ? P(6) / 255f : alpha);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public uint ToRgba32()
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        // Red lands in the lowest byte, the order SetPixel writes out; opaque green packs to
        // 0xFF00FF00.
        return B(r) | (B(g) << 8) | (B(b) << 16) | (B(a) << 24);
    }
}
