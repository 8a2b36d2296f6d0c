namespace Tintsmith.Engine;

/// <summary>What a record type's builder gets: the record's manifest entry and its imported model (null when it has none).</summary>
public sealed class PackageRecordData
{
    public required string name { get; init; }
    public required IReadOnlyDictionary<string, string> fields { get; init; }
    public GameObject? model { get; init; }

    /// <summary>A field's text, or the fallback when the manifest does not give it.</summary>
    public string Field(string key, string fallback = "") => fields != null && fields.TryGetValue(key, out var v) && v != null ? v : fallback;
}
