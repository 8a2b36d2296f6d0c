using System.Numerics;
using System.Runtime.CompilerServices;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// The paint mesh rasterised in UV space at the paint texture's size: for every covered texel,
/// the model-space surface point and normal under its centre. Texels up to <see cref="Dilation"/>
/// steps outside a UV island take the point of the island's edge next to them, so filtering
/// across the border never shows unpainted hairlines. The texels are sorted into a 3D grid, so
/// a painter visits only those near the point it paints, and within a cell by the octant their
/// normals point into, so a decal passes over those turned away from the viewer in bulk.
/// </summary>
public sealed class TexelMap
{
    public const int Dilation = 3;
    /// <summary>Bounds of the cells along the longest side of the mesh (more for more texels).</summary>
    const int MinGridCells = 16, MaxGridCells = 256;
    const int BandRows = 32;

    public readonly int width, height;
    /// <summary>Covered texels, dilation included.</summary>
    public int count => texel.Length;

    // In grid-cell order.
    internal readonly int[] texel;          // (y << 16) | x
    // Surface points in steps of `quantum` from gridMin along each axis. A cell is 256 steps on
    // a side, so a point's step is its cell's first step (CellSteps) plus one byte, and only that
    // byte is kept, one array per axis: 3 bytes a texel instead of 12, exact to a small part of a
    // texel (a cell spans several texels), and eight at a time in a vector.
    internal readonly byte[] qx, qy, qz;
    internal readonly float quantum;
    internal const int StepsPerCell = 256, StepShift = 8;
    internal readonly uint[] normal;        // three signed bytes, x lowest
    internal readonly int[] cellStart;      // cells + 1 entries
    // A cell's texels are sorted into groups by the octant their normals point into: the groups
    // of cell c are groupFirst[c]..groupFirst[c + 1], the texels of group g groupStart[g]..groupStart[g + 1].
    internal readonly int[] groupFirst, groupStart;
    // Per group: the least and greatest of each part of its packed normals.
    internal readonly uint[] groupLow, groupHigh;
    internal readonly Vector3 gridMin;
    internal readonly float cellSize;
    internal readonly int nx, ny, nz;

    public Vector3 boundsMin => gridMin;
    public Vector3 boundsMax { get; }

    TexelMap(int width, int height, int[] texel, byte[] qx, byte[] qy, byte[] qz, float quantum, uint[] normal, int[] cellStart,
        int[] groupFirst, int[] groupStart, Vector3 gridMin, Vector3 boundsMax, float cellSize, int nx, int ny, int nz)
    {
        this.width = width; this.height = height;
        this.texel = texel; this.qx = qx; this.qy = qy; this.qz = qz; this.quantum = quantum; this.normal = normal; this.cellStart = cellStart;
        this.groupFirst = groupFirst; this.groupStart = groupStart;
        this.gridMin = gridMin; this.boundsMax = boundsMax; this.cellSize = cellSize;
        this.nx = nx; this.ny = ny; this.nz = nz;
        (groupLow, groupHigh) = NormalBoxes(normal, groupStart);
    }

    // The map last asked for. One is kept, not one per mesh: a map is tens of megabytes, and a
    // model switched away from would otherwise keep its map for as long as its record lives.
    static readonly object cacheLock = new();
    static CacheEntry? cache;
    sealed record CacheEntry(WeakReference<Mesh> mesh, int version, int width, int height, Task<TexelMap> build);

    // Half the cores at most: the map is built while a model is first drawn, and the software
    // GL driver draws on the same cores; taking them all makes those frames stall.
    static readonly ParallelOptions Share = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>
    /// The map of a mesh at a texture size, built on a worker the first time it is asked for and
    /// shared after that (every copy of a model shares its mesh) until another mesh or size is asked for.
    /// </summary>
    public static Task<TexelMap> Request(Mesh mesh, int width, int height)
    {
        lock (cacheLock)
        {
            if (cache is { } e && e.mesh.TryGetTarget(out var m) && m == mesh && e.version == mesh.version && e.width == width && e.height == height)
                return e.build;
            var vertices = mesh.vertices; var normals = mesh.normals; var uv = mesh.uv; var triangles = mesh.triangles;
            var task = Task.Run(() => Build(vertices, normals, uv, triangles, width, height));
            cache = new CacheEntry(new WeakReference<Mesh>(mesh), mesh.version, width, height, task);
            return task;
        }
    }

