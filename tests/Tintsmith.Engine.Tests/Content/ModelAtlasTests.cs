/*
 * Tests the texture layout of the mesh on the "noRender" node, in UV space and on a 1024 by 1024
 * texel grid. The overlap test groups triangles into islands, rasterizes them into per-texel
 * arrays and then scans around the covered texels. The other two work on triangle corners
 * directly: one sums UV areas, the other measures how far the mapping stretches a surface
 * triangle. The models come from the shared collection fixture, which caches them, so the tests
 * must not modify them.
 */
using System.Numerics;

namespace Tintsmith.Engine.Tests.Content;

/// <summary>
/// The paint mesh's UV atlas, checked the way painting uses it: islands never share texels, keep a
/// gap for dilation, fill the texture well and are not stretched.
/// </summary>
[Collection(GeneratedModelsCollection.Name)]
public class ModelAtlasTests(GeneratedModels models)
{
    const int Size = 1024;

    public static TheoryData<string> Names => new(GeneratedModels.Names);

    MeshData Paint(string name) => MeshData.Of(models.Load(name).LogicalNodes.Single(n => n.Name == "noRender").Mesh);

    [Theory, MemberData(nameof(Names))]
    public void Triangles_never_overlap_and_islands_keep_four_texels_apart(string name)
    {
        var mesh = Paint(name);
        Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv}"));
        var island = Islands(mesh);

        var owner = new int[Size * Size];
        // Island ids start at 0, so -1 can mark a texel no triangle covers.
        Array.Fill(owner, -1);
        var hits = new int[Size * Size];
        for (int t = 0; t < mesh.TriangleCount; t++)
            Rasterize(mesh, t, (k, inside) =>
            {
                // Samples right on a shared edge belong to both neighbours; only clear insides count as overlap.
                if (inside) hits[k]++;
                owner[k] = island[t];
            });
        Assert.Equal(0, hits.Count(h => h > 1));

