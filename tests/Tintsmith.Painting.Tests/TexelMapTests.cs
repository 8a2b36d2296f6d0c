using System.Numerics;

namespace Tintsmith.Painting.Tests;

public sealed class TexelMapTests
{
    [Fact]
    public void EveryIslandTexelMapsToItsSurfacePointAndTheBorderIsDilatedByAFewTexels()
    {
        var map = TexelMap.Build(PaintCube.Mesh(), PaintCube.Width, PaintCube.Height);
        foreach (var (x, y) in PaintCube.Texels())
        {
            bool inside = PaintCube.Surface(x, y, out int face, out var truth);
            bool mapped = map.TryGetPoint(x, y, out var point, out var normal);
            // How far outside its island the texel is, in texels (0 inside).
            int cx = x % PaintCube.Cell, cy = y % PaintCube.Cell;
            int lo = PaintCube.Margin, hi = PaintCube.Margin + PaintCube.Face - 1;
            int outside = Math.Max(Math.Max(lo - cx, cx - hi), Math.Max(lo - cy, cy - hi));
            if (inside)
            {
                Assert.True(mapped, $"texel {x},{y} inside an island is not mapped");
                Assert.True(Vector3.Distance(truth, point) < 1e-4f, $"texel {x},{y}: {point} instead of {truth}");
                Assert.True(Vector3.Dot(normal, PaintCube.Normal(face)) > 0.99f, $"texel {x},{y}: normal {normal}");
            }
            else Assert.Equal(outside <= TexelMap.Dilation, mapped);
            if (mapped && !inside)
            {
                // A dilated texel takes a point on the edge of its own island's face.
                Assert.True(MathF.Abs(MathF.Max(MathF.Abs(point.X), MathF.Max(MathF.Abs(point.Y), MathF.Abs(point.Z))) - 1) < 1e-4f);
            }
        }
    }
}
