using BenchmarkDotNet.Attributes;
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith.Bench;

/// <summary>
/// The wear exposure map of the shipped rifle's paint mesh at 2048x2048, as the worker computes it
/// once per model and size (edges, rays against the BVH, scratches). Goal: at most 2 s.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WearBench
{
    const int Size = 2048;
    Mesh mesh;
    TexelMap map;

    [GlobalSetup]
    public void Setup()
    {
        Debug.toStandardError = false;
        var rifle = GltfImporter.Load(Path.Combine(Application.assetsPath, "models", "ak-47.glb"));
        mesh = rifle.transform.Find("noRender").gameObject.GetComponent<MeshFilter>().sharedMesh;
        map = TexelMap.Build(mesh, Size, Size);
    }

    [Benchmark]
    public WearMap ExposureMap2048() => WearMap.Build(map, mesh.vertices, mesh.triangles, seed: 1);
}
