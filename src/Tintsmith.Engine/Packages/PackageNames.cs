namespace Tintsmith.Engine;

/// <summary>
/// How a catalog entry's shown name becomes its package's names: spaces to "_", lower case.
/// "Old Rifle 2" is "old_rifle_2", kept as "old_rifle_2.dlc" holding record "old_rifle_2.asset".
/// </summary>
public static class PackageNames
{
    public const string PackageExtension = ".dlc";
    public const string RecordExtension = ".asset";

    public static string BaseName(string fileName) => (fileName ?? "").Replace(' ', '_').ToLowerInvariant();

    public static string RecordName(string fileName) => BaseName(fileName) + RecordExtension;

    public static string PackageFileName(string fileName) => BaseName(fileName) + PackageExtension;

    /// <summary>
    /// Whether the base name is one plain file name: not empty, no path separator, not "." or
    /// "..", no control character. Only then may a package file be named after it.
    /// </summary>
    public static bool IsSafe(string fileName)
    {
        var b = BaseName(fileName);
        if (b.Length == 0 || b is "." or "..") return false;
        if (b.Contains('/') || b.Contains('\\') || b.Contains('\0') || b.Contains(':')) return false;
        foreach (char c in b) if (char.IsControl(c)) return false;
        return !b.Contains("..");
    }
}
