/*
 * Tests TriangleBvh by comparing its raycasts with a brute-force search over the same mesh, and by
 * checking small hand-built meshes whose answers can be worked out on paper. The comparison tests
 * build a mesh, build the tree from its positions and indices, then send the same ray to both and
 * require the same hit. The others pin down the contract: inclusive distance limits in world
 * units, ties going to the lowest triangle index, skipped degenerate triangles, rays that must
 * miss and index lists that must throw. Randomness comes from fixed seeds, so a failing ray number
 * can be replayed.
 */
using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Engine.Tests.Geometry;

public class TriangleBvhTests
{
    [Theory]
    [InlineData(MeshKind.Soup, 1)]
    [InlineData(MeshKind.Soup, 2)]
    [InlineData(MeshKind.Grid, 3)]
    [InlineData(MeshKind.Clustered, 4)]
    [InlineData(MeshKind.Exponential, 5)]
    public void MatchesBruteForce(MeshKind kind, int seed)
    {
        var mesh = TestMesh.Create(kind, seed);
        var bvh = new TriangleBvh(mesh.Positions, mesh.Indices);
        // Rays use their own generator with a different seed from the mesh, so they do not repeat
        // the number sequence that placed the vertices.
        var random = new Random(seed * 7919);
        int hits = 0;

        for (int i = 0; i < 3000; i++)
        {
            // The ray number selects the kind of ray through i % 5, giving 600 of each kind. Rays
            // share one generator, so replaying ray i means drawing the earlier ones first.
            var (origin, direction, maxDistance) = RandomRay(random, mesh, bvh.BoundsMin, bvh.BoundsMax, i);
            bool expected = BruteForceRaycast.Raycast(mesh, origin, direction, maxDistance, out BvhHit want);
            bool actual = bvh.Raycast(origin, direction, maxDistance, out BvhHit got);

            string ray = $"ray {i}: {origin} dir {direction} max {maxDistance}";
            Assert.True(expected == actual, $"{ray}: brute force {expected}, tree {actual}");
            if (!expected)
                continue;
            hits++;
            Assert.True(want.TriangleIndex == got.TriangleIndex, $"{ray}: triangle {want.TriangleIndex} vs {got.TriangleIndex}");
            // Compared without a tolerance: tree and brute force must reach the same floats, so a
            // change to the intersection arithmetic on one side has to be matched on the other.
            Assert.Equal(want.Distance, got.Distance);
            Assert.Equal(want.U, got.U);
            Assert.Equal(want.V, got.V);
            Assert.Equal(want.Point, got.Point);
        }

        // Guard the fixture: a generator that only ever misses would prove nothing.
        Assert.InRange(hits, 300, 2800);
    }

