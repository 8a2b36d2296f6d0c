/*
 * Runs the atlas preparation on models built in code and on shipped ones, and checks both of its
 * outcomes. A layout comes back when the UVs had to be laid out anew; the tests then dab paint
 * through a texel map, compare texel densities, or hand the layout to a second model. Null comes
 * back when the UVs were usable, and then meshes and UVs must be unchanged. The paint mesh is
 * looked up by its node name after the preparation, so that the checks see the UVs it left behind.
 */
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Painting.Tests;

/// <summary>
/// A model made the way other tools make them, laid into one paint atlas: two parts share one UV
/// square, one part's halves share mirrored UVs, one has no UVs at all. Painting any piece must
/// leave every other piece's texels alone; a model whose UVs are clean stays as it was.
/// </summary>
public sealed class ModelAtlasTests
{
    /// <summary>
    /// Side of the square atlas in texels; the map, the texture and the step from UVs to texels
    /// must all use the same value.
    /// </summary>
    const int Size = 256;
    static readonly Color Red = new(1, 0, 0, 1);

    static ModelAtlasTests() => Debug.toStandardError = false;

    static readonly Vector3[] Axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>A box of the given side, each face a strip of the whole UV square (or no UVs).</summary>
    static Mesh Box(string name, float side, bool withUvs)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        for (int f = 0; f < 6; f++)
        {
            var normal = Axes[f];
            // The tangent must not be parallel to the normal, or the cross product below would be
            // zero; faces along Y therefore take X.
            var u = MathF.Abs(normal.Y) > 0 ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            int b = v.Count;
            foreach (var (a, c) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                // The normal and both tangents have length 1, so half the side scales them to a
                // corner: side 2 puts the corners at -1 and 1.
                v.Add((normal + a * u + c * w) * side / 2);
                n.Add(normal);
                // Face f takes the strip from f / 6 to (f + 1) / 6 at full height, so face 2 runs
                // from 0.333 to 0.5. Without UVs all corners fall on one point, which gives
                // triangles of no area.
                uv.Add(withUvs ? new Vector2((f + (a + 1) / 2f) / 6f, (c + 1) / 2f) : Vector2.Zero);
            }
            tri.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
    }

    /// <summary>A flat guard from x = -1 to 1 whose two halves share the middle vertices and mirrored UVs.</summary>
    static Mesh Guard() => new()
    {
        name = "guard",
        vertices = [new(-1, 0, 0), new(0, 0, 0), new(1, 0, 0), new(-1, 1, 0), new(0, 1, 0), new(1, 1, 0)],
        normals = Enumerable.Repeat(-Vector3.UnitZ, 6).ToArray(),
        uv = [new(1, 0), new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(1, 1)],
        triangles = [0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4],
    };

    /// <summary>
    /// The order must match the mesh array in Model, which pairs them by index. The places are far
    /// enough apart that the nearest one tells which part a triangle belongs to.
    /// </summary>
    static readonly (string name, Vector3 at)[] PartPlaces =
    [
        ("Slide", new(0, 0, 0)), ("Barrel", new(5, 0, 0)), ("Guard", new(0, 4, 0)), ("Stock", new(0, -4, 0)),
    ];

