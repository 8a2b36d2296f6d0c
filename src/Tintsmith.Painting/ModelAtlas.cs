using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Painting;

/// <summary>
/// Gives a model one paint atlas when its own UVs cannot be painted part by part: several parts in
/// one UV square, mirrored halves, tiled UVs or meshes without UVs. Every shown mesh gets its
/// islands' place in the atlas, the paint mesh is made again from them, and every part shows the
/// paint texture. A model whose UVs are one clean layout is left exactly as it is.
/// </summary>
public static class ModelAtlas
{
    public const string PaintNodeName = "noRender";
    /// <summary>The atlas is laid out at this side; its margin holds twice the texel map's dilation at 1024.</summary>
    public const int LayoutSize = 2048, LayoutMargin = 8;
    /// <summary>Side of the base texture baked from the parts' own pictures.</summary>
    public const int BakeSize = 1024;

    /// <summary>
    /// Lays the model out in an atlas when it needs one and returns the layout; null when its UVs
    /// stay (clean already, or nothing to paint). A kept layout that still fits the model is reused,
    /// so a painting saved on it maps back.
    /// </summary>
    public static AtlasLayout? Prepare(GameObject model, AtlasLayout? kept = null)
    {
        var paintNode = model.transform.Find(PaintNodeName)?.gameObject;
        var filters = model.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => f.sharedMesh != null && f.sharedMesh.triangles.Length >= 3 && !Below(f.transform, paintNode))
            .Where(f => f.GetComponent<MeshRenderer>()?.enabled != false)
            .ToList();
        if (filters.Count == 0) return null;
        var toModel = model.transform.worldToLocalMatrix;
        var matrices = filters.Select(f => f.transform.localToWorldMatrix * toModel).ToArray();
        var meshes = filters.Select((f, i) =>
        {
            var m = f.sharedMesh!;
            return new AtlasMesh(m.vertices.Select(v => Vector3.Transform(v, matrices[i])).ToArray(), m.uv, m.triangles);
        }).ToList();
        if (UvAtlas.IsClean(meshes))
        {
            // A model straight from a file may have no paint mesh: its parts, as they are, become it.
            if (paintNode == null)
                AttachPaintMesh(MakePaintNode(model, filters[0].GetComponent<MeshRenderer>()?.sharedMaterial ?? new Material("paint")),
                    filters.Select(f => f.sharedMesh!).ToArray(), matrices, toModel);
            return null;
        }

        AtlasPart[] parts;
        AtlasLayout layout;
        try { (parts, layout) = UvAtlas.Build(meshes, LayoutSize, LayoutMargin, kept); }
        catch (InvalidOperationException e)
        {
            Debug.LogWarning($"model \"{model.name}\" keeps its own UVs: {e.Message}");
            return null;
        }

        var paintMaterial = paintNode?.GetComponent<MeshRenderer>()?.sharedMaterial
            ?? filters[0].GetComponent<MeshRenderer>()?.sharedMaterial ?? new Material("paint");
        var baked = Bake(filters, parts, paintMaterial);
        var laidOut = new Mesh[filters.Count];
        for (int k = 0; k < filters.Count; k++)
        {
            var old = filters[k].sharedMesh!;
            var part = parts[k];
            var mesh = new Mesh
            {
                name = old.name,
                vertices = part.source.Select(v => old.vertices[v]).ToArray(),
                normals = old.normals.Length == old.vertices.Length ? part.source.Select(v => old.normals[v]).ToArray() : [],
                uv = part.uv,
                triangles = part.triangles,
            };
            if (mesh.normals.Length == 0) mesh.RecalculateNormals();
            laidOut[k] = mesh;
            filters[k].sharedMesh = mesh;
            var renderer = filters[k].GetComponent<MeshRenderer>();
            if (renderer != null) renderer.sharedMaterial = paintMaterial;
        }

