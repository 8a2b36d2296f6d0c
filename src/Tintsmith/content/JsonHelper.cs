using System.Reflection;
using System.Text.Json;

namespace Tintsmith;

/// <summary>
/// Reads the catalog's shape, an object whose "Items" array holds plain records of text fields.
/// Catalogs come from a server, so the reading is bounded: the text's size, the number of
/// entries and the nesting. An entry that lacks a key or holds something other than text there
/// gets an empty text for it; an entry whose text cannot be read (an escaped lone surrogate) is
/// left out alone, with a log line; anything past the bounds is refused as a whole.
/// </summary>
public static class JsonHelper
{
    public const int MaxTextLength = 1 << 20;
    public const int MaxItems = 1000;
    // Root object, "Items" array, entry object, one level inside a value (read as empty text).
    public const int MaxDepth = 4;

    public sealed class Wrapper<T>
    {
        public T[] Items;
    }

    /// <summary>The records of "Items", in file order. Throws <see cref="FormatException"/> saying why a text is refused.</summary>
    public static T[] FromJson<T>(string json) where T : new() => Parse<T>(json).Items;

    static Wrapper<T> Parse<T>(string json) where T : new()
    {
        if (json == null) throw new FormatException("there is no text");
        if (json.Length > MaxTextLength) throw new FormatException($"it is {json.Length} characters long, more than the {MaxTextLength} read");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            throw new FormatException($"it is not JSON of at most {MaxDepth} levels ({e.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("Items", out var items) || items.ValueKind != JsonValueKind.Array)
                throw new FormatException("it has no \"Items\" array");
            int count = items.GetArrayLength();
            if (count > MaxItems) throw new FormatException($"it has {count} entries, more than the {MaxItems} read");

            var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(string)).ToArray();
            var records = new List<T>(count);
            int i = 0;
            foreach (var item in items.EnumerateArray())
            {
                var record = new T();
                try
                {
                    foreach (var f in fields)
                    {
                        string value = "";
                        if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty(f.Name, out var v) && v.ValueKind == JsonValueKind.String)
                            value = v.GetString();
                        f.SetValue(record, value);
                    }
                    records.Add(record);
                }
                catch (InvalidOperationException e)
                {
                    // JSON escapes can spell text no string holds (half a surrogate pair).
                    Tintsmith.Engine.Debug.LogWarning($"catalog entry {i} is left out: {e.Message}");
                }
                i++;
            }
            return new Wrapper<T> { Items = records.ToArray() };
        }
    }
}
