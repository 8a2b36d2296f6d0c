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
    /// "paintable" into its component). Each gets the object and the key's value. Models are
    /// imported on workers, so the table takes registrations while others read it.
    /// </summary>
    public static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Action<GameObject, JsonNode?>> extrasHandlers = new();

    /// <summary>Largest model file, and largest file one of its URIs may name.</summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>
    /// Largest coordinate a model may place a vertex at, in its own or in world units: far
    /// beyond any gun in any unit, and small enough that ray casts (cubes of differences) and
    /// bounds stay finite in floats.
    /// </summary>
    public const float MaxCoordinate = 1e9f;

    /// <summary>Decoded texels all of a model's pictures may have together (256 MB as RGBA8).</summary>
    public const long MaxTexturePixels = ImageCodec.MaxPixels;

    public static GameObject? Load(string path) => Load(path, out _);

    /// <summary>As <see cref="Load(string)"/>; <paramref name="error"/> says why a file is refused.</summary>
    public static GameObject? Load(string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var bytes = BoundedFile.Read(full, MaxFileBytes);
            return Import(bytes, Path.GetFileNameWithoutExtension(path), Path.GetDirectoryName(full));
        }
        catch (Exception e)
        {
            error = e.Message;
            Debug.LogError($"model file \"{path}\" cannot be read: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A model file as one binary glTF: a .glb as it is, a .gltf with the files it names (only
    /// from its own folder, within the same bounds as an import) packed into it.
    /// </summary>
    public static byte[] ToBinary(string path)
    {
        var full = Path.GetFullPath(path);
        var bytes = BoundedFile.Read(full, MaxFileBytes);
        if (bytes.Length >= 4 && BitConverter.ToUInt32(bytes, 0) == 0x46546C67) return bytes;
        GltfPreflight.Check(bytes);
        return Read(bytes, Path.GetDirectoryName(full), withPictures: true).WriteGLB().ToArray();
    }

    /// <summary>A binary model held in memory; it cannot name outside files.</summary>
    public static GameObject? LoadGlb(byte[] bytes, string name) => LoadGlb(bytes, name, out _);

    /// <summary>As <see cref="LoadGlb(byte[], string)"/>; <paramref name="error"/> says why a model is refused.</summary>
    public static GameObject? LoadGlb(byte[] bytes, string name, out string? error)
    {
        error = null;
        try
        {
            return Import(bytes, name, folder: null);
        }
        catch (Exception e)
        {
            error = e.Message;
            Debug.LogError($"model \"{name}\" cannot be read: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    static GameObject Import(byte[] bytes, string name, string? folder)
    {
        bool hasPictures = GltfPreflight.Check(bytes);
        ModelRoot model;
        try
        {
            model = Read(bytes, folder, withPictures: true);
        }
        catch (Exception first) when (hasPictures)
        {
            // The reader refuses a whole model for one picture it does not know or cannot reach;
            // the model itself is still worth having, without its pictures.
            try { model = Read(bytes, folder, withPictures: false); }
            catch { throw first; }
            Debug.LogWarning($"model \"{name}\" loads without its pictures: {first.Message}");
        }
        var root = Build(model, name);
        CheckWorldBounds(root);
        return root;
    }

    static ModelRoot Read(byte[] bytes, string? folder, bool withPictures)
    {
        var context = ReadContext.Create(uri => ReadUri(uri, folder));
        if (!withPictures) context.JsonPreprocessor = WithoutPictures;
        return context.ReadSchema2(new MemoryStream(bytes, writable: false));
    }

    /// <summary>The same JSON with no images, textures or samplers, and no material naming one.</summary>
    static string WithoutPictures(string json)
    {
        if (JsonNode.Parse(json) is not JsonObject root) return json;
        root.Remove("images");
        root.Remove("textures");
        root.Remove("samplers");
        if (root["materials"] is JsonArray materials)
            foreach (var material in materials)
                RemoveTextureReferences(material);
        return root.ToJsonString();
    }

    static void RemoveTextureReferences(JsonNode? node)
    {
        if (node is JsonObject obj)
        {
            foreach (var key in obj.Select(p => p.Key).Where(k => k.EndsWith("Texture", StringComparison.OrdinalIgnoreCase)).ToList())
                obj.Remove(key);
            foreach (var (_, value) in obj) RemoveTextureReferences(value);
        }
        else if (node is JsonArray array)
            foreach (var item in array) RemoveTextureReferences(item);
    }

    /// <summary>An outside file a URI names: only inside the model's own folder, a regular file that no link leads to, within the size bound.</summary>
    static ArraySegment<byte> ReadUri(string uri, string? folder)
    {
        if (folder == null) throw new InvalidDataException($"\"{uri}\" names an outside file, and the model has no folder");
        return BoundedFile.Read(InsideFolder(folder, uri), MaxFileBytes, followLinks: false);
    }

    static string InsideFolder(string folder, string uri)
    {
        string rel = Uri.UnescapeDataString(uri);
        var parts = rel.Split('/', '\\');
        if (rel.Length == 0 || rel.Contains('\0') || rel.Contains(':') || Path.IsPathRooted(rel) || parts.Contains(".."))
            throw new InvalidDataException($"\"{uri}\" names a file outside the model's folder");
        folder = Path.TrimEndingDirectorySeparator(folder);
        var full = Path.GetFullPath(Path.Combine(folder, rel));
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"\"{uri}\" names a file outside the model's folder");
        // A link among the folders in between could lead anywhere.
        // full lies below folder, so the walk up stops at folder, well before the root and its null.
        for (var dir = Path.GetDirectoryName(full)!; dir.Length > folder.Length; dir = Path.GetDirectoryName(dir)!)
            if (new DirectoryInfo(dir).LinkTarget != null)
                throw new InvalidDataException($"\"{uri}\" passes through a link out of the model's folder");
        return full;
    }

    /// <summary>Node transforms can carry an in-bounds mesh far out; refuse what world space cannot hold either.</summary>
    static void CheckWorldBounds(GameObject root)
    {
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            // Every filter here was made by this import, each with its mesh.
            var (min, max) = filter.sharedMesh!.bounds;
            var m = filter.transform.localToWorldMatrix;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y,
                    (corner & 4) == 0 ? min.Z : max.Z), m);
                if (!InBounds(p))
                    throw new InvalidDataException($"node \"{filter.gameObject.name}\" places its mesh out of bounds, at {p}");
            }
        }
    }

    static bool InBounds(Vector3 p) => MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;

    /// <summary>What the meshes and materials of one import share: converted objects by index, and the texture budget left.</summary>
    sealed class ImportState
    {
        public readonly Dictionary<int, Material> materials = new();
        public readonly Dictionary<int, (Mesh, Material)> meshes = new();
        // A picture that could not be had is kept as null, so it is refused and logged once.
        public readonly Dictionary<int, Texture2D?> images = new();
        public long texturePixelsLeft = MaxTexturePixels;
        public string modelName = "";
    }

    static GameObject Build(ModelRoot model, string fallbackName)
    {
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault()
            ?? throw new InvalidDataException("the file has no scene");
        var state = new ImportState { modelName = fallbackName };
        var roots = scene.VisualChildren.ToList();
        if (roots.Count == 1) return BuildNode(roots[0], state);

        var root = GameObject.CreateTemplate(fallbackName);
        foreach (var n in roots) BuildNode(n, state).transform.SetParent(root.transform);
        return root;
    }

    static GameObject BuildNode(GltfNode node, ImportState state)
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
            if (!state.meshes.TryGetValue(node.Mesh.LogicalIndex, out var pair))
                state.meshes[node.Mesh.LogicalIndex] = pair = ConvertMesh(node.Mesh, state);
            go.AddComponent<MeshFilter>().sharedMesh = pair.Item1;
            go.AddComponent<MeshRenderer>().sharedMaterial = pair.Item2;
        }

        ApplyExtras(go, node.Extras);
        foreach (var child in node.VisualChildren)
            BuildNode(child, state).transform.SetParent(go.transform);
        return go;
    }

    static void ApplyExtras(GameObject go, JsonNode? extras)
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

    /// <summary>
    /// One mesh from all its primitives. The arrays get their final length up front: the
    /// preflight bounded the counts, and growing lists would double the peak.
    /// </summary>
    static (Mesh, Material) ConvertMesh(GltfMesh src, ImportState state)
    {
        string name = src.Name ?? $"mesh{src.LogicalIndex}";
        var prims = new List<(MeshPrimitive prim, IList<Vector3> pos)>();
        long vertexCount = 0, cornerCount = 0;
        foreach (var prim in src.Primitives)
        {
            var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
            if (pos == null) continue;
            prims.Add((prim, pos));
            vertexCount += pos.Count;
            cornerCount += prim.IndexAccessor?.Count ?? pos.Count;
        }

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var indices = new List<int>((int)Math.Min(cornerCount, GltfPreflight.MaxTriangles * 3));
        Material? material = null;
        int baseIndex = 0;
        foreach (var (prim, pos) in prims)
        {
            var nrm = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            for (int i = 0; i < pos.Count; i++)
            {
                var p = pos[i];
                if (!InBounds(p))
                    throw new InvalidDataException($"mesh \"{name}\" has a vertex out of bounds, at {p}");
                positions[baseIndex + i] = new Vector3(p.X, p.Y, -p.Z);
                var n = nrm != null && i < nrm.Count ? nrm[i] : Vector3.UnitY;
                normals[baseIndex + i] = float.IsFinite(n.X + n.Y + n.Z) ? new Vector3(n.X, n.Y, -n.Z) : Vector3.UnitY;
                var t = uv != null && i < uv.Count ? uv[i] : Vector2.Zero;
                uvs[baseIndex + i] = float.IsFinite(t.X + t.Y) ? t : Vector2.Zero;
            }
            foreach (var (a, b, c) in prim.GetTriangleIndices())
            {
                if ((uint)a >= (uint)pos.Count || (uint)b >= (uint)pos.Count || (uint)c >= (uint)pos.Count)
                    throw new InvalidDataException($"mesh \"{name}\" has a triangle naming a vertex it does not have");
                // Mirroring Z flips the winding; swap two corners to keep faces pointing out.
                indices.Add(baseIndex + a);
                indices.Add(baseIndex + c);
                indices.Add(baseIndex + b);
            }
            baseIndex += pos.Count;
            material ??= prim.Material != null ? ConvertMaterial(prim.Material, state) : null;
        }
        var mesh = new Mesh
        {
            name = name,
            vertices = positions,
            normals = normals,
            uv = uvs,
            triangles = indices.ToArray(),
        };
        return (mesh, material ?? new Material("default"));
    }

    static Material ConvertMaterial(GltfMaterial src, ImportState state)
    {
        if (state.materials.TryGetValue(src.LogicalIndex, out var m)) return m;
        m = new Material(src.Name ?? $"material{src.LogicalIndex}");
        var channel = src.FindChannel("BaseColor");
        if (channel.HasValue)
        {
            var c = channel.Value.Color;
            m.color = new Color(c.X, c.Y, c.Z, c.W);
            var image = channel.Value.Texture?.PrimaryImage;
            if (image != null) m.mainTexture = ConvertImage(image, state);
        }
        return state.materials[src.LogicalIndex] = m;
    }

    /// <summary>A picture once however many materials use it; one that cannot be had leaves its materials untextured.</summary>
    static Texture2D? ConvertImage(Image image, ImportState state)
    {
        if (state.images.TryGetValue(image.LogicalIndex, out var texture)) return texture;
        string name = image.Name ?? $"image{image.LogicalIndex}";
        ReadOnlyMemory<byte> bytes;
        // The reader checks a picture's signature only when asked for its content.
        try { bytes = image.Content.Content; }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            bytes = default;
            Debug.LogWarning($"model \"{state.modelName}\" loads without picture \"{name}\": {e.Message}");
        }
        if (bytes.IsEmpty) texture = null; // refused and logged already
        else if (state.texturePixelsLeft <= 0)
            Debug.LogWarning($"picture \"{name}\" is left out: the model's pictures already hold {MaxTexturePixels} pixels");
        else
        {
            texture = ImageCodec.Decode(bytes.Span, name, state.texturePixelsLeft);
            if (texture == null) Debug.LogWarning($"model \"{state.modelName}\" loads without picture \"{name}\"");
            else state.texturePixelsLeft -= (long)texture.width * texture.height;
        }
        return state.images[image.LogicalIndex] = texture;
    }
}
