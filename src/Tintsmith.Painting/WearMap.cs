using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Painting;

/// <summary>
/// How early each texel loses its paint, 0 (never) to 255 (first), computed once per model and
/// texture size from the texel map. A real finish wears where it is rubbed: convex edges and
/// corners (the normals of nearby texels in 3D turn away from each other), open surfaces (few of
/// a handful of hemisphere rays hit the model again), less in cavities, plus seeded scratches.
/// Edges and exposure vary slowly, so they are worked out on blocks of texels (one sample each,
/// about 512 blocks across); scratches are fine and are worked out per texel.
/// </summary>
public sealed class WearMap
{
    public readonly int width, height;
    /// <summary>Per texel, row by row; 0 for texels no island covers.</summary>
    public readonly byte[] exposure;
    /// <summary>Side of a block in texels, and the blocks across and down.</summary>
    public readonly int block, blocksX, blocksY;
    /// <summary>Per block: its sample's model-space point, or NaN when no texel of the block is covered.</summary>
    public readonly Vector3[] blockPoint;
    public readonly int seed;

    const int TargetBlocks = 512;
    const int Rays = 8;
    // Parts of the exposure: convex edges, open surface, scratches, and what a concave crease takes away.
    const float EdgeWeight = 0.55f, OpenWeight = 0.3f, ScratchWeight = 0.2f, CreaseWeight = 0.35f;

    static readonly ParallelOptions Share = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    WearMap(int width, int height, byte[] exposure, int block, int blocksX, int blocksY, Vector3[] blockPoint, int seed)
    {
        this.width = width; this.height = height; this.exposure = exposure;
        this.block = block; this.blocksX = blocksX; this.blocksY = blocksY; this.blockPoint = blockPoint; this.seed = seed;
    }

    /// <summary>On a worker: the map never holds up a frame.</summary>
    public static Task<WearMap> Request(TexelMap map, Mesh mesh, int seed)
    {
        var vertices = mesh.vertices; var triangles = mesh.triangles;
        return Task.Run(() => Build(map, vertices, triangles, seed));
    }

    public static WearMap Build(TexelMap map, Vector3[] vertices, int[] triangles, int seed)
    {
        int w = map.width, h = map.height;
        int block = Math.Max(1, Math.Max(w, h) / TargetBlocks);
        int bx = (w + block - 1) / block, by = (h + block - 1) / block;
        var blockPoint = new Vector3[bx * by];
        var blockNormal = new Vector3[bx * by];
        var scratch = new byte[w * h];
        var covered = new bool[w * h];
        var size = map.boundsMax - map.boundsMin;
        float diag = MathF.Max(size.Length(), 1e-6f);
        var scratches = new Scratches(seed, diag);
        map.TryGetPoint(0, 0, out _, out _); // builds its lookup once, before the threads read it

        // Pass 1, per block row: which texels are covered, their scratches, and each block's sample.
        Parallel.For(0, by, Share, j =>
        {
            for (int i = 0; i < bx; i++)
            {
                int b = j * bx + i;
                blockPoint[b] = new Vector3(float.NaN);
                float bestCentre = float.MaxValue;
                for (int y = j * block; y < Math.Min(h, (j + 1) * block); y++)
                    for (int x = i * block; x < Math.Min(w, (i + 1) * block); x++)
                    {
                        if (!map.TryGetPoint(x, y, out var p, out var n)) continue;
                        covered[y * w + x] = true;
                        scratch[y * w + x] = scratches.At(p);
                        // The texel nearest the block's centre stands for it.
                        float dx = x - (i * block + block * 0.5f), dy = y - (j * block + block * 0.5f);
                        float c = dx * dx + dy * dy;
                        if (c < bestCentre) { bestCentre = c; blockPoint[b] = p; blockNormal[b] = n; }
                    }
            }
        });

        // The texel lookup (4 bytes a texel) is done with; a later caller builds it again.
        map.ForgetLookup();

        // Pass 2, per block: convexity from the samples around it in 3D, openness from rays.
        int samples = 0;
        for (int b = 0; b < blockPoint.Length; b++) if (!float.IsNaN(blockPoint[b].X)) samples++;
        float spacing = MathF.Sqrt(SurfaceArea(vertices, triangles) / Math.Max(1, samples));
        float reach = MathF.Max(diag * 0.012f, spacing * 2.5f);
        var grid = new PointGrid(blockPoint, reach);
        var bvh = new TriangleBvh(vertices, triangles);
        float rayLength = diag * 0.25f;
        var edge = new float[blockPoint.Length];
        var open = new float[blockPoint.Length];
        Parallel.For(0, by, Share, j =>
        {
            for (int i = 0; i < bx; i++)
            {
                int b = j * bx + i;
                var p = blockPoint[b];
                if (float.IsNaN(p.X)) continue;
                var n = blockNormal[b];
                edge[b] = Convexity(grid, blockPoint, blockNormal, p, n, reach);
                open[b] = Openness(bvh, p, n, rayLength, spacing, seed, b);
            }
        });

        // Pass 3, per texel: the parts put together.
        var exposure = new byte[w * h];
        Parallel.For(0, h, Share, y =>
        {
            int j = y / block;
            for (int x = 0; x < w; x++)
            {
                int t = y * w + x;
                if (!covered[t]) continue;
                int b = j * bx + x / block;
                float c = edge[b];
                float v = EdgeWeight * Math.Clamp(c / 0.6f, 0f, 1f) + OpenWeight * open[b]
                    + ScratchWeight * scratch[t] / 255f - CreaseWeight * Math.Clamp(-c / 0.6f, 0f, 1f);
                // 1 and up: a covered texel never comes out as "never wears" by itself.
                exposure[t] = (byte)Math.Clamp((int)(v * 255f + 0.5f), 1, 255);
            }
        });
        return new WearMap(w, h, exposure, block, bx, by, blockPoint, seed);
    }

