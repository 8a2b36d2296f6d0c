using System.Buffers.Binary;
using SkiaSharp;

namespace Tintsmith.Engine;

/// <summary>PNG and JPEG in, PNG and TGA out, as RGBA8 textures.</summary>
public static class ImageCodec
{
    /// <summary>Longest side a decoded picture may have; the largest paint texture is a quarter of it.</summary>
    public const int MaxSide = 8192;

    /// <summary>Most pixels a decoded picture may have (256 MB as RGBA8).</summary>
    public const long MaxPixels = (long)MaxSide * MaxSide;

    // Each progressive JPEG scan walks the whole picture again, so scans times pixels bounds the
    // work; 16 scans of the largest picture, far more than any encoder writes for smaller ones.
    const long MaxJpegScanPixels = 16 * MaxPixels;

    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Decodes PNG or JPEG bytes. Gives null and one log line for anything else: another format,
    /// a picture larger than <paramref name="maxPixels"/> (at most <see cref="MaxPixels"/>) or
    /// <see cref="MaxSide"/>, broken or cut-short data. Nothing is thrown.
    /// </summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> bytes, string name = "", long maxPixels = MaxPixels)
    {
        try
        {
            bool png = bytes.StartsWith(PngSignature);
            bool jpeg = bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;
            if (!png && !jpeg)
                return Refuse(name, "cannot be decoded: it is not a PNG or JPEG picture");
            // The size first: a few bytes can claim a picture of gigabytes, refused before it is unpacked.
            if (png && bytes.Length >= 24 && TooLarge(BinaryPrimitives.ReadInt32BigEndian(bytes[16..]), BinaryPrimitives.ReadInt32BigEndian(bytes[20..]), maxPixels) is { } why)
                return Refuse(name, why);

            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec == null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
                return Refuse(name, "cannot be decoded: its header is broken");

            var (w, h) = (codec.Info.Width, codec.Info.Height);
            if (TooLarge(w, h, maxPixels) is { } refused)
                return Refuse(name, refused);
            long pixels = (long)w * h;
            if (jpeg && JpegScans(bytes) * pixels > MaxJpegScanPixels)
                return Refuse(name, $"has too many scans for a {w}x{h} picture");

            var texture = new Texture2D(w, h, name);
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            SKCodecResult result;
            unsafe
            {
                fixed (byte* p = texture.pixels) result = codec.GetPixels(info, (IntPtr)p);
            }
            return result switch
            {
                SKCodecResult.Success => texture,
                SKCodecResult.IncompleteInput or SKCodecResult.ErrorInInput => Refuse(name, "cannot be decoded: its data is broken or cut short"),
                _ => Refuse(name, $"cannot be decoded ({result})"),
            };
        }
        catch (Exception e)
        {
            // The contract is a picture or none: out of memory, a missing native library or
            // anything else the codec meets ends here too.
            return Refuse(name, $"cannot be decoded: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Most bytes <see cref="Load"/> reads from one picture file.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>
    /// Reads and decodes a picture file from outside: only a regular file of at most
    /// <see cref="MaxFileBytes"/>, then as <see cref="Decode"/>. Null with one log line when it cannot.
    /// </summary>
    public static Texture2D? Load(string path)
    {
        byte[] bytes;
        try { bytes = BoundedFile.Read(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return Refuse(Path.GetFileName(path), $"cannot be read: {e.Message}");
        }
        return Decode(bytes, Path.GetFileName(path));
    }

    /// <summary>
    /// A thumbnail of a picture file, fitting a square of <paramref name="side"/>, unpacked no
    /// larger than it must be: a JPEG at the codec's smallest scale that still covers the
    /// thumbnail (down to an eighth), a PNG whole. Whatever would unpack to more than
    /// <paramref name="maxPixels"/> is refused before it is unpacked. Null with one log line when it cannot.
    /// </summary>
    public static Texture2D? LoadThumbnail(string path, int side, long maxPixels)
    {
        string name = Path.GetFileName(path);
        byte[] bytes;
        try { bytes = BoundedFile.Read(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return Refuse(name, $"cannot be read: {e.Message}");
        }
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec == null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
                return Decode(bytes, name, maxPixels);
            var (w, h) = (codec.Info.Width, codec.Info.Height);
            if (TooLarge(w, h, MaxPixels) is { } refused) return Refuse(name, refused);
            long scans = codec.EncodedFormat == SKEncodedImageFormat.Jpeg ? JpegScans(bytes) : 1;
            if (scans * w * h > MaxJpegScanPixels)
                return Refuse(name, $"has too many scans for a {w}x{h} picture");
            // A progressive JPEG keeps all of its coefficients inside the codec, however small the output.
            if (scans > 1 && (long)w * h > maxPixels)
                return Refuse(name, $"is too large for a thumbnail: {w}x{h}, progressive");
            // The smallest scale the codec offers that still covers the thumbnail.
            var size = codec.Info.Size;
            for (float scale = 0.125f; scale < 1f; scale *= 2)
            {
                var scaled = codec.GetScaledDimensions(scale);
                if (scaled.Width >= Math.Min(side, w) && scaled.Height >= Math.Min(side, h) && (long)scaled.Width * scaled.Height < (long)size.Width * size.Height)
                {
                    size = scaled;
                    break;
                }
            }
            if ((long)size.Width * size.Height > maxPixels) return Refuse(name, $"is too large for a thumbnail: {w}x{h}");
            // Unpacked outside the managed heap, so its memory goes back to the system as soon as
            // the thumbnail is made instead of waiting in the heap for the next collection.
            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            if (codec.GetPixels(info, bitmap.GetPixels()) != SKCodecResult.Success)
                return Refuse(name, "cannot be decoded: its data is broken or cut short");
            unsafe
            {
                var pixels = new ReadOnlySpan<byte>((void*)bitmap.GetPixels(), checked(size.Width * size.Height * 4));
                return ShrinkToFit(pixels, size.Width, size.Height, side, name);
            }
        }
        catch (Exception e)
        {
            return Refuse(name, $"cannot be decoded: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// RGBA8 texels scaled down (averaging the texels each output texel covers, weighted by alpha
    /// so clear texels do not darken the edges) to fit a square of <paramref name="side"/>, keeping
    /// the shape; a picture that fits already is copied as it is.
    /// </summary>
    public static Texture2D ShrinkToFit(ReadOnlySpan<byte> src, int width, int height, int side, string name = "")
    {
        float k = MathF.Min(1f, MathF.Min((float)side / width, (float)side / height));
        int w = Math.Max(1, (int)MathF.Round(width * k)), h = Math.Max(1, (int)MathF.Round(height * k));
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = y * height / h, y1 = Math.Max(y0 + 1, (y + 1) * height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * width / w, x1 = Math.Max(x0 + 1, (x + 1) * width / w);
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * width + sx) * 4;
                        int al = src[i + 3];
                        r += src[i] * al; g += src[i + 1] * al; b += src[i + 2] * al; a += al;
                    }
                int o = (y * w + x) * 4, n = (y1 - y0) * (x1 - x0);
                if (a > 0)
                {
                    dst[o] = (byte)(r / a); dst[o + 1] = (byte)(g / a); dst[o + 2] = (byte)(b / a);
                }
                dst[o + 3] = (byte)(a / n);
            }
        }
        return new Texture2D(w, h, dst, name);
    }

    static string? TooLarge(int w, int h, long maxPixels)
    {
        if (w <= 0 || h <= 0) return $"cannot be decoded: it claims a size of {w}x{h}";
        if (w > MaxSide || h > MaxSide || (long)w * h > Math.Min(maxPixels, MaxPixels)) return $"is too large: {w}x{h}";
        return null;
    }

    static Texture2D? Refuse(string name, string why)
    {
        Debug.LogWarning($"picture \"{name}\" {why}");
        return null;
    }

    /// <summary>Start-of-scan markers; entropy-coded data escapes 0xFF, so each one is a real scan or sits in metadata.</summary>
    static long JpegScans(ReadOnlySpan<byte> bytes)
    {
        long scans = 0;
        for (int i = bytes.IndexOf((byte)0xFF); i >= 0 && i + 1 < bytes.Length; )
        {
            if (bytes[i + 1] == 0xDA) scans++;
            int next = bytes[(i + 1)..].IndexOf((byte)0xFF);
            if (next < 0) break;
            i += 1 + next;
        }
        return Math.Max(scans, 1);
    }

    /// <summary>PNG bytes of the texture, straight alpha kept as it is (no premultiplying round trip).</summary>
    public static unsafe byte[] EncodePng(Texture2D t)
    {
        var info = new SKImageInfo(t.width, t.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = t.pixels)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, t.width * 4);
            // Level 6 is zlib's usual balance. The "up" filter alone: on skins it packs as small
            // as trying every filter per row (smaller on the rifle's texture) in well under half the time.
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Up, 6));
            if (data == null) throw new InvalidOperationException($"PNG encoding of a {t.width}x{t.height} picture failed");
            return data.ToArray();
        }
    }

