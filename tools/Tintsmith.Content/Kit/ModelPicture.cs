/*
 * Render works in three passes. It first moves the triangles into view space, collecting their
 * bounds and one texel colour apiece, then fits those bounds to an enlarged canvas and rasterises
 * with a depth buffer, and finally averages blocks of samples into RGBA. The bounds must be
 * complete before anything is drawn, as scale and centre come from them. In view space the viewer
 * looks along -Z, so a larger Z is nearer.
 */
using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>
/// The picture of a model for its catalog entry: a three-quarter view of the right side from a
/// little above, orthographic, each triangle flat shaded in the base texture's colour at its
/// centre, on a clear background. Drawn at twice the size and averaged down for smooth edges.
/// </summary>
public static class ModelPicture
{
    const int Supersample = 2;
    /// <summary>
    /// Share of the canvas left free on each side: a 400-sample width leaves 400 * 0.88 = 352 for
    /// the model.
    /// </summary>
    const float Margin = 0.06f;
    static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.4f, 0.7f, 0.6f));

    /// <summary>RGBA, rows from the top.</summary>
    public static byte[] Render(BuiltModel built, int width, int height, float yawDegrees = -28, float pitchDegrees = 16)
    {
        // Row vectors, so yaw is applied before pitch. The default negative yaw brings the +X end
        // nearer, and the positive pitch tips the top into view.
        var view = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180) * Matrix4x4.CreateRotationX(pitchDegrees * MathF.PI / 180);
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 Colour)>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in built.Parts)
        {
            var m = part.LocalMatrix * view;
            foreach (var chart in part.Charts)
                for (int t = 0; t < chart.Indices.Count; t += 3)
                {
                    int i0 = chart.Indices[t], i1 = chart.Indices[t + 1], i2 = chart.Indices[t + 2];
                    var a = Vector3.Transform(chart.Positions[i0], m);
                    var b = Vector3.Transform(chart.Positions[i1], m);
                    var c = Vector3.Transform(chart.Positions[i2], m);
                    min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
                    max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
                    var uv = (chart.Uv[i0] + chart.Uv[i1] + chart.Uv[i2]) / 3;
                    triangles.Add((a, b, c, TexelAt(built, uv)));
                }
        }

        int w = width * Supersample, h = height * Supersample;
        // The smaller ratio wins, so the model fits both ways and keeps its proportions.
        float scale = MathF.Min(w * (1 - 2 * Margin) / (max.X - min.X), h * (1 - 2 * Margin) / (max.Y - min.Y));
        var centre = (min + max) / 2;
        Vector2 Screen(Vector3 p) => new(w / 2f + (p.X - centre.X) * scale, h / 2f - (p.Y - centre.Y) * scale);

        var colour = new Vector3[w * h];
        var covered = new bool[w * h];
        var depth = new float[w * h];
        Array.Fill(depth, float.MinValue);
        foreach (var (a, b, c, texel) in triangles)
        {
            var n = Vector3.Cross(b - a, c - a);
            // Tested before Normalize, which would give NaN for a triangle without area.
            if (n.Z <= 0 || n.LengthSquared() < 1e-12f) continue; // faces turned away
            n = Vector3.Normalize(n);
            // The normal is in view space, so the light stays fixed to the viewer when yaw or
            // pitch changes. The factor runs from 0.45 to 1.2; a texel of 255 can reach 306, which
            // Byte cuts to 255.
            var shaded = texel * (0.45f + 0.75f * MathF.Max(0, Vector3.Dot(n, Light)));
            TriangleRaster.Fill(Screen(a), Screen(b), Screen(c), w, h, (x, y, w0, w1, w2) =>
            {
                int k = y * w + x;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                // On equal depth the triangle drawn first stays.
                if (z <= depth[k]) return;
                depth[k] = z;
                colour[k] = shaded;
                covered[k] = true;
            });
        }

        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var sum = Vector3.Zero;
                int count = 0;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        int k = (y * Supersample + sy) * w + x * Supersample + sx;
                        // Colour is averaged over covered samples only, so the clear background
                        // doesn't darken the edges; coverage goes into alpha instead. With 3 of 4
                        // samples covered, alpha is 255 * 3 / 4 = 191.
                        if (!covered[k]) continue;
                        sum += colour[k];
                        count++;
                    }
                int o = (y * width + x) * 4;
                if (count == 0) continue;
                var avg = sum / count;
                rgba[o] = Byte(avg.X);
                rgba[o + 1] = Byte(avg.Y);
                rgba[o + 2] = Byte(avg.Z);
                rgba[o + 3] = (byte)(255 * count / (Supersample * Supersample));
            }
        return rgba;
    }

    static Vector3 TexelAt(BuiltModel built, Vector2 uv)
    {
        int size = built.TextureSize;
        // A UV of exactly 1 gives size, one past the last texel, and is clamped back to size - 1.
        int tx = Math.Clamp((int)(uv.X * size), 0, size - 1), ty = Math.Clamp((int)(uv.Y * size), 0, size - 1);
        int s = (ty * size + tx) * 3;
        return new Vector3(built.Texture[s], built.Texture[s + 1], built.Texture[s + 2]);
    }

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
}
