using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>Plane geometry on closed 2D outlines: orientation, inset and triangulation.</summary>
public static class Outline
{
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a / 2;
    }

    public static Vector2[] CounterClockwise(IReadOnlyList<Vector2> p)
    {
        var r = p.ToArray();
        if (SignedArea(r) < 0) Array.Reverse(r);
        return r;
    }

    /// <summary>Outward unit normal of edge i (from p[i] to p[i+1]) of a counter-clockwise outline.</summary>
    public static Vector2 EdgeNormal(IReadOnlyList<Vector2> p, int i)
    {
        var e = p[(i + 1) % p.Count] - p[i];
        return Vector2.Normalize(new Vector2(e.Y, -e.X));
    }

    /// <summary>Moves every edge of a counter-clockwise outline inward by d, keeping edges parallel.</summary>
    public static Vector2[] Inset(IReadOnlyList<Vector2> p, float d)
    {
        var r = new Vector2[p.Count];
        for (int i = 0; i < p.Count; i++)
        {
            var n1 = EdgeNormal(p, (i + p.Count - 1) % p.Count);
            var n2 = EdgeNormal(p, i);
            // Mitre: the point that sits d away from both neighbouring edges.
            r[i] = p[i] - d * (n1 + n2) / (1 + Vector2.Dot(n1, n2));
        }
        return r;
    }

    /// <summary>Ear-clips a simple counter-clockwise outline into triangles (indices into p).</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> p)
    {
        var left = Enumerable.Range(0, p.Count).ToList();
        var tris = new List<int>();
        while (left.Count > 3)
        {
            int ear = FindEar(p, left, strict: true);
            if (ear < 0) ear = FindEar(p, left, strict: false);
            if (ear < 0) ear = 0; // not simple; still close the cap rather than leave a hole
            int n = left.Count;
            tris.Add(left[(ear + n - 1) % n]);
            tris.Add(left[ear]);
            tris.Add(left[(ear + 1) % n]);
            left.RemoveAt(ear);
        }
        tris.AddRange(left);
        return tris;
    }

    static int FindEar(IReadOnlyList<Vector2> p, List<int> left, bool strict)
    {
        int n = left.Count;
        for (int k = 0; k < n; k++)
        {
            var a = p[left[(k + n - 1) % n]];
            var b = p[left[k]];
            var c = p[left[(k + 1) % n]];
            float turn = Cross(b - a, c - b);
            // Skipping flat corners first keeps slivers out of the cap.
            if (strict ? turn <= 1e-6f : turn < 0) continue;
            bool empty = true;
            for (int j = 0; j < n && empty; j++)
            {
                int idx = left[j];
                if (idx == left[(k + n - 1) % n] || idx == left[k] || idx == left[(k + 1) % n]) continue;
                if (Inside(p[idx], a, b, c)) empty = false;
            }
            if (empty) return k;
        }
        return -1;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0;
}
