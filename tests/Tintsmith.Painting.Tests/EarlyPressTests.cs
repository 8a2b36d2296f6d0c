using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting.Tests;

/// <summary>
/// A press on a model whose paint texture and texel map are still being made on their workers:
/// the frame goes on without waiting, and the press paints once both are in, released or not.
/// </summary>
public sealed class EarlyPressTests
{
    static readonly Color Red = new(1, 0, 0, 1);
    // Large enough that the map is certainly still building when the press comes.
    const int Scale = 16;

    [Theory]
    [InlineData("fill", true)]
    [InlineData("fill", false)]
    [InlineData("brush", true)]
    [InlineData("brush", false)]
    [InlineData("sticker", true)]
    [InlineData("sticker", false)]
    public void APressBeforeTheMapIsBuiltPaintsWhenItArrives(string painter, bool releasedEarly)
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        Painter p = painter switch
        {
            "fill" => new GameObject("fill").AddComponent<FillPainter>(),
            "brush" => new GameObject("brush").AddComponent<BrushPainter>(),
            _ => new GameObject("sticker").AddComponent<DecalPainter>(),
        };
        p.color = Red;
        host.Step();

        paint.width = PaintCube.Width * Scale;
        paint.height = PaintCube.Height * Scale;
        paint.enabled = false;
        paint.enabled = true;
        Assert.False(paint.isReady);
        // Nothing may write into pixels a worker is still making: a target shows only once they are in
        // (a small fit may be done already by now; the map is not).
        if (paint.paintTarget != null) Assert.True(paint.pixelsReady);

        host.MoveTo(PaintCube.WindowPoint(host, cam, new Vector3(0, 0, -1)));
        host.input.QueueMouseButton(0, true);
        if (releasedEarly) host.input.QueueMouseButton(0, false);
        host.Step(2);
        Assert.False(paint.isReady);
        Assert.True(p.isPressing);

        PaintCube.UntilReady(host, paint);
        host.Step();
        if (!releasedEarly)
        {
            Assert.True(p.isPressing);
            host.input.QueueMouseButton(0, false);
            host.Step();
        }
        Assert.False(p.isPressing);

        // The texel at the middle of the front face, where the press was aimed.
        var (x, y) = PaintCube.Texel(PaintCube.FrontFace, 0.5f, 0.5f);
        Assert.Equal(Red, paint.texture.GetPixel(x * Scale, y * Scale));
        Assert.Equal(1, paint.paintTarget.history.undoCount);
        Assert.Same(paint, p.lastPainted);
    }

    [Fact]
    public void APressOnAModelSwitchedOffBeforeItIsReadyIsDropped()
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        var fill = new GameObject("fill").AddComponent<FillPainter>();
        fill.color = Red;
        host.Step();
        paint.width = PaintCube.Width * Scale;
        paint.height = PaintCube.Height * Scale;
        paint.enabled = false;
        paint.enabled = true;
        host.Click(PaintCube.WindowPoint(host, cam, new Vector3(0, 0, -1)));
        paint.enabled = false;
        host.Step();
        Assert.False(fill.isPressing);
    }

    [Fact]
    public void AStrokeHeldWhileItsModelMakesAFreshTextureGoesOnQuietly()
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        var brush = new GameObject("brush").AddComponent<BrushPainter>();
        brush.color = Red;
        host.Step();
        host.MoveTo(PaintCube.WindowPoint(host, cam, new Vector3(-0.3f, 0, -1)));
        host.input.QueueMouseButton(0, true);
        host.Step();
        Assert.True(brush.isPressing);

        // Switched off and on mid-stroke: the fresh texture's pixels are still being made.
        Debug.ClearRecent();
        paint.width = PaintCube.Width * Scale;
        paint.height = PaintCube.Height * Scale;
        paint.enabled = false;
        paint.enabled = true;
        host.MoveTo(PaintCube.WindowPoint(host, cam, new Vector3(0.3f, 0, -1)));
        host.Step();
        host.MoveTo(PaintCube.WindowPoint(host, cam, new Vector3(0.3f, 0.3f, -1)));
        host.Step();
        host.input.QueueMouseButton(0, false);
        host.Step();

        Assert.DoesNotContain(Debug.RecentLines(), l => l.Contains("[error]"));
        Assert.False(brush.isPressing);
    }
}
