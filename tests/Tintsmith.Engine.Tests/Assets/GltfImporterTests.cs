/*
 * Builds small glTF models in memory, imports them through GltfImporter and checks the engine
 * objects that come out. The main rule under test is the change from glTF's right-handed frame to
 * the engine's: Z is negated, rotations are mirrored and triangle winding is reversed. Input that
 * cannot be imported has to give null and a log line instead of an exception, so those tests clear
 * the recent log lines first and search them afterwards. Layers, extras handlers and the log are
 * static, so the constructor and Dispose set up and tidy them around each test.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Assets;

/// <summary>glTF import: a tiny model written byte by byte here, broken files, and the shipped rifle.</summary>
public sealed class GltfImporterTests : IDisposable
{
    public GltfImporterTests()
    {
        // Several tests provoke errors, which would otherwise clutter stderr; the checks use
        // RecentLines instead. The layer has to be defined before an import, because the models
        // refer to it by name.
        Debug.toStandardError = false;
        Layers.Define(8, "colorLayer");
    }

    /// <summary>
    /// The handler table is static, so a handler left in it would be called in later tests.
    /// Removing a key that was never added does no harm.
    /// </summary>
    public void Dispose() => GltfImporter.extrasHandlers.TryRemove("marker", out _);

    /// <summary>
    /// Root "gun" with child "Barrel": translated (1, 2, 3), turned 90° about Y, on "colorLayer",
    /// tagged, holding one right-handed, counter-clockwise triangle facing +Z, with a 2x1 PNG texture.
    /// </summary>
    static byte[] TwoNodeGlb(string extras = DefaultExtras)
    {
        // In a GLB a buffer without a URI means the file's own binary chunk.
        var (json, bin) = TwoNode(extras, bufferUri: null);
        return Glb(json, bin);
    }

    /// <summary>
    /// A null bin is passed for a model that has only JSON, as the node chains do.
    /// </summary>
    static byte[] Glb(string json, byte[] bin) => TestFiles.Glb(json, bin);

    /// <summary>
    /// The layer and tag end up on the game object, while "marker" goes to the handler a test
    /// registers under that key.
    /// </summary>
    const string DefaultExtras = """{"layer":"colorLayer","tag":"arrow","marker":{"n":7}}""";

    /// <summary>The model's JSON and its binary buffer; with a URI the JSON names the buffer as an outside file.</summary>
    static (string json, byte[] bin) TwoNode(string extras, string bufferUri)
    {
        // Layout that the bufferViews below must match: positions at 0 (36 bytes), normals at 36
        // (36), UVs at 72 (24), indices at 96 (6 used, 2 padding), PNG at 104. Changing what is
        // written here means changing those offsets and lengths too.
        var bin = new MemoryStream();
        void F(float f) => bin.Write(BitConverter.GetBytes(f));
        foreach (var v in new[] { (0f, 0f, 0f), (1f, 0f, 0f), (0f, 1f, 0f) }) { F(v.Item1); F(v.Item2); F(v.Item3); }
        for (int i = 0; i < 3; i++) { F(0); F(0); F(1); }                           // normals +Z
        foreach (var uv in new[] { (0f, 0f), (1f, 0f), (0f, 1f) }) { F(uv.Item1); F(uv.Item2); }
        foreach (ushort i in new ushort[] { 0, 1, 2, 0 }) bin.Write(BitConverter.GetBytes(i)); // one padding index
        // One red and one blue pixel, so a test can tell left from right.
        var png = ImageCodec.EncodePng(new Texture2D(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }));
        int pngOffset = (int)bin.Length;
        // The padding after the PNG brings the buffer to a multiple of four bytes. The image's
        // bufferView still gives the PNG's own length, while the buffer's byteLength includes the
        // padding.
        bin.Write(png);
        while (bin.Length % 4 != 0) bin.WriteByte(0);
        // A quaternion holds the sine and cosine of half the angle, in the order x, y, z, w. For
        // 90° both are √0.5, about 0.707, which gives (0, s, 0, s) about Y.
        float s = MathF.Sqrt(0.5f);
        var json = """
        {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
         "nodes":[{"name":"gun","children":[1]},
                  {"name":"Barrel","mesh":0,"translation":[1,2,3],"rotation":[0,@s@,0,@s@],"extras":@extras@}],
         "meshes":[{"primitives":[{"attributes":{"POSITION":0,"NORMAL":1,"TEXCOORD_0":2},"indices":3,"material":0}]}],
         "materials":[{"name":"paint","pbrMetallicRoughness":{"baseColorFactor":[1,1,1,0.5],"baseColorTexture":{"index":0}}}],
         "textures":[{"source":0}],"images":[{"bufferView":4,"mimeType":"image/png"}],
         "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                      {"bufferView":1,"componentType":5126,"count":3,"type":"VEC3"},
                      {"bufferView":2,"componentType":5126,"count":3,"type":"VEC2"},
                      {"bufferView":3,"componentType":5123,"count":3,"type":"SCALAR"}],
         "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":36},
                        {"buffer":0,"byteOffset":72,"byteLength":24},{"buffer":0,"byteOffset":96,"byteLength":6},
                        {"buffer":0,"byteOffset":@pngOffset@,"byteLength":@png_Length@}],
         "buffers":[{@uri@"byteLength":@bin_Length@}]}
        """
            .Replace("@s@", s.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("@pngOffset@", pngOffset.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("@png_Length@", png.Length.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("@bin_Length@", bin.Length.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("@extras@", extras)
            .Replace("@uri@", bufferUri == null ? "" : $"\"uri\":\"{bufferUri}\",");
        return (json, bin.ToArray());
    }

    [Fact]
    public void ImportsNodesTransformsLayersAndMaterialsIntoOurFrame()
    {
        JsonNode seen = null;
        // Keeps the value the importer hands over, so the test can check that n arrives as 7.
        GltfImporter.extrasHandlers["marker"] = (_, v) => seen = v;
        var root = GltfImporter.LoadGlb(TwoNodeGlb(), "tiny");

        Assert.NotNull(root);
        Assert.Null(root.scene); // a template, not a live object
        Assert.Equal("gun", root.name);
        var barrel = root.transform.Find("Barrel").gameObject;
        Assert.Equal(Layers.NameToLayer("colorLayer"), barrel.layer);
        Assert.Equal("arrow", barrel.tag);
        Assert.Equal(7, (int)seen["n"]);
        // The file says (1, 2, 3); only Z changes sign.
        Assert.Equal(new Vector3(1, 2, -3), barrel.transform.localPosition);
        // +90° about Y in a right-handed frame turns +X to -Z; mirrored, our +X goes to +Z.
        var turned = Vector3.Transform(Vector3.UnitX, barrel.transform.localRotation);
        Assert.True(Vector3.Distance(turned, Vector3.UnitZ) < 1e-5f, $"got {turned}");

        var mesh = barrel.GetComponent<MeshFilter>().sharedMesh;
        // Mirroring one axis reverses a triangle's winding, so the last two indices swap, from 0,
        // 1, 2 to 0, 2, 1. The padding index must not show up.
        Assert.Equal(new[] { 0, 2, 1 }, mesh.triangles);
        Assert.All(mesh.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        // The mirrored triangle still faces along its normal: cross(b - a, c - a) agrees with it.
        var v = mesh.vertices;
        // With the indices 0, 2, 1 the edges are (0, 1, 0) and (1, 0, 0). Their cross product is
        // (0, 0, -1), the same as the mirrored normal, so the dot product is 1.
        var face = Vector3.Cross(v[mesh.triangles[1]] - v[mesh.triangles[0]], v[mesh.triangles[2]] - v[mesh.triangles[0]]);
        Assert.True(Vector3.Dot(face, mesh.normals[0]) > 0);
        // V is taken over as it stands; a flip would give (1, 1) here.
        Assert.Equal(new Vector2(1, 0), mesh.uv[1]);

        var material = barrel.GetComponent<MeshRenderer>().sharedMaterial;
        Assert.Equal("paint", material.name);
        // The alpha comes from the fourth number of baseColorFactor.
        Assert.Equal(0.5f, material.color.a);
        Assert.Equal((2, 1), (material.mainTexture.width, material.mainTexture.height));
        Assert.Equal(new Color(0, 0, 1, 1), material.mainTexture.GetPixel(1, 0));
    }

    [Fact]
    public void ReadsTheTextFormWithItsBufferBesideIt()
    {
        var dir = Directory.CreateTempSubdirectory("tintsmith-gltf-");
        try
        {
            // The URI is a bare file name, which the importer has to look up in the folder of the
            // .gltf file.
            var (json, bin) = TwoNode(DefaultExtras, "tiny.bin");
            File.WriteAllText(Path.Combine(dir.FullName, "tiny.gltf"), json);
            File.WriteAllBytes(Path.Combine(dir.FullName, "tiny.bin"), bin);
            var root = GltfImporter.Load(Path.Combine(dir.FullName, "tiny.gltf"));
            Assert.NotNull(root);
            var barrel = root.transform.Find("Barrel");
            Assert.Equal(new Vector3(1, 2, -3), barrel.localPosition);
            Assert.Equal(3, barrel.gameObject.GetComponent<MeshFilter>().sharedMesh.vertices.Length);

            // The same model without its buffer must fail as a whole, with a log line naming the
            // model. Clearing the log first makes sure that the line comes from this second load.
            File.Delete(Path.Combine(dir.FullName, "tiny.bin"));
            Debug.ClearRecent();
            Assert.Null(GltfImporter.Load(Path.Combine(dir.FullName, "tiny.gltf")));
            Assert.Contains(Debug.RecentLines(), l => l.Contains("tiny.gltf"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void InstantiatedCopiesShareTheMaterialAndTheMesh()
    {
        using var host = new HeadlessHost(Path.GetTempPath());
        var root = GltfImporter.LoadGlb(TwoNodeGlb(), "tiny");
        var a = EngineObject.Instantiate(root);
        var b = EngineObject.Instantiate(root);
        var ra = a.transform.Find("Barrel").gameObject.GetComponent<MeshRenderer>();
        var rb = b.transform.Find("Barrel").gameObject.GetComponent<MeshRenderer>();
        // Each copy has its own renderer component, but both point to one material and one mesh,
        // so a change to either of those shows in all copies.
        Assert.NotSame(ra, rb);
        Assert.Same(ra.sharedMaterial, rb.sharedMaterial);
        Assert.Same(a.transform.Find("Barrel").gameObject.GetComponent<MeshFilter>().sharedMesh,
                    b.transform.Find("Barrel").gameObject.GetComponent<MeshFilter>().sharedMesh);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("bad json")]
    public void BrokenFilesFailCleanlyWithALogLine(string kind)
    {
        var good = TwoNodeGlb();
        // The last arm serves "bad json": the extras break off after "layer":, so the container is
        // well formed and only the JSON inside it fails to parse.
        byte[] bytes = kind switch
        {
            "truncated" => good[..(good.Length / 2)],
            "garbage" => Encoding.ASCII.GetBytes("this is not a model at all, just some text in a file"),
            "empty" => Array.Empty<byte>(),
            _ => TwoNodeGlb("""{"layer": """),
        };
        Debug.ClearRecent();
        Assert.Null(GltfImporter.LoadGlb(bytes, "broken"));
        // The name passed to LoadGlb must appear in quotes, so the log tells which model failed.
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("\"broken\""));
    }

    /// <summary>A chain of empty nodes, each the only child of the one before.</summary>
    static string NodeChain(int depth)
    {
        // A node's number is also its index in the array. For depth 2 this gives n0 with children
        // [1] and n1 with none.
        var nodes = string.Join(",", Enumerable.Range(0, depth).Select(i => i + 1 < depth ? $"{{\"name\":\"n{i}\",\"children\":[{i + 1}]}}" : $"{{\"name\":\"n{i}\"}}"));
        return $"{{\"asset\":{{\"version\":\"2.0\"}},\"scene\":0,\"scenes\":[{{\"nodes\":[0]}}],\"nodes\":[{nodes}]}}";
    }

    /// <summary>
    /// A stack overflow cannot be caught in .NET and would end the whole test process, so the
    /// importer has to refuse such a depth before it recurses. The deep chain is tried in both the
    /// binary and the text form.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(100_000, false)]
    [InlineData(100_000, true)]
    public void NodeChainsTooDeepToWalkFailWithALogLineInsteadOfOverflowingTheStack(int depth, bool asText)
    {
        var dir = Directory.CreateTempSubdirectory("tintsmith-gltf-");
        try
        {
            var path = Path.Combine(dir.FullName, "deep.gltf");
            File.WriteAllText(path, NodeChain(depth));
            Debug.ClearRecent();
            var root = asText ? GltfImporter.Load(path) : GltfImporter.LoadGlb(Glb(NodeChain(depth), null), "deep");

            // Only sorts the test's cases: 200 levels must load and 100,000 must not. The
            // importer's exact limit is not pinned down here.
            if (depth <= 256)
            {
                Assert.NotNull(root);
                var t = root.transform;
                // The root counts as level 1, so a chain of 200 ends after 200 levels at n199.
                int levels = 1;
                for (; t.childCount > 0; t = t.GetChild(0)) levels++;
                Assert.Equal((depth, $"n{depth - 1}"), (levels, t.name));
            }
            else
            {
                Assert.Null(root);
                // The words "levels deep" tell a refusal for depth from other import errors.
                Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("deep") && l.Contains("levels deep"));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void MissingFileFailsCleanly()
    {
        Debug.ClearRecent();
        // A missing file is treated like a broken one: null and a log line, no exception.
        Assert.Null(GltfImporter.Load(Path.Combine(Path.GetTempPath(), "no-such-model.glb")));
        Assert.Contains(Debug.RecentLines(), l => l.Contains("no-such-model.glb"));
    }

    [Fact]
    public void TheShippedRifleImportsWithItsPartsAndPaintMesh()
    {
        var root = GltfImporter.Load(Path.Combine(Application.assetsPath, "models", "ak-47.glb"));
        Assert.NotNull(root);
        // Works because the constructor has defined the layer; the layer is also what marks a
        // child as a part below.
        int color = Layers.NameToLayer("colorLayer");
        var children = root.transform.Children.Select(c => c.gameObject).ToList();
        var parts = children.Where(c => c.layer == color).ToList();
        Assert.True(parts.Count >= 6);
        Assert.Contains(parts, p => p.name == "Barrel");
        Assert.Contains(parts, p => p.name == "Magazine");

        var noRender = root.transform.Find("noRender").gameObject;
        Assert.False(noRender.GetComponent<MeshRenderer>().enabled);
        int partTriangles = parts.Sum(p => p.GetComponent<MeshFilter>().sharedMesh.triangleCount);
        // The noRender mesh is never drawn, but must have as many triangles as the parts together.
        // A part changed in the model without a matching change to noRender fails here.
        Assert.Equal(partTriangles, noRender.GetComponent<MeshFilter>().sharedMesh.triangleCount);
        // Children without a renderer are skipped. The rest must share a single material, and with
        // it one 1024x1024 texture.
        var materials = children.Select(c => c.GetComponent<MeshRenderer>()?.sharedMaterial).Where(m => m != null).Distinct().ToList();
        Assert.Single(materials);
        Assert.Equal((1024, 1024), (materials[0].mainTexture.width, materials[0].mainTexture.height));

        // The muzzle points to +X: the barrel sits in front of the stock.
        Assert.True(root.transform.Find("Barrel").localPosition.X > root.transform.Find("Stock").localPosition.X);
    }
}
