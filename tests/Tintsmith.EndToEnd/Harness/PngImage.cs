using StbImageSharp;

namespace Tintsmith.EndToEnd.Harness;

/// <summary>A decoded PNG (RGBA, row 0 at the top) with the few questions screenshot tests ask of it.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public static PngImage FromRgba(int width, int height, byte[] rgba) => new(width, height, rgba);

    /// <summary>Writes the picture as a PNG, for a person to look at after a failure.</summary>
    public void Save(string path)
        => File.WriteAllBytes(path, Tintsmith.Engine.ImageCodec.EncodePng(new Tintsmith.Engine.Texture2D(Width, Height, Rgba)));

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P' || bytes[2] != (byte)'N' || bytes[3] != (byte)'G')
            throw new InvalidDataException($"{path} is not a PNG");
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new PngImage(image.Width, image.Height, image.Data);
    }

    public (byte r, byte g, byte b, byte a) Pixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) outside {Width}x{Height}");
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>True when every pixel has the same colour: a blank or failed frame.</summary>
    public bool IsUniform() => DistinctColours(0, 0, Width, Height, limit: 2) < 2;

    /// <summary>How many different RGB colours a rectangle holds, counting up to <paramref name="limit"/>.</summary>
    public int DistinctColours(int x, int y, int w, int h, int limit = int.MaxValue)
    {
        var seen = new HashSet<int>();
        foreach (var (px, py) in Cells(x, y, w, h))
        {
            int i = (py * Width + px) * 4;
            seen.Add(Rgba[i] | (Rgba[i + 1] << 8) | (Rgba[i + 2] << 16));
            if (seen.Count >= limit) break;
        }
        return seen.Count;
    }

    /// <summary>Mean colour of a rectangle, each channel 0 to 255.</summary>
    public (double r, double g, double b) Average(int x, int y, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        long n = 0;
        foreach (var (px, py) in Cells(x, y, w, h))
        {
            int i = (py * Width + px) * 4;
            r += Rgba[i]; g += Rgba[i + 1]; b += Rgba[i + 2];
            n++;
        }
        if (n == 0) throw new ArgumentException("empty rectangle");
        return (r / n, g / n, b / n);
    }

    IEnumerable<(int, int)> Cells(int x, int y, int w, int h)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
                yield return (px, py);
    }
}
