using System.Buffers.Binary;
using System.Text.Json;

namespace Tintsmith.Engine;

/// <summary>
/// Refuses node trees nested deeper than <see cref="MaxDepth"/> before the glTF reader sees them:
/// its checks (and our own import) walk the tree recursively, so a deep enough chain of nodes
/// would end the process with a stack overflow instead of failing the one model.
/// </summary>
internal static class GltfNodeDepth
{
    public const int MaxDepth = 256;
    const uint GlbMagic = 0x46546C67;
    const int GlbHeader = 20; // file header and the JSON chunk's length and type

    public static void CheckFile(string path)
    {
        using var f = File.OpenRead(path);
        var head = new byte[GlbHeader];
        byte[] json;
        if (f.ReadAtLeast(head, GlbHeader, throwOnEndOfStream: false) == GlbHeader
            && BinaryPrimitives.ReadUInt32LittleEndian(head) == GlbMagic)
        {
            long length = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(12));
            if (length > f.Length - GlbHeader) return; // truncated: the reader says so
            json = new byte[length];
            f.ReadExactly(json);
        }
        else
        {
            f.Position = 0;
            json = new byte[f.Length];
            f.ReadExactly(json);
        }
        CheckJson(json);
    }

    public static void CheckGlb(byte[] bytes)
    {
        if (bytes.Length < GlbHeader || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != GlbMagic) return;
        long length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
        if (length > bytes.Length - GlbHeader) return;
        CheckJson(bytes.AsMemory(GlbHeader, (int)length));
    }

    static void CheckJson(ReadOnlyMemory<byte> json)
    {
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return; } // not JSON: the reader gives the better message
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array)
                return;
            int depth = Deepest(nodes);
            if (depth > MaxDepth)
                throw new InvalidDataException($"nodes nest {depth} levels deep, more than the {MaxDepth} we read");
        }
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
