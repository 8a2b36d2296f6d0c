using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// The model's name in the top bar: the catalog's display name ("AK-47"), while the record,
/// its folders and its files keep the model's own name ("ak-47").
/// </summary>
public sealed partial class UIManager
{
    string shownModel;

    /// <summary>Shows a model's name, in the catalog's spelling when the catalog lists it.</summary>
    public void ShowModelName(string modelName)
    {
        shownModel = modelName;
        referenceString = DisplayNameOf(modelName, DownloadManager.instance?._downloadAssetArray);
    }

    /// <summary>The catalog has (re)arrived: the name shown so far may have a better spelling now.</summary>
    public void RefreshModelName()
    {
        if (shownModel != null) ShowModelName(shownModel);
    }

    /// <summary>The catalog's name of the entry a model was packed from, or the model's own name when none matches.</summary>
    public static string DisplayNameOf(string modelName, IEnumerable<DownloadAssetClass> catalog)
    {
        if (string.IsNullOrEmpty(modelName) || catalog == null) return modelName;
        var key = PackageNames.BaseName(modelName);
        foreach (var entry in catalog)
            if (!string.IsNullOrWhiteSpace(entry?.fileName) && PackageNames.BaseName(entry.fileName) == key) return entry.fileName;
        return modelName;
    }
}
