namespace Tintsmith.Engine;

/// <summary>
/// The platform of a headless host: it records what the app asked for, reads the real memory
/// size, measures text with a fixed advance per character, and opens nothing.
/// </summary>
public sealed class RecordingPlatform : IPlatform
{
    public bool IsAndroid => false;
    public int? memoryOverrideMB;
    public int SystemMemoryMB => memoryOverrideMB ?? DeviceFacts.TotalMemoryMB();
    public int screenWidth = 1280, screenHeight = 720;
    public int ScreenWidth => screenWidth;
    public int ScreenHeight => screenHeight;
    /// <summary>Advance of one character as a share of the font size.</summary>
    public float charAdvance = 0.55f;
    public string clipboard = "";
    /// <summary>Answers for file requests, taken in order; an empty queue cancels.</summary>
    public readonly Queue<string> filesToPick = new();
    public readonly List<string> openedUrls = new();
    public int quitRequests;
    public bool? fullScreenRequested;
    public int qualityLevel = -1;

    public float MeasureText(string? text, string fontFamily, float sizePx) => (text?.Length ?? 0) * sizePx * charAdvance;
    public string GetClipboardText() => clipboard;
    public void SetClipboardText(string? text) => clipboard = text ?? "";
    public void PickFile(string title, string[] extensions, Action<string?> picked) =>
        picked?.Invoke(filesToPick.Count > 0 ? filesToPick.Dequeue() : null);
    /// <summary>Whether an address finds something to open it; every address does unless a test says otherwise.</summary>
    public Func<string, bool> urlHandled = _ => true;
    public void OpenURL(string url) => openedUrls.Add(url);
    public void OpenURL(string url, Action<bool> opened)
    {
        openedUrls.Add(url);
        opened?.Invoke(urlHandled(url));
    }
    public void Quit() => quitRequests++;
    public void RequestFullScreen(bool fullScreen) => fullScreenRequested = fullScreen;
    public void SetQualityLevel(int level) => qualityLevel = level;
}
