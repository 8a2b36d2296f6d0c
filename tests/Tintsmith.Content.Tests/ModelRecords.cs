using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith.Content.Tests;

/// <summary>Opens packages the way the app will: its record type and the paint import registered, the colour layer named.</summary>
public static class ModelRecords
{
    static ModelRecords()
    {
        Layers.Define(MainScene.ColorLayer, AssetScriptable.ColorLayerName);
        PaintingImport.Register();
        AssetScriptable.RegisterPackageRecordType();
        Debug.toStandardError = false;
    }

    /// <summary>The record of that name from the package file, or null; the package is unloaded again.</summary>
    public static AssetScriptable Load(string packagePath, string recordName)
    {
        var open = AssetPackage.LoadFromFileAsync(packagePath);
        Wait.For(open);
        var package = open.assetPackage;
        if (package == null) return null;
        var load = package.LoadAssetAsync<AssetScriptable>(recordName);
        Wait.For(load);
        package.Unload(false);
        return load.asset as AssetScriptable;
    }

    /// <summary>The model's parts as the app lists them: direct children on the colour layer.</summary>
    public static List<string> Parts(AssetScriptable record)
    {
        record.AddPartsToCatalog(record.modelObject);
        return record.modelParts.Select(p => p.name).ToList();
    }

    public static PaintableTexture Paintable(AssetScriptable record) =>
        record.modelObject.transform.Find("noRender")?.gameObject.GetComponent<PaintableTexture>();
}
