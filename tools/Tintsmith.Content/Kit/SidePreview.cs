/*
 * Render walks the parts twice: once to measure the model's bounds, which set the image size and
 * the Screen mapping, and once to draw. There is no view matrix; model X and Y go straight to the
 * picture and Z serves as depth, larger being nearer. Texture colour is looked up per pixel, so
 * painted detail within a triangle shows.
 */
using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>
/// A quick look at a built model from its +Z side: orthographic, textured, lit from the upper front,
/// so the silhouette and the atlas can be checked by eye without starting the app.
/// </summary>
public static class SidePreview
{
    public static (byte[] Rgb, int Width, int Height) Render(BuiltModel built, float pixelsPerUnit)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in built.Parts)
            foreach (var p in part.Charts.SelectMany(c => c.Positions))
            {
                var w = Vector3.Transform(p, part.LocalMatrix);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        const int margin = 16;
        // The caller's scale and the model decide the size: 80.2 units at 10 pixels per unit give
        // 802 + 32 = 834 pixels.
        int width = (int)MathF.Ceiling((max.X - min.X) * pixelsPerUnit) + 2 * margin;
        int height = (int)MathF.Ceiling((max.Y - min.Y) * pixelsPerUnit) + 2 * margin;
        var rgb = new byte[width * height * 3];
        Array.Fill(rgb, (byte)236);
        var depth = new float[width * height];
        Array.Fill(depth, float.MinValue);
        var light = Vector3.Normalize(new Vector3(0.3f, 0.6f, 1));
        int size = built.TextureSize;

        // Y is measured down from max.Y because image rows grow downward. That mirrors the
        // winding, which TriangleRaster.Fill tolerates by dividing by the signed area.
        Vector2 Screen(Vector3 w) => new((w.X - min.X) * pixelsPerUnit + margin, (max.Y - w.Y) * pixelsPerUnit + margin);

        foreach (var part in built.Parts)
        {
            var m = part.LocalMatrix;
            foreach (var chart in part.Charts)
                for (int t = 0; t < chart.Indices.Count; t += 3)
                {
                    int i0 = chart.Indices[t], i1 = chart.Indices[t + 1], i2 = chart.Indices[t + 2];
                    var p0 = Vector3.Transform(chart.Positions[i0], m);
                    var p1 = Vector3.Transform(chart.Positions[i1], m);
                    var p2 = Vector3.Transform(chart.Positions[i2], m);
                    var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
                    if (n.Z <= 0) continue; // back faces: the front ones cover them
                    // Ranges from 0.35 to 1; with the 1.6 gain below, a fully lit texel of 200
                    // comes to 320 and is clamped to 255.
                    float lit = 0.35f + 0.65f * MathF.Max(0, Vector3.Dot(n, light));
                    TriangleRaster.Fill(Screen(p0), Screen(p1), Screen(p2), width, height, (x, y, w0, w1, w2) =>
                    {
                        float z = w0 * p0.Z + w1 * p1.Z + w2 * p2.Z;
                        int k = y * width + x;
                        if (z <= depth[k]) return;
                        depth[k] = z;
                        // Plain barycentric weights are exact here because the projection is
                        // orthographic; a perspective view would need a division by depth.
                        var uv = w0 * chart.Uv[i0] + w1 * chart.Uv[i1] + w2 * chart.Uv[i2];
                        int tx = Math.Clamp((int)(uv.X * size), 0, size - 1), ty = Math.Clamp((int)(uv.Y * size), 0, size - 1);
                        int s = (ty * size + tx) * 3;
                        for (int ch = 0; ch < 3; ch++)
                            rgb[k * 3 + ch] = (byte)Math.Clamp(built.Texture[s + ch] * lit * 1.6f, 0, 255);
                    });
                }
        }
        return (rgb, width, height);
    }
}
