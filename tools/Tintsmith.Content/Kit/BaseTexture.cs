using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>
/// Paints the texture a model starts from: each island in its part's finish, nudged a little per part
/// and per island so the islands can be told apart, with a dark rim round every island so painted
/// areas keep readable edges. The rim is also pushed a few texels out into the gap so filtering at
/// island borders never picks up the background.
/// </summary>
public static class BaseTexture
{
    static readonly Vector3 Background = new(34, 36, 35);
    const float RimShade = 0.55f, InnerRimShade = 0.8f;
    const int Bleed = 2;

    public static byte[] Render(IReadOnlyList<ModelPart> parts, int size)
    {
        var owner = new int[size * size];
        Array.Fill(owner, -1);
        var tone = new List<Vector3>();
        for (int p = 0; p < parts.Count; p++)
            for (int c = 0; c < parts[p].Charts.Count; c++)
            {
                int island = tone.Count;
                tone.Add(Tone(parts[p].Finish, p, c));
                var chart = parts[p].Charts[c];
                for (int t = 0; t < chart.Indices.Count; t += 3)
                    TriangleRaster.Fill(chart.Uv[chart.Indices[t]] * size, chart.Uv[chart.Indices[t + 1]] * size,
                        chart.Uv[chart.Indices[t + 2]] * size, size, size, (x, y, _, _, _) => owner[y * size + x] = island);
            }

        var rgb = new byte[size * size * 3];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int id = owner[y * size + x];
                Vector3 colour;
                if (id >= 0)
                {
                    int edge = EdgeDistance(owner, size, x, y, id);
                    colour = tone[id] * (edge == 1 ? RimShade : edge == 2 ? InnerRimShade : 1);
                }
                else
                {
                    int near = NearestIsland(owner, size, x, y);
                    colour = near >= 0 ? tone[near] * RimShade : Background;
                }
                int o = (y * size + x) * 3;
                rgb[o] = (byte)Math.Clamp(MathF.Round(colour.X), 0, 255);
                rgb[o + 1] = (byte)Math.Clamp(MathF.Round(colour.Y), 0, 255);
                rgb[o + 2] = (byte)Math.Clamp(MathF.Round(colour.Z), 0, 255);
            }
        return rgb;
    }

    static Vector3 Tone(Finish finish, int part, int chart)
    {
        var baseColour = finish switch
        {
            Finish.Furniture => new Vector3(118, 116, 92),
            Finish.Dark => new Vector3(70, 73, 72),
            _ => new Vector3(96, 100, 102),
        };
        // A fixed, small spread: parts step through five shades, islands through three.
        float shade = 1 + 0.05f * ((part * 3 % 5) - 2) / 2 + 0.03f * ((chart % 3) - 1);
        return baseColour * shade;
    }

    /// <summary>1 on the outermost ring of an island, 2 on the next, 0 further in.</summary>
    static int EdgeDistance(int[] owner, int size, int x, int y, int id)
    {
        for (int r = 1; r <= 2; r++)
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= size || ny >= size || owner[ny * size + nx] != id) return r;
                }
        return 0;
    }

    static int NearestIsland(int[] owner, int size, int x, int y)
    {
        for (int r = 1; r <= Bleed; r++)
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= size || ny >= size) continue;
                    if (owner[ny * size + nx] >= 0) return owner[ny * size + nx];
                }
        return -1;
    }
}