    /// <summary>
    /// Mean of (n_j - n) · (p_j - p) / |p_j - p| over the samples within reach: positive where the
    /// surface bends away (a convex edge), negative in a crease, 0 on a flat. A sample right behind
    /// the surface facing the other way is the far side of a thin part, not a bend, and is skipped.
    /// </summary>
    static float Convexity(PointGrid grid, Vector3[] points, Vector3[] normals, Vector3 p, Vector3 n, float reach)
    {
        var bend = new Bend { points = points, normals = normals, p = p, n = n, reach2 = reach * reach };
        grid.Near(p, ref bend);
        return bend.count > 0 ? bend.sum / bend.count : 0f;
    }

    struct Bend : PointGrid.IVisit
    {
        public Vector3[] points, normals;
        public Vector3 p, n;
        public float reach2, sum;
        public int count;

        public void Visit(int k)
        {
            var d = points[k] - p;
            float d2 = d.LengthSquared();
            if (d2 >= reach2 || d2 < 1e-20f) return;
            var dir = d / MathF.Sqrt(d2);
            var m = normals[k];
            if (Vector3.Dot(n, m) < -0.7f && Vector3.Dot(n, dir) < -0.7f) return;
            sum += Vector3.Dot(m - n, dir);
            count++;
        }
    }

    /// <summary>Share of a few cosine-spread hemisphere rays that leave without hitting the model.</summary>
    static float Openness(TriangleBvh bvh, Vector3 p, Vector3 n, float length, float spacing, int seed, int sample)
    {
        // Tangent frame around the normal.
        var a = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var tu = Vector3.Normalize(Vector3.Cross(n, a));
        var tv = Vector3.Cross(n, tu);
        var origin = p + n * MathF.Max(spacing * 0.5f, length * 1e-3f);
        int free = 0;
        for (int r = 0; r < Rays; r++)
        {
            // Stratified over the disc, jittered by the seed: the same seed gives the same rays.
            uint hsh = Hash((uint)seed, (uint)sample, (uint)r);
            float u1 = (r + (hsh & 0xFFFF) / 65536f) / Rays, u2 = (hsh >> 16) / 65536f;
            float radius = MathF.Sqrt(u1), phi = 2 * MathF.PI * (u2 + r * 0.618034f);
            var dir = tu * (radius * MathF.Cos(phi)) + tv * (radius * MathF.Sin(phi)) + n * MathF.Sqrt(MathF.Max(0, 1 - u1));
            if (!bvh.Raycast(origin, dir, length, out _)) free++;
        }
        return free / (float)Rays;
    }

    static float SurfaceArea(Vector3[] v, int[] t)
    {
        double area = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] >= (uint)v.Length || (uint)t[i + 1] >= (uint)v.Length || (uint)t[i + 2] >= (uint)v.Length) continue;
            area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5;
        }
        return (float)area;
    }

    internal static uint Hash(uint a, uint b, uint c)
    {
        uint h = a * 0x9E3779B1u ^ b * 0x85EBCA77u ^ c * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }

    /// <summary>
    /// Fine scratches: value noise stretched along two seeded directions, so it falls into thin
    /// streaks, cut off so only the strongest streaks show.
    /// </summary>
    sealed class Scratches
    {
        readonly (Vector3 along, Vector3 across1, Vector3 across2)[] layers;
        readonly int seed;

        public Scratches(int seed, float diag)
        {
            this.seed = seed;
            layers = new (Vector3, Vector3, Vector3)[2];
            for (int l = 0; l < layers.Length; l++)
            {
                uint h1 = Hash((uint)seed, 7919u, (uint)l), h2 = Hash((uint)seed, 104729u, (uint)l);
                float theta = h1 / (float)uint.MaxValue * 2 * MathF.PI, z = h2 / (float)uint.MaxValue * 2 - 1;
                float s = MathF.Sqrt(1 - z * z);
                var along = new Vector3(s * MathF.Cos(theta), s * MathF.Sin(theta), z);
                var other = MathF.Abs(along.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
                var across1 = Vector3.Normalize(Vector3.Cross(along, other));
                var across2 = Vector3.Cross(along, across1);
                layers[l] = (along * (3f / diag), across1 * (90f / diag), across2 * (90f / diag));
            }
        }

        public byte At(Vector3 p)
        {
            float best = 0;
            for (int l = 0; l < layers.Length; l++)
            {
                var (a, b, c) = layers[l];
                float v = Noise(Vector3.Dot(p, a), Vector3.Dot(p, b), Vector3.Dot(p, c), (uint)(seed + l * 31));
                best = MathF.Max(best, v);
            }
            float s = Math.Clamp((best - 0.72f) / 0.16f, 0f, 1f);
            return (byte)(s * s * (3 - 2 * s) * 255f + 0.5f);
        }

        static float Noise(float x, float y, float z, uint salt)
        {
            int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y), iz = (int)MathF.Floor(z);
            float fx = Smooth(x - ix), fy = Smooth(y - iy), fz = Smooth(z - iz);
            float Corner(int dx, int dy, int dz) => Hash((uint)(ix + dx) ^ salt, (uint)(iy + dy), (uint)(iz + dz)) / (float)uint.MaxValue;
            float x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), fx), x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), fx);
            float x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), fx), x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), fx);
            return Lerp(Lerp(x00, x10, fy), Lerp(x01, x11, fy), fz);
        }

        static float Smooth(float t) => t * t * (3 - 2 * t);
        static float Lerp(float a, float b, float t) => a + (b - a) * t;
    }
}
