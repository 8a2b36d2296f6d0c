namespace Tintsmith.Engine;

/// <summary>
/// What the engine asks of the machine and window it runs on: the desktop backend implements
/// it, tests replace it. Nothing else is handed from the backend to the engine.
/// </summary>
public interface IPlatform
{
    bool IsAndroid { get; }
    /// <summary>Total system memory in megabytes.</summary>
    int SystemMemoryMB { get; }
    /// <summary>Size of the drawing surface in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Width in pixels of a line of text in a font family at a size in pixels.</summary>
    float MeasureText(string text, string fontFamily, float sizePx);
    string GetClipboardText();
    void SetClipboardText(string text);
    /// <summary>Asks the user for a file; <paramref name="picked"/> gets its path, or null when cancelled.</summary>
    void PickFile(string title, string[] extensions, Action<string?> picked);
    void OpenURL(string url);
    /// <summary>Opens an address and tells, on the main thread, whether something took it.</summary>
    void OpenURL(string url, Action<bool> opened)
    {
        OpenURL(url);
        opened?.Invoke(true);
    }
    void Quit();
    void RequestFullScreen(bool fullScreen);
    void SetQualityLevel(int level);
    /// <summary>Draws the scene's models off screen as the shot says, on the main thread; null where the backend cannot.</summary>
    Texture2D? RenderPicture(PictureShot shot) => null;
}
