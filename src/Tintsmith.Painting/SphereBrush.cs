using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// One dab of the sphere brush: every texel whose surface point lies within the radius of the
/// centre (model space) gets the colour, whichever UV island it is on. Inside the hardness times
/// the radius the coverage is full; beyond it, it fades out smoothly to the radius (by default
/// over the outer <see cref="EdgeFalloff"/>). Opacity scales the coverage. Within one step a
/// texel keeps the strongest coverage any dab gave it, blended over the pixel it had when the
/// step began, so overlapping dabs of a stroke do not build up past the opacity; a new stroke
/// does. An eraser dab blends towards the texel of the given base pixels instead of a colour.
/// A large dab's rows of grid cells run on several threads: each texel is in one cell, so no two
/// threads write the same pixel.
/// </summary>
public static class SphereBrush
{
    /// <summary>Part of the radius over which the edge fades.</summary>
    public const float EdgeFalloff = 0.2f;

    /// <summary>The hardness that gives the edge of <see cref="EdgeFalloff"/>.</summary>
    public const float DefaultHardness = 1 - EdgeFalloff;

    public static void Dab(PaintTarget target, TexelMap map, Vector3 center, float radius, Color color) =>
        Dab(target, map, center, radius, color, DefaultHardness, 1, null);

    /// <summary>
    /// A dab with its hardness (0 to 1: the part of the radius painted fully) and opacity (0 to 1).
    /// With <paramref name="erase"/> (RGBA pixels of the target's size) it paints those pixels
    /// back and the colour counts for nothing.
    /// </summary>
    public static void Dab(PaintTarget target, TexelMap map, Vector3 center, float radius, Color color,
        float hardness, float opacity, byte[]? erase) =>
        Dab(target, map, center, radius, color, hardness, opacity, erase, vectors: true);

    /// <summary>A dab as above; without <paramref name="vectors"/> every texel is painted one at a time.</summary>
    internal static void Dab(PaintTarget target, TexelMap map, Vector3 center, float radius, Color color,
        float hardness, float opacity, byte[]? erase, bool vectors)
    {
        if (!(radius > 0) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)
            || map.width != target.width || map.height != target.height) return;
        if (erase != null && erase.Length != target.width * target.height * 4) return;
        uint rgba = erase != null ? 0xFFFFFFFFu : color.ToRgba32();
        int strength = float.IsFinite(opacity) ? (int)(Math.Clamp(opacity, 0f, 1f) * 255f + 0.5f) : 255;
        if (rgba >> 24 == 0 || strength == 0) return;
        if (!target.stepOpen) target.BeginStep();
        var cover = target.Coverage(map, out var cellCover);
        map.CellRange(center, radius, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        int rowsY = y1 - y0 + 1, rows = rowsY * (z1 - z0 + 1);
        float hard = float.IsFinite(hardness) ? Math.Clamp(hardness, 0f, 1f) : DefaultHardness;
        var job = new Job(target, map, cover, cellCover, center, radius, rgba, hard, strength, erase, vectors);
        PaintWork.For(rows, map.TexelsIn(x0, x1, y0, y1, z0, z1), r => job.Row(x0, x1, y0 + r % rowsY, z0 + r / rowsY));
    }

    sealed class Job
    {
        readonly PaintTarget target;
        readonly TexelMap map;
        readonly byte[] cover;
        readonly uint[] cellCover;
        readonly Vector3 center;
        readonly float radius;
        readonly uint rgba;
        readonly int strength;
        readonly byte[]? erase;
        readonly bool vectors;
        // The centre and the radii in the map's position steps.
        readonly Vector3 centerSteps;
        readonly float r2, inner2, radiusSteps, invBand;

