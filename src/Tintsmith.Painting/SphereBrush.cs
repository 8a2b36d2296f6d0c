using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// One dab of the sphere brush: every texel whose surface point lies within the radius of the
/// centre (model space) gets the colour, whichever UV island it is on. The outer
/// <see cref="EdgeFalloff"/> of the radius fades out smoothly. Within one step a texel keeps the
/// strongest coverage any dab gave it, blended over the pixel it had when the step began, so
/// overlapping dabs of a stroke do not build up. A large dab's rows of grid cells run on several
/// threads: each texel is in one cell, so no two threads write the same pixel.
/// </summary>
public static class SphereBrush
{
    /// <summary>Part of the radius over which the edge fades.</summary>
    public const float EdgeFalloff = 0.2f;

    public static void Dab(PaintTarget target, TexelMap map, Vector3 center, float radius, Color color)
    {
        if (!(radius > 0) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)
            || map.width != target.width || map.height != target.height) return;
        uint rgba = color.ToRgba32();
        if (rgba >> 24 == 0) return;
        if (!target.stepOpen) target.BeginStep();
        var cover = target.Coverage(map.count);
        map.CellRange(center, radius, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        int rowsY = y1 - y0 + 1, rows = rowsY * (z1 - z0 + 1);
        var job = new Job(target, map, cover, center, radius, rgba);
        PaintWork.For(rows, map.TexelsIn(x0, x1, y0, y1, z0, z1), r => job.Row(x0, x1, y0 + r % rowsY, z0 + r / rowsY));
    }

    sealed class Job(PaintTarget target, TexelMap map, uint[] cover, Vector3 center, float radius, uint rgba)
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Row(int x0, int x1, int y, int z)
        {
            float r2 = radius * radius, inner = radius * (1 - EdgeFalloff), inner2 = inner * inner;
            float invBand = 1f / (radius - inner);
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
                    if (d2 <= inner2) c = 255;
                    else
                    {
                        float s = (radius - MathF.Sqrt(d2)) * invBand;
                        c = (int)(s * s * (3 - 2 * s) * 255f + 0.5f);
                        if (c == 0) continue;
                    }
                    uint had = cover[i];
                    if ((had & 0xFFFFFF00) == step && c <= (int)(had & 0xFF)) continue;
                    cover[i] = step | (uint)c;
                    int t = tex[i], tx = t & 0xFFFF, ty = t >> 16;
                    int tile = (ty >> PaintTarget.TileShift) * tilesX + (tx >> PaintTarget.TileShift);
                    if (Volatile.Read(ref tileStamp[tile]) != stamp) target.TouchShared(tile);
                    int a = (c * ca + 127) / 255;
                    // Full cover by an opaque colour is the colour itself, whatever was there.
                    if (a == 255) { px32[ty * width + tx] = rgba; continue; }
                    // A stamped tile has its pixels saved, and the touch above stamped this one.
                    var b = before[tile]!;
                    int o = (((ty & (PaintTarget.TileSize - 1)) << PaintTarget.TileShift) + (tx & (PaintTarget.TileSize - 1))) * 4;
                    int q = (ty * width + tx) * 4;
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
