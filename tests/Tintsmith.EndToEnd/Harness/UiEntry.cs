using System.Text.Json;
using Tintsmith.Engine;

namespace Tintsmith.EndToEnd.Harness;

/// <summary>
/// One control from the app's UI dump: its path in the scene ("Canvas/Sidebar/Save"), kind
/// ("Button", "Text", ...), window rect in pixels (origin top left, y down), text, and whether
/// it is visible and interactable. <see cref="Value"/> is the raw JSON of a toggle's, slider's
/// or scroll view's value, or null.
/// </summary>
public sealed record UiEntry(string Path, string Type, Rect Rect, string Text, bool Visible, bool Interactable, string Value)
{
    /// <summary>For a text: the width and height its glyphs need in pixels (wrapped to its rect when it wraps); else 0.</summary>
    public float TextWidth { get; init; }
    public float TextHeight { get; init; }
    public bool Wraps { get; init; }
    /// <summary>For a text: drawn cut short with an ellipsis because it does not fit.</summary>
    public bool Shortened { get; init; }
    /// <summary>For an object with an image: whether it hides what lies behind it; null without one or with a clear one.</summary>
    public bool? Opaque { get; init; }

    /// <summary>The path of the object above this one ("" for a root).</summary>
    public string ParentPath => Path.LastIndexOf('/') is var i and >= 0 ? Path[..i] : "";

    /// <summary>The last segment of the path: the object's own name.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Parses the dump: a JSON array with one object per control, in hierarchy order.</summary>
    public static List<UiEntry> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            throw new FormatException("the UI dump is not a JSON array");
        var list = new List<UiEntry>();
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            var r = e.GetProperty("rect");
            list.Add(new UiEntry(
                e.GetProperty("path").GetString(),
                e.GetProperty("type").GetString(),
                new Rect(r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("w").GetSingle(), r.GetProperty("h").GetSingle()),
                e.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null,
                e.GetProperty("visible").GetBoolean(),
                e.GetProperty("interactable").GetBoolean(),
                e.TryGetProperty("value", out var v) ? v.GetRawText() : null)
            {
                TextWidth = e.TryGetProperty("textW", out var tw) ? tw.GetSingle() : 0,
                TextHeight = e.TryGetProperty("textH", out var th) ? th.GetSingle() : 0,
                Wraps = e.TryGetProperty("wrap", out var wr) && wr.GetBoolean(),
                Shortened = e.TryGetProperty("shortened", out var sh) && sh.GetBoolean(),
                Opaque = e.TryGetProperty("opaque", out var op) ? op.GetBoolean() : null,
            });
        }
        return list;
    }

    /// <summary>Centre of the rect in window pixels, where a click would land.</summary>
    public System.Numerics.Vector2 Center => Rect.center;
}

public static class UiEntryListExtensions
{
    /// <summary>The entry whose path is, or ends with, the given path; null when none.</summary>
    public static UiEntry Find(this IReadOnlyList<UiEntry> ui, string path)
        => ui.FirstOrDefault(e => e.Path == path) ?? ui.FirstOrDefault(e => e.Path.EndsWith("/" + path, StringComparison.Ordinal));
}