    /// <summary>The model: its parts, and a paint mesh of all their triangles with their own (overlapping) UVs.</summary>
    static GameObject Model()
    {
        var root = GameObject.CreateTemplate("Blaster");
        Mesh[] meshes = [Box("slide", 1, true), Box("barrel", 2, true), Guard(), Box("stock", 1, false)];
        var material = new Material("paint");
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        for (int k = 0; k < meshes.Length; k++)
        {
            var part = GameObject.CreateTemplate(PartPlaces[k].name);
            part.transform.SetParent(root.transform);
            part.transform.localPosition = PartPlaces[k].at;
            part.AddComponent<MeshFilter>().sharedMesh = meshes[k];
            part.AddComponent<MeshRenderer>().sharedMaterial = material;
            // Indices of this part start at the count of vertices already added, so it must be
            // read before the part's own vertices go in.
            int b = v.Count;
            // The parts are only moved, not turned or scaled, so adding the place gives positions
            // in the model's space.
            v.AddRange(meshes[k].vertices.Select(p => p + PartPlaces[k].at));
            n.AddRange(meshes[k].normals);
            // UVs are copied as they are, so the slide and the barrel claim the same texels until
            // the atlas is laid out.
            uv.AddRange(meshes[k].uv);
            tri.AddRange(meshes[k].triangles.Select(i => i + b));
        }
        var paint = GameObject.CreateTemplate(ModelAtlas.PaintNodeName);
        paint.transform.SetParent(root.transform);
        var paintMesh = new Mesh { name = "paint", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
        paint.AddComponent<MeshFilter>().sharedMesh = paintMesh;
        paint.AddComponent<MeshRenderer>().sharedMaterial = material;
        paint.GetComponent<MeshRenderer>().enabled = false;
        paint.AddComponent<PaintableTexture>();
        return root;
    }

    /// <summary>Which piece a paint-mesh triangle lies on: its part, the guard split into its two halves.</summary>
    static string Piece(Vector3 a, Vector3 b, Vector3 c)
    {
        // A triangle's centre lies clearly inside one guard half: the left triangles have x =
        // -0.33 and -0.67, while their corners also touch the seam at x = 0.
        var centre = (a + b + c) / 3;
        var (name, at) = PartPlaces.MinBy(p => Vector3.Distance(p.at, centre));
        return name == "Guard" ? (centre.X < 0 ? "Guard left" : "Guard right") : name;
    }

    /// <summary>
    /// Each dab centre lies on the surface of its piece. The guard points are 0.5 from the seam, so
    /// a brush of radius 0.4 stops short of the other half.
    /// </summary>
    public static TheoryData<string, float, float, float> Dabs => new()
    {
        { "Slide", 0, 0, -0.5f },
        { "Barrel", 5, 0, -1 },
        { "Guard left", -0.5f, 4.5f, 0 },
        { "Guard right", 0.5f, 4.5f, 0 },
        { "Stock", 0, -4, -0.5f },
    };

    [Theory, MemberData(nameof(Dabs))]
    public void Painting_one_piece_never_changes_the_texels_of_another(string piece, float x, float y, float z)
    {
        var model = Model();
        var layout = ModelAtlas.Prepare(model);
        Assert.NotNull(layout);
        var paintMesh = model.transform.Find(ModelAtlas.PaintNodeName).gameObject.GetComponent<MeshFilter>().sharedMesh;
        var map = TexelMap.Build(paintMesh, Size, Size);
        var texture = new Texture2D(Size, Size);
        texture.Fill(PaintCube.Grey);
        var target = new PaintTarget(texture);
        target.BeginStep();
        SphereBrush.Dab(target, map, new Vector3(x, y, z), 0.4f, Red);
        target.EndStep();

        int paintedHere = 0;
        var v = paintMesh.vertices; var uv = paintMesh.uv; var tri = paintMesh.triangles;
        for (int t = 0; t < tri.Length; t += 3)
        {
            string on = Piece(v[tri[t]], v[tri[t + 1]], v[tri[t + 2]]);
            // Walks the texels the triangle covers in the atlas. Other pieces must be exactly
            // grey, so even a faint blend fails; on the painted piece only full red counts, and
            // the rest is ignored.
            UvAtlas.Raster(uv[tri[t]] * Size, uv[tri[t + 1]] * Size, uv[tri[t + 2]] * Size, Size, Size, (tx, ty) =>
            {
                var c = texture.GetPixel(tx, ty);
                if (on == piece) { if (c == Red) paintedHere++; }
                else Assert.True(c == PaintCube.Grey, $"painting {piece} changed texel {tx},{ty} of {on}");
            });
        }
        // Without this, a dab that missed the model would pass, as nothing else would have
        // changed.
        Assert.True(paintedHere > 0, $"the dab on {piece} painted nothing");
    }

    [Fact]
    public void Parts_keep_their_names_show_the_paint_texture_and_keep_even_texel_density()
    {
        var model = Model();
        var layout = ModelAtlas.Prepare(model)!;
        // A box with UVs is five islands (two of its strips meet on the mesh as well), the guard two
        // halves, the box without UVs six faces.
        Assert.Equal(5 + 5 + 2 + 6, layout.islands.Length);
        var paintNode = model.transform.Find(ModelAtlas.PaintNodeName).gameObject;
        var paintMaterial = paintNode.GetComponent<MeshRenderer>().sharedMaterial;
        // Texels per unit of surface for each part. The barrel has 24 units of surface and the
        // slide 6, so even density needs four times the texels for the barrel, though both began
        // with the whole UV square.
        var density = new Dictionary<string, double>();
        foreach (var (name, _) in PartPlaces)
        {
            var part = model.transform.Find(name).gameObject;
            Assert.Same(paintMaterial, part.GetComponent<MeshRenderer>().sharedMaterial);
            var m = part.GetComponent<MeshFilter>().sharedMesh;
            double texels = 0, surface = 0;
            for (int t = 0; t < m.triangles.Length; t += 3)
            {
                var (a, b, c) = (m.triangles[t], m.triangles[t + 1], m.triangles[t + 2]);
                var e1 = (m.uv[b] - m.uv[a]) * Size; var e2 = (m.uv[c] - m.uv[a]) * Size;
                // Half the cross product of two edges is the triangle's area, here in texels and
                // on the next line in the part's own units.
                texels += MathF.Abs(e1.X * e2.Y - e1.Y * e2.X) / 2;
                surface += Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]).Length() / 2;
            }
            density[name] = texels / surface;
        }
        Assert.True(density.Values.Max() / density.Values.Min() < 1.1, string.Join(", ", density));
        // The paint mesh is the parts' triangles, in the model's space.
        var paintMesh = paintNode.GetComponent<MeshFilter>().sharedMesh;
        Assert.Equal(12 + 12 + 4 + 12, paintMesh.triangleCount);
        Assert.Same(paintMesh, paintNode.GetComponent<MeshCollider>().sharedMesh);
        // The barrel's corner (1, 1, 1) moved by its place (5, 0, 0); in the part's own space no
        // vertex would reach x = 6.
        Assert.Contains(paintMesh.vertices, p => Vector3.Distance(p, new Vector3(6, 1, 1)) < 1e-5f);
    }

    [Fact]
    public void A_kept_layout_gives_the_same_atlas_again()
    {
        var first = ModelAtlas.Prepare(Model())!;
        var model = Model();
        var again = ModelAtlas.Prepare(model, first)!;
        // The two models are separate but equal in shape. The same array instance shows that the
        // kept layout was taken over, not worked out again.
        Assert.Same(first.islands, again.islands);
    }

    public static TheoryData<string> ShippedModels => new() { "ak-47", "mp-5" };

    [Theory, MemberData(nameof(ShippedModels))]
    public void A_shipped_model_keeps_its_own_uvs_untouched(string name)
    {
        var model = GltfImporter.Load(Path.Combine(RepoRoot(), "assets", "models", name + ".glb"));
        Assert.NotNull(model);
        // The UVs are copied and the list is filled before the preparation runs; a lazy query or a
        // shared array would show the later state and hide a change.
        var before = model.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => (f, f.sharedMesh, f.sharedMesh.uv.ToArray())).ToList();
        Assert.Null(ModelAtlas.Prepare(model));
        foreach (var (filter, mesh, uv) in before)
        {
            // Both checks are needed: the first catches a swapped mesh, the second UVs edited in
            // place.
            Assert.Same(mesh, filter.sharedMesh);
            Assert.Equal(uv, mesh.uv);
        }
    }

    [Fact]
    public void A_clean_model_without_a_paint_mesh_gets_one_made_of_its_parts_as_they_are()
    {
        var root = GameObject.CreateTemplate("Cube");
        var part = GameObject.CreateTemplate("Body");
        part.transform.SetParent(root.transform);
        // The offset makes the part's space differ from the model's, so the vertex check below can
        // tell whether the paint mesh was moved by it.
        part.transform.localPosition = new Vector3(0, 2, 0);
        var mesh = PaintCube.Mesh();
        var uv = mesh.uv.ToArray();
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        part.AddComponent<MeshRenderer>().sharedMaterial = new Material("paint");

        // Null speaks only of the UVs: the paint node is still added, as the checks below require.
        Assert.Null(ModelAtlas.Prepare(root));

        Assert.Same(mesh, part.GetComponent<MeshFilter>().sharedMesh);
        Assert.Equal(uv, mesh.uv);
        var paintNode = root.transform.Find(ModelAtlas.PaintNodeName).gameObject;
        Assert.NotNull(paintNode.GetComponent<PaintableTexture>());
        Assert.False(paintNode.GetComponent<MeshRenderer>().enabled);
        var paintMesh = paintNode.GetComponent<MeshFilter>().sharedMesh;
        Assert.Equal(uv, paintMesh.uv);
        Assert.Equal(mesh.vertices.Select(v => v + new Vector3(0, 2, 0)), paintMesh.vertices);
        Assert.Same(paintMesh, paintNode.GetComponent<MeshCollider>().sharedMesh);
    }

    static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file; past the
        // drive's root the parent is null and the loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintsmith.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found");
    }
}
