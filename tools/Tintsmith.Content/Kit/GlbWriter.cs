/*
 * Turns a BuiltModel into GLB bytes. Write makes the material first, because the meshes take it,
 * then adds the part nodes and the paint node and serialises the model. Geometry follows one path:
 * Append flattens charts into four lists, CreateMesh wraps those in accessors, and Bytes supplies
 * the raw data. Part meshes stay in their node's space while the paint mesh is baked into the
 * root's, so both routes have to put a triangle in the same place.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Tintsmith.Content.Kit;

/// <summary>
/// Writes a built model as a binary glTF: a root node named after the model, one child per part
/// (own mesh, extras {"layer":"colorLayer"}) and a "noRender" child holding the paint mesh, which is
/// every part's triangles in the root's space with the same UVs. One material with the base texture
/// embedded in the binary chunk serves them all.
/// </summary>
public static class GlbWriter
{
    public const string PaintNodeName = "noRender";

    public static byte[] Write(BuiltModel built)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(built.Name);
        model.DefaultScene = scene;
        var root = scene.CreateNode(built.Name);

        var image = model.CreateImage(built.Name + "-base");
        image.Content = new MemoryImage(Png.EncodeRgb(built.Texture, built.TextureSize, built.TextureSize));
        var material = model.CreateMaterial(built.Name);
        // Has to run before the FindChannel calls below: it creates the channels, and .Value
        // throws on a channel that is absent.
        material.InitializePBRMetallicRoughness();
        // Clamping keeps filtering at the atlas border from pulling in texels of the opposite
        // edge.
        material.FindChannel("BaseColor").Value.SetTexture(0, image, null,
            TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE,
            TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR);
        var metalRough = material.FindChannel("MetallicRoughness").Value;
        metalRough.SetFactor("MetallicFactor", 0.3f);
        metalRough.SetFactor("RoughnessFactor", 0.6f);

        foreach (var part in built.Parts)
        {
            var node = root.CreateNode(part.Name);
            // Identity, because ModelBuilder has already centred the charts on the node's origin.
            // Passing LocalMatrix here would apply the placement twice, as the node carries it
            // too.
            node.Mesh = CreateMesh(model, part.Name, part.Charts, Matrix4x4.Identity, material);
            node.LocalTransform = new AffineTransform(null, part.Rotation, part.Translation);
            node.Extras = new JsonObject { ["layer"] = "colorLayer" };
        }

        var paint = root.CreateNode(PaintNodeName);
        paint.Mesh = CreatePaintMesh(model, built, material);
        // The paint surface has the base texture's size, so one UV addresses the same texel in
        // both.
        paint.Extras = new JsonObject
        {
            ["render"] = false,
            ["paintable"] = new JsonObject { ["width"] = built.TextureSize, ["height"] = built.TextureSize },
        };

        return model.WriteGLB().ToArray();
    }

    static Mesh CreatePaintMesh(ModelRoot model, BuiltModel built, Material material)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<uint>();
        foreach (var part in built.Parts)
        {
            // The paint node gets no transform, so the placement is baked into its vertices.
            // LocalMatrix rotates, then translates, as the part node's own transform does.
            var m = part.LocalMatrix;
            foreach (var chart in part.Charts)
                Append(chart, m, positions, normals, uvs, indices);
        }
        return CreateMesh(model, PaintNodeName, positions, normals, uvs, indices, material);
    }

    static Mesh CreateMesh(ModelRoot model, string name, List<Chart> charts, Matrix4x4 m, Material material)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<uint>();
        foreach (var chart in charts) Append(chart, m, positions, normals, uvs, indices);
        return CreateMesh(model, name, positions, normals, uvs, indices, material);
    }

    static void Append(Chart chart, Matrix4x4 m, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<uint> indices)
    {
        // Chart indices count from zero within their chart, so they are shifted by the vertices
        // already stored, a number that must be read before the loop adds more. After a chart of 4
        // vertices, index 2 of the next becomes 6.
        uint first = (uint)positions.Count;
        for (int i = 0; i < chart.Positions.Count; i++)
        {
            positions.Add(Vector3.Transform(chart.Positions[i], m));
            // TransformNormal leaves the translation out. Reusing the position matrix is right
            // only while it holds no uneven scale; LocalMatrix is rotation and translation alone.
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(chart.Normals[i], m)));
            uvs.Add(chart.Uv[i]);
        }
        foreach (int i in chart.Indices) indices.Add(first + (uint)i);
    }

    internal static Mesh CreateMesh(ModelRoot model, string name, List<Vector3> positions, List<Vector3> normals,
        List<Vector2> uvs, List<uint> indices, Material material)
    {
        var mesh = model.CreateMesh(name);
        var primitive = mesh.CreatePrimitive();
        // The three vertex lists must be equally long and in the same order, since one index picks
        // an entry from each.
        primitive.SetVertexAccessor("POSITION", VertexAccessor(model, positions, DimensionType.VEC3));
        primitive.SetVertexAccessor("NORMAL", VertexAccessor(model, normals, DimensionType.VEC3));
        primitive.SetVertexAccessor("TEXCOORD_0", VertexAccessor(model, uvs, DimensionType.VEC2));
        var view = model.UseBufferView(Bytes(indices), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        // The encoding must match the 4-byte uint elements of the list.
        accessor.SetIndexData(view, 0, indices.Count, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(accessor);
        primitive.Material = material;
        return mesh;
    }

    /// <summary>
    /// T has to agree with dimensions, Vector3 with VEC3 and Vector2 with VEC2, because the bytes
    /// are stored as they lie in memory.
    /// </summary>
    static Accessor VertexAccessor<T>(ModelRoot model, List<T> items, DimensionType dimensions) where T : unmanaged
    {
        var view = model.UseBufferView(Bytes(items), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, items.Count, new AttributeFormat(dimensions));
        // Fills in the accessor's min and max, which glTF demands for POSITION.
        accessor.UpdateBounds();
        return accessor;
    }

    /// <summary>
    /// AsSpan looks straight into the list's storage, cut to Count; ToArray then copies, so the
    /// buffer doesn't depend on the list afterwards.
    /// </summary>
    static byte[] Bytes<T>(List<T> items) where T : unmanaged =>
        MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(items)).ToArray();
}
