using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using Tintsmith.Content.Kit;
using Tintsmith.Engine;
using Mesh = SharpGLTF.Schema2.Mesh;
using Material = SharpGLTF.Schema2.Material;

namespace Tintsmith.Content.Catalog;

/// <summary>
/// Packs a glTF 2.0 model made anywhere into a package the app can download and paint. The
/// model's single top node is its root (several top nodes get a root made for them); the root's
/// children are the parts, each on the colour layer unless its extras name another; the root's
/// "noRender" child is the paint mesh, or one is made from all the model's meshes on request.
/// Asked for an atlas, parts whose UVs cannot be painted one by one are laid into one paint atlas
/// first (see <see cref="PackAtlas"/>), and a part without UVs gets them.
/// </summary>
public static class PackCommand
{
    public const string ColorLayer = "colorLayer";
    const int PaintTextureSize = 1024;

    /// <summary>A model that cannot be used; the message says why.</summary>
    public sealed class Unusable(string message) : Exception(message);

    /// <summary>What a packed model is: its parts, its size (model units, in the root's space) and the islands of its atlas (0: its own UVs).</summary>
    public sealed record Facts(int parts, Vector3 size, int atlasIslands);

    public static int Run(string modelPath, string displayName, string outPath, bool autoPaintMesh, TextWriter output, TextWriter errors) =>
        Run(modelPath, displayName, outPath, autoPaintMesh, atlas: false, output, errors);

