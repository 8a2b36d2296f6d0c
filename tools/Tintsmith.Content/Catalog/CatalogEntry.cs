namespace Tintsmith.Content.Catalog;

/// <summary>One entry of a content catalog, as the app reads it: six texts.</summary>
public sealed class CatalogEntry
{
    public string fileName = "";
    public string URL = "";
    public string searchTerms = "";
    public string displayImageLoc = "";
    public string modelCredits = "";
    public string modelType = "";
}

/// <summary>The catalog file: one object with the key "Items".</summary>
public sealed class CatalogFile
{
    public List<CatalogEntry> Items = new();
}
