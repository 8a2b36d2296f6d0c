using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// Fits one picture onto a texture of another size: area average when shrinking, bilinear when
/// growing, with a tint. Integer maths, rows in parallel for large targets: a 2048 texture is made
/// on every model load and must not stall the frame, and a fill makes one per press. Growing runs
/// eight pixels at a time where the processor has AVX2, to the same bits. The row loops are
/// compiled fully optimised on first use: the first load would otherwise run them as unoptimised
/// first-tier code.
/// </summary>
public static class ImageResampler
{

    public static void Fit(Texture2D? source, Texture2D target, Color tint)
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
            bool wide = Avx2.IsSupported && sw >= 2;
            if (wide) (x0, wx) = WideColumns(x0, wx, sw);
            Action<int> band = wide
                ? b => GrowRowsWide(src, sw, sh, dst, tw, th, b * Band, Math.Min(th, (b + 1) * Band), x0, wx, tr, tg, tb, ta, white)
                : b => GrowRows(src, sw, sh, dst, tw, th, b * Band, Math.Min(th, (b + 1) * Band), x0, wx, tr, tg, tb, ta, white);
            PaintWork.For(bands, (long)th * tw, band);
        }
        target.MarkAllDirty();
    }

    static int Fixed(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 256f);

    static void Rows(int rows, int width, Action<int> row) => PaintWork.For(rows, (long)rows * width, row);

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
    [ThreadStatic] static Vector128<int>[]? blended;

    /// <summary>
    /// The column tables for <see cref="GrowRowsWide"/>: the left source index, never the last
    /// column (a last column at weight 0 becomes the one before it at weight 256, the same sum),
    /// so both neighbours are always read as one 8-byte load; and both weights as 16-bit halves
    /// of one int, the left's low. Padded to whole groups of eight columns, the padding repeating
    /// the last column.
    /// </summary>
    static (int[] x0, int[] weights) WideColumns(int[] x0s, int[] wxs, int sw)
    {
        int tw = x0s.Length, padded = (tw + 7) / 8 * 8 + 8;
        var x0 = new int[padded]; var w = new int[padded];
        for (int x = 0; x < padded; x++)
        {
            int xa = x0s[Math.Min(x, tw - 1)], wx = wxs[Math.Min(x, tw - 1)];
            if (xa == sw - 1) { xa--; wx = 256; }
            x0[x] = xa;
            w[x] = (256 - wx) | (wx << 16);
        }
        return (x0, w);
    }

    /// <summary>
    /// <see cref="GrowRows"/> eight target pixels at a time. Each source row a band needs is first
    /// blended along x into the target's columns, two neighbours by 16-bit multiply-adds, and kept
    /// while consecutive target rows share it; a target row then blends its two such rows:
    /// (h0 &lt;&lt; 8) + (h1 - h0) * wy. Nothing is rounded before the end, so the sums are
    /// those of weighing the four neighbours at once, to the bit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void GrowRowsWide(byte[] src, int sw, int sh, byte[] dst, int tw, int th, int yStart, int yEnd, int[] x0s, int[] weights,
        int tr, int tg, int tb, int ta, bool white)
    {
        // Per group of four columns, two vectors: columns 0 and 2, then 1 and 3 (a 128-bit half each).
        int perRow = (tw + 7) / 8 * 4;
        var rows = alongX;
        if (rows == null || rows.Length < perRow * 2) alongX = rows = new Vector256<int>[perRow * 2];
        int rowA = -1, rowB = -1; // the source rows held in the first and second half of rows
        var order = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
        var tint = Vector256.Create((short)tr, (short)tg, (short)tb, (short)ta, (short)tr, (short)tg, (short)tb, (short)ta,
            (short)tr, (short)tg, (short)tb, (short)ta, (short)tr, (short)tg, (short)tb, (short)ta).AsUInt16();
        var round8 = Vector256.Create((ushort)128);
        uint* last = stackalloc uint[8];
        fixed (byte* s = src) fixed (byte* d = dst) fixed (int* xs = x0s) fixed (int* ws = weights) fixed (Vector256<int>* h = rows)
        {
            for (int y = yStart; y < yEnd; y++)
            {
                float fy = Math.Clamp((y + 0.5f) * sh / th - 0.5f, 0, sh - 1);
                int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
                int wy = (int)((fy - y0) * 256 + 0.5f);
                // A source row the previous target row used is kept; a missing one goes into the
                // half not holding the other row this one needs.
                Vector256<int>* h0 = rowA == y0 ? h : rowB == y0 ? h + perRow : null;
                if (h0 == null)
                {
                    bool intoA = rowB == y1 || (rowA != y1 && rowA < rowB);
                    if (intoA) rowA = y0; else rowB = y0;
                    h0 = intoA ? h : h + perRow;
                    BlendAlongX(s + (long)y0 * sw * 4, xs, ws, perRow, h0);
                }
                Vector256<int>* h1 = rowA == y1 ? h : rowB == y1 ? h + perRow : null;
                if (h1 == null)
                {
                    bool intoA = h0 != h;
                    if (intoA) rowA = y1; else rowB = y1;
                    h1 = intoA ? h : h + perRow;
                    BlendAlongX(s + (long)y1 * sw * 4, xs, ws, perRow, h1);
                }
                var wyv = Vector256.Create(wy);
                uint* o = (uint*)d + (long)y * tw;
                for (int g = 0, x = 0; x < tw; g += 4, x += 8)
                {
                    var a0 = h0[g]; var a1 = h0[g + 1]; var a2 = h0[g + 2]; var a3 = h0[g + 3];
                    var c0 = BlendAlongY(a0, h1[g], wyv); var c1 = BlendAlongY(a1, h1[g + 1], wyv);
                    var c2 = BlendAlongY(a2, h1[g + 2], wyv); var c3 = BlendAlongY(a3, h1[g + 3], wyv);
                    // Columns (0 2)(1 3)(4 6)(5 7) as 32-bit lanes, into 16 bits then bytes, then in order.
                    var p01 = Avx2.PackUnsignedSaturate(c0, c1);
                    var p23 = Avx2.PackUnsignedSaturate(c2, c3);
                    if (!white)
                    {
                        p01 = Avx2.ShiftRightLogical(Avx2.Add(Avx2.MultiplyLow(p01, tint), round8), 8);
                        p23 = Avx2.ShiftRightLogical(Avx2.Add(Avx2.MultiplyLow(p23, tint), round8), 8);
                    }
                    var bytes = Avx2.PermuteVar8x32(Avx2.PackUnsignedSaturate(p01.AsInt16(), p23.AsInt16()).AsInt32(), order);
                    if (x + 8 <= tw) Avx.Store((int*)(o + x), bytes);
                    else
                    {
                        Avx.Store((int*)last, bytes);
                        for (int k = 0; x + k < tw; k++) o[x + k] = last[k];
                    }
                }
            }
        }
    }

    static readonly Vector256<byte> pickLow = Vector256.Create((byte)0, 0x80, 4, 0x80, 1, 0x80, 5, 0x80, 2, 0x80, 6, 0x80, 3, 0x80, 7, 0x80,
        0, 0x80, 4, 0x80, 1, 0x80, 5, 0x80, 2, 0x80, 6, 0x80, 3, 0x80, 7, 0x80);

    /// <summary>
    /// One source row blended along x into the target's columns: per group of four columns, two
    /// vectors, columns 0 and 2 then 1 and 3, each column's four channels as 32-bit lanes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe void BlendAlongX(byte* row, int* xs, int* ws, int vectors, Vector256<int>* into)
    {
        // Each 8-byte load holds a column's two neighbours; the shuffles pair their channels as 16-bit halves.
        var low = pickLow;
        var high = Avx2.Add(low, Vector256.Create((byte)8)); // 0x80 + 8 keeps its top bit: still a zero
        var even = Vector256.Create(0, 0, 0, 0, 2, 2, 2, 2);
        var odd = Vector256.Create(1, 1, 1, 1, 3, 3, 3, 3);
        for (int g = 0, x = 0; g < vectors; g += 2, x += 4)
        {
            var pairs = Avx2.GatherVector256((long*)row, Avx.LoadVector128(xs + x), 4).AsByte();
            var w = Avx.LoadVector256(ws + x);
            into[g] = Avx2.MultiplyAddAdjacent(Avx2.Shuffle(pairs, low).AsInt16(), Avx2.PermuteVar8x32(w, even).AsInt16());
            into[g + 1] = Avx2.MultiplyAddAdjacent(Avx2.Shuffle(pairs, high).AsInt16(), Avx2.PermuteVar8x32(w, odd).AsInt16());
        }
    }

    /// <summary>Two rows blended along x blended along y: (a &lt;&lt; 8) + (b - a) * wy, rounded and scaled back to bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<int> BlendAlongY(Vector256<int> a, Vector256<int> b, Vector256<int> wy) =>
        Avx2.ShiftRightArithmetic(Avx2.Add(Avx2.Add(Avx2.ShiftLeftLogical(a, 8), Avx2.MultiplyLow(Avx2.Subtract(b, a), wy)), Vector256.Create(1 << 15)), 16);

    // Per thread: two source rows blended along x, for GrowRowsWide.
    [ThreadStatic] static Vector256<int>[]? alongX;

    /// <summary>The four bytes of a pixel as four 32-bit lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<int> Lanes(uint p) =>
        Vector128.WidenLower(Vector128.WidenLower(Vector128.CreateScalarUnsafe(p).AsByte())).AsInt32();
}
