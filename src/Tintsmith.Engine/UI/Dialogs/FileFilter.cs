namespace Tintsmith.Engine.UI.Dialogs;

/// <summary>A named set of file extensions the chooser lists (without dots, any case).</summary>
public sealed record FileFilter(string Label, string[] Extensions)
{
    public bool Matches(string fileName) =>
        Extensions.Length == 0
        || Extensions.Any(e => fileName.Length > e.Length + 1 && fileName.EndsWith("." + e, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Filters from a caller's list: a plain extension ("png") joins one filter with the other
    /// plain ones; "Models:glb,gltf" is a filter of its own. With more than one, a filter of all
    /// of them comes first, so the chooser opens showing everything it can take.
    /// </summary>
    public static List<FileFilter> From(IEnumerable<string> extensions)
    {
        var plain = new List<string>();
        var named = new List<FileFilter>();
        foreach (var raw in extensions ?? [])
        {
            if (string.IsNullOrWhiteSpace(raw)) continue;
            int colon = raw.IndexOf(':');
            if (colon < 0) { plain.Add(Clean(raw)); continue; }
            var list = raw[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Clean).ToArray();
            if (list.Length > 0) named.Add(new FileFilter(raw[..colon].Trim(), list));
        }
        var filters = new List<FileFilter>();
        if (plain.Count > 0) filters.Add(new FileFilter(Describe(plain), plain.ToArray()));
        filters.AddRange(named);
        if (filters.Count == 0) return [new FileFilter("All files", [])];
        if (filters.Count > 1)
        {
            var all = filters.SelectMany(f => f.Extensions).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
            filters.Insert(0, new FileFilter("All (" + Describe(all) + ")", all));
        }
        return filters;
    }

    static string Clean(string e) => e.Trim().TrimStart('*').TrimStart('.');

    static string Describe(IEnumerable<string> extensions) => string.Join(", ", extensions.Select(e => e.ToUpperInvariant()));
}
