using Tintsmith.Engine;

namespace Tintsmith.Desktop.Automation;

/// <summary>
/// Keeps a file equal to the latest UI dump. Writes only when the text changed, and through a
/// temporary file in the same folder so a reader never sees half a document.
/// </summary>
public sealed class UiDumpWriter
{
    readonly string path;
    readonly string tempPath;
    string last;
    bool warned;

    public UiDumpWriter(string path)
    {
        this.path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(this.path);
        Directory.CreateDirectory(dir);
        tempPath = Path.Combine(dir, $".{Path.GetFileName(this.path)}.{Environment.ProcessId}.tmp");
    }

    public int WriteCount { get; private set; }

    /// <summary>Writes the text if it differs from what was last written; true when it wrote.</summary>
    public bool Update(string json)
    {
        if (json == last) return false;
        try
        {
            File.WriteAllText(tempPath, json);
            File.Move(tempPath, path, overwrite: true);
            last = json;
            WriteCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) Debug.LogWarning($"cannot write the UI dump {path}: {e.Message}");
            warned = true;
            return false;
        }
    }
}
