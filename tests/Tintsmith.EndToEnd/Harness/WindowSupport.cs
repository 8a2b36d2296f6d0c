using System.Net.Sockets;

namespace Tintsmith.EndToEnd.Harness;

/// <summary>Whether window tests can run here: a working X display, or Xvfb to make one.</summary>
public static class WindowSupport
{
    public static bool OnCi
    {
        get
        {
            var ci = Environment.GetEnvironmentVariable("CI");
            return !string.IsNullOrEmpty(ci) && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";
        }
    }

    public static string XvfbPath => FindOnPath("Xvfb");

    /// <summary>
    /// Why window tests are skipped, or null to run them. Missing Xvfb only skips on a developer's
    /// machine; on CI the tests run and fail, so a broken CI image cannot pass by skipping.
    /// </summary>
    public static string SkipReason
    {
        get
        {
            if (DisplayWorks(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath != null || OnCi) return null;
            return "window test skipped: Xvfb is not installed (apt-get install -y xvfb xauth); with CI=true this is a failure";
        }
    }

    /// <summary>True when the display names a local X server that accepts connections.</summary>
    public static bool DisplayWorks(string display)
    {
        if (DisplayNumber(display) is not int n) return false;
        var socketPath = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>The number of a local display (":3" or ":3.0"); null for remote or malformed names.</summary>
    public static int? DisplayNumber(string display)
    {
        if (string.IsNullOrEmpty(display) || display[0] != ':') return null;
        var num = display[1..].Split('.')[0];
        return int.TryParse(num, out int n) && n >= 0 ? n : null;
    }

    static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
