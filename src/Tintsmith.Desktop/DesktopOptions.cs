using System.Globalization;
using Tintsmith.Engine;

namespace Tintsmith.Desktop;

/// <summary>The command line of the desktop app.</summary>
public sealed class DesktopOptions
{
    public string dataDir;
    public bool windowed;
    public int width = 1280;
    public int height = 720;
    public string uiDumpPath;
    /// <summary>Screenshots to take, in the order given: after so many seconds, to a file.</summary>
    public readonly List<(double seconds, string path)> screenshots = new();
    public double screenshotAfter => screenshots.Count > 0 ? screenshots[0].seconds : -1;
    public string screenshotPath => screenshots.Count > 0 ? screenshots[0].path : null;
    public double quitAfter = -1;
    /// <summary>Run frames back to back (no 60 fps cap, no vsync) and report frame times: for measuring.</summary>
    public bool noFrameCap;
    /// <summary>Milliseconds of sleep added to every frame, to try the app as a slow machine runs it.</summary>
    public int frameDelayMs;
    /// <summary>A file that gets a line for every tick of the loop: whether it drew, and whether an event woke it.</summary>
    public string frameLogPath;
    public bool help;
    /// <summary>Base address of a content server to use; null: serve the shipped content folder in-process.</summary>
    public string contentServer;
    /// <summary>Where the picture chooser starts; null: the user's pictures folder.</summary>
    public string picturesDir;
    /// <summary>Model files to open (the first one is), as a file manager's "open with" passes them.</summary>
    public readonly List<string> modelPaths = new();

    public const string Usage =
        """
        Usage: Tintsmith.Desktop [options] [MODEL.glb|MODEL.gltf ...]

          MODEL                            a glTF model to open and keep under "My guns"
                                           (the first one given; the others are logged)

          --data-dir DIR                   where settings, saves and the log go
                                           (default: Tintsmith in the XDG data home)
          --windowed                       never switch to full screen
          --size WxH                       window size in pixels (default 1280x720,
                                           at least 960x600)
          --ui-dump FILE                   keep FILE updated with the UI tree as JSON
          --screenshot-after SECONDS FILE  save a PNG of the window after SECONDS of run time
                                           (may be given several times)
          --quit-after SECONDS             exit with code 0 after SECONDS of run time
          --no-frame-cap                   draw frames back to back (for measuring frame times)
          --frame-delay MS                 sleep MS milliseconds in every frame (a slow machine)
          --frame-log FILE                 write a line to FILE for every tick of the loop: its
                                           time, whether it drew and whether an event woke it
          --content-server URL             take the model catalog and packages from the http or
                                           https server at URL (default: the shipped content,
                                           served on a loopback port inside the app)
          --pictures-dir DIR               where the picture chooser starts (default: the
                                           XDG pictures folder, else the home folder)
          --help                           show this text
        """;

    /// <summary>Parses the arguments; on a bad command line returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Next(string what)
            {
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs {what}");
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    case "--help": case "-h": o.help = true; break;
                    case "--windowed": o.windowed = true; break;
                    case "--data-dir": o.dataDir = FullPath(Next("a folder")); break;
                    case "--ui-dump": o.uiDumpPath = FullPath(Next("a file")); break;
                    case "--size": (o.width, o.height) = ParseSize(Next("WxH")); break;
                    case "--screenshot-after":
                        var seconds = ParseSeconds(Next("SECONDS FILE"));
                        o.screenshots.Add((seconds, FullPath(Next("a file after the seconds"))));
                        break;
                    case "--quit-after": o.quitAfter = ParseSeconds(Next("SECONDS")); break;
                    case "--no-frame-cap": o.noFrameCap = true; break;
                    case "--frame-delay": o.frameDelayMs = ParseMilliseconds(Next("MS")); break;
                    case "--frame-log": o.frameLogPath = FullPath(Next("a file")); break;
                    case "--pictures-dir": o.picturesDir = FullPath(Next("a folder")); break;
                    case "--content-server": o.contentServer = ParseServer(Next("a URL")); break;
                    case var path when !path.StartsWith('-') && ModelOpener.IsModelFile(path): o.modelPaths.Add(Path.GetFullPath(path)); break;
                    default: throw new FormatException($"unknown option '{arg}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        o.dataDir ??= AppFiles.DefaultDataDirectory();
        return o;
    }

    static string FullPath(string p)
    {
        if (string.IsNullOrWhiteSpace(p) || p.StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"'{p}' is not a path");
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(p));
    }

    static (int, int) ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= Look.minWindowWidth and <= 16384 && h is >= Look.minWindowHeight and <= 16384)
            return (w, h);
        // Smaller windows would crowd the screens' controls into each other.
        throw new FormatException($"bad size '{s}': expected WxH, at least {Look.minWindowWidth}x{Look.minWindowHeight}");
    }

    static string ParseServer(string s)
    {
        if (Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment)
            && string.IsNullOrEmpty(uri.UserInfo))
            return uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
        throw new FormatException($"bad content server '{s}': expected an http:// or https:// address");
    }

    static int ParseMilliseconds(string s)
    {
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v <= 10_000) return v;
        throw new FormatException($"bad number of milliseconds '{s}'");
    }

    static double ParseSeconds(string s)
    {
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && v >= 0)
            return v;
        throw new FormatException($"bad number of seconds '{s}'");
    }
}
