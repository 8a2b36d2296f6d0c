using System.Diagnostics;
using Tintsmith.Engine;
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.Desktop.Gallery;

/// <summary>One line of a folder as the picture chooser shows it.</summary>
public sealed record GalleryEntry(string Path, string Name, bool IsFolder);

/// <summary>What the picture chooser lists and where it starts: plain file system work, no window.</summary>
public static class GalleryFolder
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
    /// The sub-folders, then the files with one of <paramref name="extensions"/> (any case), each
    /// group by name; hidden entries are left out. Null with a reason when the folder cannot be read.
    /// </summary>
    public static List<GalleryEntry> List(string folder, string[] extensions, out string problem)
    {
        problem = null;
        var folders = new List<GalleryEntry>();
        var files = new List<GalleryEntry>();
        try
        {
            foreach (var info in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", Listing))
            {
                if (info.Name.StartsWith('.')) continue;
                if (folders.Count + files.Count >= MaxEntries)
                {
                    problem = $"only the first {MaxEntries} entries are shown";
                    break;
                }
                if (info is DirectoryInfo) folders.Add(new GalleryEntry(info.FullName, info.Name, true));
                else if (Matches(info.Name, extensions)) files.Add(new GalleryEntry(info.FullName, info.Name, false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            problem = $"cannot read this folder: {e.Message}";
            return null;
        }
        folders.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        files.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        folders.AddRange(files);
        return folders;
    }

    public static bool Matches(string name, string[] extensions) =>
        extensions == null || extensions.Length == 0
        || extensions.Any(e => name.EndsWith("." + e.TrimStart('.'), StringComparison.OrdinalIgnoreCase));

    /// <summary>A typed path as a full path: "~" is the home folder, a relative path is taken from <paramref name="current"/>. Null when it is no path.</summary>
    public static string Resolve(string typed, string current)
    {
        typed = typed?.Trim();
        if (string.IsNullOrEmpty(typed) || typed.Any(char.IsControl)) return null;
        if (typed == "~" || typed.StartsWith("~/", StringComparison.Ordinal))
            typed = Path.Combine(Home(), typed.Length > 2 ? typed[2..] : "");
        try { return Path.TrimEndingDirectorySeparator(Path.GetFullPath(typed, current)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>The folder above, or null at the root.</summary>
    public static string Up(string folder) => Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder));

    static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// The user's pictures folder: what xdg-user-dir says, else $XDG_PICTURES_DIR, else
    /// ~/Pictures; the home folder when none of them exists.
    /// </summary>
    public static string DefaultPictures() => DefaultPictures(AskXdgUserDir, Environment.GetEnvironmentVariable, Directory.Exists, Home());

    public static string DefaultPictures(Func<string> xdgUserDir, Func<string, string> env, Func<string, bool> exists, string home)
    {
        foreach (var candidate in new[] { xdgUserDir(), env("XDG_PICTURES_DIR"), Path.Combine(home, "Pictures") })
        {
            // xdg-user-dir answers with the home folder when no pictures folder is set: go on looking.
            if (string.IsNullOrWhiteSpace(candidate) || !Path.IsPathFullyQualified(candidate)) continue;
            var full = Path.TrimEndingDirectorySeparator(candidate);
            if (full != Path.TrimEndingDirectorySeparator(home) && exists(full)) return full;
        }
        return home;
    }

    static string AskXdgUserDir()
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-user-dir") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("PICTURES");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var read = p.StandardOutput.ReadToEndAsync();
#pragma warning disable RS0030 // a child process asked once, when the chooser first opens; each wait has its time limit
            if (!p.WaitForExit(2000) || !read.Wait(500)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? read.Result.Trim() : null;
#pragma warning restore RS0030
        }
        catch (Exception e)
        {
            Debug.Log($"xdg-user-dir not asked ({e.Message})");
            return null;
        }
    }
}
