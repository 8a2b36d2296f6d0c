using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Engine;

/// <summary>Triangle mesh: positions, normals and UVs per vertex, a triangle index list.</summary>
public sealed class Mesh : EngineObject
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>Bumped by <see cref="MarkChanged"/>; renderers re-upload and ray casts rebuild their hierarchy.</summary>
    public int version { get; private set; }

    public object? gpuHandle;

    TriangleBvh? bvh;
    int bvhVersion = -1;

    public int triangleCount => triangles.Length / 3;

    public void MarkChanged() => version++;

    /// <summary>The bounding volume hierarchy for ray casts, built on first use and after changes.</summary>
    public TriangleBvh Bvh
    {
        get
        {
            if (bvh == null || bvhVersion != version)
            {
                bvh = new TriangleBvh(vertices, triangles);
                bvhVersion = version;
            }
            return bvh;
        }
    }

    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    /// <summary>Face normals per vertex where none were given.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]]; var b = vertices[triangles[i + 1]]; var c = vertices[triangles[i + 2]];
            var f = Vector3.Cross(b - a, c - a);
            n[triangles[i]] += f; n[triangles[i + 1]] += f; n[triangles[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }
}