    /// <summary>
    /// Mix of rays aimed into the bounds, rays aimed at one triangle from its own scale away (so
    /// widely spread meshes get hits too), rays from inside the bounds, rays that point away, and
    /// axis-parallel rays whose origins sit on the mesh lattice (zero direction components meeting
    /// exact node faces).
    /// </summary>
    private static (Vector3 Origin, Vector3 Direction, float MaxDistance) RandomRay(Random random, TestMesh mesh, Vector3 min, Vector3 max, int i)
    {
        Vector3 center = (min + max) * 0.5f, half = (max - min) * 0.5f;
        float radius = half.Length();
        // A grow of 1 samples the bounds themselves and 1.2 reaches 20% past them. Each call draws
        // three numbers, so adding or moving a call changes the rays that follow.
        Vector3 InBox(float grow) => center + half * grow * TestMesh.RandomIn(random, -1f, 1f);

        Vector3 origin, direction;
        switch (i % 5)
        {
            case 0:
                int t = random.Next(mesh.Indices.Length / 3);
                Vector3 a = mesh.Positions[mesh.Indices[3 * t]], b = mesh.Positions[mesh.Indices[3 * t + 1]], c = mesh.Positions[mesh.Indices[3 * t + 2]];
                // Scaling r1 by 1 - r0 keeps r0 + r1 at or below 1, so the target stays within the
                // triangle: with r0 = 0.75, r1 is at most 0.25.
                float r0 = (float)random.NextDouble(), r1 = (float)random.NextDouble() * (1f - r0);
                Vector3 target = a + (b - a) * r0 + (c - a) * r1;
                // Clustered holds triangles whose first two corners coincide. Without the floor of
                // 1e-3 their scale would be 0, the origin would land on the target and the
                // direction would be zero.
                float scale = MathF.Max(Vector3.Distance(a, b), 1e-3f) * TestMesh.Lerp(random, 0.5f, 30f);
                origin = target + Vector3.Normalize(TestMesh.RandomIn(random, -1f, 1f)) * scale;
                direction = target - origin;
                break;
            case 1:
                origin = center + Vector3.Normalize(TestMesh.RandomIn(random, -1f, 1f)) * radius * 2f;
                // The direction is deliberately left unnormalised, its length varying by up to
                // four orders of magnitude, because a hit distance must not depend on it.
                direction = (InBox(1f) - origin) * TestMesh.Lerp(random, 0.01f, 100f);
                break;
            case 2:
                origin = InBox(1f);
                direction = TestMesh.RandomIn(random, -1f, 1f);
                break;
            case 3:
                origin = InBox(1.2f);
                direction = Vector3.Normalize(origin - center) + TestMesh.RandomIn(random, -0.2f, 0.2f);
                break;
            default:
                Vector3 snapped = InBox(1.1f);
                // Rounds to eighths, the same step as the Grid lattice: 0.3 becomes 2.4, then 2,
                // then 0.25. Changing the step in Grid means changing it here.
                origin = new Vector3(MathF.Round(snapped.X * 8f) / 8f, MathF.Round(snapped.Y * 8f) / 8f, MathF.Round(snapped.Z * 8f) / 8f);
                int axis = random.Next(3);
                float sign = random.Next(2) == 0 ? -1f : 1f;
                // -0 components too: they flip the inverse direction to -infinity.
                float zero = random.Next(2) == 0 ? 0f : -0f;
                direction = new Vector3(axis == 0 ? sign : zero, axis == 1 ? sign : zero, axis == 2 ? sign : zero);
                break;
        }

        // About one ray in three draws a limit, so that hits lying beyond maxDistance are tested
        // as well as unlimited rays.
        float maxDistance = random.Next(3) == 0 ? TestMesh.Lerp(random, 0f, radius * 3f) : float.PositiveInfinity;
        return (origin, direction, maxDistance);
    }

