using BenchmarkDotNet.Attributes;
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith.Bench;

/// <summary>
/// Saving a 2048x2048 or 4096x4096 skin as PNG, against a 16 MiB memory copy measured in the
/// same run. Goals: at most 250 ms at 2048, 1 s at 4096. The skin is the rifle's own texture
/// stretched to 2048 with flat strokes of paint ("painted"), or with noise over a third of it
/// as well ("noisy"), the worst a skin can be for the encoder.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkinEncodeBench
{
    [Params(2048, 4096)]
    public int Size;
    Texture2D skin;
    byte[] copyFrom, copyTo;

    [Params("painted", "noisy")]
    public string skinKind;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toStandardError = false;
        var rifle = GltfImporter.Load(Path.Combine(Application.assetsPath, "models", "ak-47.glb"));
        var base_ = rifle.GetComponentsInChildren<MeshRenderer>().Select(r => r.sharedMaterial?.mainTexture).First(t => t != null);
        skin = new Texture2D(Size, Size);
        ImageResampler.Fit(base_, skin, Color.white);
        int k = Size / 2048;
        for (int s = 0; s < 8; s++)
            for (int y = (200 + s * 220) * k; y < (260 + s * 220) * k; y++)
                for (int x = (100 + s * 40) * k; x < (1900 - s * 60) * k; x++)
                    skin.SetPixel(x, y, new Color(0.9f - s * 0.1f, 0.2f + s * 0.08f, 0.1f, 1));
        var random = new Random(7);
        if (skinKind == "noisy")
            for (int y = Size / 3; y < 2 * Size / 3; y++)
                for (int x = 0; x < Size; x++)
                {
                    int i = (y * Size + x) * 4;
                    skin.pixels[i] = (byte)random.Next(256);
                    skin.pixels[i + 1] = (byte)(skin.pixels[i + 1] / 2 + random.Next(64));
                }
        copyFrom = new byte[16 << 20];
        copyTo = new byte[16 << 20];
        random.NextBytes(copyFrom);
    }

    [Benchmark(Baseline = true)]
    public void MemoryCopy16MiB() => Buffer.BlockCopy(copyFrom, 0, copyTo, 0, copyFrom.Length);

    [Benchmark]
    public byte[] SkinPngEncode() => ImageCodec.EncodePng(skin);
}
