/*
 * Runs UiDumpWriter against real paths to pin down three promises: Update returns true only when
 * it has written, it replaces nothing but a regular file or a vacant path, and a concurrent reader
 * gets a complete old or new text. xUnit makes a new instance for each test case, so each works in
 * its own folder, which Dispose deletes.
 */
using Tintsmith.Desktop.Automation;
using Tintsmith.Engine;
using Tintsmith.TestSupport;

namespace Tintsmith.EndToEnd.Desktop;

public sealed class UiDumpWriterTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Dispose throws if the folder does not exist, so a test must
    /// create it or have the writer do so.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tintsmith-dump-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Writes_only_changed_text_and_leaves_nothing_else_in_the_folder()
    {
        var path = Path.Combine(dir, "nested", "ui.json");
        var writer = new UiDumpWriter(path);

        Assert.True(writer.Update("{\"a\":1}"));
        var firstWrite = File.GetLastWriteTimeUtc(path);
        // Moving the timestamp back five minutes makes a rewrite visible even if it followed the
        // first within the file system's time resolution.
        File.SetLastWriteTimeUtc(path, firstWrite.AddMinutes(-5));
        Assert.False(writer.Update("{\"a\":1}"));
        Assert.Equal(firstWrite.AddMinutes(-5), File.GetLastWriteTimeUtc(path)); // untouched

        Assert.True(writer.Update("{\"a\":2}"));
        Assert.Equal("{\"a\":2}", File.ReadAllText(path));
        Assert.Equal(2, writer.WriteCount);
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)));
    }

    /// <summary>What is at the dump's path before the first write.</summary>
    public enum Target { Missing, RegularFile, Fifo, SymlinkToFile, DanglingSymlink, Directory, Device }

    [Theory]
    [InlineData(Target.Missing, true)]
    [InlineData(Target.RegularFile, true)]
    [InlineData(Target.Fifo, false)]
    [InlineData(Target.SymlinkToFile, false)]
    [InlineData(Target.DanglingSymlink, false)]
    [InlineData(Target.Directory, false)]
    [InlineData(Target.Device, false)]
    public void Only_a_regular_file_or_nothing_at_the_path_is_replaced(Target target, bool written)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "ui.json");
        var aside = Path.Combine(dir, "elsewhere.txt");
        switch (target)
        {
            case Target.RegularFile: File.WriteAllText(path, "old"); break;
            case Target.Fifo: Posix.MakeFifo(path); break;
            case Target.SymlinkToFile: File.WriteAllText(aside, "not the dump's"); File.CreateSymbolicLink(path, aside); break;
            case Target.DanglingSymlink: File.CreateSymbolicLink(path, aside); break;
            case Target.Directory: Directory.CreateDirectory(path); break;
            // This path lies outside the test folder, so the final check for temporary files
            // searches /dev instead.
            case Target.Device: path = "/dev/null"; break;
        }
        var kindBefore = AtomicFile.KindOf(path);
        // The recent lines are static state, so earlier ones are dropped before the single warning
        // is counted.
        Debug.ClearRecent();

        var writer = new UiDumpWriter(path);
        Assert.Equal(written, writer.Update("{\"a\":1}"));
        writer.Update("{\"a\":2}"); // retried as the UI changes: still said only once

        if (written)
        {
            Assert.Equal("{\"a\":2}", File.ReadAllText(path));
            return;
        }
        Assert.Equal(kindBefore, AtomicFile.KindOf(path));
        if (target == Target.SymlinkToFile) Assert.Equal("not the dump's", File.ReadAllText(aside));
        if (target == Target.DanglingSymlink) Assert.False(File.Exists(aside));
        var warning = Assert.Single(Debug.RecentLines(), l => l.Contains("cannot write the UI dump"));
        Assert.Contains($"{path} is {AtomicFile.Describe(kindBefore)}, not a regular file", warning);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path), $".{Path.GetFileName(path)}*")); // no temporary file either
    }

    [Fact]
    public async Task A_reader_polling_during_writes_always_sees_a_whole_document()
    {
        var path = Path.Combine(dir, "ui.json");
        var writer = new UiDumpWriter(path);
        // The file must exist before the reader starts, since ReadAllText throws on a missing one.
        writer.Update("[0]");
        var big = new string('x', 200_000);
        using var stop = new CancellationTokenSource();
        int torn = 0, reads = 0;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var text = File.ReadAllText(path);
                reads++;
                // A big text cut off early lacks the closing quote and bracket, and an empty one
                // matches neither form.
                if (!(text == "[0]" || (text.StartsWith("[\"") && text.EndsWith("\"]")))) torn++;
            }
        });

        // The index makes each text differ from the last, so no Update is skipped as unchanged.
        for (int i = 0; i < 200; i++) writer.Update($"[\"{big}{i}\"]");
        stop.Cancel();
        await reader;

        // With no reads at all, a torn count of zero would prove nothing. Both counters are looked
        // at after the await, when the reader no longer changes them.
        Assert.True(reads > 0);
        Assert.Equal(0, torn);
    }
}
