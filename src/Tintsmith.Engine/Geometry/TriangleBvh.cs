using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tintsmith.Engine.Geometry;

/// <summary>
/// Static bounding volume hierarchy over a triangle list, for nearest-hit ray casts.
/// Built once; the source arrays are not kept, so later edits to them are not seen.
/// Zero-area or non-finite triangles are skipped. Safe to query from several threads.
/// </summary>
public sealed class TriangleBvh
{
    // Depth is bounded by the builder's median fallback (40 SAH levels + at most ~30 halvings),
    // and near-first traversal keeps at most one pending sibling per level.
    internal const int StackSize = 96;

    private readonly BvhNode[] _nodes;
    private readonly BvhTriangle[] _triangles;

    /// <param name="positions">Vertex positions.</param>
    /// <param name="indices">Triangle list, three vertex indices per triangle.</param>
    public TriangleBvh(Vector3[] positions, int[] indices)
    {
        BvhBuilder.Build(positions, indices, out _nodes, out _triangles, out int depth);
        Depth = depth;
    }

    /// <summary>Triangles kept after skipping degenerate ones.</summary>
    public int TriangleCount => _triangles.Length;

    public int NodeCount => _nodes.Length;

    /// <summary>Levels in the tree, root included; 0 when empty.</summary>
    public int Depth { get; }

    /// <summary>Bounds of all kept triangles; both zero when the tree is empty.</summary>
    public Vector3 BoundsMin => _nodes.Length > 0 ? _nodes[0].Min : Vector3.Zero;

    public Vector3 BoundsMax => _nodes.Length > 0 ? _nodes[0].Max : Vector3.Zero;

    /// <summary>
    /// Nearest hit along the ray, either face. <paramref name="direction"/> need not be unit
    /// length: it is normalized here, so <see cref="BvhHit.Distance"/> and
    /// <paramref name="maxDistance"/> are world lengths. Hits at exactly 0 or maxDistance count.
    /// On equal distances (a shared edge) the lower original triangle index wins.
    /// Returns false for a zero or non-finite direction.
    /// </summary>
    [SkipLocalsInit]
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out BvhHit hit)
    {
        hit = default;
        if (_nodes.Length == 0 || !(maxDistance >= 0f) || !RayBox.IsFinite(origin)
            || !RayBox.TryNormalize(direction, out Vector3 dir))
            return false;

        Vector3 invDir = Vector3.One / dir;
        ref BvhNode nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        ref BvhTriangle triangles = ref MemoryMarshal.GetArrayDataReference(_triangles);

        float best = maxDistance, bestU = 0f, bestV = 0f;
        int bestIndex = int.MaxValue;

        if (!RayBox.Slab(origin, invDir, nodes.Min, nodes.Max, best, out _))
            return false;

        Span<StackEntry> stack = stackalloc StackEntry[StackSize];
        int top = 0;
        int current = 0;

        while (true)
        {
            ref BvhNode node = ref Unsafe.Add(ref nodes, current);
            if (node.IsLeaf)
            {
                int end = node.LeftOrFirst + node.Count;
                for (int i = node.LeftOrFirst; i < end; i++)
                {
                    ref BvhTriangle tri = ref Unsafe.Add(ref triangles, i);
                    if (RayTriangle.Intersect(origin, dir, tri.V0, tri.Edge1, tri.Edge2, out float t, out float u, out float v)
                        && (t < best || (t == best && tri.Index < bestIndex)))
                    {
                        best = t;
                        bestU = u;
                        bestV = v;
                        bestIndex = tri.Index;
                    }
                }
            }
            else
            {
                int left = node.LeftOrFirst;
                ref BvhNode a = ref Unsafe.Add(ref nodes, left);
                ref BvhNode b = ref Unsafe.Add(ref nodes, left + 1);
                // Inclusive against best so equal-distance hits still get the index tie-break.
                bool hitA = RayBox.Slab(origin, invDir, a.Min, a.Max, best, out float tA);
                bool hitB = RayBox.Slab(origin, invDir, b.Min, b.Max, best, out float tB);
                if (hitA && hitB)
                {
                    if (tB < tA)
                    {
                        stack[top++] = new StackEntry(left, tA);
                        current = left + 1;
                    }
                    else
                    {
                        stack[top++] = new StackEntry(left + 1, tB);
                        current = left;
                    }
                    continue;
                }
                if (hitA) { current = left; continue; }
                if (hitB) { current = left + 1; continue; }
            }

            // Pop the next sibling that can still beat the best hit.
            while (true)
            {
                if (top == 0)
                    goto Done;
                StackEntry entry = stack[--top];
                if (entry.TEnter <= best)
                {
                    current = entry.Node;
                    break;
                }
            }
        }

    Done:
        if (bestIndex == int.MaxValue)
            return false;
        hit = new BvhHit(best, bestIndex, bestU, bestV, origin + dir * best);
        return true;
    }

    private readonly struct StackEntry(int node, float tEnter)
    {
        public readonly int Node = node;
        public readonly float TEnter = tEnter;
    }
}
