/*
 * Builds the package bytes and the record type that the package tests load. Good joins a manifest
 * and a small glTF model through AssetPackageWriter, while Zip takes entries unchecked and
 * WithDeclaredSize edits the headers of a finished archive. RegisterTestType has to run before a
 * record made by Manifest with its default type can be loaded.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Tintsmith.Engine.Tests.Packages;

/// <summary>Package archives written by the tests: well-formed ones through the writer, hostile ones by hand.</summary>
internal static class PackageFiles
{
    /// <summary>
    /// Ties Manifest's default type to the builder registered below; if the two differed, records
    /// would load as none.
    /// </summary>
    public const string RecordType = "TestRecord";

    public sealed class TestRecord
    {
        public string name, label;
        public GameObject model;
    }

    /// <summary>
    /// The builder copies name, label and model from what the package hands it, so a test can see
    /// that each came through.
    /// </summary>
    public static void RegisterTestType() => AssetPackage.RegisterRecordType(RecordType, d => new TestRecord
    {
        name = d.name,
        label = d.Field("label"),
        model = d.model,
    });

    /// <summary>A model of one part, a quad with UVs, as a binary glTF.</summary>
    public static byte[] QuadGlb(string rootName = "quad")
    {
        var model = ModelRoot.CreateModel();
        // The scene's root takes rootName and carries no mesh itself; the mesh hangs on the child
        // "Part", which tests look up by that name.
        var root = model.UseScene(0).CreateNode(rootName);
        var mesh = model.CreateMesh("quad");
        var prim = mesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Accessor(model, new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) }, DimensionType.VEC3));
        prim.SetVertexAccessor("TEXCOORD_0", Accessor(model, new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, DimensionType.VEC2));
        var indices = model.CreateAccessor();
        // Six indices make two triangles, 0-1-2 and 0-2-3, that share the diagonal from corner 0
        // to corner 2. UNSIGNED_INT must match the uint array: 6 indices of 4 bytes, 24 bytes in
        // all.
        indices.SetIndexData(model.UseBufferView(Bytes(new uint[] { 0, 1, 2, 0, 2, 3 }), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, 6, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(indices);
        root.CreateNode("Part").Mesh = mesh;
        return model.WriteGLB().ToArray();
    }

    static Accessor Accessor<T>(ModelRoot model, T[] items, DimensionType dimensions) where T : unmanaged
    {
        var accessor = model.CreateAccessor();
        // The count is in items, not floats: four Vector3 take 48 bytes but count as 4. The
        // dimensions passed must fit T, or the bytes would be split wrongly.
        accessor.SetVertexData(model.UseBufferView(Bytes(items), 0, null, 0, BufferMode.ARRAY_BUFFER), 0, items.Length, new AttributeFormat(dimensions));
        // Works out the minimum and maximum from the data just set, so it must follow
        // SetVertexData; glTF requires them for POSITION.
        accessor.UpdateBounds();
        return accessor;
    }

    /// <summary>
    /// Views the items' memory as bytes and copies it, which needs T to hold no references.
    /// </summary>
    static byte[] Bytes<T>(T[] items) where T : unmanaged => MemoryMarshal.AsBytes(items.AsSpan()).ToArray();

    public static PackageManifest Manifest(string recordName, string model, string label = "a label", string type = RecordType) => new()
    {
        records = [new PackageRecord { name = recordName, type = type, fields = new() { ["label"] = label }, model = model }],
    };

    public static byte[] Good(string recordName = "thing.asset") =>
        AssetPackageWriter.Write(Manifest(recordName, "thing.glb"), [("thing.glb", QuadGlb())]);

    /// <summary>A zip of the given entries as they are, names and all, for what the writer would refuse to make.</summary>
    public static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        var output = new MemoryStream();
        // The archive's central directory is written when the ZipArchive is disposed, so the block
        // must end before ToArray. leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                // The stream closes at the end of each pass, because a ZipArchive in Create mode
                // allows one open entry at a time.
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return output.ToArray();
    }

    public static byte[] Json(PackageManifest m) => Encoding.UTF8.GetBytes(JsonRecord.ToJson(m));

    /// <summary>
    /// Rewrites the inflated size an entry declares, in both its local and its central header, so
    /// an archive can claim any size without the test deflating it.
    /// </summary>
    public static byte[] WithDeclaredSize(byte[] zip, string entryName, uint size)
    {
        var bytes = (byte[])zip.Clone();
        var name = Encoding.UTF8.GetBytes(entryName);
        // Only the inflated size is rewritten; the data, its packed size and its CRC stay, so the
        // archive contradicts itself on purpose.
        for (int i = 0; i + 46 < bytes.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(bytes, i);
            // The inflated size is at 22 in a local header and at 24 in a central one, with the
            // name after 30 and 46 fixed bytes.
            if (sig == 0x04034b50 && Matches(bytes, i + 30, BitConverter.ToUInt16(bytes, i + 26), name))
                BitConverter.TryWriteBytes(bytes.AsSpan(i + 22), size);
            if (sig == 0x02014b50 && Matches(bytes, i + 46, BitConverter.ToUInt16(bytes, i + 28), name))
                BitConverter.TryWriteBytes(bytes.AsSpan(i + 24), size);
        }
        return bytes;
    }

    /// <summary>
    /// Comparing lengths first rules out longer names with the same start, and the bound check
    /// keeps AsSpan from throwing when a chance signature lies near the end.
    /// </summary>
    static bool Matches(byte[] bytes, int at, int length, byte[] name) =>
        length == name.Length && at + length <= bytes.Length && bytes.AsSpan(at, length).SequenceEqual(name);
}
