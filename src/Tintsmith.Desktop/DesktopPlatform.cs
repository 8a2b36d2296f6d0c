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
