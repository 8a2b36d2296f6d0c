using Tintsmith.Desktop.Rendering;

namespace Tintsmith.EndToEnd.Desktop;

/// <summary>The processor-made mipmaps: each level the rounded 2x2 average of the one above, and a region made again matches a whole rebuild.</summary>
public sealed class MipChainTests
{
    static byte[] Noise(int size, int seed)
    {
        var b = new byte[size * size * 4];
        new Random(seed).NextBytes(b);
        return b;
    }

    static byte[][] Reference(byte[] top, int size)
    {
        var levels = new List<byte[]> { top };
        for (int s = size / 2; s >= 1; s /= 2)
        {
            var above = levels[^1];
            var level = new byte[s * s * 4];
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int Px(int xx, int yy) => above[(yy * s * 2 + xx) * 4 + c];
                        level[(y * s + x) * 4 + c] = (byte)((Px(2 * x, 2 * y) + Px(2 * x + 1, 2 * y) + Px(2 * x, 2 * y + 1) + Px(2 * x + 1, 2 * y + 1) + 2) >> 2);
                    }
            levels.Add(level);
        }
        return levels.ToArray();
    }

    /// <summary>What the GPU would hold: every rectangle handed out, written into whole levels.</summary>
    static void Apply(byte[][] mirror, int size, MipRect r)
    {
        int s = Math.Max(1, size >> r.level);
        mirror[r.level] ??= new byte[s * s * 4];
        for (int row = 0; row < r.height; row++)
            Array.Copy(r.data, r.offset + row * r.stride * 4, mirror[r.level], ((r.y + row) * s + r.x) * 4, r.width * 4);
    }

    [Theory]
    [InlineData(64, 0, 0, 64, 64)]
    [InlineData(256, 37, 5, 1, 1)]       // one texel: every level's rectangle still holds it
    [InlineData(256, 200, 130, 56, 126)] // touching the edges
    [InlineData(512, 64, 64, 128, 64)]
    [InlineData(2048, 1001, 333, 3, 70)] // large levels made from scratch, from an unaligned region
    [InlineData(2048, 2040, 0, 8, 2048)] // a column at the edge
    public void A_region_made_again_gives_the_levels_of_a_whole_rebuild(int size, int x, int y, int w, int h)
    {
        var pixels = Noise(size, 1);
        var chain = new MipChain(size);
        var mirror = new byte[chain.LevelCount][];
        chain.Update(pixels, 0, 0, size, size, r => Apply(mirror, size, r));
        Assert.Equal(Reference(pixels, size).Skip(1), mirror.Skip(1));

        // Paint the region with new values, then make only that region again.
        var fresh = Noise(size, 2);
        for (int yy = y; yy < y + h; yy++)
            Array.Copy(fresh, (yy * size + x) * 4, pixels, (yy * size + x) * 4, w * 4);
        var rects = new List<MipRect>();
        chain.Update(pixels, x, y, w, h, r => { Apply(mirror, size, r); rects.Add(r); });

        Assert.Equal(Reference(pixels, size).Skip(1), mirror.Skip(1));
        Assert.Equal(chain.LevelCount - 1, rects.Count);
        Assert.Equal((chain.LevelCount - 1, 0, 0, 1, 1), (rects[^1].level, rects[^1].x, rects[^1].y, rects[^1].width, rects[^1].height));
        // The levels made on the spot cover little more than the region: whole blocks down to the first kept level.
        Assert.True(rects[0].width * rects[0].height <= (w / 2 + 8) * (h / 2 + 8), $"level 1 rectangle {rects[0].width}x{rects[0].height}");
    }

    [Fact]
    public void Only_the_small_levels_are_kept_between_updates()
    {
        var chain = new MipChain(2048);
        Assert.Null(chain.levels[1]); // 1024
        Assert.Null(chain.levels[2]); // 512
        Assert.Equal(MipChain.KeptSize * MipChain.KeptSize * 4, chain.levels[3].Length);
        Assert.True(chain.levels.Where(l => l != null).Sum(l => (long)l.Length) < 400_000);
    }

    [Theory]
    [InlineData(2048, 2048, true)]
    [InlineData(128, 128, true)]
    [InlineData(32, 32, false)]
    [InlineData(1024, 512, false)]
    [InlineData(1000, 1000, false)]
    public void Only_square_power_of_two_textures_are_made_this_way(int w, int h, bool fits) => Assert.Equal(fits, MipChain.Fits(w, h));
}
