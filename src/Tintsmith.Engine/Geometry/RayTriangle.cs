using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tintsmith.Engine.Geometry;

/// <summary>Two-sided Möller–Trumbore test; edges and vertices count as inside.</summary>
internal static class RayTriangle
{
    // Only rejects rays parallel to the plane up to float noise; thin slivers still hit.
    private const float ParallelEpsilon = 1e-30f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Intersect(
        Vector3 origin, Vector3 direction, Vector3 v0, Vector3 edge1, Vector3 edge2,
        out float t, out float u, out float v)
    {
        t = v = 0;
        Vector3 p = Vector3.Cross(direction, edge2);
        float det = Vector3.Dot(edge1, p);
        if (MathF.Abs(det) < ParallelEpsilon)
        {
            u = 0;
            return false;
        }

        // Comparisons are phrased so a NaN fails them.
        float invDet = 1f / det;
        Vector3 s = origin - v0;
        u = Vector3.Dot(s, p) * invDet;
        if (!(u >= 0f && u <= 1f))
            return false;

        Vector3 q = Vector3.Cross(s, edge1);
        v = Vector3.Dot(direction, q) * invDet;
        if (!(v >= 0f && u + v <= 1f))
            return false;

        t = Vector3.Dot(edge2, q) * invDet;
        return t >= 0f;
    }
}
