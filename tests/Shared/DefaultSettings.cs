using System.Text;
using System.Text.Json;

namespace Tintsmith.TestSupport;

/// <summary>
/// The settings file of a fresh install, key by key in file order: the one table the tests that
/// check defaults share. A value is a double, an int or a bool; a string stands for raw JSON text.
/// </summary>
public static class DefaultSettings
{
    public static readonly (string key, object value)[] Table =
    {
        ("rotSensitivity", 1.0),
        ("scaleSensitivity", 1.0),
        ("panSensitivity", 1.0),
        ("appLanguage", 2),
        ("searchEngine", 0),
        ("graphicsQuality", 1),
        ("isRateMessageAsked", false),
        ("isTutMessageAsked", false),
    };

    public static string[] Keys => Table.Select(k => k.key).ToArray();

    /// <summary>The table with some values changed (a later change of the same key wins).</summary>
    public static (string key, object value)[] With(params (string key, object value)[] changes)
    {
        var rows = Table.ToArray();
        foreach (var (key, value) in changes)
        {
            int i = Array.FindIndex(rows, r => r.key == key);
            if (i < 0) throw new ArgumentException($"no settings key {key}");
            rows[i] = (key, value);
        }
        return rows;
    }

    /// <summary>The defaults with some values changed, as the pretty-printed text of a settings file.</summary>
    public static string Json(params (string key, object value)[] changes)
    {
        var sb = new StringBuilder("{\n");
        var rows = With(changes);
        for (int i = 0; i < rows.Length; i++)
            sb.Append($"  \"{rows[i].key}\": {Raw(rows[i].value)}{(i + 1 < rows.Length ? "," : "")}\n");
        return sb.Append('}').ToString();
    }

    /// <summary>Asserts the file holds exactly these keys, in this order, with these values.</summary>
    public static void AssertFileHolds(string path, (string key, object value)[] expected)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var props = doc.RootElement.EnumerateObject().ToList();
        Assert.Equal(expected.Select(k => k.key), props.Select(p => p.Name));
        foreach (var (p, (key, value)) in props.Zip(expected))
            Assert.True(Matches(p.Value, value), $"{key} is {p.Value.GetRawText()} in the file, expected {Raw(value)}");
    }

    /// <summary>The defaults (with some values changed) in a settings file.</summary>
    public static void AssertFile(string path, params (string key, object value)[] changes) => AssertFileHolds(path, With(changes));

    static bool Matches(JsonElement e, object value) => value switch
    {
        double d => e.ValueKind == JsonValueKind.Number && e.GetDouble() == d,
        int i => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n == i,
        bool b => e.ValueKind == (b ? JsonValueKind.True : JsonValueKind.False),
        string raw => e.GetRawText() == raw,
        _ => false,
    };

    static string Raw(object value) => value switch
    {
        double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string raw => raw,
        _ => throw new ArgumentException($"no JSON for {value}"),
    };
}
