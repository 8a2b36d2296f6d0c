namespace Tintsmith.Engine;

/// <summary>Which archive entry names a package may use: plain relative paths that stay inside it.</summary>
public static class PackageEntryNames
{
    public static bool IsSafe(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 260) return false;
        if (name[0] == '/' || name.Contains('\\') || name.Contains(':')) return false;
        if (name.AsSpan().ContainsAnyInRange('\0', '\u001F') || name.Contains('\u007F')) return false;
        foreach (var part in name.Split('/'))
            if (part is "." or "..") return false;
        return true;
    }
}
