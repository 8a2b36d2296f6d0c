using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting.Tests;

/// <summary>
/// A stroke follows every pointer position the window reported, not just the one each frame
/// shows: a flick whose press, moves and release all come between two frames paints each of its
/// segments from the press on, and a press followed by one long jump paints from the press.
/// </summary>
public sealed class StrokePathTests
{
    static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>Where a point of the front face (face coordinates 0 to 1) shows, in window pixels, y up.</summary>
    static Vector2 Screen(Camera cam, Vector2 st)
    {
        var world = new Vector3(2 * st.X - 1, -(2 * st.Y - 1), -1);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static Vector2[] Points(string path) =>
        path.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0]), float.Parse(p[1]))).ToArray();

    static (HeadlessHost host, PaintableTexture paint, Camera cam) Brush()
    {
        var (host, paint, cam) = PaintCube.Scene();
        var brush = new GameObject("brush").AddComponent<BrushPainter>();
        brush.radius = 0.08f;
        brush.color = Red;
        host.Step();
        return (host, paint, cam);
    }

    static void AssertPainted(PaintableTexture paint, Vector2[] path, Vector2 away)
    {
        var tex = paint.texture;
        for (int i = 1; i < path.Length; i++)
            for (int k = 0; k <= 20; k++)
            {
                var st = Vector2.Lerp(path[i - 1], path[i], k / 20f);
                var (x, y) = PaintCube.Texel(PaintCube.FrontFace, st.X, st.Y);
                Assert.True(tex.GetPixel(x, y) == Red, $"segment {i} unpainted at {st}");
            }
        // Off the path (where a line from the start to the end, or from one frame's position to
        // the next, would run) nothing is painted.
        var (ax, ay) = PaintCube.Texel(PaintCube.FrontFace, away.X, away.Y);
        Assert.Equal(PaintCube.Grey, tex.GetPixel(ax, ay));
        Assert.Equal(1, paint.paintTarget.history.undoCount);
    }

    // The press at the first point, a move to each later one, and the release, all queued before one frame.
    [Theory]
    [InlineData("0.1,0.5 0.9,0.5", "0.5,0.2")]
    [InlineData("0.1,0.5 0.37,0.5 0.63,0.5 0.9,0.5", "0.5,0.2")]    // the four-event flick
    [InlineData("0.1,0.2 0.9,0.2 0.9,0.8", "0.5,0.5")]               // a corner: not cut short
    [InlineData("0.1,0.1 0.5,0.9 0.9,0.1", "0.5,0.15")]              // a V
    [InlineData("0.1,0.2 0.3,0.8 0.5,0.2 0.7,0.8 0.9,0.2", "0.4,0.8")] // a zigzag of four moves
    public void A_flick_inside_one_frame_paints_every_segment(string path, string away)
    {
        var (host, paint, cam) = Brush();
        using var _ = host;
        var points = Points(path);
        host.input.QueueMouseButton(0, true, Screen(cam, points[0]));
        foreach (var p in points.Skip(1)) host.input.QueueMousePosition(Screen(cam, p));
        host.input.QueueMouseButton(0, false);
        host.Step(3);
        AssertPainted(paint, points, Points(away)[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_then_one_long_jump_paints_from_the_press(bool pressInItsOwnFrame)
    {
        var (host, paint, cam) = Brush();
        using var _ = host;
        var from = new Vector2(0.1f, 0.5f);
        var to = new Vector2(0.9f, 0.5f);
        host.MoveTo(new Vector2(Screen(cam, from).X, host.platform.screenHeight - Screen(cam, from).Y));
        host.input.QueueMouseButton(0, true);
        if (pressInItsOwnFrame) host.Step();
        host.input.QueueMousePosition(Screen(cam, to));
        host.Step();
        host.input.QueueMouseButton(0, false);
        host.Step(2);
        AssertPainted(paint, [from, to], new Vector2(0.5f, 0.2f));
    }
}
