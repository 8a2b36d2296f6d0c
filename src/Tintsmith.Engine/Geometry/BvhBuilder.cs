using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Tintsmith.Engine.Geometry;

/// <summary>Binned-SAH build of the flat node array behind <see cref="TriangleBvh"/>.</summary>
internal sealed class BvhBuilder
{
    public const int MaxLeafSize = 4;

    // Past this depth splits fall back to the object median, so any input stays within
    // MaxSahDepth + log2(triangle count) levels and the fixed traversal stack cannot overflow.
    public const int MaxSahDepth = 40;

    private const int BinCount = 16;

    // Build bounds are Vector4 (w = 0) with native min/max: bins are read and rewritten for
    // every item, and with Vector3's 12-byte accesses and NaN-exact min/max that pass ran about
    // twice as slow.

    /// <summary>Per-triangle build record; partitioning moves these so every pass reads memory in order.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Item
    {
        public Vector4 Min;
        public Vector4 Max;
        public int Source;

        // Half-sums: Min + Max would overflow for coordinates past half the float range.
        public readonly Vector4 Center => Min * 0.5f + Max * 0.5f;
    }

    // 48 bytes so the Vector4 fields never straddle a cache line.
    [StructLayout(LayoutKind.Sequential, Size = 48)]
    private struct Bin
    {
        public Vector4 Min;
        public Vector4 Max;
        public int Count;
    }

    private readonly Item[] _items;
    private readonly BvhNode[] _nodes;
    private int _nodeCount;
    private int _maxDepth;

    private BvhBuilder(Item[] items)
    {
        _items = items;
        _nodes = new BvhNode[2 * items.Length - 1];
    }

    public static void Build(Vector3[] positions, int[] indices, out BvhNode[] nodes, out BvhTriangle[] triangles, out int depth)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Triangle list length must be a multiple of 3.", nameof(indices));

        Item[] items = CollectTriangles(positions, indices);
        if (items.Length == 0)
        {
            nodes = [];
            triangles = [];
            depth = 0;
            return;
        }

        var builder = new BvhBuilder(items);
        builder.BuildTree();
        nodes = builder._nodes.AsSpan(0, builder._nodeCount).ToArray();
        depth = builder._maxDepth;

