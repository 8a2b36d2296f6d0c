using System.Numerics;

namespace Tintsmith.Engine.Geometry;

/// <summary>
/// Nearest hit reported by <see cref="TriangleBvh.Raycast"/>. Barycentrics follow the
/// triangle's index order: the hit point is W*p0 + U*p1 + V*p2.
/// </summary>
public readonly struct BvhHit
{
    /// <summary>Distance from the ray origin along the normalized direction.</summary>
    public readonly float Distance;

    /// <summary>Index into the original triangle list (vertices indices[3t..3t+2]).</summary>
    public readonly int TriangleIndex;

    /// <summary>Weight of the triangle's second vertex.</summary>
    public readonly float U;

    /// <summary>Weight of the triangle's third vertex.</summary>
    public readonly float V;

    public readonly Vector3 Point;

    public BvhHit(float distance, int triangleIndex, float u, float v, Vector3 point)
    {
        Distance = distance;
        TriangleIndex = triangleIndex;
        U = u;
        V = v;
        Point = point;
    }

    /// <summary>Weight of the triangle's first vertex.</summary>
    public float W => 1f - U - V;
}
