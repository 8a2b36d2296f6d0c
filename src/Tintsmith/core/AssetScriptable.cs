using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith;

/// <summary>The record of one gun model: its name, its template and, once loaded, its parts.</summary>
public sealed class AssetScriptable : EngineObject
{
    public string modelName = "";
    public GameObject modelObject;
    public List<GameObject> modelParts = new();

    public const string ColorLayerName = "colorLayer";

    /// <summary>The record's type name in a model package's manifest.</summary>
    public const string PackageRecordType = "AssetScriptable";

    /// <summary>
    /// Teaches model packages to build this record: the manifest gives "modelName", the package's
    /// model becomes the template. A record without a model is no gun model, so it loads as none.
    /// </summary>
    public static void RegisterPackageRecordType() => AssetPackage.RegisterRecordType(PackageRecordType, data =>
        data.model == null
            ? throw new InvalidDataException("it has no model")
            : new AssetScriptable { name = data.name, modelName = data.Field("modelName", data.name), modelObject = data.model }.WithPaintAtlas());

    /// <summary>
    /// Lays the model into one paint atlas when its own UVs cannot be painted part by part (see
    /// <see cref="ModelAtlas"/>), with the layout kept beside its painting when there is one. Runs
    /// where the record is made, on a worker: a large model takes a while.
    /// </summary>
    public AssetScriptable WithPaintAtlas()
    {
        if (modelObject != null) ModelAtlas.Prepare(modelObject, AtlasFiles.Read(modelName));
        return this;
    }

    /// <summary>Lists the model's parts (direct children on the colour layer) and hands them to the parts dialog.</summary>
    public void AddPartsToCatalog(GameObject model)
    {
        modelParts.Clear();
        int layer = Layers.NameToLayer(ColorLayerName);
        if (layer >= 0)
        {
            var t = model.transform;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).gameObject.layer == layer) modelParts.Add(t.GetChild(i).gameObject);
        }
        UIManager.instance?.SetPartsCatalog(modelParts);
    }

    /// <summary>Called when the record is unloaded with its package.</summary>
    public void OnDisable() => modelParts.Clear();
}
