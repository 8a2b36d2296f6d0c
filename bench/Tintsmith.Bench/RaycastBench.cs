/*
 * Times building a triangle BVH and casting rays through it, on a mesh computed in code so that no
 * model is loaded. Setup fills the mesh, tree and ray arrays once, and the benchmarks only read
 * those fields. Setup also calls Raycast as its own check, so the hit count serves there as a test
 * and in the benchmark as a result that keeps the loop alive.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Bench;

/// <summary>
/// Nearest-hit casts against a 50,000-triangle bumpy torus, from 256 fixed rays that start
/// outside and aim at triangle centres (the nearest hit may be another part of the torus). Goal: median at most 5 us per ray.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RaycastBench
{
    private const int RayCount = 256;
    private const int Rings = 125, Segments = 200;   // 2 * 125 * 200 = 50,000 triangles

    private Vector3[] _positions;
    private int[] _indices;
    private TriangleBvh _bvh;
    private readonly Vector3[] _origins = new Vector3[RayCount];
    private readonly Vector3[] _directions = new Vector3[RayCount];

    [GlobalSetup]
    public void Setup()
    {
        (_positions, _indices) = BumpyTorus(Rings, Segments);
        _bvh = new TriangleBvh(_positions, _indices);

        var random = new Random(1234);
        for (int i = 0; i < RayCount; i++)
        {
            // The mesh reaches at most 1 + 0.4 * 1.08 = 1.432 from the centre, so origins at
            // radius 4 lie outside it.
            var onSphere = Vector3.Normalize(new Vector3(
                (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1));
            _origins[i] = onSphere * 4f;
            // Multiplying by 3 lands on a triangle's first index: a draw of 7 gives entries 21 to
            // 23.
            int t = random.Next(_indices.Length / 3) * 3;
            Vector3 centroid = (_positions[_indices[t]] + _positions[_indices[t + 1]] + _positions[_indices[t + 2]]) / 3f;
            _directions[i] = centroid - _origins[i];
        }

        // Every ray is aimed at a triangle centre, so every ray must hit; a miss means the setup is wrong.
        if (Raycast() != RayCount)
            throw new InvalidOperationException("Benchmark rays are expected to hit the mesh.");
    }

    /// <summary>
    /// OperationsPerInvoke divides each call's time by 256, so the report is per ray.
    /// </summary>
    [Benchmark(OperationsPerInvoke = RayCount)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < RayCount; i++)
        {
            if (_bvh.Raycast(_origins[i], _directions[i], float.PositiveInfinity, out _))
                hits++;
        }
        return hits;
    }

    [Benchmark]
    public TriangleBvh Build50k() => new(_positions, _indices);

    private static (Vector3[] Positions, int[] Indices) BumpyTorus(int rings, int segments)
    {
        const float major = 1f, minor = 0.4f;
        var positions = new Vector3[rings * segments];
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            // The whole-number factors 9 and 7 make the bumps meet where u and v wrap; the tube
            // radius stays within 0.368 to 0.432.
            float u = r * MathF.Tau / rings, v = s * MathF.Tau / segments;
            float tube = minor * (1f + 0.08f * MathF.Sin(9 * u) * MathF.Sin(7 * v));
            float ring = major + tube * MathF.Cos(v);
            positions[r * segments + s] = new Vector3(ring * MathF.Cos(u), tube * MathF.Sin(v), ring * MathF.Sin(u));
        }

        var indices = new int[rings * segments * 6];
        int k = 0;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            // The modulo closes both seams without duplicate vertices: at s = 199, b is segment 0
            // of the same ring, and at r = 124, c is on ring 0.
            int a = r * segments + s;
            int b = r * segments + (s + 1) % segments;
            int c = (r + 1) % rings * segments + s;
            int d = (r + 1) % rings * segments + (s + 1) % segments;
            indices[k++] = a; indices[k++] = c; indices[k++] = b;
            indices[k++] = b; indices[k++] = c; indices[k++] = d;
        }
        return (positions, indices);
    }
}
