using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith;

/// <summary>
/// Turns a glTF model made anywhere into a gun the app can paint, the way a packed model is
/// arranged: the root's children are the parts (on the colour layer), and a hidden "noRender"
/// child holds every mesh in one, with the paintable texture and the collider for painting.
/// Runs on a worker; every refusal names its reason as a screen text key.
/// </summary>
public static class UserModelImport
{
    /// <summary>A model that cannot be opened: a screen text key for why, and the importer's own words.</summary>
    public sealed class Refused(string reasonKey, string detail) : Exception(detail)
    {
        public readonly string reasonKey = reasonKey;
    }

    /// <summary>The model file as one binary glTF, checked to be glTF within the importer's bounds.</summary>
    public static byte[] ReadModelFile(string path)
    {
        FileInfo info;
        try { info = new FileInfo(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new Refused(ScreenTexts.ModelNotGltf, e.Message);
        }
        if (!info.Exists) throw new Refused(ScreenTexts.ModelUnreadable, "no such file");
        if (info.Length > GltfImporter.MaxFileBytes) throw new Refused(ScreenTexts.ModelTooLarge, $"{info.Length} bytes");
        if (!LooksLikeGltf(info.FullName)) throw new Refused(ScreenTexts.ModelNotGltf, "neither binary glTF nor glTF JSON");
        try { return GltfImporter.ToBinary(info.FullName); }
        catch (Exception e) { throw Classify(e.Message); }
    }

    /// <summary>A binary glTF's first bytes, or a JSON object's opening brace.</summary>
    static bool LooksLikeGltf(string path)
    {
        Span<byte> head = stackalloc byte[4];
        using var f = File.OpenRead(path);
        int n = f.Read(head);
        if (n == 4 && head.SequenceEqual("glTF"u8)) return true;
        for (int i = 0; i < n; i++)
        {
            if (head[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0xEF or 0xBB or 0xBF) continue;
            return head[i] == (byte)'{';
        }
        return false;
    }

    static Refused Classify(string? message)
    {
        message ??= "";
        // The importer's bounds all say "more than" what they read.
        string key = message.Contains("more than", StringComparison.Ordinal) || message.Contains("larger than", StringComparison.Ordinal)
            ? ScreenTexts.ModelTooLarge : ScreenTexts.ModelUnreadable;
        return new Refused(key, message);
    }

    /// <summary>The record of a gun from its binary glTF, ready to be put into the scene.</summary>
    public static AssetScriptable Import(byte[] glb, string name)
    {
        var template = GltfImporter.LoadGlb(glb, name, out var error) ?? throw Classify(error);
        if (template.GetComponentsInChildren<MeshFilter>(includeInactive: true).Count == 0)
            throw new Refused(ScreenTexts.ModelNoMeshes, "the model has no meshes");
        var root = MakePaintable(template, name);
        return new AssetScriptable { name = name, modelName = name, modelObject = root }.WithPaintAtlas();
    }

    static GameObject MakePaintable(GameObject model, string name)
    {
        // A packed model comes arranged already.
        if (model.transform.Find(GameManager.NoRenderChildName)?.gameObject.GetComponent<PaintableTexture>() != null) return model;

        var root = model;
        // A model that is one mesh gets a root above it, so the mesh is a part.
        if (model.GetComponent<MeshFilter>() != null || model.transform.childCount == 0)
        {
            root = GameObject.CreateTemplate(name);
            model.transform.SetParent(root.transform);
        }
        int colour = Layers.NameToLayer(AssetScriptable.ColorLayerName);
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var part = root.transform.GetChild(i).gameObject;
            if (part.layer == 0 && colour >= 0) part.layer = colour;
        }

        var filters = root.GetComponentsInChildren<MeshFilter>(includeInactive: true);
        var material = filters.Select(f => f.GetComponent<MeshRenderer>()?.sharedMaterial).FirstOrDefault(m => m != null) ?? new Material("paint");
        // Parts without a picture of their own show the painting; a part with its own keeps it.
        foreach (var f in filters)
            if (f.GetComponent<MeshRenderer>() is { } r && r.sharedMaterial?.mainTexture == null) r.sharedMaterial = material;

        var paint = GameObject.CreateTemplate(GameManager.NoRenderChildName);
        paint.transform.SetParent(root.transform);
        var mesh = PaintMesh(root, filters);
        paint.AddComponent<MeshFilter>().sharedMesh = mesh;
        paint.AddComponent<MeshRenderer>().sharedMaterial = material;
        paint.GetComponent<MeshRenderer>().enabled = false;
        var paintable = paint.AddComponent<PaintableTexture>();
        paintable.baseTexture = material.mainTexture;
        paint.AddComponent<MeshCollider>().sharedMesh = mesh;
        // Made here, on the worker: on the frame's thread the first cast into a big model would stall it.
        _ = mesh.Bvh;
        _ = mesh.bounds;
        return root;
    }

    /// <summary>Every triangle of every mesh below the root, in the root's space, with its UVs.</summary>
    static Mesh PaintMesh(GameObject root, List<MeshFilter> filters)
    {
        long vertexCount = 0, cornerCount = 0;
        foreach (var f in filters) { vertexCount += f.sharedMesh!.vertices.Length; cornerCount += f.sharedMesh.triangles.Length; }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var triangles = new int[cornerCount];
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var toRoot);
        int v0 = 0, t0 = 0;
        foreach (var f in filters)
        {
            var src = f.sharedMesh!;
            var m = f.transform.localToWorldMatrix * toRoot;
            bool mirrored = m.GetDeterminant() < 0;
            for (int i = 0; i < src.vertices.Length; i++)
            {
                positions[v0 + i] = Vector3.Transform(src.vertices[i], m);
                var n = i < src.normals.Length ? Vector3.TransformNormal(src.normals[i], m) : Vector3.UnitY;
                normals[v0 + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[v0 + i] = i < src.uv.Length ? src.uv[i] : Vector2.Zero;
            }
            var tri = src.triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                // A mirrored part turns its faces inside out; swapping two corners turns them back.
                triangles[t0 + i] = v0 + tri[i];
                triangles[t0 + i + 1] = v0 + (mirrored ? tri[i + 2] : tri[i + 1]);
                triangles[t0 + i + 2] = v0 + (mirrored ? tri[i + 1] : tri[i + 2]);
            }
            v0 += src.vertices.Length;
            t0 += tri.Length;
        }
        return new Mesh { name = GameManager.NoRenderChildName, vertices = positions, normals = normals, uv = uvs, triangles = triangles };
    }
}
