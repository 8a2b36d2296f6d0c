using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintsmith.Engine;

/// <summary>
/// Plain field records to and from JSON: public fields map one to one onto keys in declaration
/// order, enumerations are written as their numbers, unknown keys are ignored and missing keys
/// leave the field at its zero value.
/// </summary>
public static class JsonRecord
{
    static readonly JsonSerializerOptions pretty = Make(true);
    static readonly JsonSerializerOptions compact = Make(false);

    static JsonSerializerOptions Make(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        IndentSize = 4,
        NumberHandling = JsonNumberHandling.Strict,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
    };

    public static string ToJson(object record, bool prettyPrint = true)
        => JsonSerializer.Serialize(record, record.GetType(), prettyPrint ? pretty : compact);

    /// <summary>Parses a record; throws <see cref="JsonException"/> for text that is not JSON or has values of the wrong kind.</summary>
    public static T FromJson<T>(string json) where T : new()
    {
        var r = JsonSerializer.Deserialize<T>(json, compact);
        if (r == null) throw new JsonException("the JSON holds null, not an object");
        return r;
    }
}