    public static TexelMap Build(Mesh mesh, int width, int height) =>
        Build(mesh.vertices, mesh.normals, mesh.uv, mesh.triangles, width, height);

    public static TexelMap Build(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"bad texel map size {width}x{height}");
        if (uv.Length != vertices.Length) uv = new Vector2[vertices.Length]; // no UVs: nothing covers a texel
        bool hasNormals = normals.Length == vertices.Length;
        int triCount = triangles.Length / 3;
        for (int i = 0; i < triCount * 3; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException("a triangle names a vertex the mesh does not have");

        if (triCount >= 1 << 28) throw new ArgumentException("too many triangles for a texel map");

        // The texture is rasterised in bands of rows, each with a halo of Dilation rows either
        // side so its own rows dilate exactly as in a whole-texture pass. Nothing of texture
        // size is held but the result: the bands are walked three times (count the texels,
        // count them per grid cell, put them in place), which costs less than holding the
        // texture's worth of triangle numbers and a copy of every texel in row order.
        var bands = new Bands(uv, triangles, triCount, width, height);
        var rowCount = new int[height];
        bands.Run((y, row) =>
        {
            int n = 0;
            for (int x = 0; x < width; x++) if ((row[x] & LayerMask) != 0) n++;
            rowCount[y] = n;
        });
        long covered = 0;
        foreach (int n in rowCount) covered += n;
        int total = (int)covered;
        // Grid over the mesh bounds.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < triCount * 3; i++) { min = Vector3.Min(min, vertices[triangles[i]]); max = Vector3.Max(max, vertices[triangles[i]]); }
        if (triCount == 0) min = max = Vector3.Zero;
        var extent = max - min;
        // Fine enough that a small brush visits few texels it does not paint.
        int cells = Math.Clamp((int)(Math.Sqrt(total) / 6), MinGridCells, MaxGridCells);
        float cell = MathF.Max(MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) / cells, 1e-6f);
        int gx = Math.Clamp((int)(extent.X / cell) + 1, 1, cells + 1);
        int gy = Math.Clamp((int)(extent.Y / cell) + 1, 1, cells + 1);
        int gz = Math.Clamp((int)(extent.Z / cell) + 1, 1, cells + 1);
        float quantum = cell / StepsPerCell, invQuantum = 1f / quantum;
        var lastStep = new Vector3(gx, gy, gz) * StepsPerCell - Vector3.One;
        var size = new Vector2(width, height);

        // The surface point, normal and sort key (cell, then the normal's octant) of a covered texel.
        (Vector3 q, uint normal, int key) Point(int x, int y, int t)
        {
            t *= 3;
            int ia = triangles[t], ib = triangles[t + 1], ic = triangles[t + 2];
            Barycentric(uv[ia] * size, uv[ib] * size, uv[ic] * size, new Vector2(x + 0.5f, y + 0.5f), out float wa, out float wb, out float wc);
            var pos = vertices[ia] * wa + vertices[ib] * wb + vertices[ic] * wc;
            var n = hasNormals ? normals[ia] * wa + normals[ib] * wb + normals[ic] * wc : Vector3.Zero;
            if (!(n.LengthSquared() > 1e-12f)) n = Vector3.Cross(vertices[ib] - vertices[ia], vertices[ic] - vertices[ia]);
            uint packed = Pack(n);
            // The cell of the point as it is kept, so painters that test cells see it where it is.
            var q = Vector3.Clamp(Vector3.Round((pos - min) * invQuantum), Vector3.Zero, lastStep);
            int cx = (int)q.X >> StepShift, cy = (int)q.Y >> StepShift, cz = (int)q.Z >> StepShift;
            return (q, packed, ((cz * gy + cy) * gx + cx) * Octants + Octant(packed));
        }

