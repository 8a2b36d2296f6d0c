using System.Numerics;

namespace Tintsmith.Engine.Geometry;

/// <summary>
/// One mesh given to the atlas: positions in a space every mesh of the model shares (so their
/// areas compare), its own UVs (null or empty when it has none) and its triangles.
/// </summary>
public sealed record AtlasMesh(Vector3[] positions, Vector2[]? uv, int[] triangles);

/// <summary>
/// One mesh as the atlas laid it out. Each vertex names the original it copies (a vertex where two
/// islands meet is copied once per island), its place in the atlas (0 to 1) goes with it, and the
/// triangles name the copies, in the original order.
/// </summary>
public sealed record AtlasPart(int[] source, Vector2[] uv, int[] triangles);

/// <summary>
/// Where one island went. It is known by its mesh, its first triangle and its triangle count; its
/// flat coordinates (the mesh's UVs, or a projection when the mesh has none) from
/// <c>flatMin</c> to <c>flatMax</c> are scaled by <c>scale</c> texels per unit, turned a quarter
/// when <c>turned</c>, and placed at <c>x</c>, <c>y</c> inside the margin of its cell.
/// </summary>
public sealed record AtlasIsland(int mesh, int firstTriangle, int triangleCount, Vector2 flatMin, Vector2 flatMax, bool turned,
    float scale, int x, int y, int width, int height);

/// <summary>The layout of one atlas: its side in texels, the margin kept round each island, and the islands.</summary>
public sealed record AtlasLayout(int size, int margin, AtlasIsland[] islands);

/// <summary>
/// Lays the UV islands of several meshes into one square texture, so that every triangle has texels
/// of its own. Islands are triangles joined through edges they share both on the mesh and in UV
/// space, with the same winding (a mirrored half is its own island); a mesh without UVs is cut into charts by the direction its faces point
/// in and projected flat. Each island is scaled to the same texels per unit of surface, turned
/// upright at most a quarter (never flipped), and packed with a margin round it.
/// </summary>
public static class UvAtlas
{
    public const int DefaultMargin = 4;
    // Resolution of the check for triangles of different islands sharing texels.
    public const int CheckResolution = 1024;
    /// <summary>Most islands one atlas takes; a mesh cut finer than this is refused rather than packed for minutes.</summary>
    public const int MaxIslands = 65536;
    // Pairs of triangles a fold check compares before it takes the chart as folded.
    const long MaxPairTests = 4_000_000;

    /// <summary>
    /// True when the meshes' own UVs already give every triangle texels of its own: every mesh
    /// has UVs, none leaves the unit square, and no texel centre lies in two islands.
    /// </summary>
    public static bool IsClean(IReadOnlyList<AtlasMesh> meshes, int resolution = CheckResolution)
    {
        double area = 0;
        foreach (var m in meshes)
        {
            if (!HasUvs(m) || Bare(m) != null) return false;
            foreach (var t in m.uv!)
                if (!(t.X >= -1e-4f && t.X <= 1 + 1e-4f && t.Y >= -1e-4f && t.Y <= 1 + 1e-4f)) return false;
            var uv = m.uv; var tri = m.triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3) area += MathF.Abs(Cross(uv[tri[i + 1]] - uv[tri[i]], uv[tri[i + 2]] - uv[tri[i]])) / 2;
        }
        // Triangles that do not overlap cover the unit square at most once; more is an overlap
        // found without rasterising (which would otherwise take time in proportion to the excess).
        if (area > 1.01) return false;
        var owner = new int[resolution * resolution];
        // Most models loaded are clean, and then no texel centre lies in two triangles at all: that
        // is learned without cutting islands. Only a centre two triangles claim (neighbours may both
        // claim one right on their shared edge, by rounding) asks for the islands.
        Array.Fill(owner, -1);
        bool shared = false;
        for (int k = 0, first = 0; k < meshes.Count && !shared; first += meshes[k].triangles.Length / 3, k++)
        {
            var m = meshes[k];
            for (int t = 0; t < m.triangles.Length / 3 && !shared; t++)
                shared = !Claim(owner, resolution, m.uv![m.triangles[3 * t]] * resolution, m.uv[m.triangles[3 * t + 1]] * resolution,
                    m.uv[m.triangles[3 * t + 2]] * resolution, first + t);
        }
        if (!shared) return true;

