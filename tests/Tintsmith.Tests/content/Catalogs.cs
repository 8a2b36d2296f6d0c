using System.Text.Json;

namespace Tintsmith.Tests;

/// <summary>Catalog texts written by the tests, and the app's own built-in one.</summary>
public static class Catalogs
{
    public static string BuiltInText => File.ReadAllText(MainScene.BuiltInCatalogPath);

    /// <summary>A catalog whose entries have the given name, package path and search terms; "gun" as their type.</summary>
    public static string Of(params (string fileName, string url, string searchTerms)[] entries) => JsonSerializer.Serialize(new
    {
        Items = entries.Select(e => new Dictionary<string, string>
        {
            ["fileName"] = e.fileName, ["URL"] = e.url, ["searchTerms"] = e.searchTerms,
            ["displayImageLoc"] = "pictures/mp-5", ["modelCredits"] = "made for a test", ["modelType"] = "gun",
        }).ToArray(),
    }, new JsonSerializerOptions { WriteIndented = true });

    /// <summary>The shown names of a catalog's entries, in order.</summary>
    public static List<string> Names(string catalog)
    {
        using var doc = JsonDocument.Parse(catalog);
        return doc.RootElement.GetProperty("Items").EnumerateArray().Select(e => e.GetProperty("fileName").GetString()).ToList();
    }
}
