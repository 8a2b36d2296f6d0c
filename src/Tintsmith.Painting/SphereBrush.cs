using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// One dab of the sphere brush: every texel whose surface point lies within the radius of the
/// centre (model space) gets the colour, whichever UV island it is on. The outer
/// <see cref="EdgeFalloff"/> of the radius fades out smoothly. Within one step a texel keeps the
/// strongest coverage any dab gave it, blended over the pixel it had when the step began, so
/// overlapping dabs of a stroke do not build up.
/// </summary>
public static class SphereBrush
{
    /// <summary>Part of the radius over which the edge fades.</summary>
    public const float EdgeFalloff = 0.2f;

    public static void Dab(PaintTarget target, TexelMap map, Vector3 center, float radius, Color color)
    {
        if (!(radius > 0) || !float.IsFinite(radius) || map.width != target.width || map.height != target.height) return;
        if (!target.stepOpen) target.BeginStep();
        var cover = target.Coverage();
        float r2 = radius * radius, inner = radius * (1 - EdgeFalloff), inner2 = inner * inner;
        float invBand = 1f / (radius - inner);
        uint rgba = color.ToRgba32();
        int cr = (byte)rgba, cg = (byte)(rgba >> 8), cb = (byte)(rgba >> 16), ca = (byte)(rgba >> 24);
        if (ca == 0) return;
        var px = target.texture.pixels;
        var before = target.before;
        var tileStamp = target.tileStamp;
        int stamp = target.stamp, width = target.width, tilesX = target.tilesX;
        var pos = map.position;
        var tex = map.texel;

        map.CellRange(center, radius, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int z = z0; z <= z1; z++)
        for (int y = y0; y <= y1; y++)
        {
            map.CellRun(x0, x1, y, z, out int start, out int end);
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
                int t = tex[i], tx = t & 0xFFFF, ty = t >> 16;
                int p = ty * width + tx;
                if (c <= cover[p]) continue;
                int tile = (ty >> PaintTarget.TileShift) * tilesX + (tx >> PaintTarget.TileShift);
                if (tileStamp[tile] != stamp) { target.Touch(tile); stamp = target.stamp; }
                cover[p] = (byte)c;
                int a = (c * ca + 127) / 255;
                var b = before[tile];
                int o = (((ty & (PaintTarget.TileSize - 1)) << PaintTarget.TileShift) + (tx & (PaintTarget.TileSize - 1))) * 4;
                int q = p * 4;
                px[q] = (byte)(b[o] + ((cr - b[o]) * a + (cr >= b[o] ? 127 : -127)) / 255);
                px[q + 1] = (byte)(b[o + 1] + ((cg - b[o + 1]) * a + (cg >= b[o + 1] ? 127 : -127)) / 255);
                px[q + 2] = (byte)(b[o + 2] + ((cb - b[o + 2]) * a + (cb >= b[o + 2] ? 127 : -127)) / 255);
                px[q + 3] = (byte)(b[o + 3] + ((255 - b[o + 3]) * a + 127) / 255);
            }
        }
    }
}
