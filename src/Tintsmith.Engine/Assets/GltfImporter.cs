using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Tintsmith.Engine;

/// <summary>
/// Reads glTF 2.0 (.glb, .gltf) into a detached template: node hierarchy with names and local
/// transforms, meshes, shared materials with base-colour textures, and each node's layer and
/// tag from its extras ({"layer": "colorLayer"}, {"tag": "arrow"}, {"render": false}).
/// glTF is right-handed; the importer mirrors Z so models keep their handedness here.
/// </summary>
public static class GltfImporter
{
    /// <summary>
    /// Handlers for further extras keys, registered by higher layers (the painting package turns
    /// "paintable" into its component). Each gets the object and the key's value.
    /// </summary>
    public static readonly Dictionary<string, Action<GameObject, JsonNode>> extrasHandlers = new();

    public static GameObject Load(string path)
    {
        try
        {
            GltfNodeDepth.CheckFile(path);
            var model = ModelRoot.Load(path);
            return Build(model, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e)
        {
            Debug.LogError($"model file \"{path}\" cannot be read: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    public static GameObject LoadGlb(byte[] bytes, string name)
    {
        try
        {
            GltfNodeDepth.CheckGlb(bytes);
            var model = ModelRoot.ParseGLB(new ArraySegment<byte>(bytes));
            return Build(model, name);
        }
        catch (Exception e)
        {
            Debug.LogError($"model \"{name}\" cannot be read: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    static GameObject Build(ModelRoot model, string fallbackName)
    {
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault()
            ?? throw new InvalidDataException("the file has no scene");
        var materials = new Dictionary<int, Material>();
        var meshes = new Dictionary<int, (Mesh mesh, Material material)>();
        var roots = scene.VisualChildren.ToList();
        if (roots.Count == 1) return BuildNode(roots[0], materials, meshes);

        var root = GameObject.CreateTemplate(fallbackName);
        foreach (var n in roots) BuildNode(n, materials, meshes).transform.SetParent(root.transform);
        return root;
    }

    static GameObject BuildNode(GltfNode node, Dictionary<int, Material> materials, Dictionary<int, (Mesh, Material)> meshes)
    {
        var go = GameObject.CreateTemplate(node.Name ?? $"node{node.LogicalIndex}");
        var lt = node.LocalTransform;
        var t = lt.Translation;
        var r = lt.Rotation;
        go.transform.localPosition = new Vector3(t.X, t.Y, -t.Z);
        go.transform.localRotation = new Quaternion(-r.X, -r.Y, r.Z, r.W);
        go.transform.localScale = lt.Scale;

        if (node.Mesh != null)
        {
            if (!meshes.TryGetValue(node.Mesh.LogicalIndex, out var pair))
                meshes[node.Mesh.LogicalIndex] = pair = ConvertMesh(node.Mesh, materials);
            go.AddComponent<MeshFilter>().sharedMesh = pair.Item1;
            go.AddComponent<MeshRenderer>().sharedMaterial = pair.Item2;
        }

        ApplyExtras(go, node.Extras);
        foreach (var child in node.VisualChildren)
            BuildNode(child, materials, meshes).transform.SetParent(go.transform);
        return go;
    }

    static void ApplyExtras(GameObject go, JsonNode extras)
    {
        if (extras is not JsonObject obj) return;
        foreach (var (key, value) in obj)
        {
            switch (key)
            {
                case "layer" when value is JsonValue v && v.TryGetValue<string>(out var layerName):
                    int layer = Layers.NameToLayer(layerName);
                    if (layer >= 0) go.layer = layer;
                    else Debug.LogWarning($"node \"{go.name}\" names layer \"{layerName}\", which does not exist");
                    break;
                case "tag" when value is JsonValue v && v.TryGetValue<string>(out var tag):
                    go.tag = tag;
                    break;
                case "render" when value is JsonValue v && v.TryGetValue<bool>(out var render):
                    var mr = go.GetComponent<MeshRenderer>();
                    if (mr != null) mr.enabled = render;
                    break;
                default:
                    if (extrasHandlers.TryGetValue(key, out var handler)) handler(go, value);
                    break;
            }
        }
    }

    static (Mesh, Material) ConvertMesh(GltfMesh src, Dictionary<int, Material> materials)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Material material = null;
        foreach (var prim in src.Primitives)
        {
            var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
            if (pos == null) continue;
            int baseIndex = positions.Count;
            var nrm = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            for (int i = 0; i < pos.Count; i++)
            {
                var p = pos[i];
                positions.Add(new Vector3(p.X, p.Y, -p.Z));
                var n = nrm != null && i < nrm.Count ? nrm[i] : Vector3.UnitY;
                normals.Add(new Vector3(n.X, n.Y, -n.Z));
                uvs.Add(uv != null && i < uv.Count ? uv[i] : Vector2.Zero);
            }
            foreach (var (a, b, c) in prim.GetTriangleIndices())
            {
                // Mirroring Z flips the winding; swap two corners to keep faces pointing out.
                indices.Add(baseIndex + a);
                indices.Add(baseIndex + c);
                indices.Add(baseIndex + b);
            }
            material ??= prim.Material != null ? ConvertMaterial(prim.Material, materials) : null;
        }
        var mesh = new Mesh
        {
            name = src.Name ?? $"mesh{src.LogicalIndex}",
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            triangles = indices.ToArray(),
        };
        return (mesh, material ?? new Material("default"));
    }

    static Material ConvertMaterial(GltfMaterial src, Dictionary<int, Material> materials)
    {
        if (materials.TryGetValue(src.LogicalIndex, out var m)) return m;
        m = new Material(src.Name ?? $"material{src.LogicalIndex}");
        var channel = src.FindChannel("BaseColor");
        if (channel.HasValue)
        {
            var c = channel.Value.Color;
            m.color = new Color(c.X, c.Y, c.Z, c.W);
            var image = channel.Value.Texture?.PrimaryImage;
            if (image != null)
            {
                var bytes = image.Content.Content.ToArray();
                m.mainTexture = ImageCodec.Decode(bytes, image.Name ?? m.name);
            }
        }
        return materials[src.LogicalIndex] = m;
    }
}
