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
    /// The window's own picture chooser: shows its title and the allowed extensions and gives
    /// the chosen path, or null on a cancel. Set once the window is up; it blocks until the
    /// user has chosen.
    /// </summary>
    public Func<string, string[], string> chooser;

    /// <summary>
    /// Asks with the window's chooser and answers before returning, so the caller sees the
    /// pick's outcome as soon as the call ends. Without a window the request is cancelled.
    /// </summary>
    public void PickFile(string title, string[] extensions, Action<string> picked)
    {
        string path = null;
        if (chooser == null) Debug.LogWarning("no picture chooser without a window; the request is cancelled");
        else path = chooser(title, extensions);
        picked?.Invoke(path);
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

    /// <summary>Off-screen pictures, given by the window once its renderer exists.</summary>
    public Func<PictureShot, Texture2D> pictures;

    public Texture2D RenderPicture(PictureShot shot) => pictures?.Invoke(shot);

    /// <summary>The app's own pages; a file address is opened only when it names one of them.</summary>
    public string pagesFolder = Path.Combine(AppContext.BaseDirectory, "docs");

    /// <summary>Starts the opener and tells whether it took the address; tests swap it.</summary>
    public Func<ProcessStartInfo, bool> launchAndWait = LaunchAndWait;

    public void OpenURL(string url) => OpenURL(url, null);

    /// <summary>
    /// Opens web and mail addresses and the app's own pages with the desktop's opener, the
    /// address as one argument and no shell; anything else is refused and logged. With
    /// <paramref name="opened"/> the opener's answer comes back on the main thread.
    /// </summary>
    public void OpenURL(string url, Action<bool> opened)
    {
        var target = Openable(url, pagesFolder);
        if (target == null)
        {
            Debug.LogWarning($"not opening '{url}': only web and mail addresses and the app's own pages are opened");
            opened?.Invoke(false);
            return;
        }
        var psi = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(target);
        if (opened == null)
        {
            try { launcher(psi); }
            catch (Exception e) { Debug.LogWarning($"could not open '{url}': {e.Message}"); }
            return;
        }
        Task.Run(() =>
        {
            bool ok = false;
            try { ok = launchAndWait(psi); }
            catch (Exception e) { Debug.LogWarning($"could not open '{url}': {e.Message}"); }
            post(() => opened(ok));
        });
    }

    /// <summary>
    /// The opener answers once it has handed the address on; one still running after a while
    /// has found something to run, and is left to it.
    /// </summary>
    static bool LaunchAndWait(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        if (p == null) return false;
        if (!p.WaitForExit(15_000)) return true;
        return p.ExitCode == 0;
    }

    /// <summary>The address as the opener gets it, or null when it is not one the app opens.</summary>
    public static string Openable(string url, string pagesFolder)
    {
        if (string.IsNullOrEmpty(url) || url.Any(char.IsControl) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return string.IsNullOrEmpty(uri.Host) ? null : uri.AbsoluteUri;
        // A mail address travels percent-encoded; the URI class would re-encode its query.
        if (uri.Scheme == Uri.UriSchemeMailto) return url.Any(char.IsWhiteSpace) ? null : url;
        if (uri.IsFile && pagesFolder != null && uri.Query.Length == 0 && uri.Fragment.Length == 0)
        {
            var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(pagesFolder)) + Path.DirectorySeparatorChar;
            var path = Path.GetFullPath(uri.LocalPath);
            if (path.StartsWith(folder, StringComparison.Ordinal) && File.Exists(path)) return new Uri(path).AbsoluteUri;
        }
        return null;
    }
}
