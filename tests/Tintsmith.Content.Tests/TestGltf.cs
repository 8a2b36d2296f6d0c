using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Tintsmith.Content.Tests;

/// <summary>glTF models written by the tests, the way another tool would: plain nodes and meshes, none of the kit's conventions.</summary>
public static class TestGltf
{
    /// <summary>A part: a name, where it sits, whether its mesh has UVs, and its node extras.</summary>
    public sealed record Part(string Name, Vector3 At, bool WithUvs = true, JsonObject Extras = null, bool WithMesh = true);

    /// <summary>Writes the parts under one root node, or as top nodes of the scene when <paramref name="rootName"/> is null.</summary>
    public static void Write(string path, string rootName, params Part[] parts)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(0);
        var material = model.CreateMaterial("paint");
        material.InitializePBRMetallicRoughness();
        var root = rootName == null ? null : scene.CreateNode(rootName);
        foreach (var part in parts)
        {
            var node = root != null ? root.CreateNode(part.Name) : scene.CreateNode(part.Name);
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, part.At);
            if (part.Extras != null) node.Extras = part.Extras;
            if (part.WithMesh) node.Mesh = Box(model, part.Name, part.WithUvs, material);
        }
        model.SaveGLB(path);
    }

    /// <summary>A unit box of 12 triangles, each face mapped to its own strip of the texture.</summary>
    static Mesh Box(ModelRoot model, string name, bool withUvs, Material material)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<uint>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int f = 0; f < 6; f++)
        {
            var n = axes[f];
            var u = MathF.Abs(n.Y) > 0 ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            uint first = (uint)positions.Count;
            foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                positions.Add((n + a * u + b * v) / 2);
                uvs.Add(new Vector2((f + (a + 1) / 2f) / 6f, (b + 1) / 2f));
            }
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var mesh = model.CreateMesh(name);
        var prim = mesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Accessor(model, positions.ToArray(), DimensionType.VEC3));
        if (withUvs) prim.SetVertexAccessor("TEXCOORD_0", Accessor(model, uvs.ToArray(), DimensionType.VEC2));
        var index = model.CreateAccessor();
        index.SetIndexData(model.UseBufferView(Bytes(indices.ToArray()), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Count, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(index);
        prim.Material = material;
        return mesh;
    }

    static Accessor Accessor<T>(ModelRoot model, T[] items, DimensionType dimensions) where T : unmanaged
    {
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(Bytes(items), 0, null, 0, BufferMode.ARRAY_BUFFER), 0, items.Length, new AttributeFormat(dimensions));
        accessor.UpdateBounds();
        return accessor;
    }

    static byte[] Bytes<T>(T[] items) where T : unmanaged => MemoryMarshal.AsBytes(items.AsSpan()).ToArray();
}
