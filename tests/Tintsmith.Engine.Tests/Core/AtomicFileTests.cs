using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Core;

public sealed class AtomicFileTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tintsmith-atomic-");

    public void Dispose() => dir.Delete(recursive: true);

    string PathOf(string name) => Path.Combine(dir.FullName, name);

    /// <summary>
    /// A reader that looks while the file is replaced again and again sees one whole version or
    /// the other, never an empty, short or mixed file: what a killed writer would leave behind.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_reader_during_replacements_sees_the_old_or_the_new_file_whole(bool flushToDisk)
    {
        var path = PathOf("skin.png");
        byte[] older = Enumerable.Repeat((byte)'a', 300_000).ToArray(), newer = Enumerable.Repeat((byte)'b', 70_000).ToArray();
        AtomicFile.Replace(path, older, flushToDisk);
        using var stop = new CancellationTokenSource();
        bool readerFailed = false;
        var writer = Task.Run(() =>
        {
            try
            {
                for (int i = 0; i < 150 && !readerFailed; i++) AtomicFile.Replace(path, i % 2 == 0 ? newer : older, flushToDisk);
            }
            finally { stop.Cancel(); }
        });

        int reads = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var seen = File.ReadAllBytes(path);
                reads++;
                Assert.True(seen.AsSpan().SequenceEqual(older) || seen.AsSpan().SequenceEqual(newer),
                    $"read {reads} saw {seen.Length} bytes, neither version whole");
            }
        }
        catch
        {
            readerFailed = true; // the writer stops before the folder is deleted
            await writer;
            throw;
        }
        await writer;
        Assert.Equal(older, File.ReadAllBytes(path)); // the last of the 150 writes
        Assert.Equal(new[] { "skin.png" }, dir.GetFileSystemInfos().Select(f => f.Name));
    }

    [Fact]
    public void A_write_that_cannot_be_renamed_in_leaves_the_old_file_and_no_temporary_one()
    {
        var folderAtPath = PathOf("settings.json");
        Directory.CreateDirectory(folderAtPath);
        File.WriteAllText(Path.Combine(folderAtPath, "inside"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.Replace(folderAtPath, "new"u8, flushToDisk: true));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(folderAtPath, "inside")));
        Assert.Equal(new[] { "settings.json" }, dir.GetFileSystemInfos().Select(f => f.Name));
    }

    /// <summary>Flushing a folder is a courtesy to the disk: a folder that is gone or refuses it is no error.</summary>
    [Theory]
    [InlineData("here")]
    [InlineData("missing/file")]
    [InlineData("/proc/self/status")]
    [InlineData("/")]
    public void Flushing_the_folder_of_a_path_never_throws(string path)
    {
        AtomicFile.SyncFolderOf(Path.IsPathRooted(path) ? path : PathOf(path));
    }
}
