using System.Text;
using Tintsmith.Engine;

namespace Tintsmith.Desktop.Automation;

/// <summary>
/// Keeps a file equal to the latest UI dump. Writes only when the text changed, and through a
/// temporary file in the same folder so a reader never sees half a document; only a regular file
/// (or nothing) at the path is ever replaced.
/// </summary>
public sealed class UiDumpWriter
{
    readonly string path;
    string last;
    string lastProblem;

    public UiDumpWriter(string path)
    {
        this.path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(this.path));
    }

    public int WriteCount { get; private set; }

    /// <summary>Writes the text if it differs from what was last written; true when it wrote.</summary>
    public bool Update(string json)
    {
        if (json == last) return false;
        // Rewritten on every change and of no use after a power cut: no wait for the disk.
        if (!AtomicFile.TryReplaceRegular(path, Encoding.UTF8.GetBytes(json), out var why, flushToDisk: false))
        {
            // Once per reason: the dump is retried every frame the UI changes.
            if (why != lastProblem) Debug.LogWarning($"cannot write the UI dump {path}: {why}");
            lastProblem = why;
            return false;
        }
        last = json;
        lastProblem = null;
        WriteCount++;
        return true;
    }
}
