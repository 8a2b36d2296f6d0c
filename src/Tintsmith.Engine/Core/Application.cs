namespace Tintsmith.Engine;

/// <summary>The running app: where it keeps its files, and the platform requests it can make.</summary>
public static class Application
{
    public static IPlatform platform => EngineContext.current.platform;

    /// <summary>The persistent data directory, without a trailing separator.</summary>
    public static string persistentDataPath => EngineContext.current.persistentDataPath;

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
    public static void OpenURL(string url, Action<bool> opened) => platform.OpenURL(url, opened);
    public static void Quit() => platform.Quit();

    /// <summary>Raised when the user closes the window (not on <see cref="Quit"/>): what must be kept is kept here.</summary>
    public static event Action closing
    {
        add => EngineContext.current.closing += value;
        remove => EngineContext.current.closing -= value;
    }

    /// <summary>Raised when files are dropped onto the window: their paths and the window point (pixels, y down).</summary>
    public static event Action<IReadOnlyList<string>, System.Numerics.Vector2> filesDropped
    {
        add => EngineContext.current.filesDropped += value;
        remove => EngineContext.current.filesDropped -= value;
    }

    /// <summary>The window is being closed by the user: the closing handlers run, then the app quits.</summary>
    public static void Close()
    {
        EngineContext.current.RaiseClosing();
        Quit();
    }
}
