using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// One stamp of a sticker, projected along the view onto the texels near the centre (model
/// space). The sticker faces the viewer, turned counter-clockwise on screen by the angle, and
/// keeps its aspect ratio: the radius is half its longer side. Only texels whose surface faces
/// the viewer and lies within a radius in depth of the centre are painted, so the stamp never
/// comes through on the far side of the model.
/// </summary>
public static class DecalProjector
{
    public static void Stamp(PaintTarget target, TexelMap map, Vector3 center, Vector3 viewDirection, Vector3 viewUp,
        float radius, float angleDegrees, Texture2D sticker, Color color)
    {
        if (!(radius > 0) || !float.IsFinite(radius) || map.width != target.width || map.height != target.height) return;
        if (!float.IsFinite(angleDegrees)) angleDegrees = 0;
        var forward = Vector3.Normalize(viewDirection);
        var right = Vector3.Cross(viewUp, forward);
        if (!(right.LengthSquared() > 1e-12f)) right = Vector3.Cross(MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        float a = angleDegrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        (right, up) = (right * cos + up * sin, up * cos - right * sin);

        int sw = sticker?.width ?? 1, sh = sticker?.height ?? 1;
        float longer = Math.Max(sw, sh);
        float halfW = radius * sw / longer, halfH = radius * sh / longer;
        // Texel offsets to sticker pixels: u along right, v down the sticker's rows.
        var toU = right * (sw / (2 * halfW));
        var toV = -up * (sh / (2 * halfH));
        float u0 = sw * 0.5f - 0.5f, v0 = sh * 0.5f - 0.5f;
        float reach = MathF.Sqrt(halfW * halfW + halfH * halfH);
        uint rgba = color.ToRgba32();
        if (rgba >> 24 == 0) return;
        if (!target.stepOpen) target.BeginStep();
        map.CellRange(center, reach, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        int rowsY = y1 - y0 + 1, rows = rowsY * (z1 - z0 + 1);
        var job = new Job(target, map, center, forward, toU, toV, u0, v0, radius, sticker, sw, sh, rgba);
        if (rows < 4) for (int r = 0; r < rows; r++) job.Row(x0, x1, y0 + r % rowsY, z0 + r / rowsY);
        else Parallel.For(0, rows, r => job.Row(x0, x1, y0 + r % rowsY, z0 + r / rowsY));
    }

    sealed class Job(PaintTarget target, TexelMap map, Vector3 center, Vector3 forward, Vector3 toU, Vector3 toV,
        float u0, float v0, float radius, Texture2D sticker, int sw, int sh, uint rgba)
    {
        public void Row(int x0, int x1, int y, int z)
        {
            int cr = (byte)rgba, cg = (byte)(rgba >> 8), cb = (byte)(rgba >> 16), ca = (byte)(rgba >> 24);
            var px = target.texture.pixels;
            var sp = sticker?.pixels;
            var tileStamp = target.tileStamp;
            int stamp = target.stamp, width = target.width, tilesX = target.tilesX;
            var pos = map.position; var tex = map.texel; var nrm = map.normal;
            var cellStart = map.cellStart;
            // A cell is skipped when even its farthest corner cannot reach the sticker's box.
            float half = map.cellSize * 0.8661f;
            float slackU = half * toU.Length(), slackV = half * toV.Length();
            int row = (z * map.ny + y) * map.nx;
            for (int x = x0; x <= x1; x++)
            {
                int start = cellStart[row + x], end = cellStart[row + x + 1];
                if (start == end) continue;
                var cc = map.gridMin + new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) * map.cellSize - center;
                float cd = Vector3.Dot(cc, forward), cu = Vector3.Dot(cc, toU) + u0, cv = Vector3.Dot(cc, toV) + v0;
                if (cd > radius + half || cd < -radius - half || cu < -0.5f - slackU || cu > sw - 0.5f + slackU
                    || cv < -0.5f - slackV || cv > sh - 0.5f + slackV) continue;
                for (int i = start; i < end; i++)
                {
                    var d = pos[i] - center;
                    float depth = Vector3.Dot(d, forward);
                    if (depth > radius || depth < -radius) continue;
                    float u = Vector3.Dot(d, toU) + u0, v = Vector3.Dot(d, toV) + v0;
                    if (!(u >= -0.5f && u < sw - 0.5f && v >= -0.5f && v < sh - 0.5f)) continue;
                    uint n = nrm[i];
                    if ((sbyte)(byte)n * forward.X + (sbyte)(byte)(n >> 8) * forward.Y + (sbyte)(byte)(n >> 16) * forward.Z >= 0) continue;

                    int sr = 255, sg = 255, sb = 255, sa = 255;
                    if (sp != null) Sample(sp, sw, sh, u, v, out sr, out sg, out sb, out sa);
                    int al = (sa * ca + 127) / 255;
                    if (al == 0) continue;
                    sr = (sr * cr + 127) / 255; sg = (sg * cg + 127) / 255; sb = (sb * cb + 127) / 255;

                    int t = tex[i], tx = t & 0xFFFF, ty = t >> 16;
                    int tile = (ty >> PaintTarget.TileShift) * tilesX + (tx >> PaintTarget.TileShift);
                    if (Volatile.Read(ref tileStamp[tile]) != stamp) target.TouchShared(tile);
                    int q = (ty * width + tx) * 4;
                    px[q] = SphereBrush.Mix(px[q], sr, al);
                    px[q + 1] = SphereBrush.Mix(px[q + 1], sg, al);
                    px[q + 2] = SphereBrush.Mix(px[q + 2], sb, al);
                    px[q + 3] = (byte)(px[q + 3] + ((255 - px[q + 3]) * al + 127) / 255);
                }
            }
        }
    }

    /// <summary>Bilinear sample at pixel coordinates (centres at whole numbers), clamped at the borders.</summary>
    static void Sample(byte[] p, int w, int h, float u, float v, out int r, out int g, out int b, out int a)
    {
        u = Math.Clamp(u, 0, w - 1); v = Math.Clamp(v, 0, h - 1);
        int x0 = (int)u, y0 = (int)v;
        int x1 = Math.Min(x0 + 1, w - 1), y1 = Math.Min(y0 + 1, h - 1);
        int fx = (int)((u - x0) * 256), fy = (int)((v - y0) * 256);
        int i00 = (y0 * w + x0) * 4, i10 = (y0 * w + x1) * 4, i01 = (y1 * w + x0) * 4, i11 = (y1 * w + x1) * 4;
        int w00 = (256 - fx) * (256 - fy), w10 = fx * (256 - fy), w01 = (256 - fx) * fy, w11 = fx * fy;
        r = (p[i00] * w00 + p[i10] * w10 + p[i01] * w01 + p[i11] * w11 + 32768) >> 16;
        g = (p[i00 + 1] * w00 + p[i10 + 1] * w10 + p[i01 + 1] * w01 + p[i11 + 1] * w11 + 32768) >> 16;
        b = (p[i00 + 2] * w00 + p[i10 + 2] * w10 + p[i01 + 2] * w01 + p[i11 + 2] * w11 + 32768) >> 16;
        a = (p[i00 + 3] * w00 + p[i10 + 3] * w10 + p[i01 + 3] * w01 + p[i11 + 3] * w11 + 32768) >> 16;
    }
}
