using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith.Bench;

/// <summary>
/// A dab with the mirror on, against one without and against a 16 MiB memory copy in the same run,
/// on the shipped rifle's paint mesh at 2048x2048. Each runs as a whole press (tiles saved, undo step
/// recorded), at radius 1/40 of the model's length, at points spread over the surface. The mirror is
/// across the rifle's Z plane (its left and right sides). Goal: the mirrored dab at most 2.2 times
/// the plain one, and the soft, half-opaque eraser dab no dearer than that either.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MirrorBench
{
    const int Size = 2048;
    TexelMap map;
    PaintTarget target;
    byte[] basePixels, copyFrom, copyTo;
    Vector3[] points;
    float length;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toStandardError = false;
        var rifle = GltfImporter.Load(Path.Combine(Application.assetsPath, "models", "ak-47.glb"));
        var mesh = rifle.transform.Find("noRender").gameObject.GetComponent<MeshFilter>().sharedMesh;
        map = TexelMap.Build(mesh, Size, Size);
        var extent = map.boundsMax - map.boundsMin;
        length = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        var random = new Random(5);
        var p = new List<Vector3>();
        while (p.Count < 256)
        {
            int x = random.Next(Size), y = random.Next(Size);
            if (map.TryGetPoint(x, y, out var point, out _)) p.Add(point);
        }
        points = p.ToArray();
        target = new PaintTarget(new Texture2D(Size, Size));
        basePixels = new byte[Size * Size * 4];
        random.NextBytes(basePixels);
        copyFrom = new byte[16 << 20];
        copyTo = new byte[16 << 20];
    }

    [Benchmark(Baseline = true)]
    public void MemoryCopy16MiB() => Buffer.BlockCopy(copyFrom, 0, copyTo, 0, copyFrom.Length);

    [Benchmark]
    public void DabPlain() => Press(MirrorAxes.None, null);

    [Benchmark]
    public void DabMirroredOneAxis() => Press(MirrorAxes.Z, null);

    [Benchmark]
    public void DabEraserSoftHalf() => Press(MirrorAxes.None, basePixels, 0.3f, 0.5f);

    /// <summary>As the brush painter dabs: the point and each of its mirror images, in one step.</summary>
    void Press(MirrorAxes axes, byte[] erase, float hardness = SphereBrush.DefaultHardness, float opacity = 1)
    {
        var c = points[next++ & 255];
        Span<int> images = stackalloc int[Mirror.MaxImages];
        int n = Mirror.Images(axes, images);
        var centre = Mirror.Centre(map);
        target.BeginStep();
        for (int i = 0; i < n; i++)
            SphereBrush.Dab(target, map, Mirror.Point(c, centre, images[i]), length / 40, new Color(0.9f, 0.1f, 0.2f, 1), hardness, opacity, erase);
        target.EndStep();
    }
}