        triangles = new BvhTriangle[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            int original = items[i].Source;
            int t = original * 3;
            Vector3 a = positions[indices[t]];
            triangles[i] = new BvhTriangle
            {
                V0 = a,
                Edge1 = positions[indices[t + 1]] - a,
                Edge2 = positions[indices[t + 2]] - a,
                Index = original,
            };
        }
    }

    /// <summary>Build records for the triangles worth keeping: finite and with non-zero area.</summary>
    private static Item[] CollectTriangles(Vector3[] positions, int[] indices)
    {
        var kept = new List<Item>(indices.Length / 3);
        for (int t = 0; t < indices.Length / 3; t++)
        {
            int i0 = indices[3 * t], i1 = indices[3 * t + 1], i2 = indices[3 * t + 2];
            if ((uint)i0 >= (uint)positions.Length || (uint)i1 >= (uint)positions.Length || (uint)i2 >= (uint)positions.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"Triangle {t} refers to a vertex outside the position array.");

            Vector3 a = positions[i0], b = positions[i1], c = positions[i2];
            if (!RayBox.IsFinite(a) || !RayBox.IsFinite(b) || !RayBox.IsFinite(c))
                continue;
            if (Vector3.Cross(b - a, c - a) == Vector3.Zero)
                continue;
            kept.Add(new Item { Min = new(Vector3.Min(a, Vector3.Min(b, c)), 0f), Max = new(Vector3.Max(a, Vector3.Max(b, c)), 0f), Source = t });
        }
        return kept.ToArray();
    }

    private void BuildTree()
    {
        var work = new Stack<(int Node, int Start, int Count, int Depth)>();
        _nodeCount = 1;
        work.Push((0, 0, _items.Length, 1));

        while (work.Count > 0)
        {
            var (nodeIndex, start, count, depth) = work.Pop();
            _maxDepth = Math.Max(_maxDepth, depth);

            var range = _items.AsSpan(start, count);
            Vector4 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            Vector4 cMin = min, cMax = max;
            foreach (ref readonly Item item in range)
            {
                min = Vector4.MinNative(min, item.Min);
                max = Vector4.MaxNative(max, item.Max);
                Vector4 c = item.Center;
                cMin = Vector4.MinNative(cMin, c);
                cMax = Vector4.MaxNative(cMax, c);
            }

            ref BvhNode node = ref _nodes[nodeIndex];
            node.Min = min.AsVector3();
            node.Max = max.AsVector3();

            if (count <= MaxLeafSize)
            {
                node.LeftOrFirst = start;
                node.Count = count;
                continue;
            }

            int leftCount = depth <= MaxSahDepth ? SplitSah(range, cMin, cMax) : 0;
            if (leftCount <= 0 || leftCount >= count)
                leftCount = SplitMedian(range, cMin, cMax);

            int left = _nodeCount;
            _nodeCount += 2;
            node.LeftOrFirst = left;
            node.Count = 0;
            work.Push((left + 1, start + leftCount, count - leftCount, depth + 1));
            work.Push((left, start, leftCount, depth + 1));
        }
    }

    /// <summary>Partitions at the cheapest bin boundary over all three axes; returns the left size, or 0 if none exists.</summary>
    private static int SplitSah(Span<Item> range, Vector4 cMin, Vector4 cMax)
    {
        // Halved so that the extent and every offset stay finite for any finite centres; then
        // offset * scale is finite too and lies in [0, BinCount], so a bin index is never NaN.
        Vector4 halfMin = cMin * 0.5f;
        Vector4 halfExtent = cMax * 0.5f - halfMin;
        // A flat axis (or one too thin to scale) gets scale 0, sending everything to bin 0, which the sweep then never splits.
        Vector4 scale = new(AxisScale(halfExtent.X), AxisScale(halfExtent.Y), AxisScale(halfExtent.Z), 0f);

        Span<Bin> bins = stackalloc Bin[3 * BinCount];
        for (int i = 0; i < bins.Length; i++)
            bins[i] = new Bin { Min = new(float.PositiveInfinity), Max = new(float.NegativeInfinity) };

        foreach (ref readonly Item item in range)
        {
            Vector4 f = Vector4.Clamp((item.Center * 0.5f - halfMin) * scale, Vector4.Zero, new Vector4(BinCount - 1));
            Vector128<int> b = Vector128.ConvertToInt32Native(f.AsVector128());
            Add(ref bins[b.GetElement(0)], item);
            Add(ref bins[BinCount + b.GetElement(1)], item);
            Add(ref bins[2 * BinCount + b.GetElement(2)], item);
        }

        Span<double> rightCost = stackalloc double[BinCount];
        double bestCost = double.PositiveInfinity;
        int bestAxis = -1, bestBin = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            var axisBins = bins.Slice(axis * BinCount, BinCount);

            // rightCost[s] covers bins s..end, i.e. the right side of a split before bin s.
            Vector4 rMin = new(float.PositiveInfinity), rMax = new(float.NegativeInfinity);
            int rCount = 0;
            for (int s = BinCount - 1; s >= 1; s--)
            {
                rCount += axisBins[s].Count;
                rMin = Vector4.MinNative(rMin, axisBins[s].Min);
                rMax = Vector4.MaxNative(rMax, axisBins[s].Max);
                rightCost[s] = rCount * HalfArea(rMin, rMax);
            }

            Vector4 lMin = new(float.PositiveInfinity), lMax = new(float.NegativeInfinity);
            int lCount = 0;
            for (int s = 1; s < BinCount; s++)
            {
                lCount += axisBins[s - 1].Count;
                lMin = Vector4.MinNative(lMin, axisBins[s - 1].Min);
                lMax = Vector4.MaxNative(lMax, axisBins[s - 1].Max);
                if (lCount == 0 || lCount == range.Length)
                    continue;
                double cost = lCount * HalfArea(lMin, lMax) + rightCost[s];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestAxis = axis;
                    bestBin = s;
                }
            }
        }

        if (bestAxis < 0)
            return 0;

        float lo = Component(halfMin, bestAxis), axisScale = Component(scale, bestAxis);
        int left = 0, right = range.Length - 1;
        while (left <= right)
        {
            if (ToBin((Component(range[left].Center, bestAxis) * 0.5f - lo) * axisScale) < bestBin)
                left++;
            else
            {
                (range[left], range[right]) = (range[right], range[left]);
                right--;
            }
        }
        return left;
    }

    /// <summary>Halves the range by centre order along the widest centre axis.</summary>
    private static int SplitMedian(Span<Item> range, Vector4 cMin, Vector4 cMax)
    {
        Vector4 extent = cMax - cMin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        range.Sort((a, b) => a.Center[axis].CompareTo(b.Center[axis]));
        return range.Length / 2;
    }

    private static void Add(ref Bin bin, in Item item)
    {
        bin.Count++;
        bin.Min = Vector4.MinNative(bin.Min, item.Min);
        bin.Max = Vector4.MaxNative(bin.Max, item.Max);
    }

    private static float Component(Vector4 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    // Same clamp-then-truncate as the vector path in SplitSah, so partition agrees with the counts.
    private static int ToBin(float f) => (int)Math.Clamp(f, 0f, BinCount - 1);

    private static float AxisScale(float halfExtent)
    {
        float scale = BinCount / halfExtent;
        return halfExtent > 0f && float.IsFinite(scale) ? scale : 0f;
    }

    // In doubles: a float box's sides, and their products, cannot overflow there.
    private static double HalfArea(Vector4 min, Vector4 max)
    {
        double x = (double)max.X - min.X, y = (double)max.Y - min.Y, z = (double)max.Z - min.Z;
        return x * y + y * z + z * x;
    }
}
