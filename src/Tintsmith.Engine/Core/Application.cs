namespace Tintsmith.Engine;

/// <summary>The running app: where it keeps its files, and the platform requests it can make.</summary>
public static class Application
{
    public static IPlatform platform = new RecordingPlatform();

    /// <summary>The persistent data directory, without a trailing separator; the host sets the app's own.</summary>
    public static string persistentDataPath = DeviceFacts.DataDirectory("engine");

    /// <summary>Folder of the app's shipped assets (models, fonts, catalog text).</summary>
    public static string assetsPath = FindAssets();

    public static bool isAndroid => platform.IsAndroid;

    /// <summary>The "assets" folder next to the program, or the nearest one above it (a build tree).</summary>
    static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "models"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
    public static void OpenURL(string url) => platform.OpenURL(url);
    public static void Quit() => platform.Quit();
}

public static class SystemInfo
{
    public static int systemMemorySize => Application.platform.SystemMemoryMB;
}

public static class QualitySettings
{
    public static int level { get; private set; } = 1;

    public static void SetQualityLevel(int index)
    {
        level = index;
        Application.platform.SetQualityLevel(index);
    }
}

/// <summary>Size of the drawing surface in pixels; the backend keeps it current.</summary>
public static class Screen
{
    public static int width = 1280;
    public static int height = 720;
    public static bool fullScreenRequested;

    public static bool fullScreen
    {
        get => fullScreenRequested;
        set
        {
            fullScreenRequested = value;
            Application.platform.RequestFullScreen(value);
        }
    }
}
