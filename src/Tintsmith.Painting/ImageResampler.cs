using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// Fits one picture onto a texture of another size: area average when shrinking, bilinear when
/// growing, with a tint. Integer maths, rows in parallel for large targets: a 2048 texture is made
/// on every model load and must not stall the frame. The row loops are compiled fully optimised
/// on first use: the first load would otherwise run them as unoptimised first-tier code.
/// </summary>
public static class ImageResampler
{
    const int ParallelThreshold = 256 * 256;

    public static void Fit(Texture2D source, Texture2D target, Color tint)
    {
        if (source == null)
        {
            target.Fill(tint);
            return;
        }
        int sw = source.width, sh = source.height, tw = target.width, th = target.height;
        var src = source.pixels;
        var dst = target.pixels;
        // Tint as 8.8 fixed point per channel.
        int tr = Fixed(tint.r), tg = Fixed(tint.g), tb = Fixed(tint.b), ta = Fixed(tint.a);
        bool white = tr == 256 && tg == 256 && tb == 256 && ta == 256;

        if (sw == tw && sh == th)
        {
            if (white) Buffer.BlockCopy(src, 0, dst, 0, dst.Length);
            else Rows(th, tw, y => TintRow(src, dst, y * tw * 4, tw, tr, tg, tb, ta));
        }
        else if (sw >= tw && sh >= th)
        {
            Rows(th, tw, y => ShrinkRow(src, sw, sh, dst, tw, th, y, tr, tg, tb, ta));
        }
        else
        {
            // Per column: left source index and the weight of the right one (0..256).
            var x0 = new int[tw];
            var wx = new int[tw];
            for (int x = 0; x < tw; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sw / tw - 0.5f, 0, sw - 1);
                x0[x] = (int)fx;
                wx[x] = (int)((fx - x0[x]) * 256 + 0.5f);
            }
            const int Band = 16;
            int bands = (th + Band - 1) / Band;
            if ((long)th * tw >= ParallelThreshold)
                Parallel.For(0, bands, b => GrowRows(src, sw, sh, dst, tw, th, b * Band, Math.Min(th, (b + 1) * Band), x0, wx, tr, tg, tb, ta, white));
            else GrowRows(src, sw, sh, dst, tw, th, 0, th, x0, wx, tr, tg, tb, ta, white);
        }
        target.MarkAllDirty();
    }

    static int Fixed(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 256f);

    static void Rows(int rows, int width, Action<int> row)
    {
        if ((long)rows * width >= ParallelThreshold) Parallel.For(0, rows, row);
        else for (int y = 0; y < rows; y++) row(y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void TintRow(byte[] src, byte[] dst, int start, int w, int tr, int tg, int tb, int ta)
    {
        for (int i = start, end = start + w * 4; i < end; i += 4)
        {
            dst[i] = (byte)((src[i] * tr + 128) >> 8);
            dst[i + 1] = (byte)((src[i + 1] * tg + 128) >> 8);
            dst[i + 2] = (byte)((src[i + 2] * tb + 128) >> 8);
            dst[i + 3] = (byte)((src[i + 3] * ta + 128) >> 8);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ShrinkRow(byte[] src, int sw, int sh, byte[] dst, int tw, int th, int y, int tr, int tg, int tb, int ta)
    {
        int y0 = (int)((long)y * sh / th), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * sh / th));
        for (int x = 0; x < tw; x++)
        {
            int x0 = (int)((long)x * sw / tw), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * sw / tw));
            // Long sums: a big picture shrunk to a few texels adds up millions of bytes per texel.
            long r = 0, g = 0, b = 0, a = 0;
            for (int yy = y0; yy < y1; yy++)
            {
                for (int s = (yy * sw + x0) * 4, e = (yy * sw + x1) * 4; s < e; s += 4)
                {
                    r += src[s]; g += src[s + 1]; b += src[s + 2]; a += src[s + 3];
                }
            }
            long n = (long)(x1 - x0) * (y1 - y0);
            int d = (y * tw + x) * 4;
            dst[d] = (byte)((r * tr / n + 128) >> 8);
            dst[d + 1] = (byte)((g * tg / n + 128) >> 8);
            dst[d + 2] = (byte)((b * tb / n + 128) >> 8);
            dst[d + 3] = (byte)((a * ta / n + 128) >> 8);
        }
    }

    /// <summary>
    /// Bilinear rows y0..y1 of the target, each pixel's four channels in four 32-bit lanes. Each row
    /// first blends its two source rows per source column, then each pixel blends two columns:
    /// nothing is rounded between the two, so it is the same sum as weighing the four neighbours
    /// at once, and each source pixel is widened once per row instead of up to four times.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void GrowRows(byte[] src, int sw, int sh, byte[] dst, int tw, int th, int yStart, int yEnd, int[] x0s, int[] wxs,
        int tr, int tg, int tb, int ta, bool white)
    {
        var tint = Vector128.Create(tr, tg, tb, ta);
        var round16 = Vector128.Create(1 << 15);
        var round8 = Vector128.Create(128);
        var columns = blended;
        if (columns == null || columns.Length < sw) blended = columns = new Vector128<int>[sw];
        fixed (byte* s = src) fixed (byte* d = dst) fixed (int* xs = x0s) fixed (int* ws = wxs) fixed (Vector128<int>* v = columns)
        {
            for (int y = yStart; y < yEnd; y++)
            {
                float fy = Math.Clamp((y + 0.5f) * sh / th - 0.5f, 0, sh - 1);
                int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
                int wy = (int)((fy - y0) * 256 + 0.5f);
                uint* row0 = (uint*)s + (long)y0 * sw, row1 = (uint*)s + (long)y1 * sw;
                for (int x = 0; x < sw; x++) v[x] = Lanes(row0[x]) * (256 - wy) + Lanes(row1[x]) * wy;
                uint* o = (uint*)d + (long)y * tw;
                for (int x = 0; x < tw; x++)
                {
                    int xa = xs[x], xb = Math.Min(xa + 1, sw - 1), wx = ws[x];
                    // Weights summing to 65536 in all, with the row weights above.
                    var sum = v[xa] * (256 - wx) + v[xb] * wx;
                    var c = Vector128.ShiftRightArithmetic(sum + round16, 16);
                    if (!white) c = Vector128.ShiftRightArithmetic(c * tint + round8, 8);
                    var narrow = Vector128.Narrow(Vector128.Narrow(c, c), Vector128<short>.Zero);
                    o[x] = narrow.AsUInt32().ToScalar();
                }
            }
        }
    }

    // Per thread: the current row's two source rows blended, per source column.
    [ThreadStatic] static Vector128<int>[] blended;

    /// <summary>The four bytes of a pixel as four 32-bit lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<int> Lanes(uint p) =>
        Vector128.WidenLower(Vector128.WidenLower(Vector128.CreateScalarUnsafe(p).AsByte())).AsInt32();
}