    public static int Run(string modelPath, string displayName, string outPath, bool autoPaintMesh, bool atlas, TextWriter output, TextWriter errors)
    {
        try
        {
            if (!PackageNames.IsSafe(displayName))
                throw new Unusable($"the name \"{displayName}\" cannot name a package file");
            var glb = Prepare(modelPath, displayName, autoPaintMesh, atlas, out var facts);
            var size = string.Create(CultureInfo.InvariantCulture, $"{facts.size.X:0.####} x {facts.size.Y:0.####} x {facts.size.Z:0.####}");
            var package = ModelPackage.Write(displayName, glb, new() { ["parts"] = facts.parts.ToString(CultureInfo.InvariantCulture), ["size"] = size });
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath)));
            File.WriteAllBytes(outPath, package);
            string uvs = !atlas ? "" : facts.atlasIslands > 0 ? $", paint atlas of {facts.atlasIslands} islands" : ", own UVs kept";
            output.WriteLine($"{outPath}: record \"{PackageNames.RecordName(displayName)}\", {facts.parts} parts, size {size}{uvs}, {package.Length} bytes");
            return 0;
        }
        catch (Unusable e)
        {
            errors.WriteLine($"pack: {modelPath}: {e.Message}");
            return 1;
        }
    }

    /// <summary>The model as a binary glTF ready for a package, or <see cref="Unusable"/>.</summary>
    public static byte[] Prepare(string modelPath, string displayName, bool autoPaintMesh, out int partCount)
    {
        var glb = Prepare(modelPath, displayName, autoPaintMesh, atlas: false, out var facts);
        partCount = facts.parts;
        return glb;
    }

    public static byte[] Prepare(string modelPath, string displayName, bool autoPaintMesh, bool atlas, out Facts facts)
    {
        var model = Read(modelPath, PackageNames.BaseName(displayName));
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault()
            ?? throw new Unusable("the model has no scene");
        var root = scene.VisualChildren.Single();
        var all = Node.Flatten(root).ToList();
        if (!all.Any(n => n.Mesh != null)) throw new Unusable("the model has no meshes");
        foreach (var node in all.Where(n => n.Mesh != null && !atlas))
            foreach (var prim in node.Mesh.Primitives)
                if (prim.GetVertexAccessor("TEXCOORD_0") == null)
                    throw new Unusable($"mesh \"{node.Mesh.Name ?? node.Name}\" has no texture coordinates (UVs); it cannot be painted");

        var parts = root.VisualChildren.Where(n => n.Name != GlbWriter.PaintNodeName).ToList();
        if (parts.Count == 0) throw new Unusable($"the model's root \"{root.Name}\" has no children to be its parts");
        foreach (var part in parts)
        {
            var extras = part.Extras as JsonObject ?? new JsonObject();
            extras["layer"] ??= ColorLayer;
            part.Extras = extras;
        }

        var paint = root.VisualChildren.FirstOrDefault(n => n.Name == GlbWriter.PaintNodeName);
        int islands = atlas ? PackAtlas.Apply(model, root, all.Where(n => n.Mesh != null && n != paint && !Below(n, paint))) : 0;
        // A paint mesh of its own was made for the old UVs: the atlas's paint mesh takes its place.
        if (islands > 0 && paint != null)
        {
            paint.Mesh = PaintMesh(model, root, all.Where(n => n != paint && !Below(n, paint)).ToList());
        }
        else if (paint == null)
        {
            if (!autoPaintMesh)
                throw new Unusable($"the model's root \"{root.Name}\" has no \"{GlbWriter.PaintNodeName}\" child; add one or pass --paint-mesh auto");
            paint = root.CreateNode(GlbWriter.PaintNodeName);
            paint.Mesh = PaintMesh(model, root, all);
            all.Add(paint);
        }
        else if (paint.Mesh == null)
            throw new Unusable($"the \"{GlbWriter.PaintNodeName}\" child has no mesh to paint on");
        var paintExtras = paint.Extras as JsonObject ?? new JsonObject();
        paintExtras["render"] ??= false;
        paintExtras["paintable"] ??= new JsonObject { ["width"] = PaintTextureSize, ["height"] = PaintTextureSize };
        paint.Extras = paintExtras;

        var glb = model.WriteGLB().ToArray();
        // The app's own importer has the last word: what it refuses, the app would refuse too. The
        // colour layer is the app's, named here as the app names it, so the parts given it above
        // are not reported as naming a layer that does not exist.
        if (Layers.NameToLayer(ColorLayer) < 0) Layers.Define(ColorLayerIndex, ColorLayer);
        if (GltfImporter.LoadGlb(glb, displayName) == null)
            throw new Unusable("the app cannot import the model (see the log line above)");
        facts = new Facts(parts.Count, Size(root, all.Where(n => n != paint)), islands);
        return glb;
    }

    /// <summary>The app's index of the colour layer.</summary>
    const int ColorLayerIndex = 8;

    static bool Below(Node node, Node ancestor)
    {
        if (ancestor == null) return false;
        for (var at = node.VisualParent; at != null; at = at.VisualParent)
            if (at == ancestor) return true;
        return false;
    }

    /// <summary>The extent of every shown mesh's vertices in the root's space.</summary>
    static Vector3 Size(Node root, IEnumerable<Node> nodes)
    {
        Matrix4x4.Invert(root.WorldMatrix, out var toRoot);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var node in nodes.Where(n => n.Mesh != null))
        {
            var m = node.WorldMatrix * toRoot;
            foreach (var prim in node.Mesh.Primitives)
                foreach (var p in prim.GetVertexAccessor("POSITION")?.AsVector3Array() ?? (IList<Vector3>)[])
                {
                    var q = Vector3.Transform(p, m);
                    min = Vector3.Min(min, q); max = Vector3.Max(max, q);
                }
        }
        return max.X >= min.X ? max - min : Vector3.Zero;
    }

    static ModelRoot Read(string path, string rootName)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new Unusable("no such file");
        if (new FileInfo(full).Length > GltfImporter.MaxFileBytes) throw new Unusable($"the file is larger than {GltfImporter.MaxFileBytes >> 20} MiB");
        try
        {
            var context = ReadContext.CreateFromDirectory(new DirectoryInfo(Path.GetDirectoryName(full)));
            context.JsonPreprocessor = json => OneRoot(json, rootName);
            return context.ReadSchema2(Path.GetFileName(full));
        }
        catch (Exception e) when (e is not Unusable)
        {
            throw new Unusable($"not a usable glTF 2.0 model: {e.Message}");
        }
    }

    /// <summary>A scene of several top nodes gets one root above them, so the parts have a parent.</summary>
    static string OneRoot(string json, string rootName)
    {
        if (JsonNode.Parse(json) is not JsonObject doc) return json;
        var scenes = doc["scenes"] as JsonArray;
        int sceneIndex = doc["scene"] is JsonValue v && v.TryGetValue<int>(out int s) ? s : 0;
        if (scenes == null || sceneIndex < 0 || sceneIndex >= scenes.Count || scenes[sceneIndex] is not JsonObject scene)
            throw new Unusable("the model has no scene");
        var tops = scene["nodes"] as JsonArray ?? new JsonArray();
        if (tops.Count == 1) return json;
        if (tops.Count == 0) throw new Unusable("the model's scene is empty");
        var nodes = doc["nodes"] as JsonArray ?? throw new Unusable("the model has no nodes");
        nodes.Add(new JsonObject { ["name"] = rootName, ["children"] = tops.DeepClone() });
        scene["nodes"] = new JsonArray(nodes.Count - 1);
        return doc.ToJsonString();
    }

    /// <summary>Every triangle of every mesh below the root, in the root's space, with its UVs.</summary>
    static Mesh PaintMesh(ModelRoot model, Node root, List<Node> nodes)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<uint>();
        Matrix4x4.Invert(root.WorldMatrix, out var toRoot);
        Material material = null;
        foreach (var node in nodes.Where(n => n.Mesh != null))
        {
            var m = node.WorldMatrix * toRoot;
            foreach (var prim in node.Mesh.Primitives)
            {
                var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
                if (pos == null) continue;
                var nrm = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
                var uv = prim.GetVertexAccessor("TEXCOORD_0").AsVector2Array();
                uint first = (uint)positions.Count;
                for (int i = 0; i < pos.Count; i++)
                {
                    positions.Add(Vector3.Transform(pos[i], m));
                    var n = nrm != null && i < nrm.Count ? Vector3.TransformNormal(nrm[i], m) : Vector3.UnitY;
                    normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                    uvs.Add(i < uv.Count ? uv[i] : Vector2.Zero);
                }
                foreach (var (a, b, c) in prim.GetTriangleIndices())
                {
                    indices.Add(first + (uint)a);
                    indices.Add(first + (uint)b);
                    indices.Add(first + (uint)c);
                }
                material ??= prim.Material;
            }
        }
        if (indices.Count == 0) throw new Unusable("the model's meshes have no triangles");
        return GlbWriter.CreateMesh(model, GlbWriter.PaintNodeName, positions, normals, uvs, indices, material ?? model.CreateMaterial("paint"));
    }
}
