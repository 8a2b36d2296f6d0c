using System.Globalization;

namespace Tintsmith.Engine.UI;

/// <summary>Hue, saturation and value (each 0 to 1) to and from colours, and colours as hex text.</summary>
public static class Hsv
{
    public static Color ToColor(float h, float s, float v, float a)
    {
        h = (h - MathF.Floor(h)) * 6f;
        int i = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    /// <summary>The colour's hue, saturation and value; a grey keeps <paramref name="keepHue"/>, which it has none of its own.</summary>
    public static (float h, float s, float v) FromColor(Color c, float keepHue = 0)
    {
        float r = Math.Clamp(c.r, 0, 1), g = Math.Clamp(c.g, 0, 1), b = Math.Clamp(c.b, 0, 1);
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float d = max - min;
        float s = max <= 0 ? 0 : d / max;
        if (d <= 1e-6f) return (keepHue, s, max);
        float h = max == r ? (g - b) / d : max == g ? 2 + (b - r) / d : 4 + (r - g) / d;
        h /= 6f;
        if (h < 0) h += 1;
        return (h, s, max);
    }

    /// <summary>"RRGGBB", or "RRGGBBAA" when the colour is not opaque.</summary>
    public static string ToHex(Color c)
    {
        uint v = c.ToRgba32();
        var rgb = $"{v & 0xFF:X2}{(v >> 8) & 0xFF:X2}{(v >> 16) & 0xFF:X2}";
        uint alpha = v >> 24;
        return alpha == 255 ? rgb : rgb + $"{alpha:X2}";
    }

    /// <summary>"RRGGBB" or "RRGGBBAA", with or without a leading '#'; nothing else.</summary>
    public static bool TryParseHex(string text, out Color c)
    {
        c = default;
        var t = (text ?? "").Trim();
        if (t.StartsWith('#')) t = t[1..];
        if (t.Length is not (6 or 8)) return false;
        if (!uint.TryParse(t, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        if (t.Length == 6) v = (v << 8) | 0xFF;
        c = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
