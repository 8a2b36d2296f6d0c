namespace Tintsmith.Engine;

/// <summary>What the engine asks of the machine it runs on; the desktop backend and tests provide it.</summary>
public interface IPlatform
{
    bool IsAndroid { get; }
    /// <summary>Total system memory in megabytes.</summary>
    int SystemMemoryMB { get; }
    void OpenURL(string url);
    void Quit();
    void RequestFullScreen(bool fullScreen);
    void SetQualityLevel(int level);
}

/// <summary>
/// The platform of a headless host: it records what the app asked for, reads the real memory
/// size, and opens nothing.
/// </summary>
public sealed class RecordingPlatform : IPlatform
{
    public bool IsAndroid => false;
    public int? memoryOverrideMB;
    public int SystemMemoryMB => memoryOverrideMB ?? DeviceFacts.TotalMemoryMB();
    public readonly List<string> openedUrls = new();
    public int quitRequests;
    public bool? fullScreenRequested;
    public int qualityLevel = -1;

    public void OpenURL(string url) => openedUrls.Add(url);
    public void Quit() => quitRequests++;
    public void RequestFullScreen(bool fullScreen) => fullScreenRequested = fullScreen;
    public void SetQualityLevel(int level) => qualityLevel = level;
}
