/*
 * Checks ImageCodec in both directions. PNG bytes made by its own encoder are decoded again,
 * either untouched or with a false size written into the header, in which case the result must be
 * null and the shared Debug log must name the picture. The TGA encoder is checked against a
 * separate library, so an error common to the codec's own writer and reader cannot hide.
 */
using System.Buffers.Binary;
using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Assets;

/// <summary>Pictures in and out: real PNG bytes, and headers that lie.</summary>
public sealed class ImageCodecTests
{
    static byte[] Png(int w, int h)
    {
        var t = new Texture2D(w, h);
        t.Fill(new Color(1, 0, 0, 1));
        return ImageCodec.EncodePng(t);
    }

    [Fact]
    public void A_png_comes_back_as_it_went_in()
    {
        var t = ImageCodec.Decode(Png(3, 2), "red");
        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(new Color(1, 0, 0, 1), t.GetPixel(2, 1));
    }

    [Theory]
    [InlineData(20000, 20000, "too large")]
    [InlineData(1, 0, "cannot be decoded")]
    [InlineData(-1, -1, "cannot be decoded")] // not a picture at all
    public void Bad_pictures_give_null_and_a_log_line(int w, int h, string logged)
    {
        Debug.toStandardError = false;
        byte[] bytes;
        if (w < 0) bytes = "no picture here"u8.ToArray();
        else
        {
            // A real 1x1 PNG whose header claims another size; the reader skips chunk checksums.
            bytes = Png(1, 1);
            // The 8-byte signature and the 8-byte chunk header come first, so width sits at offset
            // 16 and height at 20, both big-endian.
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        }
        Debug.ClearRecent();
        Assert.Null(ImageCodec.Decode(bytes, "liar"));
        Assert.Contains(Debug.RecentLines(), l => l.Contains("\"liar\"") && l.Contains(logged));
    }
}

/// <summary>The TGA export, read back by a reader of its own.</summary>
public sealed class TgaEncodeTests
{
    static Texture2D Gradient(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        // Neighbouring pixels differ and the channels follow different formulas, so swapped rows,
        // columns or channels show up in the comparison.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color((x * 37 + seed) % 256 / 255f, (y * 53 + seed) % 256 / 255f, (x + y) % 256 / 255f, (x * y + seed) % 2 == 0 ? 1f : 0.5f));
        return t;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(2, 5)]
    [InlineData(64, 17)]
    public void A_tga_reads_back_as_the_same_pixels_top_row_first(int w, int h)
    {
        var t = Gradient(w, h, 7);

        var tga = ImageCodec.EncodeTga(t);

        // An 18-byte header and four bytes per pixel with nothing after them: 3 by 2 gives 42.
        Assert.Equal(18 + w * h * 4, tga.Length);
        Assert.Equal((2, 32, 8), (tga[2], tga[16], tga[17] & 0x0F)); // uncompressed, 32 bits, 8 of alpha
        var read = StbImageSharp.ImageResult.FromMemory(tga, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((w, h), (read.Width, read.Height));
        Assert.Equal(t.pixels, read.Data);
    }
}
