using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting.Tests;

public sealed class DecalTests
{
    static readonly Color Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1);

    /// <summary>A 4x2 sticker, red on its left half and blue on its right.</summary>
    static Texture2D Sticker()
    {
        var t = new Texture2D(4, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, x < 2 ? Red : Blue);
        return t;
    }

    // Seen from the -Z side: screen right is +X, up is +Y. The sticker is 1 wide and 0.5 high at
    // radius 0.5; turned counter-clockwise by the angle, its left (red) end points where listed.
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(90f, 0f, -1f)]
    [InlineData(180f, 1f, 0f)]
    [InlineData(-90f, 0f, 1f)]
    [InlineData(30f, -0.866f, -0.5f)]
    public void TheStickerFacesTheViewTurnedByTheAngleAndKeepsItsAspect(float angle, float redX, float redY)
    {
        var (target, map) = PaintCube.Target();
        target.BeginStep();
        DecalProjector.Stamp(target, map, new Vector3(0, 0, -1), Vector3.UnitZ, Vector3.UnitY, 0.5f, angle, Sticker(), Color.white);
        target.EndStep();

        var redEnd = new Vector2(redX, redY);
        var along = Vector2.Normalize(redEnd);     // the sticker's long axis, towards red
        var across = new Vector2(-along.Y, along.X);
        int painted = 0;
        foreach (var (x, y) in PaintCube.Texels())
        {
            if (!PaintCube.Surface(x, y, out int face, out var p)) continue;
            var c = target.texture.GetPixel(x, y);
            if (face != PaintCube.FrontFace) { Assert.Equal(PaintCube.Grey, c); continue; }
            var q = new Vector2(p.X, p.Y);
            float a = Vector2.Dot(q, along), b = Vector2.Dot(q, across);
            // Away from the outline and the red/blue boundary (bilinear blends there).
            if (MathF.Abs(a) > 0.52f || MathF.Abs(b) > 0.27f) Assert.Equal(PaintCube.Grey, c);
            else if (MathF.Abs(a) < 0.45f && MathF.Abs(b) < 0.22f && MathF.Abs(a) > 0.2f)
            {
                Assert.Equal(a > 0 ? Red : Blue, c);
                painted++;
            }
        }
        Assert.True(painted > 20, $"only {painted} texels painted");
    }

    [Fact]
    public void AStampLargerThanTheModelNeverReachesTheFarSideOrTheSidesSeenEdgeOn()
    {
        var (target, map) = PaintCube.Target();
        target.BeginStep();
        DecalProjector.Stamp(target, map, new Vector3(0.3f, 0.2f, -1), Vector3.UnitZ, Vector3.UnitY, 5f, 0, null, Red);
        target.EndStep();
        foreach (var (x, y) in PaintCube.Texels())
        {
            if (!PaintCube.Surface(x, y, out int face, out _)) continue;
            Assert.Equal(face == PaintCube.FrontFace ? Red : PaintCube.Grey, target.texture.GetPixel(x, y));
        }
    }

    [Fact]
    public void ASlantedViewPaintsTheFacesItSeesButNotThoseTurnedAway()
    {
        var (target, map) = PaintCube.Target();
        // From the front right: the front and +X faces face the viewer, the -X and back faces do not.
        var view = Vector3.Normalize(new Vector3(-1, 0, 1));
        target.BeginStep();
        DecalProjector.Stamp(target, map, new Vector3(1, 0, -1), view, Vector3.UnitY, 3f, 0, null, Red);
        target.EndStep();
        var painted = new HashSet<int>();
        foreach (var (x, y) in PaintCube.Texels())
            if (PaintCube.Surface(x, y, out int face, out _) && target.texture.GetPixel(x, y) != PaintCube.Grey)
                painted.Add(face);
        Assert.Equal(new[] { 0, PaintCube.FrontFace }, painted.Order());
    }
}
