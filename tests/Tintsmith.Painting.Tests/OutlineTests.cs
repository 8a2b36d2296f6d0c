using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting.Tests;

/// <summary>The outline under the pointer: where it is, its size and angle, and when it is gone.</summary>
public sealed class OutlineTests
{
    [Fact]
    public void TheBrushOutlineCirclesThePointOnTheSurfaceAndGoesOffTheModelOrWhenSwitchedOff()
    {
        var (host, _, cam) = PaintCube.Scene();
        using var _h = host;
        BrushPainter brush = null;
        host.scene.Build(() => { brush = new GameObject("brush").AddComponent<BrushPainter>(); brush.radius = 0.3f; });
        var at = new Vector3(0.2f, -0.1f, -1);
        host.MoveTo(PaintCube.WindowPoint(host, cam, at));
        host.Step();
        Assert.True(brush.outline.visible);
        Assert.Contains(brush.outline, OverlayLines.shown);
        Assert.True(brush.outline.points.Count >= 32);
        // In the front face's plane (just off it, towards the camera) at the brush radius.
        Assert.All(brush.outline.points, p =>
        {
            Assert.InRange(p.Z, -1.02f, -1f);
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(at.X, at.Y)), 0.29f, 0.31f);
        });

        host.MoveTo(PaintCube.WindowPoint(host, cam, new Vector3(3, 0, -1)));
        host.Step();
        Assert.False(brush.outline.visible);

        host.MoveTo(PaintCube.WindowPoint(host, cam, at));
        host.Step();
        Assert.True(brush.outline.visible);
        brush.gameObject.SetActive(false);
        Assert.False(brush.outline.visible);
        Assert.DoesNotContain(brush.outline, OverlayLines.shown);
    }

    // A 4x2 sticker at radius 0.5 is 1 wide and 0.5 high on screen, turned counter-clockwise by the angle.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(30f)]
    public void TheDecalOutlineIsTheStickersRectangleTurnedByTheAngle(float angle)
    {
        var (host, _, cam) = PaintCube.Scene();
        using var _h = host;
        DecalPainter decal = null;
        host.scene.Build(() =>
        {
            decal = new GameObject("decal").AddComponent<DecalPainter>();
            decal.radius = 0.5f;
            decal.angle = angle;
            decal.texture = new Texture2D(4, 2);
        });
        host.MoveTo(PaintCube.WindowPoint(host, cam, new Vector3(0, 0, -1)));
        host.Step();
        var p = decal.outline.points;
        Assert.Equal(8, p.Count); // four sides
        float a = angle * MathF.PI / 180;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a)); // the long side, turned
        var across = new Vector2(-along.Y, along.X);
        var ends = p.Select(q => new Vector2(q.X, q.Y)).ToList();
        Assert.All(ends, q =>
        {
            Assert.Equal(0.5f, MathF.Abs(Vector2.Dot(q, along)), 2);
            Assert.Equal(0.25f, MathF.Abs(Vector2.Dot(q, across)), 2);
        });
        Assert.Equal(4, ends.Select(q => (MathF.Round(q.X, 2), MathF.Round(q.Y, 2))).Distinct().Count());
    }
}
