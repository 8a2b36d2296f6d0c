/*
 * Builds a table of named cases, each pairing generated or damaged input with the outcome it must
 * have, and runs them through ImageCodec.Decode, GltfImporter.LoadGlb and GltfImporter.Load. The
 * theory receives only a name, looks up its case, lets it prepare the input, and then runs the
 * returned load under a time and allocation limit. The case name is also what the loader is given,
 * or what the model file is called, so the shared Debug log can be searched for it afterwards.
 * That log must therefore be cleared after preparing and before loading. A second theory imports
 * triangles of growing size and checks ray hits on those that are kept.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SkiaSharp;

namespace Tintsmith.Engine.Tests.Assets;

/// <summary>
/// Models and pictures made to hurt the loaders: lying headers, reused data, absurd counts and
/// coordinates, URIs that point out of the model's folder, and the shipped rifle cut short or
/// with bytes flipped. Every case must end quickly, allocate far less than a gigabyte, and give a
/// model or a picture, or none and a log line naming it; nothing may be thrown.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// Refused needs both a null result and a log line, while LoadsWithoutTexture needs a model
    /// that survives its bad picture, again with a log line. Either is for damage whose effect is
    /// not predicted: a result or a log line will do.
    /// </summary>
    enum Expect { Loads, LoadsWithTexture, LoadsWithoutTexture, Refused, Either }

    /// <summary>
    /// The work has two stages: prepare gets the case's folder path and builds the input, and the
    /// function it returns does only the load. This keeps the cost of making large inputs out of
    /// the measured time and memory.
    /// </summary>
    sealed record Case(Expect expect, Func<string, Func<object>> prepare);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each case gets a directory of
    /// its own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("tintsmith-hostile-").FullName;

    public HostileFileTests() => Debug.toStandardError = false;

    /// <summary>
    /// The tree may hold the links to /etc made by TextModel; a recursive delete removes a link
    /// itself and does not descend into its target.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    [Theory, MemberData(nameof(Names))]
    public async Task Ends_quickly_and_small_with_a_result_or_a_log_line_and_never_throws(string name)
    {
        var c = Cases[name];
        var run = c.prepare(Path.Combine(dir, name));
        // Clearing comes after prepare, so that only lines written by the load itself can satisfy
        // the checks below.
        Debug.ClearRecent();

        // The load runs apart from the test's own flow, so a loader that loops or blocks cannot
        // keep the delay below from ending the wait. LongRunning asks for a thread of its own
        // instead of a pool thread.
        var task = Task.Factory.StartNew(() =>
        {
            // This counter only grows and covers only the current thread's managed allocations.
            // The difference is thus the total allocated, including what was already collected,
            // and both readings must be taken on the thread that runs the load.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var result = run();
            return (result, GC.GetAllocatedBytesForCurrentThread() - before);
        }, TaskCreationOptions.LongRunning);
        // WhenAny hands back whichever task finished first and does not throw if the load failed;
        // an exception surfaces at the await on the next line and fails the test there.
        Assert.True(await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(2))) == task, $"{name} still runs after 2 s");
        var (result, allocated) = await task;

        // The limit is 1,073,741,824 bytes; the shift by 20 turns bytes into units of 1,048,576
        // for the message.
        Assert.True(allocated < 1L << 30, $"{name} allocated {allocated >> 20} MB");
        var lines = Debug.RecentLines().Where(l => l.Contains(name)).ToList();
        // Line breaks count as control characters too, so text taken from a bad file cannot split
        // one log entry into several.
        Assert.All(lines, l => Assert.DoesNotContain(l, ch => char.IsControl(ch)));
        // Null for a refused model, for a picture result, and for a model without renderer,
        // material or texture; the cases below must tell these apart.
        var texture = (result as GameObject)?.GetComponentInChildren<MeshRenderer>()?.sharedMaterial?.mainTexture;
        switch (c.expect)
        {
            case Expect.Loads:
                Assert.NotNull(result);
                break;
            case Expect.LoadsWithTexture:
                Assert.NotNull(texture);
                break;
            case Expect.LoadsWithoutTexture:
                // Checked before the texture, because a refused model would also give a null
                // texture. The log lines serve as the failure message, to show why nothing loaded.
                Assert.True(result is GameObject, string.Join("\n", lines));
                Assert.Null(texture);
                Assert.NotEmpty(lines);
                break;
            case Expect.Refused:
                Assert.Null(result);
                Assert.NotEmpty(lines);
                break;
            default:
                Assert.True(result != null || lines.Count > 0, $"{name} gave nothing and logged nothing");
                break;
        }
    }

    /// <summary>
    /// Picking on a model placed far out: up to the import's coordinate bound the hit lands where
    /// it should; past it the model is refused at import, so no click ever meets it.
    /// </summary>
    [Theory]
    [InlineData(1e4f, true)]
    [InlineData(5e8f, true)]
    [InlineData(1e10f, false)]
    [InlineData(3e38f, false)]
    public void Picking_a_model_with_huge_coordinates_hits_correctly_or_the_model_is_refused(float size, bool kept)
    {
        using var host = new HeadlessHost(dir);
        // The E0 format keeps the name short and the same in all cultures: 1e4 gives "far-1E+004".
        string name = $"far-{size.ToString("E0", CultureInfo.InvariantCulture)}";
        Debug.ClearRecent();
        var template = GltfImporter.LoadGlb(Triangle(size), name);
        // The cases put the importer's bound somewhere above 5e8 and below 1e10; moving it outside
        // that range means changing the inline data.
        if (!kept)
        {
            Assert.Null(template);
            Assert.Contains(Debug.RecentLines(), l => l.Contains(name) && l.Contains("out of bounds"));
            return;
        }

        var model = EngineObject.Instantiate(template);
        var filter = model.GetComponentInChildren<MeshFilter>();
        // The ray is tested against a collider, which gets the very mesh that the filter holds.
        filter.gameObject.AddComponent<MeshCollider>().sharedMesh = filter.sharedMesh;
        // The triangle lies in the plane z = 0 with corners (-size, 0), (size, 0) and (0, size).
        // At a height of 0.25 size it reaches 0.75 size to each side, so x = 0.1 size is well
        // inside, and the ray starting at z = -10 must travel exactly 10.
        var origin = new Vector3(size * 0.1f, size * 0.25f, -10f);
        Assert.True(Physics.Raycast(new Ray(origin, Vector3.UnitZ), out var hit));
        Assert.Equal(10f, hit.distance, 10f * 1e-4f);
        var want = new Vector3(size * 0.1f, size * 0.25f, 0f);
        // The tolerance grows with size because float spacing does: it is 0.011 at 1e4 and about
        // 500 at 5e8, where neighbouring floats near the hit are already 4 to 8 apart.
        Assert.True(Vector3.Distance(want, hit.point) <= 1e-3f + size * 1e-6f, $"hit at {hit.point}, not {want}");
        // The triangle ends at x = size, so a ray at twice that must miss; this catches a hit test
        // that accepts everything when numbers get large.
        Assert.False(Physics.Raycast(new Ray(new Vector3(size * 2f, 0f, -10f), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// Only strings go into the theory data, since xUnit can serialise and list them one by one,
    /// which it cannot do with the delegates in a Case.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// Static field initialisers run in textual order. BuildCases can use OutsideUris, declared
    /// further down, because that is a property evaluated on each call; as a static field it would
    /// still be null here.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = BuildCases();

    static Dictionary<string, Case> BuildCases()
    {
        // Cases are stored through the indexer, so a repeated name silently replaces the earlier
        // case instead of failing.
        var cases = new Dictionary<string, Case>();
        // The bytes are made when the case is prepared, not when the table is built, so listing
        // the names does not compress the large pictures. The folder argument is ignored.
        void Picture(string name, Expect expect, Func<byte[]> bytes)
            => cases[name] = new(expect, _ => { var b = bytes(); return () => ImageCodec.Decode(b, name); });
        void Glb(string name, Expect expect, Func<byte[]> bytes)
            => cases[name] = new(expect, _ => { var b = bytes(); return () => GltfImporter.LoadGlb(b, name); });
        // A text model in its own folder, prepared by the case (outside files, links, FIFOs).
        void Gltf(string name, Expect expect, Func<string, string> writeModel)
            => cases[name] = new(expect, folder => { Directory.CreateDirectory(folder); var path = writeModel(folder); return () => GltfImporter.Load(path); });

        // Pictures.
        Picture("jpeg-app0-past-the-end", Expect.Refused, () => [0xFF, 0xD8, 0xFF, 0xE0, 0xFF, 0xFF]);
        // Encoded once and shared by the cases below, so each case that alters it must work on a
        // clone.
        var jpeg = Jpeg();
        // XOR with 0xFF inverts the whole byte, so it is certain to change. Offsets 4 and 5 hold
        // the length of the first JPEG segment; the others fall further into the file.
        foreach (int at in new[] { 4, 5, 20, 60, 160, jpeg.Length / 2, jpeg.Length - 3 })
            Picture($"jpeg-byte-{at}-changed", Expect.Either, () => { var b = (byte[])jpeg.Clone(); b[at] ^= 0xFF; return b; });
        Picture("jpeg-cut-short", Expect.Either, () => jpeg[..(jpeg.Length * 2 / 3)]);
        Picture("jpeg-whole", Expect.Loads, () => jpeg);
        Picture("png-16384-square-of-zeros", Expect.Refused, () => TestFiles.ZeroPng(16384, 16384));
        // This pair pins the limit: 8192 by 8192, or 67,108,864 pixels, is kept, and one more row
        // is refused.
        Picture("png-8192-by-8193", Expect.Refused, () => TestFiles.ZeroPng(8192, 8193));
        Picture("png-8192-square-the-largest-kept", Expect.Loads, () => TestFiles.ZeroPng(8192, 8192));
        // Each row is one filter byte plus 3 pixels of 4 channels at 2 bytes, so 25 bytes, and two
        // rows make 50.
        Picture("png-16-bit-rgba", Expect.Loads, () => TestFiles.RawPng(3, 2, 16, 6, new byte[2 * (1 + 3 * 8)]));
        Picture("png-chunk-of-negative-length", Expect.Refused, () =>
        {
            var png = new MemoryStream();
            png.Write(TestFiles.ZeroPng(4, 4)[..33]); // signature and header
            // Read as a signed 32-bit number this length is -2147483632, while 16 bytes of data
            // really follow.
            TestFiles.Chunk(png, "IDAT", new byte[16], length: 0x80000010);
            return png.ToArray();
        });
        Picture("png-cut-short", Expect.Either, () => TestFiles.ZeroPng(64, 64, 8, 6)[..60]);
        // Width and height are both 0xFFFF at 32 bits a pixel, which would come to about 16 GiB,
        // yet not one pixel follows.
        Picture("tga-18-byte-header", Expect.Refused, () => [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 32, 8]);
        Picture("bmp-header", Expect.Refused, () => Bmp(30000, 30000));
        // A negative height is legal in a BMP and means top row first, but int.MinValue has no
        // positive counterpart, so taking its absolute value overflows.
        Picture("bmp-height-int-min", Expect.Refused, () => Bmp(16, int.MinValue));
        Picture("psd-header", Expect.Refused, () => [.. "8BPS"u8, 0, 1, 0, 0, 0, 0, 0, 0, 0, 4, 0, 0, 0x75, 0x30, 0, 0, 0x75, 0x30, 0, 8, 0, 3]);
        Picture("gif-header", Expect.Refused, () => [.. "GIF89a"u8, 0xFF, 0xFF, 0xFF, 0xFF, 0xF7, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x2C]);
        Picture("empty-picture", Expect.Refused, () => []);

        // Models that ask for too much.
        Glb("accessor-reused-by-2000-primitives", Expect.Refused, () => ReusedAccessor(primitivesPerMesh: 2000, meshes: 1));
        // Asks for the same 131,072,000 vertices as the case above, spread over 2000 meshes with
        // one primitive each, so a limit counted per mesh would not stop it.
        Glb("accessor-reused-by-2000-meshes", Expect.Refused, () => ReusedAccessor(primitivesPerMesh: 1, meshes: 2000));
        Glb("five-million-triangles", Expect.Refused, FiveMillionTriangles);
        // No buffer is needed: a few hundred kilobytes of JSON ask for 50,000 objects, all of them
        // scene roots.
        Glb("fifty-thousand-flat-nodes", Expect.Refused, () => TestFiles.Glb(Model(
            nodes: string.Join(",", Enumerable.Repeat("{}", 50_000)), scene: string.Join(",", Enumerable.Range(0, 50_000))), null));
        // 3e38 is still a finite float, but the width from -3e38 to 3e38 overflows to infinity.
        Glb("coordinates-near-3e38", Expect.Refused, () => Triangle(3e38f));
        // Here and in the next case the vertices are ordinary and only the node's transform
        // carries them out of range, so checking the accessor alone is not enough.
        Glb("translation-near-3e38", Expect.Refused, () => Triangle(1f, node: "\"translation\":[3e38,0,-3e38]"));
        Glb("scale-of-1e30", Expect.Refused, () => Triangle(1f, node: "\"scale\":[1e30,1e30,1e30]"));
        Glb("triangle-naming-missing-vertex", Expect.Refused, () => Triangle(1f, badIndex: true));
        // Shows that the shared builder makes a valid model, so the refusals around it come from
        // what each case changes.
        Glb("plain-triangle", Expect.Loads, () => Triangle(1f));
        Glb("texture-is-six-byte-jpeg", Expect.LoadsWithoutTexture, () => Triangle(1f, picture: [0xFF, 0xD8, 0xFF, 0xE0, 0xFF, 0xFF]));
        Glb("texture-is-16384-square-png", Expect.LoadsWithoutTexture, () => Triangle(1f, picture: TestFiles.ZeroPng(16384, 16384)));
        Glb("texture-is-bmp", Expect.LoadsWithoutTexture, () => Triangle(1f, picture: Bmp(16, int.MinValue)));

        // Text models naming files outside their folder, or not files at all.
        foreach (var (label, uri) in OutsideUris)
        {
            // Each URI is tried in both roles: without its buffer the model is refused, while
            // without its picture it only loses the texture.
            Gltf($"gltf-buffer-{label}", Expect.Refused, folder => TextModel(folder, uri, imageUri: null));
            Gltf($"gltf-image-{label}", Expect.LoadsWithoutTexture, folder => TextModel(folder, bufferUri: null, uri));
        }
        // The counterpart to the refusals above: plain names in the model's own folder must still
        // be followed.
        Gltf("gltf-buffer-and-image-beside-it", Expect.LoadsWithTexture, folder =>
        {
            File.WriteAllBytes(Path.Combine(folder, "paint.png"), TestFiles.ZeroPng(4, 4, 8, 6));
            File.WriteAllBytes(Path.Combine(folder, "mesh.bin"), TriangleBin(1f));
            return TextModel(folder, "mesh.bin", "paint.png");
        });

        // The shipped rifle, cut short and with bytes flipped.
        var rifle = File.ReadAllBytes(Path.Combine(Application.assetsPath, "models", "ak-47.glb"));
        // The fixed offsets surround the 12-byte header, the 8-byte chunk header and the start of
        // the JSON at 20; then come thirty evenly spaced cuts and one that lacks only the last
        // byte. The cast to long keeps Length * 30 from overflowing for files above about 71 MB.
        var offsets = new[] { 0, 1, 11, 12, 19, 20, 21, 100 }.Concat(Enumerable.Range(1, 30).Select(i => (int)((long)rifle.Length * i / 31))).Append(rifle.Length - 1);
        foreach (int at in offsets.Distinct())
            Glb($"rifle-cut-at-{at}", Expect.Either, () => rifle[..at]);
        // The fixed seed gives a numbered case the same damage on each run, so a failure can be
        // repeated.
        var random = new Random(2024);
        for (int i = 0; i < 40; i++)
        {
            // Half the cases flip bytes in the JSON chunk, where a single change alters counts and offsets.
            int jsonEnd = 20 + BitConverter.ToInt32(rifle, 12);
            // ToList draws the flips now. Left lazy, they would be drawn in the order the tests
            // run, and the captured i would already be 40 for every case. There are one to eight
            // flips, and the mask is never 0, so each flip alters its byte.
            var flips = Enumerable.Range(0, 1 + random.Next(8)).Select(_ => (at: i % 2 == 0 ? random.Next(20, jsonEnd) : random.Next(rifle.Length), mask: (byte)random.Next(1, 256))).ToList();
            Glb($"rifle-flips-{i}", Expect.Either, () =>
            {
                var b = (byte[])rifle.Clone();
                foreach (var (at, mask) in flips) b[at] ^= mask;
                return b;
            });
        }
        return cases;
    }

    /// <summary>URIs a text model may not follow, each set up in the model's folder by its writer.</summary>
    static (string label, string uri)[] OutsideUris =>
    [
        ("dev-zero", "/dev/zero"),
        ("up-to-dev-zero", "../../../../../../dev/zero"),
        ("up-to-etc-passwd", "../../../../../../etc/passwd"),
        ("escaped-up", "%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/etc/passwd"),
        ("file-scheme", "file:///etc/passwd"),
        ("link-out", "link.bin"),
        ("folder-link-out", "etc/passwd"),
        ("fifo", "pipe.bin"),
        ("too-big", "big.bin"),
        ("missing", "missing.bin"),
    ];

    /// <summary>A one-triangle text model; its buffer and picture are data URIs unless named.</summary>
    static string TextModel(string folder, string bufferUri, string imageUri)
    {
        File.CreateSymbolicLink(Path.Combine(folder, "link.bin"), "/etc/passwd");
        Directory.CreateSymbolicLink(Path.Combine(folder, "etc"), "/etc");
        // SetLength gives the file its size, one byte over the importer's limit, without writing
        // the contents.
        using (var big = File.Create(Path.Combine(folder, "big.bin"))) big.SetLength(GltfImporter.MaxFileBytes + 1);
        // Opening a FIFO for reading blocks until a writer appears, and none does here, so a
        // loader that opened it would run into the time limit. Waiting for mkfifo ensures the pipe
        // exists before the load.
        Process.Start("mkfifo", Path.Combine(folder, "pipe.bin")).WaitForExit();

        var bin = TriangleBin(1f);
        // A null URI is replaced by valid inline data, so only the URI under test can cause the
        // outcome.
        bufferUri ??= "data:application/octet-stream;base64," + Convert.ToBase64String(bin);
        imageUri ??= "data:image/png;base64," + Convert.ToBase64String(TestFiles.ZeroPng(4, 4, 8, 6));
        var json = Model(
            nodes: "{\"mesh\":0}", scene: "0",
            meshes: "{\"primitives\":[{\"attributes\":{\"POSITION\":0},\"indices\":1,\"material\":0}]}",
            accessors: TriangleAccessors(1f), views: TriangleViews, buffers: $"{{\"uri\":\"{bufferUri}\",\"byteLength\":{bin.Length}}}",
            extra: $",\"materials\":[{{\"pbrMetallicRoughness\":{{\"baseColorTexture\":{{\"index\":0}}}}}}],\"textures\":[{{\"source\":0}}],\"images\":[{{\"uri\":\"{imageUri}\"}}]");
        // The file is named after its folder, which is named after the case, so a log line that
        // names the file also contains the case name.
        var path = Path.Combine(folder, Path.GetFileName(folder) + ".gltf");
        File.WriteAllText(path, json);
        return path;
    }

    static string Model(string nodes, string scene, string meshes = null, string accessors = null, string views = null, string buffers = null, string extra = "")
    {
        // Items are JSON objects already joined by commas, and null leaves out the whole key. The
        // extra text is appended as it stands, so it must bring its own leading comma.
        string List(string key, string items) => items == null ? "" : $",\"{key}\":[{items}]";
        return $"{{\"asset\":{{\"version\":\"2.0\"}},\"scene\":0,\"scenes\":[{{\"nodes\":[{scene}]}}],\"nodes\":[{nodes}]"
            + List("meshes", meshes) + List("accessors", accessors) + List("bufferViews", views) + List("buffers", buffers) + extra + "}";
    }

    /// <summary>
    /// Invariant culture keeps a decimal comma out of the JSON, and the round-trip format makes min
    /// and max match the floats in the buffer exactly.
    /// </summary>
    static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Three positions (a right triangle of side <paramref name="size"/> about the origin) and three 16-bit indices.</summary>
    static byte[] TriangleBin(float size, bool badIndex = false)
    {
        var bin = new MemoryStream();
        foreach (var v in new[] { new Vector3(-size, 0, 0), new Vector3(size, 0, 0), new Vector3(0, size, 0) })
        { bin.Write(BitConverter.GetBytes(v.X)); bin.Write(BitConverter.GetBytes(v.Y)); bin.Write(BitConverter.GetBytes(v.Z)); }
        // The fourth value is padding that brings the buffer from 42 to 44 bytes, a multiple of
        // four; the index accessor counts only three. The bad index 7 points past the three
        // vertices.
        foreach (ushort i in new ushort[] { 0, 1, (ushort)(badIndex ? 7 : 2), 0 }) bin.Write(BitConverter.GetBytes(i));
        return bin.ToArray();
    }

    static string TriangleAccessors(float size) =>
        $"{{\"bufferView\":0,\"componentType\":5126,\"count\":3,\"type\":\"VEC3\",\"min\":[{F(-size)},0,0],\"max\":[{F(size)},{F(size)},0]}},"
        + "{\"bufferView\":1,\"componentType\":5123,\"count\":3,\"type\":\"SCALAR\"}";

    const string TriangleViews = "{\"buffer\":0,\"byteOffset\":0,\"byteLength\":36},{\"buffer\":0,\"byteOffset\":36,\"byteLength\":6}";

    /// <summary>One triangle as a binary model, optionally with a node transform, a bad index or an embedded picture.</summary>
    static byte[] Triangle(float size, string node = null, bool badIndex = false, byte[] picture = null)
    {
        var bin = new MemoryStream();
        bin.Write(TriangleBin(size, badIndex));
        string views = TriangleViews, extra = "", material = "";
        if (picture != null)
        {
            // The view must be described before the picture is written, while bin.Length is still
            // its start, 44. The padding added afterwards is not part of the view's length.
            views += $",{{\"buffer\":0,\"byteOffset\":{bin.Length},\"byteLength\":{picture.Length}}}";
            bin.Write(picture);
            while (bin.Length % 4 != 0) bin.WriteByte(0);
            material = ",\"material\":0";
            extra = ",\"materials\":[{\"pbrMetallicRoughness\":{\"baseColorTexture\":{\"index\":0}}}],\"textures\":[{\"source\":0}],"
                + "\"images\":[{\"bufferView\":2,\"mimeType\":\"image/png\"}]";
        }
        // Built last, because the declared buffer length must include the picture and its padding.
        var json = Model(
            nodes: "{\"mesh\":0" + (node == null ? "" : "," + node) + "}", scene: "0",
            meshes: $"{{\"primitives\":[{{\"attributes\":{{\"POSITION\":0}},\"indices\":1{material}}}]}}",
            accessors: TriangleAccessors(size), views: views, buffers: $"{{\"byteLength\":{bin.Length}}}", extra: extra);
        return TestFiles.Glb(json, bin.ToArray());
    }

    /// <summary>A 65536-vertex accessor (768 KB) that every primitive of every mesh names again.</summary>
    static byte[] ReusedAccessor(int primitivesPerMesh, int meshes)
    {
        const int Count = 65536;
        var bin = new byte[Count * 12];
        string prim = "{\"attributes\":{\"POSITION\":0}}";
        string mesh = $"{{\"primitives\":[{string.Join(",", Enumerable.Repeat(prim, primitivesPerMesh))}]}}";
        // Each mesh gets its own node and each node is a scene root, so all of them are asked for,
        // though the buffer holds just 786,432 bytes.
        var json = Model(
            nodes: string.Join(",", Enumerable.Range(0, meshes).Select(m => $"{{\"mesh\":{m}}}")), scene: string.Join(",", Enumerable.Range(0, meshes)),
            meshes: string.Join(",", Enumerable.Repeat(mesh, meshes)),
            accessors: $"{{\"bufferView\":0,\"componentType\":5126,\"count\":{Count},\"type\":\"VEC3\",\"min\":[0,0,0],\"max\":[0,0,0]}}",
            views: $"{{\"buffer\":0,\"byteLength\":{bin.Length}}}", buffers: $"{{\"byteLength\":{bin.Length}}}");
        return TestFiles.Glb(json, bin);
    }

    /// <summary>77 primitives sharing 65536 triangles of index data over a thousand vertices: few vertices, five million triangles.</summary>
    static byte[] FiveMillionTriangles()
    {
        const int Vertices = 1000, Corners = 3 * 65536;
        var bin = new MemoryStream();
        // The vertices fill a 10 by 10 by 10 grid from the digits of v: 123 gives (3, 2, 1). This
        // matches the declared bounds of 0 to 9.
        for (int v = 0; v < Vertices; v++)
            foreach (float f in new[] { v % 10, v / 10 % 10, v / 100 }) bin.Write(BitConverter.GetBytes((float)f));
        // The remainder keeps each index within 0 to 999, and steps of 7 give every triangle three
        // different corners, such as 0, 7 and 14. Used 77 times, the 65,536 triangles become
        // 5,046,272.
        for (int i = 0; i < Corners; i++) bin.Write(BitConverter.GetBytes((ushort)(i * 7 % Vertices)));
        string prim = "{\"attributes\":{\"POSITION\":0},\"indices\":1}";
        var json = Model(
            nodes: "{\"mesh\":0}", scene: "0",
            meshes: $"{{\"primitives\":[{string.Join(",", Enumerable.Repeat(prim, 77))}]}}",
            accessors: $"{{\"bufferView\":0,\"componentType\":5126,\"count\":{Vertices},\"type\":\"VEC3\",\"min\":[0,0,0],\"max\":[9,9,9]}},"
                + $"{{\"bufferView\":1,\"componentType\":5123,\"count\":{Corners},\"type\":\"SCALAR\"}}",
            views: $"{{\"buffer\":0,\"byteLength\":{Vertices * 12}}},{{\"buffer\":0,\"byteOffset\":{Vertices * 12},\"byteLength\":{Corners * 2}}}",
            buffers: $"{{\"byteLength\":{bin.Length}}}");
        return TestFiles.Glb(json, bin.ToArray());
    }

    /// <summary>A real baseline JPEG of a 64x48 gradient.</summary>
    static byte[] Jpeg()
    {
        using var bitmap = new SKBitmap(64, 48);
        // The factors keep the colours within a byte: at most 63 * 4 = 252 and 47 * 5 = 235.
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 64; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 4), (byte)(y * 5), 128));
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    /// <summary>A bitmap file and info header claiming the given size, without pixels.</summary>
    static byte[] Bmp(int width, int height)
    {
        var b = new byte[54];
        b[0] = (byte)'B'; b[1] = (byte)'M';
        // The 14-byte file header and 40-byte info header make 54, used both as the file size and
        // as the pixel offset, so the pixels would start just where the file ends.
        BitConverter.GetBytes(54).CopyTo(b, 2);
        BitConverter.GetBytes(54).CopyTo(b, 10);
        BitConverter.GetBytes(40).CopyTo(b, 14);
        BitConverter.GetBytes(width).CopyTo(b, 18);
        BitConverter.GetBytes(height).CopyTo(b, 22);
        b[26] = 1; b[28] = 32;
        return b;
    }
}
