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
        float hardness, float opacity, byte[]? erase)
    {
        if (!(radius > 0) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)
            || map.width != target.width || map.height != target.height) return;
        if (erase != null && erase.Length != target.width * target.height * 4) return;
        uint rgba = erase != null ? 0xFFFFFFFFu : color.ToRgba32();
        int strength = float.IsFinite(opacity) ? (int)(Math.Clamp(opacity, 0f, 1f) * 255f + 0.5f) : 255;
        if (rgba >> 24 == 0 || strength == 0) return;
        if (!target.stepOpen) target.BeginStep();
        var cover = target.Coverage(map.count);
        map.CellRange(center, radius, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        int rowsY = y1 - y0 + 1, rows = rowsY * (z1 - z0 + 1);
        float hard = float.IsFinite(hardness) ? Math.Clamp(hardness, 0f, 1f) : DefaultHardness;
        var job = new Job(target, map, cover, center, radius, rgba, hard, strength, erase);
        PaintWork.For(rows, map.TexelsIn(x0, x1, y0, y1, z0, z1), r => job.Row(x0, x1, y0 + r % rowsY, z0 + r / rowsY));
    }

    sealed class Job
    {
        readonly PaintTarget target;
        readonly TexelMap map;
        readonly uint[] cover;
        readonly Vector3 center;
        readonly float radius;
        readonly uint rgba;
        readonly int strength;
        readonly byte[]? erase;
        // The centre and the radii in the map's position steps.
        readonly Vector3 centerSteps;
        readonly float r2, inner2, radiusSteps, invBand;

        public Job(PaintTarget target, TexelMap map, uint[] cover, Vector3 center, float radius, uint rgba,
            float hardness, int strength, byte[]? erase)
        {
            this.target = target; this.map = map; this.cover = cover; this.center = center; this.radius = radius; this.rgba = rgba;
            this.strength = strength; this.erase = erase;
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
            for (int x = x0; x <= x1; x++)
            {
                int start = cellStart[rowCell + x], end = cellStart[rowCell + x + 1];
                if (start == end) continue;
                var lo = map.gridMin + new Vector3(x, y, z) * size - new Vector3(margin);
                var near = Vector3.Clamp(center, lo, lo + new Vector3(size + 2 * margin));
                if (Vector3.DistanceSquared(near, center) >= reach2) continue;
                Texels(start, end);
            }
        }

        /// <summary>
        /// The texels start..end: eight at a time, those within the radius that this step has not
        /// already covered as far as the opacity goes are found in vectors, then painted one by one.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        unsafe void Texels(int start, int end)
        {
            var qx = map.qx; var qy = map.qy; var qz = map.qz;
            var c = centerSteps;
            int i = start;
            if (Avx2.IsSupported && end - start >= 8)
            {
                var cx = Vector256.Create(c.X); var cy = Vector256.Create(c.Y); var cz = Vector256.Create(c.Z);
                var limit = Vector256.Create(r2);
                var full = Vector256.Create(target.CoverageStep | (uint)strength);
                float* d2s = stackalloc float[8];
                fixed (ushort* px = qx, py = qy, pz = qz) fixed (uint* pc = cover)
                {
                    for (; i + 8 <= end; i += 8)
                    {
                        var dx = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(Sse2.LoadVector128(px + i))) - cx;
                        var dy = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(Sse2.LoadVector128(py + i))) - cy;
                        var dz = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(Sse2.LoadVector128(pz + i))) - cz;
                        var d2 = dx * dx + dy * dy + dz * dz;
                        var inside = Avx.CompareLessThan(d2, limit).AsUInt32() & ~Avx2.CompareEqual(Avx.LoadVector256(pc + i), full);
                        uint bits = inside.ExtractMostSignificantBits();
                        if (bits == 0) continue;
                        Avx.Store(d2s, d2);
                        while (bits != 0)
                        {
                            int k = BitOperations.TrailingZeroCount(bits);
                            bits &= bits - 1;
                            Texel(i + k, d2s[k]);
                        }
                    }
                }
            }
            for (; i < end; i++)
            {
                float dx = qx[i] - c.X, dy = qy[i] - c.Y, dz = qz[i] - c.Z;
                float d2 = dx * dx + dy * dy + dz * dz;
                if (d2 < r2) Texel(i, d2);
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
            uint step = target.CoverageStep;
            uint had = cover[i];
            if ((had & 0xFFFFFF00) == step && c <= (int)(had & 0xFF)) return;
            cover[i] = step | (uint)c;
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
