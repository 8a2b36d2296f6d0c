using System.Text.RegularExpressions;

namespace Tintsmith.Engine;

/// <summary>
/// The hidden temporary files a whole-file write leaves when its run is killed between the write
/// and the rename (".name.&lt;process id&gt;.tmp", ".name.&lt;process id&gt;.part.tmp"), removed at start.
/// A file of a process still running is its write under way and stays; nothing else is touched.
/// </summary>
public static partial class LeftoverFiles
{
    [GeneratedRegex(@"^\..+\.(\d{1,10})(\.part)?\.tmp$")]
    private static partial Regex TemporaryName();

    /// <summary>Removes the leftovers in a folder and, <paramref name="depth"/> levels down, its sub-folders; how many went.</summary>
    public static int Remove(string folder, int depth = 0)
    {
        int removed = 0;
        try
        {
            if (AtomicFile.KindOf(folder) != FileKind.Directory) return 0;
            foreach (var path in Directory.EnumerateFileSystemEntries(folder))
            {
                var name = Path.GetFileName(path);
                var kind = AtomicFile.KindOf(path);
                if (kind == FileKind.Directory && depth > 0 && !name.StartsWith('.')) removed += Remove(path, depth - 1);
                if (kind != FileKind.Regular || TemporaryName().Match(name) is not { Success: true } m) continue;
                if (!int.TryParse(m.Groups[1].Value, out int pid) || (pid != Environment.ProcessId && IsRunning(pid))) continue;
                try
                {
                    File.Delete(path);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"leftover file {path} cannot be removed: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"folder {folder} cannot be searched for leftover files: {e.Message}");
        }
        return removed;
    }

    static bool IsRunning(int pid) => OperatingSystem.IsLinux() && Directory.Exists("/proc/" + pid);
}
