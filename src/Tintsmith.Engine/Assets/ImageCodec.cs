using StbImageSharp;
using StbImageWriteSharp;

namespace Tintsmith.Engine;

/// <summary>PNG and TGA to and from RGBA8 textures.</summary>
public static class ImageCodec
{
    /// <summary>Decodes PNG, JPEG, TGA or BMP bytes; null (and a log line) when they are not a picture.</summary>
    public static Texture2D Decode(byte[] bytes, string name = "")
    {
        try
        {
            // The header first: a few bytes can claim a picture of gigabytes, refused before it is unpacked.
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is { } i && (long)i.Width * i.Height > Texture2D.MaxPixels)
            {
                Debug.LogWarning($"picture \"{name}\" is too large: {i.Width}x{i.Height}");
                return null;
            }
            var img = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(img.Width, img.Height, img.Data, name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            Debug.LogWarning($"picture \"{name}\" cannot be decoded: {e.Message}");
            return null;
        }
    }

    public static byte[] EncodePng(Texture2D t)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(t.pixels, t.width, t.height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static byte[] EncodeTga(Texture2D t)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteTga(t.pixels, t.width, t.height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
