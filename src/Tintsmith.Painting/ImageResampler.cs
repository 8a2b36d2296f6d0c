using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>Fits one picture onto a texture of another size: area average when shrinking, bilinear when growing.</summary>
public static class ImageResampler
{
    public static void Fit(Texture2D source, Texture2D target, Color tint)
    {
        var dst = target.pixels;
        if (source == null)
        {
            target.Fill(tint);
            return;
        }
        int sw = source.width, sh = source.height, tw = target.width, th = target.height;
        var src = source.pixels;
        float tr = tint.r, tg = tint.g, tb = tint.b, ta = tint.a;
        if (sw == tw && sh == th)
        {
            for (int i = 0; i < dst.Length; i += 4)
            {
                dst[i] = (byte)(src[i] * tr + 0.5f); dst[i + 1] = (byte)(src[i + 1] * tg + 0.5f);
                dst[i + 2] = (byte)(src[i + 2] * tb + 0.5f); dst[i + 3] = (byte)(src[i + 3] * ta + 0.5f);
            }
        }
        else if (sw >= tw && sh >= th)
        {
            for (int y = 0; y < th; y++)
            {
                int y0 = y * sh / th, y1 = Math.Max(y0 + 1, (y + 1) * sh / th);
                for (int x = 0; x < tw; x++)
                {
                    int x0 = x * sw / tw, x1 = Math.Max(x0 + 1, (x + 1) * sw / tw);
                    int r = 0, g = 0, b = 0, a = 0, n = 0;
                    for (int yy = y0; yy < y1; yy++)
                    {
                        int row = yy * sw;
                        for (int xx = x0; xx < x1; xx++)
                        {
                            int s = (row + xx) * 4;
                            r += src[s]; g += src[s + 1]; b += src[s + 2]; a += src[s + 3]; n++;
                        }
                    }
                    int d = (y * tw + x) * 4;
                    dst[d] = (byte)(r * tr / n + 0.5f); dst[d + 1] = (byte)(g * tg / n + 0.5f);
                    dst[d + 2] = (byte)(b * tb / n + 0.5f); dst[d + 3] = (byte)(a * ta / n + 0.5f);
                }
            }
        }
        else
        {
            for (int y = 0; y < th; y++)
            {
                float fy = Math.Clamp((y + 0.5f) * sh / th - 0.5f, 0, sh - 1);
                int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
                float wy = fy - y0;
                for (int x = 0; x < tw; x++)
                {
                    float fx = Math.Clamp((x + 0.5f) * sw / tw - 0.5f, 0, sw - 1);
                    int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1);
                    float wx = fx - x0;
                    int d = (y * tw + x) * 4;
                    for (int c = 0; c < 4; c++)
                    {
                        float top = src[(y0 * sw + x0) * 4 + c] * (1 - wx) + src[(y0 * sw + x1) * 4 + c] * wx;
                        float bot = src[(y1 * sw + x0) * 4 + c] * (1 - wx) + src[(y1 * sw + x1) * 4 + c] * wx;
                        float t = c switch { 0 => tr, 1 => tg, 2 => tb, _ => ta };
                        dst[d + c] = (byte)Math.Clamp((top * (1 - wy) + bot * wy) * t + 0.5f, 0, 255);
                    }
                }
            }
        }
        target.MarkAllDirty();
    }
}
