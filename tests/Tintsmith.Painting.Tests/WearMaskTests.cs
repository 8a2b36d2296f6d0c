/*
 * Checks how WearMask turns exposure and a wear level into bare or painted texels, and how brush
 * edits change the mask. Cube builds a mask from a cube's computed wear map and also returns the
 * texel map, which tells the tests which texels have a surface point and where it lies. Edits are
 * checked against a snapshot of the values, the version number and the texture.
 */
using System.Numerics;

namespace Tintsmith.Painting.Tests;

public sealed class WearMaskTests
{
    static (WearMask mask, TexelMap texels) Cube()
    {
        var cube = QuadModel.Cube();
        var mesh = cube.Mesh();
        var texels = TexelMap.Build(mesh, cube.width, cube.height);
        return (new WearMask(WearMap.Build(texels, mesh.vertices, mesh.triangles, 1)), texels);
    }

    /// <summary>
    /// The ends are special: wear 0 bares nothing, not even mask 255, and mask 0 stays painted even
    /// at wear 1. Between them higher masks go first: at wear 0.5, 200 is bare and 100 is not.
    /// </summary>
    [Theory]
    [InlineData(255, 0f, false)]
    [InlineData(1, 0f, false)]
    [InlineData(0, 1f, false)]   // painted "never wears"
    [InlineData(1, 1f, true)]
    [InlineData(200, 0.5f, true)]
    [InlineData(100, 0.5f, false)]
    [InlineData(255, 0.01f, true)]
    public void TheThresholdShowsTheHighestMasksFirst(byte mask, float wear, bool worn) => Assert.Equal(worn, WearMask.IsWorn(mask, wear));

    [Fact]
    public void AtNoWearNothingIsBareAndAtFullWearEveryExposedTexelIs()
    {
        var (mask, texels) = Cube();
        for (int y = 0; y < mask.height; y++)
            for (int x = 0; x < mask.width; x++)
            {
                byte v = mask.values[y * mask.width + x];
                Assert.False(WearMask.IsWorn(v, 0f));
                Assert.Equal(texels.TryGetPoint(x, y, out _, out _), WearMask.IsWorn(v, 1f));
            }
    }

    [Fact]
    public void TheBrushMovesTheMaskInItsSphereAndTheEraserPutsTheComputedValuesBack()
    {
        var (mask, texels) = Cube();
        // The snapshot has to be a copy, or an edit made in place would change both sides of the
        // later comparisons.
        var before = (byte[])mask.values.Clone();
        int version = mask.version;
        var center = new Vector3(0, 0, -1); // middle of the -z face
        mask.Paint(center, 0.5f, -1f);
        Assert.NotEqual(version, mask.version);
        for (int y = 0; y < mask.height; y++)
            for (int x = 0; x < mask.width; x++)
            {
                if (!texels.TryGetPoint(x, y, out var p, out _)) continue;
                int t = y * mask.width + x;
                // Whole blocks go: a little beyond the sphere, never far.
                if (Vector3.Distance(p, center) > 0.8f) Assert.Equal(before[t], mask.values[t]);
                if (Vector3.Distance(p, center) < 0.2f) Assert.True(mask.values[t] <= 10, $"{mask.values[t]} at the centre");
                // The texture holds four bytes per texel, so texel t starts at t * 4, and its
                // first byte must follow the mask after painting.
                Assert.Equal(mask.values[t], mask.texture.pixels[t * 4]);
            }
        // Radius 1 takes in the 0.8 within which mapped texels may have changed, so the entire
        // array must equal the snapshot again.
        mask.Reset(center, 1f);
        Assert.Equal(before, mask.values);
    }

    [Fact]
    public void AKeptMaskIsTakenOverAndOneOfTheWrongSizeIsNot()
    {
        var (mask, _) = Cube();
        var kept = new byte[mask.values.Length];
        kept[5] = 77;
        Assert.Equal(77, new WearMask(mask.map, kept).values[5]);
        // Three bytes do not fit the map's size, so the values come from the computed exposure
        // instead.
        Assert.Equal(mask.map.exposure, new WearMask(mask.map, new byte[3]).values);
    }
}
