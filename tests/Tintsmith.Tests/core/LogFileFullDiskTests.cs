/*
 * Fills a 64 KB tmpfs mounted over the test's folder, then opens, writes, replaces and closes the
 * log file there, none of which may throw.
 */
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.Tests;

public sealed class LogFileFullDiskTests
{
    [TmpfsFact]
    public void ALogOnAFullDiskNeitherThrowsWhileWritingNorWhenItIsClosedOrReplaced()
    {
        using var dir = new TempDir();
        Assert.Equal(0, KeptPaintingTests.Run("mount", $"-t tmpfs -o size=64k tmpfs {dir.path}"));
        try
        {
            Debug.OpenLogFile(dir.path);
            using (var filler = File.Create(Path.Combine(dir.path, "filler")))
            {
                // The loop ends when the disk is full: at most sixteen 4096-byte blocks fit, and
                // the flush to disk brings the IOException out.
                try { while (true) { filler.Write(new byte[4096]); filler.Flush(true); } }
                catch (IOException) { }
            }
            // Lines that cannot be written stay in the file's buffer, and closing it flushes them.
            for (int i = 0; i < 8; i++) Debug.Log($"line {i} {new string('x', 200)}");
            Debug.CloseLogFile();

            Debug.OpenLogFile(dir.path);
            Debug.Log("after the full disk");
            Debug.OpenLogFile(dir.path); // replaces the open one, which cannot flush either
            Debug.CloseLogFile();
            Assert.Contains(Debug.RecentLines(), l => l.EndsWith("after the full disk"));
        }
        finally
        {
            // Runs after a failed assertion too, so that neither the open log nor the mount
            // outlives the test.
            Debug.CloseLogFile();
            KeptPaintingTests.Run("umount", $"-l {dir.path}");
        }
    }
}
