using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Graphics;

/// <summary>The changed rectangle a backend uploads: what writers mark, clipped and merged.</summary>
public sealed class Texture2DTests
{
    static Texture2D Clean(int w = 16, int h = 8)
    {
        var t = new Texture2D(w, h);
        Assert.True(t.TakeDirty(out _, out _, out _, out _)); // a new texture is dirty all over
        Assert.False(t.TakeDirty(out _, out _, out _, out _));
        return t;
    }

    [Theory]
    [InlineData(2, 3, 4, 2, 2, 3, 4, 2)]                    // inside: as given
    [InlineData(-3, -1, 5, 3, 0, 0, 2, 2)]                  // clipped at the top left
    [InlineData(14, 6, 10, 10, 14, 6, 2, 2)]                // clipped at the bottom right
    [InlineData(3, 2, int.MaxValue, int.MaxValue, 3, 2, 13, 6)] // a huge size does not wrap round
    public void A_marked_rectangle_is_clipped_to_the_texture(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var t = Clean();
        t.MarkDirty(x, y, w, h);
        Assert.True(t.TakeDirty(out int dx, out int dy, out int dw, out int dh));
        Assert.Equal((ex, ey, ew, eh), (dx, dy, dw, dh));
        Assert.False(t.TakeDirty(out _, out _, out _, out _));
    }

    [Theory]
    [InlineData(16, 0, 1, 1)]
    [InlineData(-1, 2, 1, 1)]
    [InlineData(4, 4, 0, 3)]
    public void Nothing_inside_marks_nothing(int x, int y, int w, int h)
    {
        var t = Clean();
        int version = t.version;
        t.MarkDirty(x, y, w, h);
        Assert.False(t.TakeDirty(out _, out _, out _, out _));
        Assert.Equal(version, t.version);
    }

    [Fact]
    public void Marks_between_takes_merge_into_their_bounding_rectangle()
    {
        var t = Clean();
        t.SetPixel(1, 6, Color.black);
        t.MarkDirty(10, 2, 3, 1);
        Assert.True(t.TakeDirty(out int x, out int y, out int w, out int h));
        Assert.Equal((1, 2, 12, 5), (x, y, w, h));
    }

    [Theory]
    [InlineData(16, 0)]
    [InlineData(-1, 1)]
    [InlineData(0, 8)]
    public void SetPixel_outside_the_texture_changes_nothing(int x, int y)
    {
        var t = Clean();
        t.SetPixel(x, y, Color.white);
        Assert.All(t.pixels, b => Assert.Equal(0, b));
        Assert.False(t.TakeDirty(out _, out _, out _, out _));
    }
}

/// <summary>The list of changed regions: far-apart changes stay apart, neighbours merge, the count is bounded.</summary>
public sealed class Texture2DRegionTests
{
    static List<RectInt> Take(Texture2D t)
    {
        var list = new List<RectInt>();
        t.TakeDirtyRegions(list);
        return list;
    }

    [Fact]
    public void Far_apart_marks_stay_separate_and_neighbours_merge_into_one_rectangle()
    {
        var t = new Texture2D(256, 256);
        Take(t);
        t.MarkDirty(0, 0, 64, 64);
        t.MarkDirty(64, 0, 64, 64);     // beside the first: one 128x64 rectangle
        t.MarkDirty(10, 10, 5, 5);      // inside: nothing new
        t.MarkDirty(192, 192, 64, 64);  // far away: its own region
        Assert.Equal(new[] { new RectInt(0, 0, 128, 64), new RectInt(192, 192, 64, 64) }, Take(t));
        Assert.Empty(Take(t));
    }

    [Fact]
    public void Past_the_limit_regions_merge_but_still_cover_every_change()
    {
        var t = new Texture2D(1024, 1024);
        Take(t);
        var marks = Enumerable.Range(0, 100).Select(i => new RectInt(i * 37 % 1000, i * 91 % 1000, 3, 3)).ToList();
        foreach (var m in marks) t.MarkDirty(m.x, m.y, m.width, m.height);
        var regions = Take(t);
        Assert.InRange(regions.Count, 1, Texture2D.MaxDirtyRegions);
        Assert.All(marks, m => Assert.Contains(regions, r => r.Contains(m)));
    }
}
