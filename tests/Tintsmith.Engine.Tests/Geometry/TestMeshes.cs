/*
 * Generates the triangle meshes that the geometry tests cast rays at. Create maps a MeshKind to
 * one generator, and each generator returns a TestMesh holding positions plus an index list with
 * three entries per triangle. Random generators take their numbers from the Random passed in, so
 * the same seed and the same order of draws rebuild the same mesh. RandomIn and Lerp are the
 * shared sampling helpers, and tests also call them directly for rays.
 */
using System.Numerics;

namespace Tintsmith.Engine.Tests.Geometry;

public enum MeshKind
{
    /// <summary>Overlapping random triangles.</summary>
    Soup,
    /// <summary>Height field on a 0.125 lattice: many shared edges sitting exactly on node bounds.</summary>
    Grid,
    /// <summary>Stacked duplicates, a tight cluster and degenerate triangles mixed in.</summary>
    Clustered,
    /// <summary>Exponentially spaced triangles, which would make SAH grow a long chain.</summary>
    Exponential,
}

internal sealed record TestMesh(Vector3[] Positions, int[] Indices)
{
    /// <summary>
    /// The seed has no effect on Exponential, whose shape depends on its count alone.
    /// </summary>
    public static TestMesh Create(MeshKind kind, int seed) => kind switch
    {
        MeshKind.Soup => Soup(new Random(seed), 400),
        MeshKind.Grid => Grid(new Random(seed), 24),
        MeshKind.Clustered => Clustered(new Random(seed)),
        MeshKind.Exponential => Exponential(300),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static TestMesh Soup(Random random, int count)
    {
        var positions = new Vector3[count * 3];
        for (int t = 0; t < count; t++)
        {
            Vector3 center = RandomIn(random, -1f, 1f);
            for (int k = 0; k < 3; k++)
                positions[3 * t + k] = center + RandomIn(random, -0.3f, 0.3f);
        }
        return new TestMesh(positions, Enumerable.Range(0, positions.Length).ToArray());
    }

    public static TestMesh Grid(Random random, int cells)
    {
        // A power of two, so lattice coordinates are exact floats: 24 cells run from -12 * 0.125 =
        // -1.5 to 1.5.
        const float step = 0.125f;
        int side = cells + 1;
        var positions = new Vector3[side * side];
        for (int z = 0; z < side; z++)
        for (int x = 0; x < side; x++)
        {
            // Every other row stays flat so some shared edges are axis-aligned and exact.
            float height = z % 2 == 0 ? 0f : (float)random.NextDouble() * 0.5f;
            positions[z * side + x] = new Vector3((x - cells / 2) * step, height, (z - cells / 2) * step);
        }

        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            int i = z * side + x;
            // Both triangles of a cell use the edge from i + 1 to i + side, and neighbouring cells
            // reuse vertices, so shared edges match exactly.
            indices.AddRange([i, i + side, i + 1, i + 1, i + side, i + side + 1]);
        }
        return new TestMesh(positions, indices.ToArray());
    }

    public static TestMesh Clustered(Random random)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        void Add(Vector3 a, Vector3 b, Vector3 c)
        {
            // Indices must be added before positions, because they are taken from the count before
            // the three new vertices go in.
            indices.AddRange([positions.Count, positions.Count + 1, positions.Count + 2]);
            positions.AddRange([a, b, c]);
        }

        for (int i = 0; i < 60; i++)
        {
            Add(new(0, 0, 0), new(1, 0, 0), new(0, 1, 0));
            // Zero area through a repeated corner; the next triangle has zero area because its
            // corners are collinear.
            Add(new(0.2f, 0.2f, 0.5f), new(0.2f, 0.2f, 0.5f), new(0.7f, 0.1f, 0.5f));
            Add(new(-1, 0, 0.3f), new(0, 0, 0.3f), new(1, 0, 0.3f));
        }
        for (int i = 0; i < 150; i++)
        {
            Vector3 center = RandomIn(random, -0.01f, 0.01f);
            Add(center + RandomIn(random, -0.5f, 0.5f), center + RandomIn(random, -0.5f, 0.5f), center + RandomIn(random, -0.5f, 0.5f));
        }
        return new TestMesh(positions.ToArray(), indices.ToArray());
    }

    public static TestMesh Exponential(int count)
    {
        var positions = new Vector3[count * 3];
        for (int t = 0; t < count; t++)
        {
            // Each triangle spans x to 1.1x and the next starts at 1.25x, so they never overlap
            // along X. The last of 300 sits near 9.5e28, still finite; a count of 400 would
            // overflow float.
            float x = MathF.Pow(1.25f, t), size = x * 0.1f;
            positions[3 * t] = new Vector3(x, -size, -size);
            positions[3 * t + 1] = new Vector3(x, size, -size);
            positions[3 * t + 2] = new Vector3(x + size, 0, size);
        }
        return new TestMesh(positions, Enumerable.Range(0, positions.Length).ToArray());
    }

    public static Vector3 RandomIn(Random random, float lo, float hi) =>
        new(Lerp(random, lo, hi), Lerp(random, lo, hi), Lerp(random, lo, hi));

    public static float Lerp(Random random, float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
}
