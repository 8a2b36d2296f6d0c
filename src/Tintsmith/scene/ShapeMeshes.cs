/*
 * Builds small solid meshes from corner positions worked out in code. Cone and Box pass their
 * corners three at a time to AddTriangle, which appends to the caller's vertex, normal and index
 * lists, and Make then copies those lists into a Mesh. Triangles share no vertices, so each keeps
 * its own flat normal, and the order of its corners alone decides which way it faces.
 */
using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>Small meshes the scene draws itself (the axis widget): a cone and a box, flat-shaded.</summary>
public static class ShapeMeshes
{
    /// <summary>A cone along +Z from z = 0 (base, radius r) to z = length (tip).</summary>
    public static Mesh Cone(float radius, float length, int segments = 16)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        var tip = new Vector3(0, 0, length);
        for (int i = 0; i < segments; i++)
        {
            // With 16 segments each step is 22.5 degrees; the last a1 is a full turn, closing the
            // ring.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0);
            var p1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0);
            AddTriangle(v, n, t, p0, p1, tip);
            // The centre comes before p1 so that the base faces -Z, away from the tip.
            AddTriangle(v, n, t, p0, Vector3.Zero, p1);
        }
        return Make("cone", v, n, t);
    }

    /// <summary>
    /// Centred on the origin; 6 faces of 2 triangles give 36 vertices.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        Vector3[] c =
        {
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        };
        // Corner indices per face, in the order -Z, +Z, -X, +X, +Y, -Y; reversing a row turns its
        // face inward.
        int[][] faces = { new[] { 0, 3, 2, 1 }, new[] { 4, 5, 6, 7 }, new[] { 0, 4, 7, 3 }, new[] { 1, 2, 6, 5 }, new[] { 3, 7, 6, 2 }, new[] { 0, 1, 5, 4 } };
        foreach (var f in faces)
        {
            AddTriangle(v, n, t, c[f[0]], c[f[1]], c[f[2]]);
            AddTriangle(v, n, t, c[f[0]], c[f[2]], c[f[3]]);
        }
        return Make("box", v, n, t);
    }

    // Front faces are wound so that cross(b - a, c - a) points out of the solid.
    static void AddTriangle(List<Vector3> v, List<Vector3> n, List<int> t, Vector3 a, Vector3 b, Vector3 c)
    {
        // Corners that coincide or lie on one line give a zero cross product, which normalizes to
        // NaN.
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        // Taken before the three adds, so it is the index of a.
        int i = v.Count;
        v.Add(a); v.Add(b); v.Add(c);
        n.Add(normal); n.Add(normal); n.Add(normal);
        t.Add(i); t.Add(i + 1); t.Add(i + 2);
    }

    static Mesh Make(string name, List<Vector3> v, List<Vector3> n, List<int> t) => new()
    {
        name = name,
        vertices = v.ToArray(),
        normals = n.ToArray(),
        uv = new Vector2[v.Count],
        triangles = t.ToArray(),
    };
}
