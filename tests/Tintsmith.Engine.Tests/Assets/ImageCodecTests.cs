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
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        }
        Debug.ClearRecent();
        Assert.Null(ImageCodec.Decode(bytes, "liar"));
        Assert.Contains(Debug.RecentLines(), l => l.Contains("\"liar\"") && l.Contains(logged));
    }
}