        paintNode ??= MakePaintNode(model, paintMaterial);
        var paintable = AttachPaintMesh(paintNode, laidOut, matrices, toModel);
        paintable.baseTexture = baked;
        paintable.atlas = layout;
        paintMaterial.mainTexture = baked;
        return layout;
    }

    static bool Below(Transform t, GameObject? node)
    {
        if (node == null) return false;
        for (var at = t; at != null; at = at.parent)
            if (at == node.transform) return true;
        return false;
    }

    /// <summary>The meshes, merged into the paint node's space, become its paint mesh and collider; its paintable texture is made if it has none.</summary>
    static PaintableTexture AttachPaintMesh(GameObject paintNode, Mesh[] meshes, Matrix4x4[] toModel, Matrix4x4 worldToModel)
    {
        var paintMesh = Merge(meshes, toModel, paintNode.transform.worldToLocalMatrix * Invert(worldToModel));
        paintNode.GetComponent<MeshFilter>()!.sharedMesh = paintMesh;
        var collider = paintNode.GetComponent<MeshCollider>() ?? paintNode.AddComponent<MeshCollider>();
        collider.sharedMesh = paintMesh;
        var paintable = paintNode.GetComponent<PaintableTexture>() ?? paintNode.AddComponent<PaintableTexture>();
        if (paintable.baseTexture == null) paintable.baseTexture = paintNode.GetComponent<MeshRenderer>()?.sharedMaterial?.mainTexture;
        return paintable;
    }

    static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    static GameObject MakePaintNode(GameObject model, Material material)
    {
        var node = GameObject.CreateTemplate(PaintNodeName);
        node.transform.SetParent(model.transform);
        node.AddComponent<MeshFilter>();
        node.AddComponent<MeshRenderer>().sharedMaterial = material;
        node.GetComponent<MeshRenderer>()!.enabled = false;
        return node;
    }

    /// <summary>All the laid-out meshes in the paint node's space, one mesh.</summary>
    static Mesh Merge(Mesh[] meshes, Matrix4x4[] toModel, Matrix4x4 modelToPaint)
    {
        int vertices = meshes.Sum(m => m.vertices.Length), corners = meshes.Sum(m => m.triangles.Length);
        var v = new Vector3[vertices]; var n = new Vector3[vertices]; var uv = new Vector2[vertices]; var tri = new int[corners];
        int at = 0, ct = 0;
        for (int k = 0; k < meshes.Length; k++)
        {
            var m = meshes[k];
            var into = toModel[k] * modelToPaint;
            for (int i = 0; i < m.vertices.Length; i++)
            {
                v[at + i] = Vector3.Transform(m.vertices[i], into);
                var nn = i < m.normals.Length ? Vector3.TransformNormal(m.normals[i], into) : Vector3.Zero;
                n[at + i] = nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[at + i] = i < m.uv.Length ? m.uv[i] : Vector2.Zero;
            }
            for (int i = 0; i < m.triangles.Length; i++) tri[ct + i] = m.triangles[i] + at;
            at += m.vertices.Length;
            ct += m.triangles.Length;
        }
        return new Mesh { name = PaintNodeName, vertices = v, normals = n, uv = uv, triangles = tri };
    }

    /// <summary>
    /// The parts' own pictures (and colours) redrawn through the atlas, so the model starts looking as
    /// it did. The gaps between islands take the island's edge colour from the texel map's dilation
    /// when painted; unpainted they show the first part's colour.
    /// </summary>
    static Texture2D? Bake(List<MeshFilter> filters, AtlasPart[] parts, Material paintMaterial)
    {
        var materials = filters.Select(f => f.GetComponent<MeshRenderer>()?.sharedMaterial).ToArray();
        if (materials.All(m => m == null || (m.mainTexture == null && m.color == Color.white))) return null;
        int size = BakeSize;
        var pixels = new byte[size * size * 4];
        var fill = materials.FirstOrDefault(m => m != null)?.color ?? Color.white;
        fill = fill with { a = 1 };
        for (int i = 0; i < size * size; i++) Put(pixels, i, fill);
        for (int k = 0; k < filters.Count; k++)
        {
            var material = materials[k];
            var picture = material?.mainTexture;
            var tint = material?.color ?? Color.white;
            var oldUv = filters[k].sharedMesh!.uv;
            var part = parts[k];
            bool hasUv = picture != null && oldUv.Length > 0 && picture.pixels.Length == picture.width * picture.height * 4;
            for (int t = 0; t + 2 < part.triangles.Length; t += 3)
            {
                int i0 = part.triangles[t], i1 = part.triangles[t + 1], i2 = part.triangles[t + 2];
                Vector2 a = part.uv[i0] * size, b = part.uv[i1] * size, c = part.uv[i2] * size;
                Vector2 ua = default, ub = default, uc = default;
                if (hasUv) { ua = Uv(oldUv, part.source[i0]); ub = Uv(oldUv, part.source[i1]); uc = Uv(oldUv, part.source[i2]); }
                float area = (b - a).X * (c - a).Y - (b - a).Y * (c - a).X;
                UvAtlas.Raster(a, b, c, size, size, (x, y) =>
                {
                    var color = tint;
                    if (hasUv && area != 0)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float wb = ((p - a).X * (c - a).Y - (p - a).Y * (c - a).X) / area;
                        float wc = ((b - a).X * (p - a).Y - (b - a).Y * (p - a).X) / area;
                        var uv = ua * (1 - wb - wc) + ub * wb + uc * wc;
                        color = Sample(picture!, uv) * tint;
                    }
                    Put(pixels, y * size + x, color);
                });
            }
        }
        paintMaterial.color = Color.white;
        return new Texture2D(size, size, pixels, "atlas base");
    }

    static void Put(byte[] pixels, int i, Color c)
    {
        uint v = c.ToRgba32();
        pixels[4 * i] = (byte)v; pixels[4 * i + 1] = (byte)(v >> 8); pixels[4 * i + 2] = (byte)(v >> 16); pixels[4 * i + 3] = (byte)(v >> 24);
    }

    static Vector2 Uv(Vector2[] uv, int v) => v < uv.Length ? uv[v] : Vector2.Zero;

    // Nearest texel, wrapping: tiled UVs repeat the picture as the renderer did.
    static Color Sample(Texture2D picture, Vector2 uv)
    {
        float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
        int x = Math.Clamp((int)(u * picture.width), 0, picture.width - 1), y = Math.Clamp((int)(v * picture.height), 0, picture.height - 1);
        return picture.GetPixel(x, y);
    }
}