        var cut = Cut(meshes);
        Array.Fill(owner, -1);
        for (int k = 0; k < meshes.Count; k++)
        {
            var m = meshes[k];
            var island = cut.island[k];
            for (int t = 0; t < island.Length; t++)
                if (!Claim(owner, resolution, m.uv![m.triangles[3 * t]] * resolution, m.uv[m.triangles[3 * t + 1]] * resolution,
                        m.uv[m.triangles[3 * t + 2]] * resolution, island[t])) return false;
        }
        return true;
    }

    /// <summary>
    /// Lays the meshes out in one atlas of <paramref name="size"/> texels a side. A kept layout
    /// whose islands are the ones these meshes cut into is used as it is, so a painting made on it
    /// still fits. Throws when the islands do not fit even at the smallest scale.
    /// </summary>
    public static (AtlasPart[] parts, AtlasLayout layout) Build(IReadOnlyList<AtlasMesh> meshes, int size, int margin = DefaultMargin,
        AtlasLayout? kept = null)
    {
        var cut = Cut(meshes);
        // Even at the smallest scale each island takes a texel and its margin.
        if (cut.count > MaxIslands || (long)cut.count * (1 + 2 * margin) * (1 + 2 * margin) > (long)size * size)
            throw new InvalidOperationException($"{cut.count} islands are too many for a {size} texture");
        var islands = Measure(meshes, cut);
        var placed = kept != null && Matches(kept, islands, size, margin) ? kept.islands : Pack(islands, size, margin);
        var layout = new AtlasLayout(size, margin, placed);
        var parts = new AtlasPart[meshes.Count];
        for (int k = 0; k < meshes.Count; k++) parts[k] = Emit(meshes[k], cut.island[k], cut.flat[k], placed, size, margin);
        return (parts, layout);
    }

    static bool HasUvs(AtlasMesh m)
    {
        if (m.uv == null || m.uv.Length < m.positions.Length) return false;
        var t = m.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
            if (MathF.Abs(Cross(m.uv[t[i + 1]] - m.uv[t[i]], m.uv[t[i + 2]] - m.uv[t[i]])) > 1e-12f) return true;
        return false;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// The triangles that have a surface but no area in UV space (an exporter's collapsed faces):
    /// nothing of theirs can be painted through the UVs, so they are unwrapped like a mesh without
    /// any. Null when there are none.
    /// </summary>
    static bool[]? Bare(AtlasMesh m)
    {
        var p = m.positions; var uv = m.uv!; var tri = m.triangles;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in p) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        float tiny = MathF.Max(1e-30f, (max - min).LengthSquared() * 1e-10f);
        bool[]? bare = null;
        for (int t = 0; t + 2 < tri.Length; t += 3)
        {
            if (MathF.Abs(Cross(uv[tri[t + 1]] - uv[tri[t]], uv[tri[t + 2]] - uv[tri[t]])) > 1e-12f) continue;
            if (Vector3.Cross(p[tri[t + 1]] - p[tri[t]], p[tri[t + 2]] - p[tri[t]]).Length() <= tiny) continue;
            (bare ??= new bool[tri.Length / 3])[t / 3] = true;
        }
        return bare;
    }

    /// <summary>Per mesh: the island of each triangle (numbered across all meshes) and the flat coordinates of each corner.</summary>
    sealed record Cuts(int[][] island, Vector2[][] flat, int count);

    static Cuts Cut(IReadOnlyList<AtlasMesh> meshes)
    {
        var island = new int[meshes.Count][];
        var flat = new Vector2[meshes.Count][];
        int next = 0;
        for (int k = 0; k < meshes.Count; k++)
        {
            var m = meshes[k];
            int n = m.triangles.Length / 3;
            flat[k] = new Vector2[n * 3];
            var join = new UnionFind(n);
            bool[]? bare = null;
            if (HasUvs(m))
            {
                bare = Bare(m);
                CutByUvs(m, flat[k], join, bare);
            }
            if (!HasUvs(m) || bare != null)
            {
                CutByFacing(m, flat[k], join, bare);
                SplitOverlapping(flat[k], join, bare);
            }
            island[k] = new int[n];
            var number = new Dictionary<int, int>();
            for (int t = 0; t < n; t++)
            {
                int r = join.Find(t);
                if (!number.TryGetValue(r, out int id)) number[r] = id = next++;
                island[k][t] = id;
            }
        }
        return new Cuts(island, flat, next);
    }

    static void CutByUvs(AtlasMesh m, Vector2[] flat, UnionFind join, bool[]? bare)
    {
        var uv = m.uv!;
        var p = m.positions;
        var tri = m.triangles;
        int n = tri.Length / 3;
        // An edge joins two triangles when both its ends are the same points with the same UVs: two
        // copies of a part mapped to the same UVs stay apart, as do mirrored halves (opposite winding).
        // Vertices are welded by point and UV first, so an edge is known by two numbers.
        var weld = new int[p.Length];
        var seen = new Dictionary<(Vector3, Vector2), int>(p.Length);
        for (int v = 0; v < p.Length; v++)
        {
            if (!seen.TryGetValue((p[v], uv[v]), out int w)) seen[(p[v], uv[v])] = w = v;
            weld[v] = w;
        }
        var edges = new Dictionary<long, int>(n * 2);
        for (int t = 0; t < n; t++)
        {
            if (bare != null && bare[t]) continue;
            for (int c = 0; c < 3; c++) flat[3 * t + c] = uv[tri[3 * t + c]];
            bool winding = Cross(flat[3 * t + 1] - flat[3 * t], flat[3 * t + 2] - flat[3 * t]) >= 0;
            for (int c = 0; c < 3; c++)
                JoinAlong(edges, join, t, weld[tri[3 * t + c]], weld[tri[3 * t + (c + 1) % 3]], winding ? 1 : 0);
        }
    }

    /// <summary>Joins triangle t with the one seen before on the edge of welded vertices i and j in the same class (winding or facing, below 8).</summary>
    static void JoinAlong(Dictionary<long, int> edges, UnionFind join, int t, int i, int j, int kind)
    {
        long key = ((long)Math.Min(i, j) << 34) | ((long)Math.Max(i, j) << 3) | (long)kind;
        if (edges.TryGetValue(key, out int other)) join.Union(t, other);
        else edges[key] = t;
    }

    /// <summary>Charts of a mesh without UVs: triangles joined through shared edges when their faces point along the same axis, projected onto that axis's plane.</summary>
    static void CutByFacing(AtlasMesh m, Vector2[] flat, UnionFind join, bool[]? only)
    {
        var p = m.positions;
        var tri = m.triangles;
        int n = tri.Length / 3;
        var weld = new int[p.Length];
        var seen = new Dictionary<Vector3, int>(p.Length);
        for (int v = 0; v < p.Length; v++)
        {
            if (!seen.TryGetValue(p[v], out int w)) seen[p[v]] = w = v;
            weld[v] = w;
        }
        var edges = new Dictionary<long, int>(n * 2);
        for (int t = 0; t < n; t++)
        {
            if (only != null && !only[t]) continue;
            var a = p[tri[3 * t]]; var b = p[tri[3 * t + 1]]; var c = p[tri[3 * t + 2]];
            var f = Vector3.Cross(b - a, c - a);
            var abs = Vector3.Abs(f);
            int axis = abs.X >= abs.Y && abs.X >= abs.Z ? 0 : abs.Y >= abs.Z ? 1 : 2;
            int facing = axis * 2 + ((axis == 0 ? f.X : axis == 1 ? f.Y : f.Z) < 0 ? 1 : 0);
            for (int k = 0; k < 3; k++)
            {
                var q = p[tri[3 * t + k]];
                flat[3 * t + k] = axis == 0 ? new Vector2(q.Z, q.Y) : axis == 1 ? new Vector2(q.X, q.Z) : new Vector2(q.X, q.Y);
            }
            for (int k = 0; k < 3; k++)
                JoinAlong(edges, join, t, weld[tri[3 * t + k]], weld[tri[3 * t + (k + 1) % 3]], facing);
        }
    }

    /// <summary>
    /// A chart whose projection folds over itself (a surface curling round) would paint two places
    /// with one texel: its triangles become charts of their own.
    /// </summary>
    static void SplitOverlapping(Vector2[] flat, UnionFind join, bool[]? only)
    {
        int n = flat.Length / 3;
        var members = new Dictionary<int, List<int>>();
        for (int t = 0; t < n; t++)
        {
            if (only != null && !only[t]) continue;
            int r = join.Find(t);
            if (!members.TryGetValue(r, out var list)) members[r] = list = new List<int>();
            list.Add(t);
        }
        var folded = new List<List<int>>();
        foreach (var list in members.Values)
            if (list.Count > 1 && Overlaps(flat, list)) folded.Add(list);
        if (folded.Count == 0) return;
        var split = new HashSet<int>(folded.SelectMany(l => l));
        var fresh = new UnionFind(n);
        for (int t = 0; t < n; t++)
            if (!split.Contains(t)) fresh.Union(t, join.Find(t));
        join.CopyFrom(fresh);
    }

    /// <summary>Whether two triangles of the list cover a common area (touching along edges or at corners does not count).</summary>
    static bool Overlaps(Vector2[] flat, List<int> tris)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        double area = 0;
        foreach (int t in tris)
            for (int c = 0; c < 3; c++) { min = Vector2.Min(min, flat[3 * t + c]); max = Vector2.Max(max, flat[3 * t + c]); }
        foreach (int t in tris) area += MathF.Abs(Cross(flat[3 * t + 1] - flat[3 * t], flat[3 * t + 2] - flat[3 * t])) / 2;
        var extent = max - min;
        float cell = MathF.Max((float)Math.Sqrt(area / tris.Count) * 2, MathF.Max(extent.X, extent.Y) / 256);
        if (!(cell > 0)) return false;
        float eps = MathF.Max(extent.X, extent.Y) * 1e-5f;
        int cx = Math.Max(1, (int)(extent.X / cell) + 1), cy = Math.Max(1, (int)(extent.Y / cell) + 1);
        var grid = new Dictionary<int, List<int>>();
        long pairs = 0;
        foreach (int t in tris)
        {
            var a = flat[3 * t]; var b = flat[3 * t + 1]; var c = flat[3 * t + 2];
            var lo = Vector2.Min(a, Vector2.Min(b, c)) - min; var hi = Vector2.Max(a, Vector2.Max(b, c)) - min;
            int x0 = (int)(lo.X / cell), x1 = Math.Min(cx - 1, (int)(hi.X / cell));
            int y0 = (int)(lo.Y / cell), y1 = Math.Min(cy - 1, (int)(hi.Y / cell));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    if (!grid.TryGetValue(y * cx + x, out var here)) grid[y * cx + x] = here = new List<int>();
                    // Piled up beyond this, the chart folds over itself in all likelihood; checking on
                    // would take time in proportion to the square of the pile.
                    if ((pairs += here.Count) > MaxPairTests) return true;
                    foreach (int o in here)
                        if (TrianglesOverlap(flat, t, o, eps)) return true;
                    here.Add(t);
                }
        }
        return false;
    }

    static bool TrianglesOverlap(Vector2[] f, int s, int t, float eps)
    {
        ReadOnlySpan<Vector2> a = [f[3 * s], f[3 * s + 1], f[3 * s + 2]];
        ReadOnlySpan<Vector2> b = [f[3 * t], f[3 * t + 1], f[3 * t + 2]];
        return !Separated(a, b, eps) && !Separated(b, a, eps);
    }

    // Some edge of a has both triangles on its two sides, up to eps.
    static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float eps)
    {
        for (int i = 0; i < 3; i++)
        {
            var p = a[i]; var e = a[(i + 1) % 3] - p;
            var normal = new Vector2(-e.Y, e.X);
            float len = normal.Length();
            if (len == 0) continue;
            normal /= len;
            float side = Vector2.Dot(a[(i + 2) % 3] - p, normal);
            if (MathF.Abs(side) <= eps) continue;
            float sign = MathF.Sign(side);
            bool allOut = true;
            for (int j = 0; j < 3 && allOut; j++) allOut = Vector2.Dot(b[j] - p, normal) * sign <= eps;
            if (allOut) return true;
        }
        return false;
    }

    /// <summary>An island before packing: where it is known from, its flat bounds, and its size in surface units.</summary>
    sealed record Measured(int mesh, int firstTriangle, int triangleCount, Vector2 flatMin, Vector2 flatMax, float toSurface);

    static Measured[] Measure(IReadOnlyList<AtlasMesh> meshes, Cuts cut)
    {
        var min = new Vector2[cut.count]; var max = new Vector2[cut.count];
        var flatArea = new double[cut.count]; var surfaceArea = new double[cut.count];
        var first = new int[cut.count]; var count = new int[cut.count]; var mesh = new int[cut.count];
        Array.Fill(min, new Vector2(float.MaxValue));
        Array.Fill(max, new Vector2(float.MinValue));
        Array.Fill(first, -1);
        for (int k = 0; k < meshes.Count; k++)
        {
            var p = meshes[k].positions; var tri = meshes[k].triangles; var f = cut.flat[k];
            for (int t = 0; t < cut.island[k].Length; t++)
            {
                int id = cut.island[k][t];
                if (first[id] < 0) { first[id] = t; mesh[id] = k; }
                count[id]++;
                for (int c = 0; c < 3; c++) { min[id] = Vector2.Min(min[id], f[3 * t + c]); max[id] = Vector2.Max(max[id], f[3 * t + c]); }
                flatArea[id] += MathF.Abs(Cross(f[3 * t + 1] - f[3 * t], f[3 * t + 2] - f[3 * t])) / 2;
                var a = p[tri[3 * t]];
                surfaceArea[id] += Vector3.Cross(p[tri[3 * t + 1]] - a, p[tri[3 * t + 2]] - a).Length() / 2;
            }
        }
        var result = new Measured[cut.count];
        for (int i = 0; i < cut.count; i++)
        {
            float toSurface = flatArea[i] > 0 ? (float)Math.Sqrt(surfaceArea[i] / flatArea[i]) : 0;
            if (!float.IsFinite(toSurface) || !float.IsFinite((max[i] - min[i]).X * toSurface) || !float.IsFinite((max[i] - min[i]).Y * toSurface)) toSurface = 0;
            result[i] = new Measured(mesh[i], first[i], count[i], min[i], max[i], toSurface);
        }
        return result;
    }

    static bool Matches(AtlasLayout kept, Measured[] islands, int size, int margin)
    {
        if (kept.size != size || kept.margin != margin || kept.islands.Length != islands.Length) return false;
        for (int i = 0; i < islands.Length; i++)
        {
            var k = kept.islands[i]; var m = islands[i];
            if (k.mesh != m.mesh || k.firstTriangle != m.firstTriangle || k.triangleCount != m.triangleCount
                || k.flatMin != m.flatMin || k.flatMax != m.flatMax) return false;
            if (k.x < 0 || k.y < 0 || k.width < 0 || k.height < 0 || k.x + k.width > size || k.y + k.height > size) return false;
            if (!(k.scale >= 0 && float.IsFinite(k.scale))) return false;
        }
        return true;
    }

    /// <summary>The densest single scale at which every island packs (by halving the range between too big and fits).</summary>
    static AtlasIsland[] Pack(Measured[] islands, int size, int margin)
    {
        var extent = new Vector2[islands.Length];
        var turned = new bool[islands.Length];
        double area = 0;
        for (int i = 0; i < islands.Length; i++)
        {
            var e = (islands[i].flatMax - islands[i].flatMin) * islands[i].toSurface;
            if (!float.IsFinite(e.X) || !float.IsFinite(e.Y)) e = Vector2.Zero;
            // Upright islands lie down: the skyline packs flat rectangles more tightly.
            turned[i] = e.Y > e.X;
            extent[i] = turned[i] ? new Vector2(e.Y, e.X) : e;
            area += (double)extent[i].X * extent[i].Y;
        }
        var order = Enumerable.Range(0, islands.Length)
            .OrderByDescending(i => extent[i].Y).ThenByDescending(i => extent[i].X).ThenBy(i => i).ToArray();
        float lo = 0, hi = area > 0 ? size / (float)Math.Sqrt(area) : 1;
        var spots = TryPack(extent, order, lo, size, margin)
            ?? throw new InvalidOperationException($"{islands.Length} islands do not fit a {size} texture");
        for (int step = 0; step < 24; step++)
        {
            float mid = (lo + hi) / 2;
            var tried = TryPack(extent, order, mid, size, margin);
            if (tried != null) { lo = mid; spots = tried; }
            else hi = mid;
        }
        var placed = new AtlasIsland[islands.Length];
        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            var m = islands[i];
            var (w, h) = Cells(extent[i], lo, margin);
            placed[i] = new AtlasIsland(m.mesh, m.firstTriangle, m.triangleCount, m.flatMin, m.flatMax, turned[i],
                lo * m.toSurface, spots[k].X, spots[k].Y, w, h);
        }
        return placed;
    }

    static (int W, int H) Cells(Vector2 extent, float density, int margin) =>
        (Math.Max(1, (int)MathF.Ceiling(extent.X * density)) + 2 * margin, Math.Max(1, (int)MathF.Ceiling(extent.Y * density)) + 2 * margin);

    static (int X, int Y)[]? TryPack(Vector2[] extent, int[] order, float density, int size, int margin)
    {
        var rects = new (int W, int H)[order.Length];
        for (int k = 0; k < order.Length; k++) rects[k] = Cells(extent[order[k]], density, margin);
        return SkylinePacker.Pack(rects, size);
    }

    /// <summary>A point of an island's flat coordinates in the atlas, in texels.</summary>
    public static Vector2 Place(AtlasIsland island, int margin, Vector2 flat)
    {
        var local = island.turned
            ? new Vector2(flat.Y - island.flatMin.Y, island.flatMax.X - flat.X)
            : flat - island.flatMin;
        var at = new Vector2(island.x + margin, island.y + margin);
        // An island with no size (or one too large to measure) sits on its cell's corner.
        return island.scale > 0 ? at + local * island.scale : at;
    }

    static AtlasPart Emit(AtlasMesh m, int[] island, Vector2[] flat, AtlasIsland[] placed, int size, int margin)
    {
        int n = island.Length;
        var source = new List<int>(m.positions.Length);
        var uv = new List<Vector2>(m.positions.Length);
        var triangles = new int[n * 3];
        // Most vertices lie in one island: the first copy is found by array, the others by table.
        var firstCopy = new int[m.positions.Length];
        var firstIsland = new int[m.positions.Length];
        Array.Fill(firstIsland, -1);
        var more = new Dictionary<(int, int), int>();
        for (int t = 0; t < n; t++)
        {
            int id = island[t];
            for (int c = 0; c < 3; c++)
            {
                int v = m.triangles[3 * t + c];
                int copy;
                if (firstIsland[v] == id) copy = firstCopy[v];
                else if (firstIsland[v] < 0) { firstIsland[v] = id; firstCopy[v] = copy = Add(v); }
                else if (!more.TryGetValue((v, id), out copy)) more[(v, id)] = copy = Add(v);
                triangles[3 * t + c] = copy;

                int Add(int vertex)
                {
                    source.Add(vertex);
                    uv.Add(Place(placed[id], margin, flat[3 * t + c]) / size);
                    return source.Count - 1;
                }
            }
        }
        return new AtlasPart(source.ToArray(), uv.ToArray(), triangles);
    }

    /// <summary>Marks the texel centres inside the triangle as the island's; false when one already is another island's.</summary>
    static bool Claim(int[] owner, int size, Vector2 a, Vector2 b, Vector2 c, int id)
    {
        if (Cross(b - a, c - a) < 0) (b, c) = (c, b);
        if (!(Cross(b - a, c - a) > 0)) return true;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (!(Cross(b - a, p - a) > 0 && Cross(c - b, p - b) > 0 && Cross(a - c, p - c) > 0)) continue;
                ref int o = ref owner[y * size + x];
                if (o >= 0 && o != id) return false;
                o = id;
            }
        return true;
    }

    /// <summary>Calls back for every texel whose centre lies strictly inside the triangle (given in texels).</summary>
    public static void Raster(Vector2 a, Vector2 b, Vector2 c, int width, int height, Action<int, int> texel)
    {
        if (Cross(b - a, c - a) < 0) (b, c) = (c, b);
        float area = Cross(b - a, c - a);
        if (!(area > 0)) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (Cross(b - a, p - a) > 0 && Cross(c - b, p - b) > 0 && Cross(a - c, p - c) > 0) texel(x, y);
            }
    }

    sealed class UnionFind
    {
        int[] parent;
        public UnionFind(int n) { parent = new int[n]; for (int i = 0; i < n; i++) parent[i] = i; }
        public int Find(int i)
        {
            while (parent[i] != i) { parent[i] = parent[parent[i]]; i = parent[i]; }
            return i;
        }
        // The smaller root wins, so an island's root is its first triangle.
        public void Union(int a, int b)
        {
            a = Find(a); b = Find(b);
            if (a < b) parent[b] = a;
            else if (b < a) parent[a] = b;
        }
        public void CopyFrom(UnionFind other) => parent = other.parent;
    }
}
