using System.Numerics;

namespace Tintsmith.Painting.Tests;

public sealed class TexelMapTests
{
    [Fact]
    public void EveryIslandTexelMapsToItsSurfacePointAndTheBorderIsDilatedByAFewTexels()
    {
        var map = TexelMap.Build(PaintCube.Mesh(), PaintCube.Width, PaintCube.Height);
        // Points are kept in steps of a small part of a texel: a hundredth of one (the cube is 2 across).
        const float near = 0.01f * 2f / PaintCube.Face;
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
                Assert.True(Vector3.Distance(truth, point) < near, $"texel {x},{y}: {point} instead of {truth}");
                Assert.True(Vector3.Dot(normal, PaintCube.Normal(face)) > 0.99f, $"texel {x},{y}: normal {normal}");
            }
            else Assert.Equal(outside <= TexelMap.Dilation, mapped);
            if (mapped && !inside)
            {
                // A dilated texel takes a point on the edge of its own island's face.
                Assert.True(MathF.Abs(MathF.Max(MathF.Abs(point.X), MathF.Max(MathF.Abs(point.Y), MathF.Abs(point.Z))) - 1) < near);
            }
        }
    }
}

public sealed class TexelMapBandTests
{
    /// <summary>
    /// The map is built in bands of rows. Moved down by a number of rows, islands and their
    /// dilated rings straddle the band edges; every texel must map exactly as the texel the
    /// same distance above did before the move (the first row of faces: the second moves partly
    /// off the texture).
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(29)]
    [InlineData(3)]
    public void Islands_across_band_edges_map_as_they_do_inside_a_band(int rows)
    {
        var mesh = PaintCube.Mesh();
        var before = TexelMap.Build(mesh, PaintCube.Width, PaintCube.Height);
        var uv = mesh.uv.Select(t => t + new Vector2(0, rows / (float)PaintCube.Height)).ToArray();
        var moved = TexelMap.Build(mesh.vertices, mesh.normals, uv, mesh.triangles, PaintCube.Width, PaintCube.Height);
        int compared = 0;
        for (int y = rows; y < rows + PaintCube.Cell; y++)
            for (int x = 0; x < PaintCube.Width; x++)
            {
                bool was = before.TryGetPoint(x, y - rows, out var p0, out var n0);
                bool now = moved.TryGetPoint(x, y, out var p1, out var n1);
                Assert.True(was == now, $"texel {x},{y}: mapped {now}, {was} before the move");
                if (!now) continue;
                Assert.True(Vector3.Distance(p0, p1) < 1e-3f, $"texel {x},{y}: {p1} instead of {p0}");
                Assert.True(Vector3.Dot(n0, n1) > 0.999f);
                compared++;
            }
        Assert.True(compared > 1500);
    }
}
