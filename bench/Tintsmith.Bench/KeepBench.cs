using BenchmarkDotNet.Attributes;
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith.Bench;

/// <summary>
/// Keeping a 2048x2048 painting, against a 16 MiB memory copy (one copy of the texture) measured
/// in the same run. Goals: the main thread's part of a save after a full fill at most 2 ms (about
/// 4 memory copies), after one dab at most 0.2 ms; a restore, from the model's load to the
/// painting on it, at most 150 ms. Each save starts with the one before written.
/// </summary>
[MedianColumn]
public class KeepBench
{
    const int Size = 2048;
    string dataDir;
    HeadlessHost host;
    PaintableTexture paint;
    PaintingKeeper keeper, restorer;
    byte[] copyFrom, copyTo;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toStandardError = false;
        dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-keepbench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        host = new HeadlessHost(dataDir);
        host.scene.Build(() =>
        {
            var go = new GameObject("noRender");
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material();
            paint = go.AddComponent<PaintableTexture>();
            paint.width = paint.height = Size;
        });
        while (!paint.pixelsReady) Thread.Sleep(1);
        keeper = new PaintingKeeper(dataDir);
        keeper.Attach("bench", paint);
        UntilIdle();
        copyFrom = new byte[Size * Size * 4];
        copyTo = new byte[Size * Size * 4];
        // A kept painting of noise, so the restore decodes a full-size picture.
        var noise = new Texture2D(Size, Size);
        new Random(3).NextBytes(noise.pixels);
        var kept = keeper.PathOf("restore");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllBytes(kept, ImageCodec.EncodePng(noise));
        restorer = new PaintingKeeper(dataDir);
    }

    void UntilIdle() => UntilIdle(keeper);

    static void UntilIdle(PaintingKeeper k)
    {
        while (!k.idle) { k.Tick(0); Thread.Sleep(1); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void MemoryCopy16MiB() => Buffer.BlockCopy(copyFrom, 0, copyTo, 0, copyFrom.Length);

    [IterationSetup(Target = nameof(SaveAfterFullFill))]
    public void FullFill()
    {
        UntilIdle();
        var target = paint.paintTarget!;
        target.BeginStep();
        TextureFill.Fill(target, null, new Color((round++ & 255) / 255f, 0.5f, 0.2f, 1));
        target.EndStep();
    }

    [Benchmark]
    public void SaveAfterFullFill() => keeper.SaveNow();

    [IterationSetup(Target = nameof(SaveAfterOneDab))]
    public void OneDab()
    {
        UntilIdle();
        // A dab of a brush a fiftieth of the texture wide: the four tiles around a point.
        var target = paint.paintTarget!;
        int t = (round++ * 37) % (target.tilesX * (target.tilesY - 1) - 1);
        target.BeginStep();
        foreach (int tile in new[] { t, t + 1, t + target.tilesX, t + target.tilesX + 1 })
        {
            target.Touch(tile);
            int x = tile % target.tilesX * PaintTarget.TileSize, y = tile / target.tilesX * PaintTarget.TileSize;
            target.texture.pixels[(y * Size + x) * 4] = (byte)round;
        }
        target.EndStep();
    }

    [Benchmark]
    public void SaveAfterOneDab() => keeper.SaveNow();

    /// <summary>The kept painting read, decoded and scaled on a worker, then put on the model on the main thread.</summary>
    [Benchmark]
    public void Restore()
    {
        restorer.Attach("restore", paint);
        UntilIdle(restorer);
    }
}
