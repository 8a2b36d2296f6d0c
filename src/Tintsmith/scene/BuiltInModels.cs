using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>The built-in gun model record, imported from the shipped model file on first use.</summary>
public static class BuiltInModels
{
    public static string DefaultModelPath => Path.Combine(Application.assetsPath, "models", GameManager.DefaultAssetName + ".glb");

    public static AssetScriptable LoadDefault() => LoadRecord(DefaultModelPath, GameManager.DefaultAssetName);

    /// <summary>A record for a model file, or null (with a log line) when the file cannot be read.</summary>
    public static AssetScriptable LoadRecord(string path, string modelName)
    {
        var template = GltfImporter.Load(path);
        if (template == null) return null;
        return new AssetScriptable { name = modelName, modelName = modelName, modelObject = template }.WithPaintAtlas();
    }
}