        public Job(PaintTarget target, TexelMap map, byte[] cover, uint[] cellCover, Vector3 center, float radius, uint rgba,
            float hardness, int strength, byte[]? erase, bool vectors)
        {
            this.target = target; this.map = map; this.cover = cover; this.cellCover = cellCover; this.center = center; this.radius = radius; this.rgba = rgba;
            this.strength = strength; this.erase = erase; this.vectors = vectors && Avx2.IsSupported;
            centerSteps = map.ToSteps(center);
            radiusSteps = radius / map.quantum;
            float inner = radiusSteps * hardness;
            r2 = radiusSteps * radiusSteps;
            inner2 = inner * inner;
            // A hard brush has no band: everything within the radius is inside.
            invBand = inner < radiusSteps ? 1f / (radiusSteps - inner) : 0f;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Row(int x0, int x1, int y, int z)
        {
            var cellStart = map.cellStart;
            // A texel sits in its cell up to rounding; the margin keeps the cell test on the safe side.
            float size = map.cellSize, margin = size * 0.01f, reach2 = radius * radius;
            int rowCell = (z * map.ny + y) * map.nx;
            uint step = target.CoverageStep;
            for (int x = x0; x <= x1; x++)
            {
                int cell = rowCell + x, start = cellStart[cell], end = cellStart[cell + 1];
                if (start == end) continue;
                // A cell whose texels all have this dab's strength already: it would change none.
                uint had = cellCover[cell];
                if ((had & 0xFF00) == step && strength <= (int)(had & 0xFF)) continue;
                var lo = map.gridMin + new Vector3(x, y, z) * size - new Vector3(margin);
                var near = Vector3.Clamp(center, lo, lo + new Vector3(size + 2 * margin));
                if (Vector3.DistanceSquared(near, center) >= reach2) continue;
                // The first dab of a step in this cell: what its texels had is from an earlier step.
                if ((had & 0xFF00) != step)
                {
                    Array.Clear(cover, start, end - start);
                    cellCover[cell] = step;
                }
                // The centre counted from the cell's corner, as the cell's texels are kept.
                if (Texels(start, end, centerSteps - new Vector3(x, y, z) * TexelMap.StepsPerCell)) cellCover[cell] = step | (uint)strength;
            }
        }

        /// <summary>
        /// The texels start..end of one cell, with the dab's centre <paramref name="c"/> in steps
        /// from the cell's corner: eight at a time, the coverage each gets is worked out in vectors
        /// and only those it raises are painted, their pixels blended in vectors too. True when
        /// every one of them has at least the dab's strength in this step afterwards.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        unsafe bool Texels(int start, int end, Vector3 c)
        {
            bool whole = true;
            var qx = map.qx; var qy = map.qy; var qz = map.qz;
            int i = start;
            if (vectors && end - start >= 8)
            {
                var cx = Vector256.Create(c.X); var cy = Vector256.Create(c.Y); var cz = Vector256.Create(c.Z);
                var limit = Vector256.Create(r2); var innerLimit = Vector256.Create(inner2);
                var outer = Vector256.Create(radiusSteps); var band = Vector256.Create(invBand);
                var full = Vector256.Create(strength); var alpha = Vector256.Create((int)(rgba >> 24));
                var weaker = Vector256.Create(strength - 1);
                bool scale = strength != 255;
                // Lanes of the coverage, and room for Blend's.
                int* cs = stackalloc int[8 * 5];
                fixed (byte* px = qx, py = qy, pz = qz, pc = cover)
                {
                    for (; i + 8 <= end; i += 8)
                    {
                        var dx = Avx.ConvertToVector256Single(LoadBytes(px + i)) - cx;
                        var dy = Avx.ConvertToVector256Single(LoadBytes(py + i)) - cy;
                        var dz = Avx.ConvertToVector256Single(LoadBytes(pz + i)) - cz;
                        var d2 = dx * dx + dy * dy + dz * dz;
                        var inside = Avx.CompareLessThan(d2, limit).AsInt32();
                        if (Avx.TestZ(inside, inside))
                        {
                            if (whole) whole = Strong(LoadBytes(pc + i), weaker);
                            continue;
                        }
                        // The coverage as Texel works it out, operation for operation, so it is the same to the bit.
                        var s = Avx.Min((outer - Avx.Sqrt(d2)) * band, Vector256<float>.One);
                        var edge = Avx.ConvertToVector256Int32WithTruncation(s * s * (Vector256.Create(3f) - Vector256.Create(2f) * s) * 255f + Vector256.Create(0.5f));
                        if (scale) edge = Div255(Avx2.MultiplyLow(edge, full) + Vector256.Create(127));
                        var cov = Avx2.BlendVariable(edge, full, Avx.CompareLessThanOrEqual(d2, innerLimit).AsInt32());
                        var had = LoadBytes(pc + i);
                        // Raised above what the step gave the texel so far (so above 0 too).
                        var change = inside & Avx2.CompareGreaterThan(cov, had);
                        var now = Avx2.BlendVariable(had, cov, change);
                        if (whole) whole = Strong(now, weaker);
                        uint bits = change.AsSingle().ExtractMostSignificantBits();
                        if (bits == 0) continue;
                        var narrow = Vector256.Narrow(Vector256.Narrow(now, now), Vector256.Narrow(now, now));
                        *(ulong*)(pc + i) = narrow.AsUInt64().ToScalar();
                        if (erase == null) { Blend(i, bits, Div255(Avx2.MultiplyLow(cov, alpha) + Vector256.Create(127)), cs + 8); continue; }
                        Avx.Store(cs, cov);
                        for (; bits != 0; bits &= bits - 1)
                        {
                            int k = BitOperations.TrailingZeroCount(bits);
                            Pixel(i + k, cs[k]);
                        }
                    }
                }
            }
            for (; i < end; i++)
            {
                float dx = qx[i] - c.X, dy = qy[i] - c.Y, dz = qz[i] - c.Z;
                float d2 = dx * dx + dy * dy + dz * dz;
                if (d2 < r2) Texel(i, d2);
                whole &= cover[i] >= strength;
            }
            return whole;
        }

        /// <summary>Eight bytes, widened to a lane each.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static unsafe Vector256<int> LoadBytes(byte* p) => Avx2.ConvertToVector256Int32(p);

        /// <summary>True when all eight coverages are above <paramref name="weaker"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static bool Strong(Vector256<int> cover, Vector256<int> weaker) =>
            Avx2.CompareGreaterThan(cover, weaker).AsSingle().ExtractMostSignificantBits() == 0xFF;

        /// <summary>x / 255 for x from 0 to 66298, as a multiply and a shift.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static Vector256<int> Div255(Vector256<int> x) => Avx2.ShiftRightLogical(Avx2.MultiplyLow(x, Vector256.Create(0x8081)), 23);

        /// <summary>
        /// Paints the texels i..i+7 whose bits are set with the colour at coverage a (0 to 255 each):
        /// the blend <see cref="Pixel"/> does with <see cref="Mix"/>, eight at a time. A texel at
        /// full cover takes the colour whatever was there, so its saved pixel is not read.
        /// The scratch holds four sets of eight lanes.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        unsafe void Blend(int i, uint bits, Vector256<int> a, int* scratch)
        {
            int* at = scratch, tiles = scratch + 8, offsets = scratch + 16;
            uint* was = (uint*)(scratch + 24);
            fixed (int* pt = map.texel) fixed (byte* pp = target.texture.pixels)
            {
                var t = Avx.LoadVector256(pt + i);
                var tx = t & Vector256.Create(0xFFFF); var ty = Avx2.ShiftRightArithmetic(t, 16);
                var corner = Vector256.Create(PaintTarget.TileSize - 1);
                var atV = Avx2.MultiplyLow(ty, Vector256.Create(target.width)) + tx;
                var tileV = Avx2.MultiplyLow(Avx2.ShiftRightArithmetic(ty, PaintTarget.TileShift), Vector256.Create(target.tilesX))
                    + Avx2.ShiftRightArithmetic(tx, PaintTarget.TileShift);
                var offsetV = Avx2.ShiftLeftLogical(ty & corner, PaintTarget.TileShift) + (tx & corner);
                // Those at full cover need no saved pixel: they take the colour whatever was there.
                uint partial = bits & ~Avx2.CompareEqual(a, Vector256.Create(255)).AsSingle().ExtractMostSignificantBits();
                int stamp = target.stamp, at0 = atV.ToScalar(), tile0 = tileV.ToScalar();
                // All eight side by side in one row of one tile, as the map mostly keeps them:
                // their pixels are read and written as one vector each.
                bool run = bits == 0xFF && tileV.GetElement(7) == tile0
                    && Vector256.EqualsAll(atV, Vector256.Create(at0) + Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7));
                Vector256<int> dst = default;
                if (run)
                {
                    if (Volatile.Read(ref target.tileStamp[tile0]) != stamp) target.TouchShared(tile0);
                    // A stamped tile has its pixels saved, and the touch above stamped this one.
                    if (partial != 0) fixed (byte* saved = target.before[tile0]) dst = Avx.LoadVector256((int*)saved + offsetV.ToScalar());
                }
                else
                {
                    Avx.Store(at, atV); Avx.Store(tiles, tileV); Avx.Store(offsets, offsetV);
                    int first = tiles[BitOperations.TrailingZeroCount(bits)];
                    if ((Avx2.CompareEqual(tileV, Vector256.Create(first)).AsSingle().ExtractMostSignificantBits() & bits) == bits)
                    {
                        if (Volatile.Read(ref target.tileStamp[first]) != stamp) target.TouchShared(first);
                    }
                    else
                        for (uint b = bits; b != 0; b &= b - 1)
                        {
                            int tile = tiles[BitOperations.TrailingZeroCount(b)];
                            if (Volatile.Read(ref target.tileStamp[tile]) != stamp) target.TouchShared(tile);
                        }
                    for (uint b = partial; b != 0; b &= b - 1)
                    {
                        int k = BitOperations.TrailingZeroCount(b);
                        was[k] = Unsafe.As<byte, uint>(ref target.before[tiles[k]]![offsets[k] * 4]);
                    }
                    dst = Avx.LoadVector256(was).AsInt32();
                }
                // Each part moves towards the colour's by a/255, rounded to nearest; alpha moves towards opaque.
                var mixed = Vector256<int>.Zero;
                uint src = rgba | 0xFF000000;
                for (byte shift = 0; shift < 32; shift += 8)
                {
                    var d = Avx2.ShiftRightLogical(dst, shift) & Vector256.Create(0xFF);
                    var m = Avx2.MultiplyLow(Vector256.Create((int)((src >> shift) & 0xFF)) - d, a);
                    var r = Div255(Avx2.Abs(m).AsInt32() + Vector256.Create(127));
                    mixed |= Avx2.ShiftLeftLogical(d + Avx2.Sign(r, m), shift);
                }
                var px = (uint*)pp;
                if (run) { Avx.Store(px + at0, mixed.AsUInt32()); return; }
                Avx.Store(was, mixed.AsUInt32());
                for (; bits != 0; bits &= bits - 1)
                {
                    int k = BitOperations.TrailingZeroCount(bits);
                    px[at[k]] = was[k];
                }
            }
        }

