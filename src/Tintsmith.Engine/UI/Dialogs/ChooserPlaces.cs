namespace Tintsmith.Engine.UI.Dialogs;

/// <summary>
/// Where a host's file chooser starts and has been: the first pick opens in the start folder,
/// each later one where the last ended, and the folders picks ended in are offered again.
/// One per host, kept for its run.
/// </summary>
public sealed class ChooserPlaces
{
    public const int MaxRecent = 8;

    readonly Func<string?> startFolder;
    readonly List<string> recent = new();

    /// <summary>The folder the last pick ended in (chosen or cancelled); null before the first.</summary>
    public string? lastFolder;

    /// <param name="startFolder">asked once, when the first pick opens (finding the user's pictures folder may start a process)</param>
    public ChooserPlaces(Func<string?> startFolder) => this.startFolder = startFolder;

    public ChooserPlaces(string? startFolder) : this(() => startFolder) { }

    /// <summary>The most recent first.</summary>
    public IReadOnlyList<string> recentFolders => recent;

    public string NextStart() => lastFolder ??= startFolder() ?? Directory.GetCurrentDirectory();

    /// <summary>A pick ended in a folder: the next starts there, and a chosen file's folder goes to the front of the recent ones.</summary>
    public void Ended(string? folder, bool chosen)
    {
        if (string.IsNullOrEmpty(folder)) return;
        lastFolder = folder;
        if (!chosen) return;
        recent.Remove(folder);
        recent.Insert(0, folder);
        if (recent.Count > MaxRecent) recent.RemoveAt(recent.Count - 1);
    }
}
