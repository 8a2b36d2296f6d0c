namespace Tintsmith;

/// <summary>One entry of the content catalog: six texts, in the catalog file's key names.</summary>
public sealed class DownloadAssetClass
{
    public string fileName = "";
    public string URL = "";
    public string searchTerms = "";
    public string displayImageLoc = "";
    public string modelCredits = "";
    public string modelType = "";

    /// <summary>The "modelType" of the built-in model's entry, which has no package.</summary>
    public const string DefaultModelType = "default";
}