        const int gap = 4;
        int crowded = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int a = owner[y * Size + x];
                if (a < 0) continue;
                // The window is square, so diagonal neighbours count too. With a texel at x = 10,
                // another island at x = 14 is crowded, while x = 15 leaves the four free texels 11
                // to 14.
                for (int dy = -gap; dy <= gap; dy++)
                    for (int dx = -gap; dx <= gap; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Size || ny >= Size) continue;
                        int b = owner[ny * Size + nx];
                        if (b >= 0 && b != a) crowded++;
                    }
            }
        Assert.Equal(0, crowded);
    }

    [Theory, MemberData(nameof(Names))]
    public void Islands_cover_more_than_55_percent_of_the_texture(string name)
    {
        var mesh = Paint(name);
        double area = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Uv(mesh, t);
            // Half the cross product of two UV edges; the whole texture has area 1, so the sum is
            // the covered fraction. An overlap would count twice here and is the other test's
            // concern.
            area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        Assert.InRange(area, 0.55, 1.0);
    }

    [Theory, MemberData(nameof(Names))]
    public void Every_triangle_gets_the_same_texel_density_within_a_factor_of_two(string name)
    {
        var mesh = Paint(name);
        var stretch = new List<(float Low, float High)>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var p = Enumerable.Range(0, 3).Select(k => mesh.Positions[mesh.Indices[3 * t + k]]).ToArray();
            var (u0, u1, u2) = Uv(mesh, t);
            var e1 = p[1] - p[0];
            var e2 = p[2] - p[0];
            // Slivers have no dependable second axis: normalizing ay would divide by nearly zero.
            if (Vector3.Cross(e1, e2).Length() < 1e-4f) continue;
            // Singular values of the map from the triangle's own plane to texels.
            var ax = Vector3.Normalize(e1);
            var ay = Vector3.Normalize(e2 - Vector3.Dot(e2, ax) * ax);
            var jac = Jacobian(new Vector2(e1.Length(), 0), new Vector2(Vector3.Dot(e2, ax), Vector3.Dot(e2, ay)), (u1 - u0) * Size, (u2 - u0) * Size);
            stretch.Add(jac);
        }
        // The geometric mean of both stretches is a triangle's density; the median of those is the
        // yardstick, so a few outliers do not shift it.
        var typical = stretch.Select(s => MathF.Sqrt(s.Low * s.High)).Order().ElementAt(stretch.Count / 2);
        Assert.All(stretch, s =>
        {
            Assert.True(s.High / s.Low <= 2.05f, $"anisotropy {s.High / s.Low}");
            Assert.InRange(s.Low / typical, 0.5f, 2);
            Assert.InRange(s.High / typical, 0.5f, 2);
        });
    }

    static (Vector2, Vector2, Vector2) Uv(MeshData m, int t) => (m.Uvs[m.Indices[3 * t]], m.Uvs[m.Indices[3 * t + 1]], m.Uvs[m.Indices[3 * t + 2]]);

    /// <summary>Islands are the triangles joined through shared UV positions.</summary>
    static int[] Islands(MeshData mesh)
    {
        // A union-find keyed by UV value: corners join only when their floats are equal, and a
        // root is its own parent.
        var parent = new Dictionary<Vector2, Vector2>();
        Vector2 Find(Vector2 v)
        {
            while (parent.TryGetValue(v, out var p) && p != v) v = p;
            return v;
        }
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Uv(mesh, t);
            foreach (var v in new[] { a, b, c }) parent.TryAdd(v, v);
            parent[Find(b)] = Find(a);
            parent[Find(c)] = Find(a);
        }
        var ids = new Dictionary<Vector2, int>();
        return Enumerable.Range(0, mesh.TriangleCount).Select(t =>
        {
            var r = Find(Uv(mesh, t).Item1);
            // Count is read before the insert, so ids run 0, 1, 2 in order of first appearance.
            if (!ids.TryGetValue(r, out int id)) ids[r] = id = ids.Count;
            return id;
        }).ToArray();
    }

    static void Rasterize(MeshData mesh, int t, Action<int, bool> visit)
    {
        var (a, b, c) = Uv(mesh, t);
        a *= Size; b *= Size; c *= Size;
        // Twice the signed area; dividing by it below makes inside weights positive for either
        // winding.
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        for (int y = Math.Max(0, y0); y <= Math.Min(Size - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Size - 1, x1); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                // The three weights sum to 1 and reach 0 on an edge, so the smallest tells how
                // clearly the texel centre lies inside.
                if (w0 >= 0 && w1 >= 0 && w2 >= 0) visit(y * Size + x, Math.Min(w0, Math.Min(w1, w2)) > 1e-3f);
            }
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Singular values of the 2x2 map taking (s1, s2) to (t1, t2).</summary>
    static (float Low, float High) Jacobian(Vector2 s1, Vector2 s2, Vector2 t1, Vector2 t2)
    {
        // J * [s1 s2] = [t1 t2]  =>  J = [t1 t2] * inverse([s1 s2]).
        float det = s1.X * s2.Y - s2.X * s1.Y;
        float i00 = s2.Y / det, i01 = -s2.X / det, i10 = -s1.Y / det, i11 = s1.X / det;
        float a = t1.X * i00 + t2.X * i10, b = t1.X * i01 + t2.X * i11;
        float c = t1.Y * i00 + t2.Y * i10, d = t1.Y * i01 + t2.Y * i11;
        // q is the sum of the squared singular values and r their product, so the squares solve
        // x*x - q*x + r*r = 0. For a = 3, d = 4, b = c = 0: q = 25, r = 12, root = 7, giving 3 and
        // 4.
        float q = a * a + b * b + c * c + d * d, r = MathF.Abs(a * d - b * c);
        // Rounding can push the difference just below zero when both values are equal.
        float root = MathF.Sqrt(MathF.Max(0, q * q - 4 * r * r));
        return (MathF.Sqrt((q - root) / 2), MathF.Sqrt((q + root) / 2));
    }
}
