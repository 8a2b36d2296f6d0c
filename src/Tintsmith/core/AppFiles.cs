using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>Where the app keeps its files: its data folder's name and its log's names.</summary>
public static class AppFiles
{
    public const string DataFolderName = "Tintsmith";
    public const string LogFileName = "tintsmith.log";
    public const string PreviousLogFileName = "tintsmith-prev.log";

    /// <summary>The data folder when none is given: "Tintsmith" in the user's XDG data home.</summary>
    public static string DefaultDataDirectory() => DeviceFacts.DataDirectory(DataFolderName);

    /// <summary>Names the engine's log after the app; call before the log file is opened.</summary>
    public static void Apply()
    {
        Debug.logFileName = LogFileName;
        Debug.previousLogFileName = PreviousLogFileName;
    }
}
