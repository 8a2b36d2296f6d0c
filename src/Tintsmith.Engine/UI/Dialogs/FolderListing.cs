namespace Tintsmith.Engine.UI.Dialogs;

/// <summary>One line of a folder as the file chooser shows it.</summary>
public sealed record FolderEntry(string Path, string Name, bool IsFolder);

/// <summary>What the file chooser lists and where typed paths lead: plain file system work.</summary>
public static class FolderListing
{
    /// <summary>Most entries listed from one folder; a huge folder is cut short rather than stalling the window.</summary>
    public const int MaxEntries = 2000;

    static readonly EnumerationOptions Listing = new()
    {
        IgnoreInaccessible = true,
        AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        RecurseSubdirectories = false,
        ReturnSpecialDirectories = false,
    };

    /// <summary>
    /// The sub-folders, then the files the filter takes, each group by name; hidden entries are
    /// left out. Null with a reason when the folder cannot be read; a reason with a list when it was cut short.
    /// </summary>
    public static List<FolderEntry>? List(string folder, FileFilter? filter, out string? problem)
    {
        problem = null;
        var folders = new List<FolderEntry>();
        var files = new List<FolderEntry>();
        Dictionary<string, string>? raw = null;
        try
        {
            foreach (var info in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", Listing))
            {
                if (info.Name.StartsWith('.')) continue;
                // A file whose name is not UTF-8 is listed by a name that keeps its bytes, so it opens.
                if (info is FileInfo && info.Name.Contains('\uFFFD') && (raw ??= RawFileNames.RawNamesIn(folder)).TryGetValue(info.Name, out var kept))
                {
                    if (filter == null || filter.Matches(kept)) files.Add(new FolderEntry(System.IO.Path.Combine(folder, kept), kept, false));
                    continue;
                }
                if (folders.Count + files.Count >= MaxEntries)
                {
                    problem = $"only the first {MaxEntries} entries are shown";
                    break;
                }
                if (info is DirectoryInfo) folders.Add(new FolderEntry(info.FullName, info.Name, true));
                else if (filter == null || filter.Matches(info.Name)) files.Add(new FolderEntry(info.FullName, info.Name, false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            problem = $"cannot read this folder: {e.Message}";
            return null;
        }
        folders.Sort(ByName);
        files.Sort(ByName);
        folders.AddRange(files);
        return folders;
    }

    static int ByName(FolderEntry a, FolderEntry b)
    {
        int c = string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase);
        return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
    }

    /// <summary>A typed path as a full path: "~" is the home folder, a relative path is taken from <paramref name="current"/>. Null when it is no path.</summary>
    public static string? Resolve(string? typed, string? current)
    {
        typed = typed?.Trim();
        if (string.IsNullOrEmpty(typed) || typed.Any(char.IsControl)) return null;
        if (typed == "~" || typed.StartsWith("~/", StringComparison.Ordinal))
            typed = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), typed.Length > 2 ? typed[2..] : "");
        try
        {
            var full = System.IO.Path.GetFullPath(typed, current ?? Directory.GetCurrentDirectory());
            return System.IO.Path.TrimEndingDirectorySeparator(full);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>The folder above, or null at the root.</summary>
    public static string? Up(string? folder) =>
        folder == null ? null : System.IO.Path.GetDirectoryName(System.IO.Path.TrimEndingDirectorySeparator(folder));

    /// <summary>
    /// A name as it may be shown: control characters (a newline, an escape) become a visible
    /// mark, so a file name cannot break a line or a label.
    /// </summary>
    public static string Printable(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        bool raw = RawFileNames.HasRawBytes(name);
        if (!raw && !name.Any(char.IsControl)) return name;
        // A byte kept from a name that is not UTF-8 (a lone surrogate) shows as the same mark.
        var shown = name.ToCharArray();
        for (int i = 0; i < shown.Length; i++)
        {
            if (char.IsHighSurrogate(shown[i]) && i + 1 < shown.Length && char.IsLowSurrogate(shown[i + 1])) { i++; continue; }
            if (char.IsControl(shown[i]) || char.IsSurrogate(shown[i])) shown[i] = '\uFFFD';
        }
        return new string(shown);
    }
}
