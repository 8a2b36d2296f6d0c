using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Content.Kit;

/// <summary>
/// Lays every chart of a model into one square texture at a single texel density, so each part gets
/// texture area in proportion to its surface. The density is the largest that still packs.
/// </summary>
public static class Atlas
{
    /// <summary>Packs the charts, fills their Uv lists and returns the density in texels per model unit.</summary>
    public static float Layout(IReadOnlyList<Chart> charts, int size, int padding)
    {
        var bounds = charts.Select(c => c.FlatBounds()).ToArray();
        // Lay every chart landscape: the skyline packs flat rectangles more tightly.
        var turned = bounds.Select(b => b.Max.Y - b.Min.Y > b.Max.X - b.Min.X).ToArray();
        var extent = bounds.Select((b, i) =>
        {
            var e = b.Max - b.Min;
            return turned[i] ? new Vector2(e.Y, e.X) : e;
        }).ToArray();
        float area = extent.Sum(e => e.X * e.Y);
        (int X, int Y)[] spots = null;
        int[] order = null;
        float density = 0;
        // A few orders, each tried at its own best density; the densest layout wins. Ties keep the
        // order the charts were made in, so the layout is repeatable.
        foreach (var key in OrderKeys)
        {
            var tryOrder = Enumerable.Range(0, charts.Count)
                .OrderByDescending(i => key(extent[i])).ThenByDescending(i => extent[i].Y).ThenByDescending(i => extent[i].X).ToArray();
            float lo = density, hi = size / MathF.Sqrt(area);
            for (int step = 0; step < 30; step++)
            {
                float mid = (lo + hi) / 2;
                var tried = TryPack(extent, tryOrder, mid, size, padding);
                if (tried != null)
                {
                    lo = mid;
                    spots = tried;
                    order = tryOrder;
                    density = mid;
                }
                else hi = mid;
            }
        }
        if (spots == null) throw new InvalidOperationException("the charts do not fit the texture at any density");

        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            var chart = charts[i];
            var (min, max) = bounds[i];
            var origin = new Vector2(spots[k].X + padding, spots[k].Y + padding);
            chart.Uv.Clear();
            foreach (var f in chart.Flat)
            {
                // A quarter turn, not a flip, so the island is never mirrored.
                var local = turned[i] ? new Vector2(f.Y - min.Y, max.X - f.X) : f - min;
                chart.Uv.Add((origin + local * density) / size);
            }
        }
        return density;
    }

    static readonly Func<Vector2, float>[] OrderKeys =
    [
        e => e.Y,
        e => e.X * e.Y,
        e => e.X,
        e => e.X + e.Y,
    ];

    static int Cells(float length, float density, int padding) => (int)MathF.Ceiling(length * density) + 2 * padding;

    static (int X, int Y)[] TryPack(Vector2[] extent, int[] order, float density, int size, int padding)
    {
        var rects = order.Select(i => (Cells(extent[i].X, density, padding), Cells(extent[i].Y, density, padding))).ToArray();
        return SkylinePacker.Pack(rects, size);
    }
}
