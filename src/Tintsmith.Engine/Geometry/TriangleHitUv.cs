using System.Numerics;

namespace Tintsmith.Engine.Geometry;

/// <summary>Interpolates per-vertex texture coordinates at a ray hit.</summary>
public static class TriangleHitUv
{
    /// <summary>
    /// UV at the hit point, using the same triangle list and vertex UVs the mesh was built from.
    /// </summary>
    public static Vector2 Interpolate(ReadOnlySpan<int> indices, ReadOnlySpan<Vector2> uvs, in BvhHit hit)
    {
        int i = hit.TriangleIndex * 3;
        return uvs[indices[i]] * hit.W + uvs[indices[i + 1]] * hit.U + uvs[indices[i + 2]] * hit.V;
    }
}
