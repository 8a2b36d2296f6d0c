using Tintsmith.Engine;

namespace Tintsmith.Desktop;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null) return BadCommandLine(error);
        if (options.help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        // From the start: a signal during start-up closes the app at its first frame instead of killing it.
        using var signals = new CloseSignals();
        if (options.uiDumpPath != null)
        {
            // A dump that cannot be written anywhere is a bad option, found before any window opens.
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(options.uiDumpPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return BadCommandLine($"--ui-dump {options.uiDumpPath}: its folder cannot be made ({e.Message})");
            }
        }

        try
        {
            Directory.CreateDirectory(options.dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tintsmith: cannot create the data folder {options.dataDir}: {e.Message}");
            return 1;
        }
        Debug.OpenLogFile(options.dataDir, AppFiles.LogFileName, AppFiles.PreviousLogFileName);
        var platform = new DesktopPlatform(options.windowed);
        var context = new EngineContext { platform = platform, persistentDataPath = options.dataDir };
        context.Install();
        Debug.Log($"Tintsmith starting; data in {options.dataDir}");

        var embedded = options.contentServer == null ? new EmbeddedContentServer() : null;
        var contentServer = embedded?.Start() ?? new ContentServerAddress(options.contentServer);
        try
        {
            var app = new DesktopApp(options, context, platform, contentServer, signals);
            if (embedded != null) app.firstFrameShown += embedded.Release;
            return app.Run();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "desktop");
            return 1;
        }
        finally
        {
            if (embedded != null) await Stop(embedded);
            Debug.CloseLogFile();
        }
    }

    /// <summary>A server that takes longer to stop is left to the process's end: the window is already gone.</summary>
    static async Task Stop(EmbeddedContentServer embedded)
    {
        try { await embedded.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5)); }
        catch (TimeoutException) { }
    }

    static int BadCommandLine(string error)
    {
        Console.Error.WriteLine($"Tintsmith: {error}");
        Console.Error.WriteLine(DesktopOptions.Usage);
        return 2;
    }
}
