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

        var platform = new DesktopPlatform(options.windowed);
        var context = new EngineContext { platform = platform, persistentDataPath = options.dataDir };
        context.Install();
        var embedded = options.contentServer == null ? new EmbeddedContentServer() : null;
        // The window does not wait for these: they run on the start-up worker while it opens.
        ContentServerAddress SetUp()
        {
            try
            {
                Directory.CreateDirectory(options.dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartFailure($"cannot create the data folder {options.dataDir}: {e.Message}");
            }
            Debug.OpenLogFile(options.dataDir, AppFiles.LogFileName, AppFiles.PreviousLogFileName);
            Debug.Log($"Tintsmith starting; data in {options.dataDir}");
            return embedded?.Start() ?? new ContentServerAddress(options.contentServer);
        }

        try
        {
            var app = new DesktopApp(options, context, platform, SetUp, signals);
            if (embedded != null) app.firstFrameShown += embedded.Release;
            return app.Run();
        }
        catch (StartFailure e)
        {
            Console.Error.WriteLine($"Tintsmith: {e.Message}");
            return 1;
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

/// <summary>A start-up step that failed in a way the user can mend (a data folder that cannot be made): said on stderr, exit code 1.</summary>
public sealed class StartFailure(string message) : Exception(message);
