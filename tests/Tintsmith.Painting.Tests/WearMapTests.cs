/*
 * Checks the exposure bytes that WearMap computes for small quad models: edges must score high, a
 * pit's floor low, and texels without a surface point zero. Build turns a model into a mesh, then
 * a TexelMap, then a WearMap. Values gathers the exposure of chosen texels on one quad, and Share
 * gives the fraction of them that WearMask.IsWorn calls bare, so regions are compared both by mean
 * exposure and by wear level.
 */
using System.Numerics;

namespace Tintsmith.Painting.Tests;

public sealed class WearMapTests
{
    static WearMap Build(QuadModel model, int seed = 1)
    {
        var mesh = model.Mesh();
        var texels = TexelMap.Build(mesh, model.width, model.height);
        return WearMap.Build(texels, mesh.vertices, mesh.triangles, seed);
    }

    /// <summary>
    /// The predicate gets the third value model.Texels yields with each texel; the tests take 0 as
    /// the quad's edge and larger values as further in. Exposure is stored row by row, so texel (x,
    /// y) sits at y * width + x.
    /// </summary>
    static List<byte> Values(WearMap map, QuadModel model, string quad, Func<int, bool> rim)
    {
        var list = new List<byte>();
        foreach (var (x, y, r) in model.Texels(model.Index(quad)))
            if (rim(r)) list.Add(map.exposure[y * map.width + x]);
        return list;
    }

    static double Share(IEnumerable<byte> values, float wear) => values.Average(v => WearMask.IsWorn(v, wear) ? 1.0 : 0.0);

    [Fact]
    public void ACubesEdgesWearBeforeItsFaces()
    {
        var cube = QuadModel.Cube();
        var map = Build(cube);
        var edges = new List<byte>(); var middles = new List<byte>();
        foreach (var face in new[] { "+x", "-x", "+y", "-y", "+z", "-z" })
        {
            edges.AddRange(Values(map, cube, face, r => r == 0));
            middles.AddRange(Values(map, cube, face, r => r >= 6));
        }
        Assert.True(edges.Average(v => v) > middles.Average(v => v) + 60, $"edges {edges.Average(v => v)}, middles {middles.Average(v => v)}");
        // At the wear where most of the rim is bare, the faces' middles still mostly keep their paint.
        float wear = Enumerable.Range(1, 100).Select(i => i / 100f).First(w => Share(edges, w) >= 0.8);
        // The wear used is the first step of 0.01 that bares at least 80% of the edge texels;
        // First throws if no step up to 1 does.
        Assert.True(Share(middles, wear) < 0.2, $"at wear {wear}: {Share(middles, wear):P0} of the middles worn");
    }

    [Fact]
    public void APitsFloorWearsLast()
    {
        var pit = QuadModel.Pit();
        var map = Build(pit);
        var floor = Values(map, pit, "floor", r => r >= 3);
        // Texels nearer the edge than 3 are left out, since edges score higher and would lift the
        // open faces' average.
        var open = new[] { "+x", "-x", "-y", "+z", "-z", "top-x", "top+x" }.SelectMany(q => Values(map, pit, q, r => r >= 3)).ToList();
        Assert.True(floor.Average(v => v) + 40 < open.Average(v => v), $"floor {floor.Average(v => v)}, open faces {open.Average(v => v)}");
        // When half of the open faces are bare, almost all of the floor keeps its paint.
        float wear = Enumerable.Range(1, 100).Select(i => i / 100f).First(w => Share(open, w) >= 0.5);
        Assert.True(Share(floor, wear) < 0.1, $"at wear {wear}: {Share(floor, wear):P0} of the floor worn");
    }

    [Fact]
    public void TheSameSeedGivesTheSameMapAndAnotherSeedOtherScratches()
    {
        var cube = QuadModel.Cube();
        var a = Build(cube, seed: 7);
        var b = Build(cube, seed: 7);
        var c = Build(cube, seed: 8);
        Assert.Equal(a.exposure, b.exposure);
        Assert.NotEqual(a.exposure, c.exposure);
    }

    [Fact]
    public void OnlyCoveredTexelsHaveExposure()
    {
        var cube = QuadModel.Cube();
        var mesh = cube.Mesh();
        var texels = TexelMap.Build(mesh, cube.width, cube.height);
        var map = WearMap.Build(texels, mesh.vertices, mesh.triangles, 3);
        // Comparing the two booleans checks both directions: a mapped texel must hold at least 1,
        // an unmapped one exactly 0.
        for (int y = 0; y < map.height; y++)
            for (int x = 0; x < map.width; x++)
                Assert.Equal(texels.TryGetPoint(x, y, out _, out _), map.exposure[y * map.width + x] > 0);
    }
}
