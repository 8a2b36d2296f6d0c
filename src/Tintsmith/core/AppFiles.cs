using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>Where the app keeps its files: its data folder's name and its log's names (the host opens the log with them).</summary>
public static class AppFiles
{
    public const string DataFolderName = "Tintsmith";
    public const string LogFileName = "tintsmith.log";
    public const string PreviousLogFileName = "tintsmith-prev.log";

    /// <summary>The data folder when none is given: "Tintsmith" in the user's XDG data home.</summary>
    public static string DefaultDataDirectory() => DeviceFacts.DataDirectory(DataFolderName);
}
