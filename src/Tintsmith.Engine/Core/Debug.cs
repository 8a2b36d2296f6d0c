using System.Globalization;

namespace Tintsmith.Engine;

/// <summary>
/// The engine log: one plain line per entry, to standard error and to a log file in the data
/// directory. The last lines are also kept in memory so tests and the UI can read them. The log
/// is the process's; clearing the kept lines is a thread's own view of them, so one host's test
/// clearing them does not take away the lines another is about to read.
/// </summary>
public static class Debug
{
    /// <summary>The log file's name when the host names none, and the name the previous run's log is kept under.</summary>
    public const string DefaultLogFileName = "engine.log", DefaultPreviousLogFileName = "engine-prev.log";
    static readonly object gate = new();
    static StreamWriter? file;
    static readonly Queue<(long number, string line)> recent = new();
    const int RecentMax = 500;
    static long written;
    // The number of the last line this thread cleared away.
    [ThreadStatic] static long clearedTo;

    /// <summary>Whether lines also go to standard error; tests switch it off to keep their output readable.</summary>
    public static bool toStandardError = true;

    /// <summary>Starts writing to the log file in the given folder; the previous run's log is kept beside it, under its own name.</summary>
    public static void OpenLogFile(string folder, string logFileName = DefaultLogFileName, string previousLogFileName = DefaultPreviousLogFileName)
    {
        lock (gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, logFileName);
                if (File.Exists(path)) File.Copy(path, Path.Combine(folder, previousLogFileName), true);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[error] cannot open the log file in {folder}: {e.Message}");
            }
        }
    }

    public static void CloseLogFile()
    {
        lock (gate) CloseFile();
    }

    /// <summary>Closes the open file; lines a full disk kept in its buffer are lost, not thrown at the caller.</summary>
    static void CloseFile()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
    }

    public static void Log(string message) => Write("info", message);
    public static void LogWarning(string message) => Write("warning", message);
    public static void LogError(string message) => Write("error", message);

    public static void LogException(Exception e, object? context = null)
        => Write("error", context == null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}", e.StackTrace);

    /// <summary>The most recent lines since this thread last cleared them, oldest first.</summary>
    public static string[] RecentLines()
    {
        lock (gate)
        {
            var lines = new List<string>(recent.Count);
            foreach (var (number, line) in recent)
                if (number > clearedTo) lines.Add(line);
            return lines.ToArray();
        }
    }

    /// <summary>Leaves the lines written so far out of what this thread's <see cref="RecentLines"/> returns.</summary>
    public static void ClearRecent()
    {
        lock (gate) clearedTo = written;
    }

    /// <summary>
    /// One line of plain text: messages carry names and errors from untrusted files, and a NUL or
    /// an escape sequence must not reach the log file or the terminal.
    /// </summary>
    static string Printable(string? message)
    {
        message = (message ?? "").Replace("\r\n", "\n");
        if (!message.AsSpan().ContainsAnyInRange('\0', '\u001F') && !message.AsSpan().ContainsAnyInRange('\u007F', '\u009F'))
            return message;
        return string.Create(message.Length, message, (span, m) =>
        {
            for (int i = 0; i < m.Length; i++)
                span[i] = m[i] is '\t' or '\n' or '\r' ? ' ' : char.IsControl(m[i]) ? '?' : m[i];
        });
    }

    static void Write(string level, string message, string? detail = null)
    {
        var text = Printable(message);
        var line = $"{DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {text}";
        lock (gate)
        {
            recent.Enqueue((++written, line));
            while (recent.Count > RecentMax) recent.Dequeue();
            if (toStandardError) Console.Error.WriteLine(line);
            try
            {
                file?.WriteLine(line);
                if (detail != null) file?.WriteLine("    " + detail.Replace("\n", "\n    "));
            }
            catch (IOException) { /* a full disk must not take the app down with it */ }
        }
    }
}
