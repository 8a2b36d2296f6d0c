using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>
/// One UV island: a patch of triangles that unfolds flat without stretching. Flat holds each
/// vertex's coordinates in the unfolded plane in model units; the packer turns them into UVs.
/// </summary>
public sealed class Chart
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> Flat { get; } = new();
    public List<int> Indices { get; } = new();

    /// <summary>Texture coordinates, filled in when the atlas is packed.</summary>
    public List<Vector2> Uv { get; } = new();

    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 flat)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Flat.Add(flat);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it so its front face looks along <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public void AddQuad(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangle(a, b, c, outward);
        AddTriangle(a, c, d, outward);
    }

    public (Vector2 Min, Vector2 Max) FlatBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in Flat)
        {
            min = Vector2.Min(min, f);
            max = Vector2.Max(max, f);
        }
        return (min, max);
    }

    /// <summary>Moves and turns the chart's vertices in place (the flat layout stays as it is).</summary>
    public void Transform(Matrix4x4 m)
    {
        for (int i = 0; i < Positions.Count; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], m);
            Normals[i] = Vector3.Normalize(Vector3.TransformNormal(Normals[i], m));
        }
    }
}