        /// <summary>Paints texel i, at squared distance d2 (in position steps) from the centre.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        void Texel(int i, float d2)
        {
            int c;
            if (d2 <= inner2) c = strength;
            else
            {
                float s = Math.Min((radiusSteps - MathF.Sqrt(d2)) * invBand, 1f);
                c = (int)(s * s * (3 - 2 * s) * 255f + 0.5f);
                if (strength != 255) c = (c * strength + 127) / 255;
                if (c <= 0) return;
            }
            if (c <= cover[i]) return;
            cover[i] = (byte)c;
            Pixel(i, c);
        }

        /// <summary>Paints texel i at coverage c, its coverage already recorded.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Pixel(int i, int c)
        {
            int t = map.texel[i], tx = t & 0xFFFF, ty = t >> 16;
            int tile = (ty >> PaintTarget.TileShift) * target.tilesX + (tx >> PaintTarget.TileShift);
            if (Volatile.Read(ref target.tileStamp[tile]) != target.stamp) target.TouchShared(tile);
            int a = (c * (int)(rgba >> 24) + 127) / 255;
            var px = target.texture.pixels;
            int q = (ty * target.width + tx) * 4;
            if (erase != null)
            {
                if (a == 255) { Unsafe.As<byte, uint>(ref px[q]) = Unsafe.As<byte, uint>(ref erase[q]); return; }
                var was = target.before[tile]!;
                int w = (((ty & (PaintTarget.TileSize - 1)) << PaintTarget.TileShift) + (tx & (PaintTarget.TileSize - 1))) * 4;
                for (int k = 0; k < 4; k++) px[q + k] = Mix(was[w + k], erase[q + k], a);
                return;
            }
            // Full cover by an opaque colour is the colour itself, whatever was there.
            if (a == 255) { Unsafe.As<byte, uint>(ref px[(ty * target.width + tx) * 4]) = rgba; return; }
            // A stamped tile has its pixels saved, and the touch above stamped this one.
            var b = target.before[tile]!;
            int o = (((ty & (PaintTarget.TileSize - 1)) << PaintTarget.TileShift) + (tx & (PaintTarget.TileSize - 1))) * 4;
            px[q] = Mix(b[o], (byte)rgba, a);
            px[q + 1] = Mix(b[o + 1], (byte)(rgba >> 8), a);
            px[q + 2] = Mix(b[o + 2], (byte)(rgba >> 16), a);
            px[q + 3] = (byte)(b[o + 3] + ((255 - b[o + 3]) * a + 127) / 255);
        }
    }

    /// <summary>dst moved towards src by a/255, rounded to nearest.</summary>
    // The rounding offset takes the sign of the change without a branch: noisy pictures defeat the predictor.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static byte Mix(int dst, int src, int a)
    {
        int m = (src - dst) * a;
        return (byte)(dst + (m + 127 - ((m >> 31) & 254)) / 255);
    }
}
