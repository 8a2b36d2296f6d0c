using System.Numerics;
using SharpGLTF.Schema2;
using Tintsmith.Content.Kit;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Content.Catalog;

/// <summary>
/// The app's paint atlas step, done once when a model is packed: when the parts' own UVs overlap,
/// mirror, tile or are missing, every part's mesh is written again with its islands' places in one
/// atlas, all parts share one paint material, and the paint mesh is made from them. A model whose
/// UVs are one clean layout is left as it is.
/// </summary>
public static class PackAtlas
{
    public const int LayoutSize = 2048, LayoutMargin = 8;

    /// <summary>One part's mesh, its primitives joined, in its node's space.</summary>
    sealed record NodeMesh(Node node, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, bool hasUvs, List<int> indices, Material material);

    /// <summary>The number of islands laid out, or 0 when the model keeps its own UVs.</summary>
    public static int Apply(ModelRoot model, Node root, IEnumerable<Node> meshNodes)
    {
        Matrix4x4.Invert(root.WorldMatrix, out var toRoot);
        var parts = meshNodes.Select(Read).Where(p => p.indices.Count >= 3).ToList();
        if (parts.Count == 0) return 0;
        var matrices = parts.Select(p => p.node.WorldMatrix * toRoot).ToArray();
        var meshes = parts.Select((p, k) => new AtlasMesh(p.positions.Select(v => Vector3.Transform(v, matrices[k])).ToArray(),
            p.hasUvs ? p.uvs.ToArray() : null, p.indices.ToArray())).ToList();
        if (UvAtlas.IsClean(meshes)) return 0;
        AtlasPart[] laid;
        AtlasLayout layout;
        try { (laid, layout) = UvAtlas.Build(meshes, LayoutSize, LayoutMargin); }
        catch (InvalidOperationException e) { throw new PackCommand.Unusable($"its parts cannot be laid into one paint atlas: {e.Message}"); }

        // The parts' own pictures were drawn for their own UVs: the atlas starts from the colour alone.
        var paint = model.CreateMaterial("paint");
        paint.InitializePBRMetallicRoughness();
        var colour = parts[0].material?.FindChannel("BaseColor")?.Color ?? Vector4.One;
        var baseColor = paint.FindChannel("BaseColor").Value;
        baseColor.Color = colour;
        for (int k = 0; k < parts.Count; k++)
        {
            var p = parts[k]; var a = laid[k];
            p.node.Mesh = GlbWriter.CreateMesh(model, p.node.Mesh.Name ?? p.node.Name,
                a.source.Select(v => p.positions[v]).ToList(), a.source.Select(v => p.normals[v]).ToList(),
                a.uv.ToList(), a.triangles.Select(i => (uint)i).ToList(), paint);
        }
        return layout.islands.Length;
    }

    static NodeMesh Read(Node node)
    {
        var positions = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>(); var indices = new List<int>();
        bool hasUvs = true;
        Material material = null;
        foreach (var prim in node.Mesh.Primitives)
        {
            var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
            if (pos == null) continue;
            var nrm = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            hasUvs &= uv != null;
            int first = positions.Count;
            for (int i = 0; i < pos.Count; i++)
            {
                positions.Add(pos[i]);
                normals.Add(nrm != null && i < nrm.Count && nrm[i].LengthSquared() > 0 ? Vector3.Normalize(nrm[i]) : Vector3.UnitY);
                uvs.Add(uv != null && i < uv.Count ? uv[i] : Vector2.Zero);
            }
            foreach (var (a, b, c) in prim.GetTriangleIndices())
                if ((uint)a < (uint)pos.Count && (uint)b < (uint)pos.Count && (uint)c < (uint)pos.Count)
                    indices.AddRange([first + a, first + b, first + c]);
            material ??= prim.Material;
        }
        return new NodeMesh(node, positions, normals, uvs, hasUvs, indices, material);
    }
}
