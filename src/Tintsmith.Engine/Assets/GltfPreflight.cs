using System.Buffers.Binary;
using System.Text.Json;

namespace Tintsmith.Engine;

/// <summary>
/// Checks a glTF file's JSON against what a gun model can need before the glTF reader sees it:
/// the reader's checks walk node trees recursively (a deep chain overflows the stack) and slow
/// down with the square of the node count, and our import copies each mesh primitive's vertices,
/// so a small file reusing one accessor many times would ask for gigabytes. Every refusal is an
/// <see cref="InvalidDataException"/> saying what is too much.
/// </summary>
internal static class GltfPreflight
{
    public const int MaxDepth = 256;

    /// <summary>Most entries in any one list of the file (nodes, meshes, accessors...) and most primitives in all.</summary>
    public const int MaxEntries = 10_000;

    public const long MaxVertices = 4_000_000;
    public const long MaxTriangles = 2_000_000;

    /// <summary>Positions, normals and UVs (32 bytes a vertex) and indices (4 bytes) of every mesh, as imported.</summary>
    public const long MaxMeshBytes = 512L << 20;

    const uint GlbMagic = 0x46546C67;
    const int GlbHeader = 20; // file header and the JSON chunk's length and type

    /// <summary>
    /// Checks the file; tells whether it has pictures. A file that is not JSON is left for the
    /// reader to refuse.
    /// </summary>
    public static bool Check(ReadOnlyMemory<byte> file)
    {
        var json = file;
        if (file.Length >= GlbHeader && BinaryPrimitives.ReadUInt32LittleEndian(file.Span) == GlbMagic)
        {
            long length = BinaryPrimitives.ReadUInt32LittleEndian(file.Span[12..]);
            if (length > file.Length - GlbHeader) return false; // truncated: the reader says so
            json = file.Slice(GlbHeader, (int)length);
        }
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];

        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return false; } // not JSON: the reader gives the better message
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (Array(root, "nodes") is { } nodes)
            {
                int depth = Deepest(nodes);
                if (depth > MaxDepth)
                    throw new InvalidDataException($"nodes nest {depth} levels deep, more than the {MaxDepth} read");
            }
            foreach (var list in root.EnumerateObject())
                if (list.Value.ValueKind == JsonValueKind.Array && list.Value.GetArrayLength() > MaxEntries)
                    throw new InvalidDataException($"the model has {list.Value.GetArrayLength()} {list.Name}, more than the {MaxEntries} read");
            CheckMeshBudget(root);
            return Items(root, "images").Any();
        }
    }

    static JsonElement? Array(JsonElement obj, string name)
        => obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a : null;

    static IEnumerable<JsonElement> Items(JsonElement obj, string name)
        => Array(obj, name) is { } a ? a.EnumerateArray() : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// Sums what every primitive of every mesh asks for, an accessor counted each time it is used,
    /// as the import copies it that often.
    /// </summary>
    static void CheckMeshBudget(JsonElement root)
    {
        var accessors = Array(root, "accessors");
        long Count(JsonElement prim, string key, string? attribute = null)
        {
            var owner = prim;
            if (attribute != null && (!prim.TryGetProperty(attribute, out owner) || owner.ValueKind != JsonValueKind.Object)) return -1;
            if (accessors is not { } list || !owner.TryGetProperty(key, out var index) || !index.TryGetInt32(out int i)
                || i < 0 || i >= list.GetArrayLength()) return -1;
            var accessor = list[i];
            return accessor.ValueKind == JsonValueKind.Object && accessor.TryGetProperty("count", out var c) && c.TryGetInt64(out long n) ? Math.Max(n, 0) : 0;
        }

        long vertices = 0, corners = 0, primitives = 0;
        foreach (var mesh in Items(root, "meshes"))
        foreach (var prim in Items(mesh, "primitives"))
        {
            if (prim.ValueKind != JsonValueKind.Object) continue;
            if (++primitives > MaxEntries)
                throw new InvalidDataException($"the model's meshes have more than {MaxEntries} primitives");
            long positions = Count(prim, "POSITION", "attributes");
            if (positions < 0) continue; // not imported
            long indices = Count(prim, "indices");
            if (indices < 0) indices = positions;
            int mode = prim.TryGetProperty("mode", out var m) && m.TryGetInt32(out int mv) ? mv : 4;
            vertices += positions;
            corners += mode == 4 ? indices : mode is 5 or 6 ? 3 * Math.Max(0, indices - 2) : 0;
        }

        long bytes = vertices * 32 + corners * 4;
        if (vertices > MaxVertices)
            throw new InvalidDataException($"the model's meshes have {vertices} vertices, more than the {MaxVertices} read");
        if (corners / 3 > MaxTriangles)
            throw new InvalidDataException($"the model's meshes have {corners / 3} triangles, more than the {MaxTriangles} read");
        if (bytes > MaxMeshBytes)
            throw new InvalidDataException($"the model's meshes need {bytes >> 20} MB, more than the {MaxMeshBytes >> 20} MB read");
    }

    /// <summary>Levels below the top nodes, walked breadth first; nodes in cycles are left to the reader to refuse.</summary>
    static int Deepest(JsonElement nodes)
    {
        int n = nodes.GetArrayLength();
        var children = new List<int>[n];
        var hasParent = new bool[n];
        int i = 0;
        foreach (var node in nodes.EnumerateArray())
        {
            if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var list)
                && list.ValueKind == JsonValueKind.Array)
            {
                children[i] = new List<int>();
                foreach (var c in list.EnumerateArray())
                {
                    if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out int k) || (uint)k >= (uint)n) continue;
                    children[i].Add(k);
                    hasParent[k] = true;
                }
            }
            i++;
        }

        var seen = new bool[n];
        var level = new List<int>();
        for (int k = 0; k < n; k++)
            if (!hasParent[k]) { level.Add(k); seen[k] = true; }
        int depth = 0;
        var next = new List<int>();
        while (level.Count > 0)
        {
            depth++;
            next.Clear();
            foreach (int k in level)
                if (children[k] != null)
                    foreach (int c in children[k])
                        if (!seen[c]) { seen[c] = true; next.Add(c); }
            (level, next) = (next, level);
        }
        return depth;
    }
}
