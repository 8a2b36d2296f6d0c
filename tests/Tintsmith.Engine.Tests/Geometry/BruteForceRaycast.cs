/*
 * Finds the nearest triangle a ray hits by trying every one in index order, as an answer to
 * compare a tree search with. The direction is normalised first, so distances and maxDistance are
 * in the units of the mesh.
 */
using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Engine.Tests.Geometry;

/// <summary>Reference answer: every triangle in order, same hit rules the tree documents.</summary>
internal static class BruteForceRaycast
{
    public static bool Raycast(TestMesh mesh, Vector3 origin, Vector3 direction, float maxDistance, out BvhHit hit)
    {
        hit = default;
        float lengthSquared = direction.LengthSquared();
        // The negated comparisons also turn away NaN, which a plain <= 0 would let through.
        if (!(lengthSquared > 0f) || !float.IsFinite(lengthSquared) || !(maxDistance >= 0f))
            return false;
        Vector3 dir = direction / MathF.Sqrt(lengthSquared);

        // Starting at the limit refuses farther hits. With maxDistance 5, a first hit at exactly 5
        // counts through the bestIndex < 0 clause; a second at 5 doesn't replace it.
        float best = maxDistance, bestU = 0, bestV = 0;
        int bestIndex = -1;
        int[] indices = mesh.Indices;
        for (int t = 0; t < indices.Length / 3; t++)
        {
            Vector3 a = mesh.Positions[indices[3 * t]], b = mesh.Positions[indices[3 * t + 1]], c = mesh.Positions[indices[3 * t + 2]];
            // Skips triangles without area, whose edges are parallel or zero.
            if (Vector3.Cross(b - a, c - a) == Vector3.Zero)
                continue;
            // Strictly closer only: walking in index order already prefers the lower index on ties.
            if (RayTriangle.Intersect(origin, dir, a, b - a, c - a, out float d, out float u, out float v)
                && (d < best || (bestIndex < 0 && d == best)))
            {
                best = d;
                bestU = u;
                bestV = v;
                bestIndex = t;
            }
        }

        if (bestIndex < 0)
            return false;
        hit = new BvhHit(best, bestIndex, bestU, bestV, origin + dir * best);
        return true;
    }
}
