/*
 * Drives the static Debug log and compares what reaches the log file with what it keeps in memory.
 * All tests work on Debug's process-wide state, so the constructor turns off standard error and
 * clears the kept lines, and Dispose closes the file before deleting its folder. Tests that read a
 * file must call OpenLogFile first; the last one uses only the kept lines.
 */
using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Core;

[Collection(nameof(ProcessLog))]
public class DebugLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each gets a fresh path. Neither level exists yet,
    /// which leaves OpenLogFile to create both.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tintsmith-log-" + Guid.NewGuid().ToString("N"), "logs");

    public DebugLogTests()
    {
        Debug.toStandardError = false;
        Debug.ClearRecent();
    }

    static string[] ReadLog(string path)
    {
        // The log stays open for writing while we read it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_entry_is_one_line_with_its_newlines_folded_in_the_file_and_in_memory()
    {
        Debug.OpenLogFile(folder);
        Debug.Log("first\nsecond");
        Debug.LogWarning("carriage\r\nreturn");
        Debug.LogError("plain");

        var lines = ReadLog(Path.Combine(folder, Debug.DefaultLogFileName));
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d \[info\] first second$", lines[0]);
        // The pair \r\n becomes one space, not two.
        Assert.EndsWith("[warning] carriage return", lines[1]);
        Assert.EndsWith("[error] plain", lines[2]);
        // Compares whole lines, time stamps included, so file and memory must hold the same text.
        Assert.Equal(lines, Debug.RecentLines());
    }

    [Fact]
    public void Control_bytes_from_a_file_name_or_a_decoder_message_never_reach_the_log_file()
    {
        Debug.OpenLogFile(folder);
        Debug.LogWarning("picture \"a\0b\" failed:\u001b[2J\u0007 end\u0085");

        var bytes = File.ReadAllBytes(Path.Combine(folder, Debug.DefaultLogFileName));
        Assert.DoesNotContain(bytes, b => b < 0x20 && b != (byte)'\n');
        // U+0085 is encoded in UTF-8 as two bytes above 0x20, so the byte check above cannot catch
        // it; this line does.
        Assert.EndsWith("[warning] picture \"a?b\" failed:?[2J? end?", ReadLog(Path.Combine(folder, Debug.DefaultLogFileName))[0]);
    }

    [Fact]
    public void An_exception_is_one_error_line_naming_its_source_with_the_stack_indented_below()
    {
        Debug.OpenLogFile(folder);
        // The exception is really thrown because only then does it carry a stack trace to indent.
        try { throw new InvalidOperationException("bad\nthing"); }
        catch (Exception e) { Debug.LogException(e, "Painter"); }

        var lines = ReadLog(Path.Combine(folder, Debug.DefaultLogFileName));
        Assert.EndsWith("[error] Painter: InvalidOperationException: bad thing", lines[0]);
        Assert.True(lines.Length > 1);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("    ", l));
        // The stack adds lines to the file, but memory gains one entry.
        Assert.Single(Debug.RecentLines());
    }

    [Fact]
    public void Reopening_keeps_the_previous_log_beside_the_new_one()
    {
        Debug.OpenLogFile(folder);
        Debug.Log("run one");
        Debug.OpenLogFile(folder);
        Debug.Log("run two");

        Assert.EndsWith("run two", Assert.Single(ReadLog(Path.Combine(folder, Debug.DefaultLogFileName))));
        Assert.EndsWith("run one", Assert.Single(ReadLog(Path.Combine(folder, Debug.DefaultPreviousLogFileName))));
    }

    [Fact]
    public void Clearing_the_kept_lines_on_one_thread_leaves_them_to_the_others()
    {
        Debug.Log("before");
        string[] theirs = null;
        var other = new Thread(() =>
        {
            Debug.ClearRecent();
            Debug.Log("theirs");
            theirs = Debug.RecentLines();
        });
        other.Start();
        other.Join();
        Debug.Log("after");

        // The other thread's clear did not remove "before" here. The slice skips time and level:
        // "… [info] before" gives "before".
        Assert.Equal(new[] { "before", "theirs", "after" }, Debug.RecentLines().Select(l => l[(l.IndexOf("] ") + 2)..]));
        Assert.EndsWith("[info] theirs", Assert.Single(theirs));
        Debug.ClearRecent();
        Assert.Empty(Debug.RecentLines());
    }

    public void Dispose()
    {
        Debug.CloseLogFile();
        Debug.ClearRecent();
        // Removes the unique parent of "logs". A test that opened no file has no folder, and the
        // resulting DirectoryNotFoundException is an IOException.
        try { Directory.Delete(Path.GetDirectoryName(folder), true); } catch (IOException) { }
    }
}
