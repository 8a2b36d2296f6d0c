using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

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

    /// <summary>
    /// Null for valid UTF-8; otherwise the bytes with each invalid sequence replaced by U+FFFD and
    /// the offset of the first one. A JSON reader cannot turn an invalid key or text into a string,
    /// so text from a file is repaired first and the bad part then reads as an unknown key or a
    /// value of the wrong kind, like any other bad value.
    /// </summary>
    public static (byte[] bytes, int firstBad)? RepairUtf8(ReadOnlySpan<byte> utf8)
    {
        if (Utf8.IsValid(utf8)) return null;
        var chars = new char[utf8.Length]; // never more UTF-16 units than UTF-8 bytes
        Utf8.ToUtf16(utf8, chars, out int firstBad, out _, replaceInvalidSequences: false);
        return (Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(utf8)), firstBad);
    }
}
