using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
/// Rows of grid cells run on several threads: each texel is in one cell, so no two threads write
/// the same pixel.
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
        if (rows < 4) for (int r = 0; r < rows; r++) job.Row(x0, x1, y0 + r % rowsY, z0 + r / rowsY);
        else Parallel.For(0, rows, r => job.Row(x0, x1, y0 + r % rowsY, z0 + r / rowsY));
    }

    sealed class Job(PaintTarget target, TexelMap map, uint[] cover, Vector3 center, float radius, uint rgba,
        float hardness, int strength, byte[]? erase)
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Row(int x0, int x1, int y, int z)
        {
            float r2 = radius * radius, inner = radius * hardness, inner2 = inner * inner;
            // A hard brush has no band: everything within the radius is inside.
            float invBand = inner < radius ? 1f / (radius - inner) : 0f;
            int cr = (byte)rgba, cg = (byte)(rgba >> 8), cb = (byte)(rgba >> 16), ca = (byte)(rgba >> 24);
            uint step = target.CoverageStep;
            var px = target.texture.pixels;
            var px32 = MemoryMarshal.Cast<byte, uint>(px.AsSpan());
            var before = target.before;
            var tileStamp = target.tileStamp;
            int stamp = target.stamp, width = target.width, tilesX = target.tilesX;
            var pos = map.position;
            var tex = map.texel;
            var cellStart = map.cellStart;
            // A texel sits in its cell up to rounding; the margin keeps the cell test on the safe side.
            float size = map.cellSize, margin = size * 0.01f;
            int rowCell = (z * map.ny + y) * map.nx;
            for (int x = x0; x <= x1; x++)
            {
                int start = cellStart[rowCell + x], end = cellStart[rowCell + x + 1];
                if (start == end) continue;
                var lo = map.gridMin + new Vector3(x, y, z) * size - new Vector3(margin);
                var near = Vector3.Clamp(center, lo, lo + new Vector3(size + 2 * margin));
                if (Vector3.DistanceSquared(near, center) >= r2) continue;
                for (int i = start; i < end; i++)
                {
                    var d = pos[i] - center;
                    float d2 = d.LengthSquared();
                    if (d2 >= r2) continue;
                    int c;
                    if (d2 <= inner2) c = strength;
                    else
                    {
                        float s = Math.Min((radius - MathF.Sqrt(d2)) * invBand, 1f);
                        c = (int)(s * s * (3 - 2 * s) * 255f + 0.5f);
                        if (strength != 255) c = (c * strength + 127) / 255;
                        if (c == 0) continue;
                    }
                    uint had = cover[i];
                    if ((had & 0xFFFFFF00) == step && c <= (int)(had & 0xFF)) continue;
                    cover[i] = step | (uint)c;
                    int t = tex[i], tx = t & 0xFFFF, ty = t >> 16;
                    int tile = (ty >> PaintTarget.TileShift) * tilesX + (tx >> PaintTarget.TileShift);
                    if (Volatile.Read(ref tileStamp[tile]) != stamp) target.TouchShared(tile);
                    int a = (c * ca + 127) / 255;
                    int q = (ty * width + tx) * 4;
                    if (erase != null)
                    {
                        if (a == 255) { px32[ty * width + tx] = MemoryMarshal.Read<uint>(erase.AsSpan(q)); continue; }
                        var was = before[tile]!;
                        int w = (((ty & (PaintTarget.TileSize - 1)) << PaintTarget.TileShift) + (tx & (PaintTarget.TileSize - 1))) * 4;
                        for (int k = 0; k < 4; k++) px[q + k] = Mix(was[w + k], erase[q + k], a);
                        continue;
                    }
                    // Full cover by an opaque colour is the colour itself, whatever was there.
                    if (a == 255) { px32[ty * width + tx] = rgba; continue; }
                    // A stamped tile has its pixels saved, and the touch above stamped this one.
                    var b = before[tile]!;
                    int o = (((ty & (PaintTarget.TileSize - 1)) << PaintTarget.TileShift) + (tx & (PaintTarget.TileSize - 1))) * 4;
                    px[q] = Mix(b[o], cr, a);
                    px[q + 1] = Mix(b[o + 1], cg, a);
                    px[q + 2] = Mix(b[o + 2], cb, a);
                    px[q + 3] = (byte)(b[o + 3] + ((255 - b[o + 3]) * a + 127) / 255);
                }
            }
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