    [Theory]
    [InlineData(1f, float.PositiveInfinity, true)]
    [InlineData(1f, 5f, true)]
    [InlineData(1f, 4.999f, false)]
    [InlineData(10f, 5f, true)]
    [InlineData(0.001f, 5f, true)]
    [InlineData(0.001f, 4.999f, false)]
    [InlineData(1f, 0f, false)]
    public void DistanceIsInWorldUnitsAndMaxDistanceIsInclusive(float directionScale, float maxDistance, bool expectHit)
    {
        // A quad at z = 5, hit from z = 0 at a point off its diagonal, so the distance is 5
        // whatever the direction's length. With a scale of 10 the raw ray parameter would be 0.5,
        // which must not be what is returned or compared with the limit.
        var bvh = new TriangleBvh(
            [new(-1, -1, 5), new(1, -1, 5), new(1, 1, 5), new(-1, 1, 5)],
            [0, 1, 2, 0, 2, 3]);

        bool hit = bvh.Raycast(new Vector3(0.5f, -0.25f, 0), new Vector3(0, 0, directionScale), maxDistance, out BvhHit result);

        Assert.Equal(expectHit, hit);
        if (hit)
        {
            Assert.Equal(5f, result.Distance);
            Assert.Equal(new Vector3(0.5f, -0.25f, 5), result.Point);
        }
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f)]   // on the shared diagonal
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(false, 1f, 1f)]       // on the shared corner
    [InlineData(true, 0f, 0f)]
    public void SharedEdgeHitReportsLowerTriangleIndex(bool swapOrder, float x, float y)
    {
        // Two triangles sharing the edge (0,0)-(1,1); either order in the list.
        int[] lower = [0, 1, 2], upper = [0, 2, 3];
        int[] indices = swapOrder ? [.. upper, .. lower] : [.. lower, .. upper];
        var bvh = new TriangleBvh([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)], indices);

        Assert.True(bvh.Raycast(new Vector3(x, y, -2), Vector3.UnitZ, float.PositiveInfinity, out BvhHit hit));

        // The index is the position in the list passed in, not a particular triangle: after a
        // swap, entry 0 is the upper one and must still win the tie.
        Assert.Equal(0, hit.TriangleIndex);
        Assert.Equal(2f, hit.Distance);
        // A point on an edge has no share of the opposite corner, so one weight must be exactly 0.
        // At (0.5, 0.5) on triangle 0, 1, 2 that is U, the weight of corner (1, 0).
        float[] weights = [hit.W, hit.U, hit.V];
        Assert.Contains(weights, w => w == 0f);
    }

    [Fact]
    public void StackedDuplicatesResolveToTheFirstCopy()
    {
        const int copies = 5000;
        var indices = new int[copies * 3];
        // All copies reuse the same three vertices, so no split by position can tell them apart.
        // The build must still keep the depth below StackSize, and the tie must go to index 0.
        for (int i = 0; i < indices.Length; i++)
            indices[i] = i % 3;
        var bvh = new TriangleBvh([new(0, 0, 1), new(1, 0, 1), new(0, 1, 1)], indices);

        Assert.True(bvh.Raycast(new Vector3(0.2f, 0.2f, 0), Vector3.UnitZ, 10f, out BvhHit hit));
        Assert.Equal(0, hit.TriangleIndex);
        Assert.True(bvh.Depth < TriangleBvh.StackSize, $"depth {bvh.Depth}");
    }

    [Theory]
    [InlineData(MeshKind.Clustered)]
    [InlineData(MeshKind.Exponential)]
    public void DepthStaysWithinTraversalStack(MeshKind kind)
    {
        var mesh = TestMesh.Create(kind, 0);
        var bvh = new TriangleBvh(mesh.Positions, mesh.Indices);

        // Depth has to be strictly less than StackSize, so a change to how nodes are split or to
        // the stack's size must keep this margin.
        Assert.True(bvh.Depth < TriangleBvh.StackSize, $"depth {bvh.Depth}");
    }

    /// <summary>
    /// Finite but huge coordinates: small triangles out near ±3e38 on every axis and a few that span
    /// the whole float range, mixed into an ordinary soup. Centre sums and bin scales used to reach
    /// infinity and NaN here, and the build indexed outside its bins.
    /// </summary>
    [Fact]
    public void CoordinatesNearTheFloatLimitBuildAndStillHitLikeBruteForce()
    {
        var random = new Random(11);
        var soup = TestMesh.Soup(random, 400);
        var positions = new List<Vector3>(soup.Positions);
        const float Far = 3e38f;
        for (int t = 0; t < 200; t++)
        {
            Vector3 center = TestMesh.RandomIn(random, -1f, 1f) * Far;
            // Pins one axis to the limit. The axis repeats every 3 triangles and the sign every 2,
            // so six in a row cover both ends of all three axes. With the jitter a coordinate
            // reaches about 3.01e38, still finite, but adding two of them overflows.
            center[t % 3] = t % 2 == 0 ? Far : -Far;
            for (int k = 0; k < 3; k++)
                positions.Add(center + TestMesh.RandomIn(random, -1e36f, 1e36f));
        }
        for (int t = 0; t < 20; t++)
        {
            // These corners lie 6e38 apart along X, more than a float can hold, so even the plain
            // extent of such a triangle is infinite.
            positions.Add(new Vector3(-Far, -Far, TestMesh.Lerp(random, -Far, Far)));
            positions.Add(new Vector3(Far, -Far, TestMesh.Lerp(random, -Far, Far)));
            positions.Add(new Vector3(0, Far, TestMesh.Lerp(random, -Far, Far)));
        }
        var mesh = new TestMesh(positions.ToArray(), Enumerable.Range(0, positions.Count).ToArray());

        var bvh = new TriangleBvh(mesh.Positions, mesh.Indices);

        Assert.True(bvh.Depth < TriangleBvh.StackSize, $"depth {bvh.Depth}");
        int hits = 0;
        for (int i = 0; i < 600; i++)
        {
            // Only the 400 soup triangles are aimed at. They come first in the mesh, so t is valid
            // in both lists, and 400 must match the count given to Soup.
            int t = random.Next(400);
            Vector3 target = (soup.Positions[3 * t] + soup.Positions[3 * t + 1] + soup.Positions[3 * t + 2]) / 3f;
            // Every third ray starts somewhere in the huge range; the other 400 start within 3
            // units per axis of their target. The lower bound of 300 hits can therefore be met
            // without the distant rays.
            Vector3 origin = i % 3 == 2 ? TestMesh.RandomIn(random, -1f, 1f) * Far : target + 3f * TestMesh.RandomIn(random, -1f, 1f);
            bool expected = BruteForceRaycast.Raycast(mesh, origin, target - origin, float.PositiveInfinity, out BvhHit want);
            bool actual = bvh.Raycast(origin, target - origin, float.PositiveInfinity, out BvhHit got);
            Assert.True(expected == actual, $"ray {i}: brute force {expected}, tree {actual}");
            if (!expected) continue;
            hits++;
            Assert.Equal((want.TriangleIndex, want.Distance), (got.TriangleIndex, got.Distance));
        }
        Assert.InRange(hits, 300, 600);
    }

    [Fact]
    public void DegenerateTrianglesAreSkippedAndIndicesStayOriginal()
    {
        Vector3[] positions =
        [
            new(0, 0, 1), new(1, 0, 1), new(2, 0, 1),   // collinear along X at z = 1
            new(0, 0, 3), new(1, 0, 3), new(0, 1, 3),   // real, behind the collinear one
            new(float.NaN, 0, 2),
        ];
        int[] indices =
        [
            0, 1, 2,   // collinear
            3, 3, 4,   // repeated vertex
            0, 1, 6,   // non-finite
            3, 4, 5,   // the only real triangle
        ];
        var bvh = new TriangleBvh(positions, indices);

        // TriangleCount covers only the triangles kept in the tree, while a hit reports the index
        // in the caller's list. The one survivor here is therefore counted as 1 but reported as 3.
        Assert.Equal(1, bvh.TriangleCount);
        // Straight through the collinear triangle's line on the way to the real one.
        Assert.True(bvh.Raycast(new Vector3(0.5f, 0, 0), Vector3.UnitZ, 10f, out BvhHit hit));
        Assert.Equal(3, hit.TriangleIndex);
        Assert.Equal(3f, hit.Distance);
    }

    /// <summary>
    /// The second mesh has vertices but only triangles with a repeated corner, so the tree must end
    /// up as empty as with no input. The test ray crosses the line between its two points, where a
    /// triangle kept by mistake could be hit.
    /// </summary>
    public static TheoryData<Vector3[], int[]> EmptyMeshes => new()
    {
        { [], [] },
        { [new(0, 0, 0), new(1, 1, 1)], [0, 1, 1, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(EmptyMeshes))]
    public void EmptyTreeNeverHits(Vector3[] positions, int[] indices)
    {
        var bvh = new TriangleBvh(positions, indices);

        Assert.Equal(0, bvh.TriangleCount);
        Assert.False(bvh.Raycast(new Vector3(0.5f, 0.5f, -1), Vector3.UnitZ, float.PositiveInfinity, out _));
    }

    /// <summary>
    /// With direction UnitZ and limit 10 this origin would hit the test triangle at distance 1, so
    /// each miss is due to the one bad value in its row.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BadRays => new()
    {
        { new(0.2f, 0.2f, -1), Vector3.Zero, 10f },
        { new(0.2f, 0.2f, -1), new(0, 0, float.NaN), 10f },
        { new(0.2f, 0.2f, -1), new(0, 0, float.PositiveInfinity), 10f },
        { new(float.NaN, 0.2f, -1), Vector3.UnitZ, 10f },
        { new(0.2f, 0.2f, -1), Vector3.UnitZ, -1f },
        { new(0.2f, 0.2f, -1), Vector3.UnitZ, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void BadRaysMiss(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var bvh = new TriangleBvh([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 2]);

        Assert.False(bvh.Raycast(origin, direction, maxDistance, out _));
    }

    [Fact]
    public void BadTriangleListsAreRejected()
    {
        Vector3[] positions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];

        // Assert.Throws needs the exact type: a length that is not a multiple of three gives
        // ArgumentException itself, while an index outside 0 to 2 gives the derived
        // ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => new TriangleBvh(positions, [0, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TriangleBvh(positions, [0, 1, 3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TriangleBvh(positions, [0, -1, 2]));
    }
}
