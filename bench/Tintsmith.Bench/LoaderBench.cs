using BenchmarkDotNet.Attributes;
using StbImageSharp;
using Tintsmith.Engine;

namespace Tintsmith.Bench;

/// <summary>
/// Loading untrusted files: the shipped rifle through the glTF importer (its 1024² texture
/// included), and a 2048² PNG (the largest paint texture) through the picture decoder, against
/// the pure C# decoder the engine used before, as the ratio's baseline. Goal: neither slower
/// than that baseline.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LoaderBench
{
    string riflePath;
    byte[] png2048;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toStandardError = false;
        riflePath = Path.Combine(Application.assetsPath, "models", "ak-47.glb");
        // A smooth gradient with some noise compresses like a painted skin, not like a flat fill.
        var t = new Texture2D(2048, 2048);
        var random = new Random(7);
        for (int i = 0; i < t.pixels.Length; i += 4)
        {
            int x = i / 4 % 2048, y = i / 4 / 2048;
            t.pixels[i] = (byte)(x / 8 + random.Next(4));
            t.pixels[i + 1] = (byte)(y / 8);
            t.pixels[i + 2] = (byte)((x + y) / 16);
            t.pixels[i + 3] = 255;
        }
        png2048 = ImageCodec.EncodePng(t);
        if (ImportRifle() == null || DecodePng2048() == null || StbDecodePng2048() == null)
            throw new InvalidOperationException("the benchmark inputs must load");
    }

    [Benchmark]
    public GameObject ImportRifle() => GltfImporter.Load(riflePath);

    [Benchmark]
    public Texture2D DecodePng2048() => ImageCodec.Decode(png2048, "bench");

    /// <summary>The earlier decode path: header check, unpack with the C# decoder, copy into a texture.</summary>
    [Benchmark(Baseline = true)]
    public Texture2D StbDecodePng2048()
    {
        var info = ImageInfo.FromStream(new MemoryStream(png2048, writable: false));
        if (info is { } i && (long)i.Width * i.Height > Texture2D.MaxPixels) return null;
        var img = ImageResult.FromMemory(png2048, ColorComponents.RedGreenBlueAlpha);
        return new Texture2D(img.Width, img.Height, img.Data, "bench");
    }
}
