using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Engine.Tests.Geometry;

/// <summary>
/// The atlas of UV islands, checked by rasterising what it made: no texel centre lies in two
/// islands, islands keep their margin, every island gets the same texels per unit of surface, and
/// meshes without UVs are unwrapped without folds.
/// </summary>
public class UvAtlasTests
{
    const int Size = 256, Margin = 4;

    /// <summary>A quad from (x0, y0) to (x1, y1) in the z = 0 plane, with the UVs given for its four corners.</summary>
    static (Vector3[] p, Vector2[] uv, int[] tri) Quad(float x0, float y0, float x1, float y1, Vector2[] uv) =>
        ([new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0)], uv, [0, 1, 2, 0, 2, 3]);

    static readonly Vector2[] Square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    /// <summary>Two meshes in one UV square (one twice the other's size), and a strip whose two halves share mirrored UVs through shared vertices.</summary>
    static List<AtlasMesh> SharedAndMirrored()
    {
        var small = Quad(0, 0, 1, 1, Square);
        var big = Quad(3, 0, 5, 2, Square);
        // Left half -1..0 and right half 0..1; the middle column of vertices is shared, and u runs
        // from the middle outwards on both sides.
        Vector3[] p = [new(-1, 5, 0), new(0, 5, 0), new(1, 5, 0), new(-1, 6, 0), new(0, 6, 0), new(1, 6, 0)];
        Vector2[] uv = [new(1, 0), new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(1, 1)];
        int[] tri = [0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4];
        return [new(small.p, small.uv, small.tri), new(big.p, big.uv, big.tri), new(p, uv, tri)];
    }

    /// <summary>
    /// Rasterises every triangle of the parts at the atlas size: the island owning each texel
    /// centre (or -1), and how many centres lie in two triangles.
    /// </summary>
    static (int[] owner, int overlaps) Owners(AtlasPart[] parts, AtlasLayout layout, int size)
    {
        var owner = new int[size * size];
        var triangle = new int[size * size];
        Array.Fill(owner, -1);
        Array.Fill(triangle, -1);
        int overlaps = 0;
        for (int k = 0; k < parts.Length; k++)
        {
            var island = IslandOfTriangles(parts[k]);
            for (int t = 0; t < parts[k].triangles.Length / 3; t++)
            {
                int id = k * 1000 + island[t], tid = k * 1_000_000 + t;
                var uv = parts[k].uv; var tr = parts[k].triangles;
                UvAtlas.Raster(uv[tr[3 * t]] * size, uv[tr[3 * t + 1]] * size, uv[tr[3 * t + 2]] * size, size, size, (x, y) =>
                {
                    if (triangle[y * size + x] >= 0) overlaps++;
                    triangle[y * size + x] = tid;
                    owner[y * size + x] = id;
                });
            }
        }
        return (owner, overlaps);
    }

    /// <summary>Islands as the output shows them: triangles joined through shared vertex copies.</summary>
    static int[] IslandOfTriangles(AtlasPart part)
    {
        int n = part.triangles.Length / 3;
        var root = Enumerable.Range(0, n).ToArray();
        int Find(int i) => root[i] == i ? i : root[i] = Find(root[i]);
        var byVertex = new Dictionary<int, int>();
        for (int t = 0; t < n; t++)
            for (int c = 0; c < 3; c++)
            {
                int v = part.triangles[3 * t + c];
                if (byVertex.TryGetValue(v, out int o)) root[Find(t)] = Find(o);
                else byVertex[v] = t;
            }
        return Enumerable.Range(0, n).Select(Find).ToArray();
    }

    static AtlasMesh Mesh((Vector3[] p, Vector2[] uv, int[] tri) q) => new(q.p, q.uv, q.tri);

    static AtlasMesh Joined(params (Vector3[] p, Vector2[] uv, int[] tri)[] quads) => new(
        quads.SelectMany(q => q.p).ToArray(), quads.SelectMany(q => q.uv).ToArray(),
        quads.SelectMany((q, k) => q.tri.Select(i => i + 4 * k)).ToArray());

    static readonly Vector2[] LeftHalf = [new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1)];
    static readonly Vector2[] RightHalf = [new(0.5f, 0), new(1, 0), new(1, 1), new(0.5f, 1)];

    public static TheoryData<string, bool> Layouts => new()
    {
        { "one quad", true },
        { "two meshes side by side", true },
        { "two meshes in one square", false },
        { "mirrored halves", false },
        { "two copies in one mesh", false },
        { "tiled", false },
        { "no uvs", false },
        { "collapsed faces", false },
    };

    static List<AtlasMesh> Layout(string name) => name switch
    {
        "one quad" => [Mesh(Quad(0, 0, 1, 1, Square))],
        "two meshes side by side" => [Mesh(Quad(0, 0, 1, 1, LeftHalf)), Mesh(Quad(3, 0, 4, 1, RightHalf))],
        "two meshes in one square" => SharedAndMirrored().Take(2).ToList(),
        "mirrored halves" => [SharedAndMirrored()[2]],
        "two copies in one mesh" => [Joined(Quad(0, 0, 1, 1, Square), Quad(3, 0, 4, 1, Square))],
        "tiled" => [Mesh(Quad(0, 0, 1, 1, Square.Select(v => v * 3).ToArray()))],
        "collapsed faces" => [Collapsed()],
        _ => [Mesh(Quad(0, 0, 1, 1, new Vector2[4]))],
    };

    /// <summary>Two quads; the second one's corners all sit on one UV point, as an exporter leaves a face it did not unwrap.</summary>
    static AtlasMesh Collapsed() => Joined(Quad(0, 0, 1, 1, LeftHalf), Quad(0, 2, 1, 3, Enumerable.Repeat(new Vector2(0.75f, 0.5f), 4).ToArray()));

    [Fact]
    public void Collapsed_faces_are_unwrapped_and_the_rest_keeps_its_islands()
    {
        var (parts, layout) = UvAtlas.Build([Collapsed()], Size, Margin);
        Assert.Equal(2, layout.islands.Length);
        var p = parts[0];
        for (int t = 0; t < p.triangles.Length; t += 3)
            Assert.True(MathF.Abs(Cross(p.uv[p.triangles[t + 1]] - p.uv[p.triangles[t]], p.uv[p.triangles[t + 2]] - p.uv[p.triangles[t]])) > 1e-4f,
                $"triangle {t / 3} has no texels");
    }

    [Theory, MemberData(nameof(Layouts))]
    public void Uvs_are_clean_only_when_every_triangle_has_texels_of_its_own(string name, bool clean)
    {
        var meshes = Layout(name);
        Assert.Equal(clean, UvAtlas.IsClean(meshes));
        var (parts, layout) = UvAtlas.Build(meshes, Size, Margin);
        Assert.Equal(0, Owners(parts, layout, Size).overlaps);
    }

    [Fact]
    public void Meshes_sharing_a_uv_square_and_mirrored_halves_get_texels_of_their_own_with_margins()
    {
        var meshes = SharedAndMirrored();

        var (parts, layout) = UvAtlas.Build(meshes, Size, Margin);
        Assert.Equal(4, layout.islands.Length);
        Assert.All(parts.SelectMany(p => p.uv), uv => Assert.True(uv.X is > 0 and < 1 && uv.Y is > 0 and < 1, $"uv {uv}"));
        var (owner, overlaps) = Owners(parts, layout, Size);
        Assert.Equal(0, overlaps);

        // Margins: two islands' texels are never closer than twice the margin (less the texel each
        // border may round to).
        const int gap = 2 * Margin - 2;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int a = owner[y * Size + x];
                if (a < 0) continue;
                for (int dy = -gap; dy <= gap; dy++)
                    for (int dx = -gap; dx <= gap; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Size || ny >= Size) continue;
                        int b = owner[ny * Size + nx];
                        Assert.True(b < 0 || b == a, $"islands {a} and {b} meet at {x},{y}");
                    }
            }
        // The vertices the mirrored halves shared are copied, one for each half.
        Assert.Equal(8, parts[2].source.Length);
    }

    [Fact]
    public void Every_island_gets_the_same_texels_per_unit_of_surface()
    {
        var meshes = SharedAndMirrored();
        var (parts, _) = UvAtlas.Build(meshes, Size, Margin);
        var density = new List<double>();
        for (int k = 0; k < parts.Length; k++)
        {
            var island = IslandOfTriangles(parts[k]);
            foreach (var group in Enumerable.Range(0, island.Length).GroupBy(t => island[t]))
            {
                double texels = 0, surface = 0;
                foreach (int t in group)
                {
                    var tr = parts[k].triangles; var uv = parts[k].uv; var src = parts[k].source; var p = meshes[k].positions;
                    texels += Math.Abs(Cross((uv[tr[3 * t + 1]] - uv[tr[3 * t]]) * Size, (uv[tr[3 * t + 2]] - uv[tr[3 * t]]) * Size)) / 2;
                    surface += Vector3.Cross(p[src[tr[3 * t + 1]]] - p[src[tr[3 * t]]], p[src[tr[3 * t + 2]]] - p[src[tr[3 * t]]]).Length() / 2;
                }
                density.Add(texels / surface);
            }
        }
        Assert.Equal(4, density.Count);
        Assert.True(density.Max() / density.Min() < 1.1, $"texels per unit of surface: {string.Join(", ", density)}");
        // Packed tightly: the four islands fill a good share of the square.
        Assert.True(density[0] * (1 + 4 + 1) > Size * Size * 0.3, $"density {density[0]}");
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Shapes without UVs; the spiral ramp faces up all the way round and folds over itself when projected.</summary>
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "sphere", "spiral ramp" };

    static AtlasMesh Shape(string name)
    {
        var p = new List<Vector3>(); var tri = new List<int>();
        void Grid(int nu, int nv, Func<float, float, Vector3> at)
        {
            int b = p.Count;
            for (int j = 0; j <= nv; j++)
                for (int i = 0; i <= nu; i++) p.Add(at(i / (float)nu, j / (float)nv));
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    int a = b + j * (nu + 1) + i;
                    tri.AddRange([a, a + 1, a + nu + 2, a, a + nu + 2, a + nu + 1]);
                }
        }
        switch (name)
        {
            case "box":
                foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
                {
                    var u = MathF.Abs(n.Y) > 0 ? Vector3.UnitX : Vector3.UnitY;
                    var v = Vector3.Cross(n, u);
                    Grid(2, 2, (s, t) => n + (2 * s - 1) * u + (2 * t - 1) * v);
                }
                break;
            case "cylinder":
                Grid(24, 4, (s, t) => new Vector3(MathF.Cos(s * MathF.Tau), t * 3, MathF.Sin(s * MathF.Tau)));
                break;
            case "sphere":
                Grid(24, 12, (s, t) => new Vector3(MathF.Cos(s * MathF.Tau) * MathF.Sin(t * MathF.PI), MathF.Cos(t * MathF.PI), MathF.Sin(s * MathF.Tau) * MathF.Sin(t * MathF.PI)));
                break;
            case "spiral ramp":
                Grid(60, 3, (s, t) =>
                {
                    float a = s * 3 * MathF.PI, r = 0.5f + 0.5f * t;
                    return new Vector3(r * MathF.Cos(a), 0.05f * a, r * MathF.Sin(a));
                });
                break;
        }
        return new AtlasMesh(p.ToArray(), null, tri.ToArray());
    }

    [Theory, MemberData(nameof(Shapes))]
    public void A_mesh_without_uvs_is_unwrapped_without_overlap(string name)
    {
        var mesh = Shape(name);
        Assert.False(UvAtlas.IsClean([mesh]));
        var (parts, layout) = UvAtlas.Build([mesh], 512, Margin);
        var part = parts[0];
        Assert.Equal(mesh.triangles.Length, part.triangles.Length);
        var (_, overlaps) = Owners(parts, layout, 512);
        Assert.Equal(0, overlaps);
        // Every triangle with an area keeps one in the atlas (the sphere's poles have none), and lies inside it.
        for (int t = 0; t < part.triangles.Length; t += 3)
        {
            var a = part.uv[part.triangles[t]]; var b = part.uv[part.triangles[t + 1]]; var c = part.uv[part.triangles[t + 2]];
            var p0 = mesh.positions[mesh.triangles[t]];
            if (Vector3.Cross(mesh.positions[mesh.triangles[t + 1]] - p0, mesh.positions[mesh.triangles[t + 2]] - p0).Length() > 1e-6f)
                Assert.True(MathF.Abs(Cross(b - a, c - a)) > 1e-9f, $"triangle {t / 3} is flattened");
            Assert.All([a, b, c], uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
        }
        // Nor at a finer look than the texels.
        Assert.Equal(0, Owners(parts, layout, 2048).overlaps);
    }

    [Fact]
    public void A_kept_layout_of_the_same_meshes_is_used_again_and_one_of_other_meshes_is_not()
    {
        var meshes = SharedAndMirrored();
        var (_, first) = UvAtlas.Build(meshes, Size, Margin);
        // Moved by hand, the way an older packing may have placed them: still taken as it is.
        var moved = first with { islands = first.islands.Select(i => i with { x = i.x == 0 ? 0 : i.x - 1 }).ToArray() };
        var (again, used) = UvAtlas.Build(meshes, Size, Margin, moved);
        Assert.Same(moved.islands, used.islands);
        Assert.Equal(again[0].uv[0], UvAtlas.Place(moved.islands[0], Margin, meshes[0].uv![0]) / Size);

        var (_, other) = UvAtlas.Build(meshes.Take(2).ToList(), Size, Margin, first);
        Assert.NotSame(first.islands, other.islands);
    }

    [Fact]
    public void Uvs_too_large_to_measure_still_give_finite_places_in_the_square()
    {
        var mesh = Mesh(Quad(0, 0, 1, 1, Square.Select(v => v * 1e30f).ToArray()));
        Assert.False(UvAtlas.IsClean([mesh]));
        var (parts, _) = UvAtlas.Build([mesh, Mesh(Quad(3, 0, 4, 1, Square))], Size, Margin);
        Assert.All(parts.SelectMany(p => p.uv), uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv}"));
    }

    [Fact]
    public void A_mesh_cut_into_more_islands_than_the_texture_holds_is_refused_at_once()
    {
        // 4,000 separate triangles facing every way: more cells than a 256 texture has room for.
        var p = new List<Vector3>(); var tri = new List<int>();
        for (int i = 0; i < 4000; i++)
        {
            var at = new Vector3(i * 3, 0, 0);
            p.AddRange([at, at + Vector3.UnitX, at + Vector3.UnitY]);
            tri.AddRange([3 * i, 3 * i + 1, 3 * i + 2]);
        }
        var e = Assert.Throws<InvalidOperationException>(() => UvAtlas.Build([new AtlasMesh(p.ToArray(), null, tri.ToArray())], Size, Margin));
        Assert.Contains("4000 islands", e.Message);
    }
}
