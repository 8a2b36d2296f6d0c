using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>
/// Sweeps a closed outline in the XY plane along Z (centred on z = 0). Every kit shape is one of
/// these: a box is a rectangle, a cylinder a regular polygon, a stock or a magazine its side outline.
/// Charts: the side walls unroll into strips (cut at sharp corners and when they get long), each end
/// cap is projected flat together with its bevel ring.
/// </summary>
public static class Extrusion
{
    /// <summary>Corners that turn more than this start a new side strip.</summary>
    const float CutAngleDegrees = 50;

    /// <summary>Longest side strip, in model units, so no island outgrows the texture.</summary>
    const float MaxStripLength = 40;

    public static List<Chart> Build(IReadOnlyList<Vector2> outline, float depth, float bevel = 0,
        bool caps = true, bool smooth = false)
    {
        var p = Outline.CounterClockwise(outline);
        for (int i = 0; i < p.Length; i++)
            if (EdgeLength(p, i) < 1e-4f) throw new ArgumentException($"outline point {i} repeats its neighbour", nameof(outline));
        if (!caps) bevel = 0;
        float half = depth / 2;
        float wall = half - bevel;
        var charts = new List<Chart>();
        var sharp = SharpCorners(p);
        foreach (var run in SideRuns(p, sharp))
            charts.Add(SideStrip(p, run, -wall, wall, sharp, smooth));
        if (caps)
        {
            var inner = bevel > 0 ? Outline.Inset(p, bevel) : p;
            charts.Add(Cap(p, inner, half, wall, +1));
            charts.Add(Cap(p, inner, half, wall, -1));
        }
        return charts;
    }

    static bool[] SharpCorners(Vector2[] p)
    {
        int n = p.Length;
        var sharp = new bool[n];
        float cutCos = MathF.Cos(CutAngleDegrees * MathF.PI / 180);
        for (int i = 0; i < n; i++)
        {
            var a = Vector2.Normalize(p[i] - p[(i + n - 1) % n]);
            var b = Vector2.Normalize(p[(i + 1) % n] - p[i]);
            sharp[i] = Vector2.Dot(a, b) < cutCos;
        }
        return sharp;
    }

    /// <summary>Runs of consecutive edges (start vertex, edge count) that share one side strip.</summary>
    static List<(int Start, int Edges)> SideRuns(Vector2[] p, bool[] sharp)
    {
        int n = p.Length;
        var cuts = new List<int>();
        for (int i = 0; i < n; i++)
            if (sharp[i]) cuts.Add(i);
        if (cuts.Count == 0) cuts.Add(0);
        var runs = new List<(int, int)>();
        for (int c = 0; c < cuts.Count; c++)
        {
            int start = cuts[c];
            int end = c + 1 < cuts.Count ? cuts[c + 1] : cuts[0] + n;
            SplitLong(p, start, end - start, runs);
        }
        return runs;
    }

    static void SplitLong(Vector2[] p, int start, int edges, List<(int, int)> runs)
    {
        float length = 0;
        for (int e = 0; e < edges; e++) length += EdgeLength(p, start + e);
        int pieces = (int)MathF.Ceiling(length / MaxStripLength);
        if (pieces <= 1 || edges < 2)
        {
            runs.Add((start % p.Length, edges));
            return;
        }
        // Cut at the vertex closest to an even share of the length.
        float goal = length / pieces, walked = 0;
        int taken = 0;
        while (taken < edges - 1)
        {
            float next = walked + EdgeLength(p, start + taken);
            if (taken > 0 && MathF.Abs(next - goal) > MathF.Abs(walked - goal)) break;
            walked = next;
            taken++;
        }
        runs.Add((start % p.Length, taken));
        SplitLong(p, start + taken, edges - taken, runs);
    }

    static float EdgeLength(Vector2[] p, int i) => Vector2.Distance(p[i % p.Length], p[(i + 1) % p.Length]);

    static Chart SideStrip(Vector2[] p, (int Start, int Edges) run, float z0, float z1, bool[] sharp, bool smooth)
    {
        int n = p.Length;
        var chart = new Chart();
        float u = 0;
        int low = -1, high = -1;
        for (int e = 0; e < run.Edges; e++)
        {
            int i = (run.Start + e) % n;
            int j = (i + 1) % n;
            var outward = new Vector3(Outline.EdgeNormal(p, i), 0);
            float len = Vector2.Distance(p[i], p[j]);
            // Smooth walls share vertices along the strip and bend their normals round the corners;
            // sharp corners and flat walls keep the face normal.
            if (!smooth || low < 0)
            {
                var na = smooth && !sharp[i] ? VertexNormal(p, i) : outward;
                low = chart.AddVertex(new Vector3(p[i], z0), na, new Vector2(u, z0));
                high = chart.AddVertex(new Vector3(p[i], z1), na, new Vector2(u, z1));
            }
            var nb = smooth && !sharp[j] ? VertexNormal(p, j) : outward;
            int b0 = chart.AddVertex(new Vector3(p[j], z0), nb, new Vector2(u + len, z0));
            int b1 = chart.AddVertex(new Vector3(p[j], z1), nb, new Vector2(u + len, z1));
            chart.AddQuad(low, b0, b1, high, outward);
            low = b0;
            high = b1;
            u += len;
        }
        return chart;
    }

    static Vector3 VertexNormal(Vector2[] p, int i)
    {
        var n = Outline.EdgeNormal(p, (i + p.Length - 1) % p.Length) + Outline.EdgeNormal(p, i);
        return Vector3.Normalize(new Vector3(n, 0));
    }

    /// <summary>End cap at z = side * half; the bevel ring joins it to the wall ending at side * wall.</summary>
    static Chart Cap(Vector2[] outer, Vector2[] inner, float half, float wall, int side)
    {
        var chart = new Chart();
        var up = new Vector3(0, 0, side);
        // Seen from its own side, so neither cap reads mirrored in the atlas.
        Vector2 Flat(Vector2 q) => new(side * q.X, q.Y);
        int n = outer.Length;
        var capIndex = new int[n];
        for (int i = 0; i < n; i++)
            capIndex[i] = chart.AddVertex(new Vector3(inner[i], side * half), up, Flat(inner[i]));
        var tris = Outline.Triangulate(inner);
        for (int t = 0; t < tris.Count; t += 3)
            chart.AddTriangle(capIndex[tris[t]], capIndex[tris[t + 1]], capIndex[tris[t + 2]], up);
        if (wall < half)
        {
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var en = Outline.EdgeNormal(outer, i);
                // The ring rises as far as it steps in, so it leans at 45 degrees.
                var normal = Vector3.Normalize(new Vector3(en, side));
                int a = chart.AddVertex(new Vector3(outer[i], side * wall), normal, Flat(outer[i]));
                int b = chart.AddVertex(new Vector3(outer[j], side * wall), normal, Flat(outer[j]));
                int c = chart.AddVertex(new Vector3(inner[j], side * half), normal, Flat(inner[j]));
                int d = chart.AddVertex(new Vector3(inner[i], side * half), normal, Flat(inner[i]));
                chart.AddQuad(a, b, c, d, normal);
            }
        }
        return chart;
    }
}
