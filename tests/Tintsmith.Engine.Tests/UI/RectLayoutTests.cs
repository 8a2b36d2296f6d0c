/*
 * Checks how anchors, pivot, offsets, parent scale and window size turn into screen rects. Rects
 * are set in canvas units with y upwards, while screen rects are in pixels with y downwards from
 * the top left, and the canvas scale factor links the two. Tests build a box in a scene of a given
 * window size and compare the result through AssertRect.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The position and size are in canvas units, the window size and the expected rect in pixels.
    /// </summary>
    public record Case(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size, int width, int height, Rect expected)
    {
        /// <summary>
        /// Gives the test runner a short, readable name for each case in place of the record's full
        /// member list.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// For the bottom-left pivot case the window centre is (640, 360). An offset of (10, 20) puts
    /// the left edge at 650 and the bottom at 340, so the top is at 240. With stretched anchors the
    /// size is added to the parent's: 1280 - 40 = 1240.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("top-left at 1x", Anchors.TopLeft, Anchors.TopLeft, Anchors.TopLeft, new(16, -16), new(200, 100), 1280, 720, new Rect(16, 16, 200, 100)),
        new("top-left at 2x", Anchors.TopLeft, Anchors.TopLeft, Anchors.TopLeft, new(16, -16), new(200, 100), 2560, 1440, new Rect(32, 32, 400, 200)),
        new("bottom-right in a wide window", Anchors.BottomRight, Anchors.BottomRight, Anchors.BottomRight, new(-10, 10), new(100, 50), 1600, 720, new Rect(1490, 660, 100, 50)),
        new("centre at 1.5x", Anchors.Center, Anchors.Center, Anchors.Center, Vector2.Zero, new(100, 100), 1920, 1080, new Rect(885, 465, 150, 150)),
        new("centre, pivot bottom-left", Anchors.Center, Anchors.Center, Vector2.Zero, new(10, 20), new(100, 100), 1280, 720, new Rect(650, 240, 100, 100)),
        new("stretched with margins", Vector2.Zero, Vector2.One, Anchors.Center, new(-10, 10), new(-40, -60), 1280, 720, new Rect(10, 20, 1240, 660)),
        new("small window keeps scale 1", Anchors.TopRight, Anchors.TopRight, Anchors.TopRight, Vector2.Zero, new(100, 40), 640, 480, new Rect(540, 0, 100, 40)),
        new("top band", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 50), 2560, 1440, new Rect(0, 0, 2560, 100)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_follows_anchors_pivot_and_window_size(Case c)
    {
        using var ui = new UIScene(c.width, c.height);
        RectTransform rt = null;
        ui.Build(root =>
        {
            rt = UIFactory.CreateRect(root, "Box");
            rt.SetAnchors(c.anchorMin, c.anchorMax, c.pivot);
            rt.anchoredPosition = c.pos;
            rt.sizeDelta = c.size;
        });
        AssertRect(c.expected, rt.screenRect);
        // The scale follows the height against 720 and doesn't go below 1, so a 480 px high window
        // has a smaller canvas, not smaller elements.
        float scale = MathF.Max(1, c.height / 720f);
        Assert.Equal(scale, ui.canvas.scaleFactor, 4);
        Assert.Equal(c.expected.width / scale, rt.rect.width, 3);
    }

    /// <summary>
    /// The smaller of height / 720 and width / minimum applies, but at least 1: 1920 by 2160 allows
    /// 3 by height and 2 by width, so 2. A minimum of 0 sets no limit.
    /// </summary>
    [Theory]
    [InlineData(960, 1440, 0, 2)]
    [InlineData(960, 1440, 960, 1)]
    [InlineData(1920, 2160, 960, 2)]
    [InlineData(3840, 2160, 960, 3)]
    [InlineData(3840, 1080, 960, 1.5)]
    [InlineData(640, 480, 960, 1)]
    public void A_minimum_width_stops_the_scale_where_the_canvas_would_get_narrower(int width, int height, float minimumWidth, float scale)
    {
        using var ui = new UIScene(width, height);
        ui.Build(_ => ui.canvas.minimumWidth = minimumWidth);
        Assert.Equal(scale, ui.canvas.scaleFactor, 4);
        Assert.Equal(width / scale, ui.canvas.size.X, 2);
    }

    [Fact]
    public void Canvas_follows_a_resized_window_in_the_next_frame()
    {
        using var ui = new UIScene();
        RectTransform rt = null;
        ui.Build(root => rt = UIFactory.CreateRect(root, "Box").Place(Anchors.BottomRight, -20, 20, 100, 50));
        AssertRect(new Rect(1160, 650, 100, 50), rt.screenRect);

        ui.host.platform.screenWidth = 1920;
        ui.host.platform.screenHeight = 1080;
        // The new size is picked up by the frame. The scale becomes 1.5, so the canvas keeps its
        // 1280 by 720 units and the box lands at 1920 - 1.5 * 120 = 1740.
        ui.Step();
        Assert.Equal(new Vector2(1280, 720), ui.canvas.size);
        AssertRect(new Rect(1740, 975, 150, 75), rt.screenRect);
    }

    [Fact]
    public void Parent_scale_and_offsets_reach_the_children()
    {
        using var ui = new UIScene();
        RectTransform parent = null, child = null;
        ui.Build(root =>
        {
            parent = UIFactory.CreateRect(root, "Parent").Place(Anchors.TopLeft, 100, -100, 200, 200);
            parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
            child = UIFactory.CreateRect(parent.transform, "Child").Stretch(10, 10, 10, 10);
        });
        // Scaled about the parent's pivot (its top left corner at 100,100).
        AssertRect(new Rect(100, 100, 100, 100), parent.screenRect);
        // The margins shrink with the parent: 10 units become 5 px, and 180 units of width become
        // 90 px. The offsets below stay in unscaled units.
        AssertRect(new Rect(105, 105, 90, 90), child.screenRect);
        Assert.Equal(new Vector2(10, 10), child.offsetMin);
        Assert.Equal(new Vector2(-10, -10), child.offsetMax);
    }

    /// <summary>
    /// Compares to two decimals, so float rounding in the scaling doesn't fail a test.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
