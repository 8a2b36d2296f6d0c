using System.Text.Json.Nodes;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// Teaches the model importer the "paintable" extras key: the node gets a paintable texture
/// (base texture taken from its material) and a mesh collider for painting ray casts.
/// </summary>
public static class PaintingImport
{
    public const string ExtrasKey = "paintable";

    public static void Register() => GltfImporter.extrasHandlers[ExtrasKey] = AddPaintable;

    static void AddPaintable(GameObject go, JsonNode? value)
    {
        var p = go.AddComponent<PaintableTexture>();
        if (value is JsonObject o)
        {
            if (o["width"] is JsonValue w && w.TryGetValue<int>(out var wi)) p.width = wi;
            if (o["height"] is JsonValue h && h.TryGetValue<int>(out var hi)) p.height = hi;
        }
        var material = go.GetComponent<MeshRenderer>()?.sharedMaterial;
        p.baseTexture = material?.mainTexture;
        var mesh = go.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh != null) go.AddComponent<MeshCollider>().sharedMesh = mesh;
    }
}
