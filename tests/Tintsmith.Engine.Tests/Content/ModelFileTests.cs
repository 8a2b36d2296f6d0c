/*
 * Checks the structure of the generated .glb files: one root node, uniquely named parts beneath
 * it, and a "noRender" node holding the paint mesh. Most checks go through the loaded model; those
 * on image embedding and node transforms parse the raw JSON chunk, which shows how the data is
 * stored. The last test ties parts and paint mesh together by moving the parts into root space and
 * comparing the two corner by corner.
 */
using System.Numerics;
using System.Text.Json;
using SharpGLTF.Schema2;

namespace Tintsmith.Engine.Tests.Content;

/// <summary>What the model importer relies on in every generated file: the node tree, the extras, one material.</summary>
[Collection(GeneratedModelsCollection.Name)]
public class ModelFileTests(GeneratedModels models)
{
    public static TheoryData<string> Names => new(GeneratedModels.Names);

    [Theory, MemberData(nameof(Names))]
    public void Root_holds_named_parts_on_the_colour_layer_and_a_paint_node(string name)
    {
        var model = models.Load(name);
        var root = Assert.Single(model.DefaultScene.VisualChildren);
        Assert.Equal(name, root.Name);
        Assert.Single(model.LogicalScenes);

        var children = root.VisualChildren.ToList();
        var parts = children.Where(c => c.Name != "noRender").ToList();
        Assert.True(parts.Count >= 8, $"{parts.Count} parts");
        // A repeated name, or a mesh shared by two parts, would make one of the distinct counts
        // smaller than the part count.
        Assert.Equal(parts.Count, parts.Select(p => p.Name).Distinct().Count());
        Assert.Equal(parts.Count, parts.Select(p => p.Mesh.LogicalIndex).Distinct().Count());
        foreach (var part in parts)
        {
            Assert.False(string.IsNullOrWhiteSpace(part.Name));
            Assert.Equal("colorLayer", (string)part.Extras["layer"]);
            Assert.Empty(part.VisualChildren);
        }

        var paint = Assert.Single(children, c => c.Name == "noRender");
        Assert.False((bool)paint.Extras["render"]);
        Assert.Equal(1024, (int)paint.Extras["paintable"]["width"]);
        Assert.Equal(1024, (int)paint.Extras["paintable"]["height"]);
        // Indexing a missing key gives null, so this says the paint node has no layer entry.
        Assert.Null(paint.Extras["layer"]);
        // With the root and the paint node at identity, a part's local matrix alone takes it into
        // the paint mesh's space.
        Assert.Equal(Matrix4x4.Identity, paint.LocalMatrix);
        Assert.Equal(Matrix4x4.Identity, root.LocalMatrix);
    }

    [Fact]
    public void Rifle_has_the_parts_the_app_lists()
    {
        var names = models.Load("ak-47").DefaultScene.VisualChildren.Single().VisualChildren.Select(c => c.Name).ToHashSet();
        // Matched by substring, so a longer node name that includes the word passes too.
        foreach (var expected in new[] { "Receiver", "Barrel", "GasTube", "Handguard", "Stock", "PistolGrip", "Magazine", "FrontSight", "RearSight" })
            Assert.Contains(names, n => n.Contains(expected));
    }

    [Theory, MemberData(nameof(Names))]
    public void One_material_with_an_embedded_png_base_texture(string name)
    {
        var model = models.Load(name);
        var material = Assert.Single(model.LogicalMaterials);
        Assert.All(model.LogicalMeshes.SelectMany(m => m.Primitives), p =>
        {
            Assert.Same(material, p.Material);
            Assert.Equal(PrimitiveType.TRIANGLES, p.DrawPrimitiveType);
            // The full key list is compared, so an extra attribute such as tangents or colours
            // fails as well as a missing one.
            Assert.Equal(["NORMAL", "POSITION", "TEXCOORD_0"], p.VertexAccessors.Keys.Order());
        });
        var image = material.FindChannel("BaseColor").Value.Texture.PrimaryImage;
        Assert.True(image.Content.IsPng);
        var decoded = ImageCodec.Decode(image.Content.Content.Span, name);
        Assert.Equal((1024, 1024), (decoded.width, decoded.height));

        // Inside the binary chunk, not beside the file; part nodes carry TRS, never a matrix.
        using var json = JsonDocument.Parse(JsonChunk(File.ReadAllBytes(models.PathOf(name))));
        var img = json.RootElement.GetProperty("images").EnumerateArray().Single();
        Assert.True(img.TryGetProperty("bufferView", out _));
        Assert.False(img.TryGetProperty("uri", out _));
        Assert.All(json.RootElement.GetProperty("nodes").EnumerateArray(), n => Assert.False(n.TryGetProperty("matrix", out _)));
    }

    [Theory, MemberData(nameof(Names))]
    public void Paint_mesh_is_every_part_in_root_space_with_the_same_uvs(string name)
    {
        var root = models.Load(name).DefaultScene.VisualChildren.Single();
        var paint = MeshData.Of(root.VisualChildren.Single(c => c.Name == "noRender").Mesh);
        var parts = root.VisualChildren.Where(c => c.Name != "noRender").ToList();
        // Equal totals also keep t within the paint indices below and leave no paint triangle
        // uncompared.
        Assert.Equal(parts.Sum(p => MeshData.Of(p.Mesh).TriangleCount), paint.TriangleCount);

        // Parts are laid into the paint mesh in child order; compare triangle by triangle.
        int t = 0;
        foreach (var part in parts)
        {
            var mesh = MeshData.Of(part.Mesh).Transformed(part.LocalMatrix);
            for (int k = 0; k < mesh.Indices.Length; k++, t++)
            {
                // Corners are looked up through both index lists, so the two meshes may number
                // their vertices differently. k restarts with each part while t runs on.
                int a = mesh.Indices[k], b = paint.Indices[t];
                Assert.True(Vector3.Distance(mesh.Positions[a], paint.Positions[b]) < 1e-3f, $"{part.Name}: position {k}");
                Assert.True(Vector3.Dot(mesh.Normals[a], paint.Normals[b]) > 0.999f, $"{part.Name}: normal {k}");
                // Moving a part does not touch its UVs, so they must match exactly, without a
                // tolerance.
                Assert.Equal(mesh.Uvs[a], paint.Uvs[b]);
            }
        }
    }

    static string JsonChunk(byte[] glb)
    {
        // A .glb starts with a 12-byte header; the JSON chunk's length follows at 12, its type at
        // 16 and its text at 20.
        int length = BitConverter.ToInt32(glb, 12);
        return System.Text.Encoding.UTF8.GetString(glb, 20, length);
    }
}