    /// <summary>
    /// Uncompressed 32-bit TGA (with alpha) of the texture: the 18-byte header, then BGRA rows
    /// from the bottom, the format's own corner. Written here, with nothing process-wide to set.
    /// </summary>
    public static byte[] EncodeTga(Texture2D t)
    {
        if (t.width > ushort.MaxValue || t.height > ushort.MaxValue)
            throw new ArgumentException($"a TGA holds at most {ushort.MaxValue} pixels a side, not {t.width}x{t.height}");
        const int Header = 18;
        int row = t.width * 4;
        var bytes = new byte[Header + row * t.height];
        bytes[2] = 2;                                   // uncompressed true colour
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(12), (ushort)t.width);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(14), (ushort)t.height);
        bytes[16] = 32;                                 // bits a pixel
        bytes[17] = 8;                                  // alpha bits; rows start at the bottom left
        var src = t.pixels;
        for (int y = 0; y < t.height; y++)
        {
            int s = (t.height - 1 - y) * row, d = Header + y * row;
            for (int x = 0; x < row; x += 4)
            {
                bytes[d + x] = src[s + x + 2];
                bytes[d + x + 1] = src[s + x + 1];
                bytes[d + x + 2] = src[s + x];
                bytes[d + x + 3] = src[s + x + 3];
            }
        }
        return bytes;
    }
}