        // Counting sort into cell order, and within a cell by the octant of the normal. Each key's
        // start moves on as its texels go in, ending at the next key's start. Rows go in on
        // several threads, so the order of texels within one key varies; nothing depends on it.
        int cellCount = gx * gy * gz;
        var keyEnd = new int[cellCount * Octants + 1];
        bands.Run((y, row) =>
        {
            for (int x = 0; x < width; x++)
                if ((row[x] & LayerMask) != 0) Interlocked.Increment(ref keyEnd[Point(x, y, row[x] >> LayerBits).key + 1]);
        });
        for (int i = 0; i < cellCount * Octants; i++) keyEnd[i + 1] += keyEnd[i];
        var texel = new int[total]; var normal = new uint[total];
        var qx = new byte[total]; var qy = new byte[total]; var qz = new byte[total];
        bands.Run((y, row) =>
        {
            for (int x = 0; x < width; x++)
            {
                if ((row[x] & LayerMask) == 0) continue;
                var (q, n, key) = Point(x, y, row[x] >> LayerBits);
                int d = Interlocked.Increment(ref keyEnd[key]) - 1;
                texel[d] = (y << 16) | x; normal[d] = n;
                qx[d] = (byte)(int)q.X; qy[d] = (byte)(int)q.Y; qz[d] = (byte)(int)q.Z;
            }
        });

