using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith.Bench;

/// <summary>
/// Painting the shipped rifle's paint mesh at 2048x2048 and 4096x4096, quiet and beside a
/// CPU-bound load on half the cores (as another busy program would be), against a 16 MiB memory
/// copy measured in the same run and under the same load. Goals: texel map build at most 300 ms; a sphere dab of
/// radius 1/40 of the model's length at most 0.3 ms; a decal stamp of a 512x512 sticker at 1/10 of
/// the length at most 2 ms; a textured fill at most 4 memory copies; undo of a full fill at most
/// 10 ms. Dab, stamp and fill each run as a whole press: the undo step is recorded too.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PaintBench
{
    [Params(2048, 4096)] public int Size;
    [Params(false, true)] public bool Loaded;
    readonly List<System.Diagnostics.Process> load = new();
    Mesh mesh;
    TexelMap map;
    PaintTarget target, undoTarget;
    Texture2D sticker, picture;
    byte[] copyFrom, copyTo;
    Vector3[] points;
    Vector3[] normals;
    float length;
    int next, stroke;
    Vector3[] path;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toStandardError = false;
        if (Loaded) load.AddRange(CpuLoad.Start(Environment.ProcessorCount / 2));
        var rifle = GltfImporter.Load(Path.Combine(Application.assetsPath, "models", "ak-47.glb"));
        mesh = rifle.transform.Find("noRender").gameObject.GetComponent<MeshFilter>().sharedMesh;
        map = TexelMap.Build(mesh, Size, Size);
        var extent = map.boundsMax - map.boundsMin;
        length = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));

        // Points spread over the surface, taken from the map itself, with their normals.
        var random = new Random(5);
        var p = new List<Vector3>(); var n = new List<Vector3>();
        while (p.Count < 256)
        {
            int x = random.Next(Size), y = random.Next(Size);
            if (map.TryGetPoint(x, y, out var point, out var normal)) { p.Add(point); n.Add(normal); }
        }
        points = p.ToArray(); normals = n.ToArray();

        // Hits along the rifle's side, from its back to its front, a quarter radius apart.
        var hits = new List<Vector3>();
        float mid = (map.boundsMin.Y + map.boundsMax.Y) / 2;
        for (float x = map.boundsMin.X; x < map.boundsMax.X; x += length / 160)
            if (mesh.Bvh.Raycast(new Vector3(x, mid, map.boundsMin.Z - 10), Vector3.UnitZ, 1000, out var h)) hits.Add(h.Point);
        path = hits.ToArray();

        target = new PaintTarget(new Texture2D(Size, Size));
        undoTarget = new PaintTarget(new Texture2D(Size, Size));
        sticker = Noise(512, 512, 1);
        picture = Noise(1024, 1024, 2);
        undoTarget.BeginStep();
        TextureFill.Fill(undoTarget, picture, new Color(0.8f, 0.6f, 1f, 1f));
        undoTarget.EndStep();
        copyFrom = new byte[16 << 20];
        copyTo = new byte[16 << 20];
        Console.WriteLine($"// rifle paint mesh: {mesh.triangleCount} triangles, length {length:F3}, {map.count} texels mapped at {Size}, stroke of {path.Length} dabs");
    }

    [GlobalCleanup]
    public void Cleanup() => CpuLoad.Stop(load);

    static Texture2D Noise(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        new Random(seed).NextBytes(t.pixels);
        for (int i = 3; i < t.pixels.Length; i += 8) t.pixels[i] = 255; // half opaque, half random alpha
        return t;
    }

    [Benchmark(Baseline = true)]
    public void MemoryCopy16MiB() => Buffer.BlockCopy(copyFrom, 0, copyTo, 0, copyFrom.Length);

    [Benchmark]
    public TexelMap PaintTexelMapBuild() => TexelMap.Build(mesh, Size, Size);

    /// <summary>A dab in the middle of a stroke: dabs a quarter radius apart along a line over the rifle's side.</summary>
    [Benchmark]
    public void PaintSphereDabInStroke()
    {
        int i = stroke++ % path.Length;
        if (i == 0) { target.EndStep(); target.BeginStep(); }
        SphereBrush.Dab(target, map, path[i], length / 40, new Color(0.2f, 0.7f, 0.3f, 1));
        target.Flush();
    }

    /// <summary>A dab as a whole press: the first dab of a stroke, its tiles saved and its undo step recorded.</summary>
    [Benchmark]
    public void PaintSphereDab()
    {
        var c = points[next++ & 255];
        target.BeginStep();
        SphereBrush.Dab(target, map, c, length / 40, new Color(0.9f, 0.1f, 0.2f, 1));
        target.EndStep();
    }

    [Benchmark]
    public void PaintDecalStamp()
    {
        int i = next++ & 255;
        var view = -normals[i];
        var up = MathF.Abs(view.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        target.BeginStep();
        DecalProjector.Stamp(target, map, points[i], view, up, length / 10, 30, sticker, Color.white);
        target.EndStep();
    }

    [Benchmark]
    public void PaintTexturedFill()
    {
        target.BeginStep();
        TextureFill.Fill(target, picture, new Color(0.8f, 0.6f, 1f, 1f));
        target.EndStep();
    }

    /// <summary>Undo of a full-texture fill, then its redo (the same work back), so each run starts alike.</summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public void PaintUndoFullFill()
    {
        undoTarget.Undo();
        undoTarget.Redo();
    }
}
