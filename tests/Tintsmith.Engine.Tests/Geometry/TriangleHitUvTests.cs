/*
 * Checks that a TriangleBvh hit carries barycentric weights that rebuild the hit point and,
 * through TriangleHitUv.Interpolate, give the right texture coordinate. Rays strike a quad of two
 * triangles from both sides, and the results are compared with values worked out by hand.
 */
using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Engine.Tests.Geometry;

public class TriangleHitUvTests
{
    // 2x2 quad in the XY plane with UVs equal to position / 2.
    private static readonly Vector3[] Positions = [new(0, 0, 0), new(2, 0, 0), new(2, 2, 0), new(0, 2, 0)];
    private static readonly Vector2[] Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
    private static readonly int[] Indices = [0, 1, 2, 0, 2, 3];

    /// <summary>
    /// In triangle 0, x = 2U + 2V and y = 2V, so (1.5, 0.5) gives V = 0.25 and U = 0.5. The point
    /// (1, 1) lies on the diagonal and goes to the lower index.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f, false, 0, 0.5f, 0.25f)]
    [InlineData(1.5f, 0.5f, true, 0, 0.5f, 0.25f)]
    [InlineData(0.5f, 1.5f, false, 1, 0.25f, 0.5f)]
    [InlineData(0.5f, 1.5f, true, 1, 0.25f, 0.5f)]
    [InlineData(1f, 1f, false, 0, 0f, 0.5f)]
    [InlineData(2f, 0f, true, 0, 1f, 0f)]
    public void BarycentricsAndUvMatchTheQuad(float x, float y, bool fromBehind, int triangle, float u, float v)
    {
        var bvh = new TriangleBvh(Positions, Indices);
        float side = fromBehind ? 1f : -1f;

        Assert.True(bvh.Raycast(new Vector3(x, y, side), new Vector3(0, 0, -side), 5f, out BvhHit hit));

        Assert.Equal(triangle, hit.TriangleIndex);
        Assert.Equal(1f, hit.Distance, 6);
        Assert.Equal(u, hit.U, 6);
        Assert.Equal(v, hit.V, 6);
        Assert.Equal(1f - u - v, hit.W, 6);
        AssertClose(new Vector3(x, y, 0), hit.Point);

        // W belongs to the triangle's first corner, U to the second and V to the third.
        Vector3 rebuilt = Positions[Indices[3 * triangle]] * hit.W
            + Positions[Indices[3 * triangle + 1]] * hit.U
            + Positions[Indices[3 * triangle + 2]] * hit.V;
        AssertClose(hit.Point, rebuilt);

        Vector2 uv = TriangleHitUv.Interpolate(Indices, Uvs, hit);
        Assert.Equal(x / 2f, uv.X, 6);
        Assert.Equal(y / 2f, uv.Y, 6);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