        var cellStart = new int[cellCount + 1];
        var groupFirst = new int[cellCount + 1];
        var groupStart = new List<int>();
        for (int c = 0, start = 0; c < cellCount; c++)
        {
            cellStart[c] = start;
            groupFirst[c] = groupStart.Count;
            for (int key = c * Octants; key < (c + 1) * Octants; key++)
            {
                if (keyEnd[key] != start) groupStart.Add(start);
                start = keyEnd[key];
            }
        }
        cellStart[cellCount] = total;
        groupFirst[cellCount] = groupStart.Count;
        groupStart.Add(total);
        return new TexelMap(width, height, texel, qx, qy, qz, quantum, normal, cellStart, groupFirst, groupStart.ToArray(), min, max, cell, gx, gy, gz);
    }

    const int Octants = 8;

    /// <summary>Which of the eight octants a packed normal points into (by the signs of its parts).</summary>
    static int Octant(uint n) => (int)(((n >> 7) & 1) | ((n >> 14) & 2) | ((n >> 21) & 4));

    // A band texel holds its triangle above the low bits and its layer in them: 0 none,
    // 1 covered, 2.. the dilation step that reached it.
    const int LayerBits = 3, LayerMask = (1 << LayerBits) - 1;

    delegate void RowAction(int y, int[] row);

    /// <summary>
    /// The texture in bands of rows: each band is rasterised with a halo of Dilation rows on
    /// either side and dilated in a buffer of its own, then its rows are handed out one at a time
    /// (in a buffer reused for the next row). Bands run on several threads.
    /// </summary>
    sealed class Bands
    {
        readonly Vector2[] uv; readonly int[] triangles;
        readonly int width, height, count;
        // The triangles whose rows meet band b: bandTris[bandFirst[b]..bandFirst[b + 1]].
        readonly int[] bandFirst, bandTris;

        public Bands(Vector2[] uv, int[] triangles, int triCount, int width, int height)
        {
            this.uv = uv; this.triangles = triangles; this.width = width; this.height = height;
            count = (height + BandRows - 1) / BandRows;
            bandFirst = new int[count + 1];
            var size = new Vector2(width, height);
            // Two walks over the triangles: count per band, then fill.
            for (int pass = 0; pass < 2; pass++)
            {
                var next = pass == 0 ? bandFirst : (int[])bandFirst.Clone();
                for (int t = 0; t < triCount; t++)
                {
                    if (!Reach(t, size, out int b0, out int b1)) continue;
                    for (int b = b0; b <= b1; b++)
                        if (pass == 0) bandFirst[b + 1]++;
                        else bandTris![next[b]++] = t;
                }
                if (pass == 0)
                {
                    for (int b = 0; b < count; b++) bandFirst[b + 1] += bandFirst[b];
                    bandTris = new int[bandFirst[count]];
                }
            }
            bandTris ??= [];
        }

        /// <summary>The bands whose rows, halo included, a triangle's texel rows meet.</summary>
        bool Reach(int t, Vector2 size, out int b0, out int b1)
        {
            var a = uv[triangles[t * 3]] * size; var b = uv[triangles[t * 3 + 1]] * size; var c = uv[triangles[t * 3 + 2]] * size;
            float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            b0 = b1 = 0;
            if (!(MathF.Abs(Edge(a, b, c)) > 1e-12f) || !(maxY >= -1f) || !(minY <= height + 1f)) return false;
            int y0 = Math.Clamp((int)MathF.Floor(minY) - Dilation, 0, height - 1), y1 = Math.Clamp((int)MathF.Ceiling(maxY) + Dilation, 0, height - 1);
            b0 = y0 / BandRows; b1 = y1 / BandRows;
            return true;
        }

        public void Run(RowAction row) =>
            Parallel.For(0, count, Share, () => new int[(BandRows + 2 * Dilation) * width], (band, _, buffer) =>
            {
                int y0 = band * BandRows, y1 = Math.Min(height, y0 + BandRows);
                int h0 = Math.Max(0, y0 - Dilation), h1 = Math.Min(height, y1 + Dilation);
                Array.Clear(buffer);
                for (int i = bandFirst[band]; i < bandFirst[band + 1]; i++) Rasterise(bandTris[i], buffer, h0, h1);
                for (int step = 1; step <= Dilation; step++) Dilate(buffer, h1 - h0, step);
                var line = new int[width];
                for (int y = y0; y < y1; y++)
                {
                    Array.Copy(buffer, (y - h0) * width, line, 0, width);
                    row(y, line);
                }
                return buffer;
            }, _ => { });

        /// <summary>Marks the texels of rows h0..h1 whose centres lie inside a triangle.</summary>
        void Rasterise(int t, int[] buffer, int h0, int h1)
        {
            var size = new Vector2(width, height);
            var a = uv[triangles[t * 3]] * size; var b = uv[triangles[t * 3 + 1]] * size; var c = uv[triangles[t * 3 + 2]] * size;
            float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            if (Edge(a, b, c) < 0) (b, c) = (c, b); // make the winding counter-clockwise in pixel space
            int y0 = Math.Max(h0, (int)MathF.Floor(minY)), y1 = Math.Min(h1 - 1, (int)MathF.Ceiling(maxY));
            float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(maxX));
            int value = (t << LayerBits) | 1;
            for (int y = y0; y <= y1; y++)
            {
                // Edge functions at the row's first texel centre, stepped along x.
                var p = new Vector2(x0 + 0.5f, y + 0.5f);
                float e0 = Edge(b, c, p), e1 = Edge(c, a, p), e2 = Edge(a, b, p);
                float d0 = -(c.Y - b.Y), d1 = -(a.Y - c.Y), d2 = -(b.Y - a.Y);
                int row = (y - h0) * width;
                for (int x = x0; x <= x1; x++, e0 += d0, e1 += d1, e2 += d2)
                    if (e0 >= 0 && e1 >= 0 && e2 >= 0) buffer[row + x] = value;
            }
        }

        /// <summary>One ring of dilation: an empty texel next to one reached by an earlier step takes its triangle.</summary>
        void Dilate(int[] buffer, int rows, int step)
        {
            for (int y = 0; y < rows; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if ((buffer[i] & LayerMask) != 0) continue;
                    int best = -1, bestRank = int.MaxValue;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if ((uint)yy >= (uint)rows) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if ((uint)xx >= (uint)width) continue;
                            int j = yy * width + xx;
                            int l = buffer[j] & LayerMask;
                            // Only texels of earlier steps, not those this step has just reached.
                            if (l == 0 || l > step) continue;
                            // Edge neighbours before corners, lower steps before higher.
                            int rank = l * 2 + (dx != 0 && dy != 0 ? 1 : 0);
                            if (rank < bestRank) { bestRank = rank; best = j; }
                        }
                    }
                    if (best >= 0) buffer[i] = (buffer[best] & ~LayerMask) | (step + 1);
                }
        }
    }

    /// <summary>Per group of texels, the box of their packed normals, so a decal skips a group that faces away from the viewer.</summary>
    static (uint[] low, uint[] high) NormalBoxes(uint[] normal, int[] groupStart)
    {
        int groups = groupStart.Length - 1;
        var low = new uint[groups]; var high = new uint[groups];
        Parallel.For(0, (groups + 4095) / 4096, Share, chunk =>
        {
            for (int g = chunk * 4096, e = Math.Min(groups, g + 4096); g < e; g++)
            {
                int lx = 127, ly = 127, lz = 127, hx = -128, hy = -128, hz = -128;
                for (int i = groupStart[g]; i < groupStart[g + 1]; i++)
                {
                    uint n = normal[i];
                    int x = (sbyte)(byte)n, y = (sbyte)(byte)(n >> 8), z = (sbyte)(byte)(n >> 16);
                    lx = Math.Min(lx, x); ly = Math.Min(ly, y); lz = Math.Min(lz, z);
                    hx = Math.Max(hx, x); hy = Math.Max(hy, y); hz = Math.Max(hz, z);
                }
                low[g] = PackParts(lx, ly, lz);
                high[g] = PackParts(hx, hy, hz);
            }
        });
        return (low, high);
    }

    static uint PackParts(int x, int y, int z) => (uint)(byte)x | ((uint)(byte)y << 8) | ((uint)(byte)z << 16);

    /// <summary>
    /// The dot of a packed normal with a direction, as every painter works it out: a texel faces
    /// the viewer looking along the direction when it is below 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Facing(uint n, Vector3 d) => (sbyte)(byte)n * d.X + (sbyte)(byte)(n >> 8) * d.Y + (sbyte)(byte)(n >> 16) * d.Z;

    /// <summary>True when every texel of the group has its normal turned away from the direction (dot at least 0).</summary>
    internal bool GroupFacesAway(int group, Vector3 direction)
    {
        // The corner of the box of the group's normals with the least dot: rounding never makes a
        // larger part give a smaller product or sum, so no texel's dot is below the corner's.
        // Exact, so it also skips a flat face seen edge on, whose dots are all exactly 0.
        uint lo = groupLow[group], hi = groupHigh[group];
        uint corner = ((direction.X >= 0 ? lo : hi) & 0xFF) | ((direction.Y >= 0 ? lo : hi) & 0xFF00)
            | ((direction.Z >= 0 ? lo : hi) & 0xFF0000);
        return Facing(corner, direction) >= 0;
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Barycentric weights of p, clamped onto the triangle for points outside it (dilated texels).</summary>
    static void Barycentric(Vector2 a, Vector2 b, Vector2 c, Vector2 p, out float wa, out float wb, out float wc)
    {
        float area = Edge(a, b, c);
        wa = Edge(b, c, p) / area; wb = Edge(c, a, p) / area; wc = Edge(a, b, p) / area;
        if (wa >= 0 && wb >= 0 && wc >= 0) return;
        // Outside: the nearest point of the nearest edge.
        var q = Closest(a, b, p, out float tab); float dab = Vector2.DistanceSquared(q, p);
        var r = Closest(b, c, p, out float tbc); float dbc = Vector2.DistanceSquared(r, p);
        var s = Closest(c, a, p, out float tca); float dca = Vector2.DistanceSquared(s, p);
        if (dab <= dbc && dab <= dca) { wa = 1 - tab; wb = tab; wc = 0; }
        else if (dbc <= dca) { wa = 0; wb = 1 - tbc; wc = tbc; }
        else { wa = tca; wb = 0; wc = 1 - tca; }
    }

    static Vector2 Closest(Vector2 a, Vector2 b, Vector2 p, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    static uint Pack(Vector3 n)
    {
        n = Vector3.Normalize(n);
        static uint B(float v) => (uint)(byte)(sbyte)Math.Clamp((int)MathF.Round(v * 127f), -127, 127);
        return B(n.X) | (B(n.Y) << 8) | (B(n.Z) << 16);
    }

    /// <summary>The unit normal of a texel, unpacked.</summary>
    internal static Vector3 Unpack(uint n) =>
        new Vector3((sbyte)(byte)n, (sbyte)(byte)(n >> 8), (sbyte)(byte)(n >> 16)) * (1f / 127f);

    /// <summary>The cells a box around a point touches, clamped to the grid.</summary>
    internal void CellRange(Vector3 center, float reach, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1) =>
        CellRange(center, new Vector3(reach), out x0, out y0, out z0, out x1, out y1, out z1);

    /// <summary>The cells a box of the given half extents around a point touches, clamped to the grid.</summary>
    internal void CellRange(Vector3 center, Vector3 reach, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        var lo = (center - reach - gridMin) / cellSize;
        var hi = (center + reach - gridMin) / cellSize;
        x0 = Math.Clamp((int)MathF.Floor(lo.X), 0, nx - 1); x1 = Math.Clamp((int)MathF.Floor(hi.X), 0, nx - 1);
        y0 = Math.Clamp((int)MathF.Floor(lo.Y), 0, ny - 1); y1 = Math.Clamp((int)MathF.Floor(hi.Y), 0, ny - 1);
        z0 = Math.Clamp((int)MathF.Floor(lo.Z), 0, nz - 1); z1 = Math.Clamp((int)MathF.Floor(hi.Z), 0, nz - 1);
    }

    /// <summary>The index range of the texels in a row of cells (x0..x1 at y, z): consecutive in memory.</summary>
    internal void CellRun(int x0, int x1, int y, int z, out int start, out int end)
    {
        int row = (z * ny + y) * nx;
        start = cellStart[row + x0];
        end = cellStart[row + x1 + 1];
    }

    /// <summary>The model-space surface point of the texel at index i (in the map's order).</summary>
    internal Vector3 PositionOf(int i)
    {
        // The last cell that starts at or before i is i's (empty cells start where the next does).
        int lo = 0, hi = cellStart.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cellStart[mid] <= i) lo = mid; else hi = mid - 1;
        }
        int cell = lo;
        return gridMin + (CellSteps(cell) + new Vector3(qx[i], qy[i], qz[i])) * quantum;
    }

    /// <summary>The step of a cell's lowest corner along each axis, from gridMin: its texels' kept bytes count from there.</summary>
    internal Vector3 CellSteps(int cell)
    {
        int x = cell % nx, rest = cell / nx;
        return new Vector3(x, rest % ny, rest / ny) * StepsPerCell;
    }

    /// <summary>A model-space point in the map's steps from gridMin, as positions are kept.</summary>
    internal Vector3 ToSteps(Vector3 point) => (point - gridMin) / quantum;

    /// <summary>How many texels the cells x0..x1, y0..y1, z0..z1 hold.</summary>
    internal long TexelsIn(int x0, int x1, int y0, int y1, int z0, int z1)
    {
        long n = 0;
        for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
            {
                CellRun(x0, x1, y, z, out int start, out int end);
                n += end - start;
            }
        return n;
    }

    /// <summary>
    /// Surface point of a texel (x, y), for tests and tools; false when the texel is not covered.
    /// The first call makes a lookup of 4 bytes per texture texel, kept until <see cref="ForgetLookup"/>.
    /// </summary>
    public bool TryGetPoint(int x, int y, out Vector3 point, out Vector3 normal)
    {
        var index = Volatile.Read(ref lookup) ?? BuildLookup();
        int i = (uint)x < (uint)width && (uint)y < (uint)height ? index[y * width + x] - 1 : -1;
        if (i >= 0) { point = PositionOf(i); normal = Unpack(this.normal[i]); return true; }
        point = normal = default;
        return false;
    }

    /// <summary>Lets the lookup <see cref="TryGetPoint"/> made go, for a caller that has read what it needed.</summary>
    public void ForgetLookup() => lookup = null;

    // Per texture texel, its index in the map plus one; 0 where no island covers it.
    int[]? lookup;
    int[] BuildLookup()
    {
        lock (texel)
        {
            if (lookup != null) return lookup;
            var index = new int[width * height];
            for (int i = 0; i < count; i++) index[(texel[i] >> 16) * width + (texel[i] & 0xFFFF)] = i + 1;
            Volatile.Write(ref lookup, index);
            return index;
        }
    }
}
