using Tintsmith.Desktop.Automation;

namespace Tintsmith.EndToEnd.Desktop;

public sealed class UiDumpWriterTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tintsmith-dump-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Writes_only_changed_text_and_leaves_nothing_else_in_the_folder()
    {
        var path = Path.Combine(dir, "nested", "ui.json");
        var writer = new UiDumpWriter(path);

        Assert.True(writer.Update("{\"a\":1}"));
        var firstWrite = File.GetLastWriteTimeUtc(path);
        File.SetLastWriteTimeUtc(path, firstWrite.AddMinutes(-5));
        Assert.False(writer.Update("{\"a\":1}"));
        Assert.Equal(firstWrite.AddMinutes(-5), File.GetLastWriteTimeUtc(path)); // untouched

        Assert.True(writer.Update("{\"a\":2}"));
        Assert.Equal("{\"a\":2}", File.ReadAllText(path));
        Assert.Equal(2, writer.WriteCount);
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)));
    }

    [Fact]
    public async Task A_reader_polling_during_writes_always_sees_a_whole_document()
    {
        var path = Path.Combine(dir, "ui.json");
        var writer = new UiDumpWriter(path);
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
                if (!(text == "[0]" || (text.StartsWith("[\"") && text.EndsWith("\"]")))) torn++;
            }
        });

        for (int i = 0; i < 200; i++) writer.Update($"[\"{big}{i}\"]");
        stop.Cancel();
        await reader;

        Assert.True(reads > 0);
        Assert.Equal(0, torn);
    }
}
