using System.Diagnostics;
using Tintsmith.Engine;
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.Desktop;

/// <summary>
/// The platform as the desktop app sees it. Window requests (quit, full screen, quality) are
/// only recorded here; the main loop applies them between frames, so nothing changes under a
/// frame that is half drawn.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    readonly bool windowed;
    readonly Lazy<int> memoryMB = new(DeviceFacts.TotalMemoryMB);

    public DesktopPlatform(bool windowed, int qualityLevel = 1)
    {
        this.windowed = windowed;
        this.qualityLevel = qualityLevel;
    }

    public bool quitRequested { get; private set; }
    /// <summary>Full screen wanted by the app and not yet applied; null when nothing is pending.</summary>
    public bool? pendingFullScreen { get; private set; }
    public int qualityLevel { get; private set; }
    /// <summary>Starts the URL opener; tests swap it to see what would have been launched.</summary>
    public Action<ProcessStartInfo> launcher = psi => Process.Start(psi)?.Dispose();

    public bool IsAndroid => false;
    public int SystemMemoryMB => memoryMB.Value;

    /// <summary>The window's size, taken by the main loop before each frame.</summary>
    public int screenWidth = 1280, screenHeight = 720;
    public int ScreenWidth => screenWidth;
    public int ScreenHeight => screenHeight;

    /// <summary>The text measurer of the window's fonts; set once the window is up.</summary>
    public Func<string, string, float, float> measureText = (text, family, size) => text.Length * size * 0.55f;
    public float MeasureText(string text, string fontFamily, float sizePx) => measureText(text ?? "", fontFamily, sizePx);

    public string GetClipboardText()
    {
        try { return Raylib_cs.Raylib.GetClipboardText_() ?? ""; }
        catch (Exception e) { Debug.LogWarning($"clipboard not readable: {e.Message}"); return ""; }
    }

    public void SetClipboardText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? "");

    /// <summary>Where finished file requests are handed back to the main thread.</summary>
    public Action<Action> post = a => a();

    /// <summary>
    /// Asks with the desktop's file chooser (zenity) when there is one; its answer comes back
    /// on the main thread. Without one the request is cancelled and logged.
    /// </summary>
    public void PickFile(string title, string[] extensions, Action<string> picked)
    {
        var psi = new ProcessStartInfo("zenity") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("--file-selection");
        psi.ArgumentList.Add("--title=" + (title ?? ""));
        if (extensions is { Length: > 0 })
            psi.ArgumentList.Add("--file-filter=" + string.Join(' ', extensions.Select(e => "*." + e.TrimStart('.'))));
        Task.Run(() =>
        {
            string path = null;
            try
            {
                using var p = Process.Start(psi);
                path = p?.StandardOutput.ReadToEnd().Trim();
                p?.WaitForExit();
                if (p == null || p.ExitCode != 0 || string.IsNullOrEmpty(path)) path = null;
            }
            catch (Exception e) { Debug.LogWarning($"no file chooser on this desktop ({e.Message})"); }
            post(() => picked?.Invoke(path));
        });
    }

    public void Quit() => quitRequested = true;

    public void RequestFullScreen(bool fullScreen)
    {
        if (windowed)
        {
            if (fullScreen) Debug.Log("full screen asked for; staying windowed (--windowed)");
            return;
        }
        pendingFullScreen = fullScreen;
    }

    public bool? TakeFullScreenRequest()
    {
        var r = pendingFullScreen;
        pendingFullScreen = null;
        return r;
    }

    public void SetQualityLevel(int level) => qualityLevel = Math.Clamp(level, 0, 1);

    /// <summary>Opens web pages only, with the desktop's opener; anything else is refused and logged.</summary>
    public void OpenURL(string url)
    {
        if (!IsWebUrl(url))
        {
            Debug.LogWarning($"not opening '{url}': only http and https links are opened");
            return;
        }
        var psi = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
        try { launcher(psi); }
        catch (Exception e) { Debug.LogWarning($"could not open '{url}': {e.Message}"); }
    }

    public static bool IsWebUrl(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);
}
