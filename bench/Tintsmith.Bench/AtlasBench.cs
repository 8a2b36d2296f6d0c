using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Bench;

/// <summary>
/// The paint atlas of a model of 10 meshes whose 200 UV islands all lie in one UV square: each
/// island a patch of 4 x 4 quads (32 triangles), of sizes from 1 to 5 units, so nothing is clean and
/// everything is cut, measured and packed. Goal: median at most 100 ms for the layout.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AtlasBench
{
    const int Meshes = 10, IslandsPerMesh = 20, Quads = 4;

    List<AtlasMesh> _meshes;
    // A clean model of a million triangles: a 1000 x 500 grid of quads mapped onto the whole square.
    List<AtlasMesh> _large;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        _meshes = new List<AtlasMesh>();
        for (int m = 0; m < Meshes; m++)
        {
            var p = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
            for (int k = 0; k < IslandsPerMesh; k++)
            {
                float side = 1 + (float)random.NextDouble() * 4, aspect = 0.5f + (float)random.NextDouble();
                var at = new Vector3(k * 6, m * 6, 0);
                int b = p.Count;
                for (int j = 0; j <= Quads; j++)
                    for (int i = 0; i <= Quads; i++)
                    {
                        float s = i / (float)Quads, t = j / (float)Quads;
                        p.Add(at + new Vector3(s * side, t * side * aspect, 0.2f * MathF.Sin(s * 3)));
                        uv.Add(new Vector2(s, t));
                    }
                for (int j = 0; j < Quads; j++)
                    for (int i = 0; i < Quads; i++)
                    {
                        int a = b + j * (Quads + 1) + i;
                        tri.AddRange([a, a + 1, a + Quads + 2, a, a + Quads + 2, a + Quads + 1]);
                    }
            }
            _meshes.Add(new AtlasMesh(p.ToArray(), uv.ToArray(), tri.ToArray()));
        }
        _large = [Grid(1000, 500)];
    }

    static AtlasMesh Grid(int nu, int nv)
    {
        var p = new Vector3[(nu + 1) * (nv + 1)]; var uv = new Vector2[p.Length]; var tri = new int[nu * nv * 6];
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
            {
                float s = i / (float)nu, t = j / (float)nv;
                p[j * (nu + 1) + i] = new Vector3(s * 2, t, 0.1f * MathF.Sin(s * 20));
                uv[j * (nu + 1) + i] = new Vector2(s, t);
            }
        int k = 0;
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int a = j * (nu + 1) + i;
                tri[k++] = a; tri[k++] = a + 1; tri[k++] = a + nu + 2; tri[k++] = a; tri[k++] = a + nu + 2; tri[k++] = a + nu + 1;
            }
        return new AtlasMesh(p, uv, tri);
    }

    [Benchmark]
    public int Layout200Islands() => UvAtlas.Build(_meshes, 2048, 8).layout.islands.Length;

    [Benchmark]
    public bool CleanCheck200Islands() => UvAtlas.IsClean(_meshes);

    /// <summary>What every model pays as it loads, on the loading worker, to learn it keeps its UVs.</summary>
    [Benchmark]
    public bool CleanCheck1MTriangles() => UvAtlas.IsClean(_large);

    /// <summary>The whole layout of that million triangles (one island), as a model that needs the atlas pays it.</summary>
    [Benchmark]
    public int Layout1MTriangles() => UvAtlas.Build(_large, 2048, 8).parts[0].uv.Length;
}
