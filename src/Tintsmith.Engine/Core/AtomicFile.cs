using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Tintsmith.Engine;

/// <summary>
/// Whole-file writes that a reader or a killed process never sees half done: the bytes go to a
/// hidden file in the same folder, are flushed to disk and renamed over the target, and the
/// folder is flushed so that the rename itself outlives a power cut.
/// </summary>
public static unsafe class AtomicFile
{
    /// <summary>
    /// Writes the bytes to the path through a temporary file and a rename. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot,
    /// and then leaves whatever was at the path as it was. <paramref name="flushToDisk"/> makes
    /// the new file survive a power cut too, at the cost of waiting for the disk.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        path = Path.GetFullPath(path);
        // A full path to a file always has a folder; only a root has none, and that is no file.
        var temp = Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            File.Delete(temp); // a leftover of a killed run with the same process id
            // CreateNew refuses a symbolic link planted at the temporary name instead of writing through it.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }
            File.Move(temp, path, overwrite: true);
            if (flushToDisk) SyncFolderOf(path);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// <see cref="Replace"/>, only over a regular file or nothing: a FIFO, device, directory or
    /// symbolic link at the path gets nothing written. False with the reason when nothing was
    /// written. Files that are rewritten often and lose nothing in a power cut may skip the wait
    /// for the disk.
    /// </summary>
    public static bool TryReplaceRegular(string path, ReadOnlySpan<byte> bytes, [NotNullWhen(false)] out string? why, bool flushToDisk = true)
    {
        var kind = KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            why = $"{path} is {Describe(kind)}, not a regular file; it is left as it is";
            return false;
        }
        try
        {
            Replace(path, bytes, flushToDisk);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Flushes the folder that holds the path, so a rename or a new name in it is on disk. A file
    /// system that cannot flush a folder is left to its own timing: the file's data is already there.
    /// </summary>
    public static void SyncFolderOf(string path)
    {
        if (!OperatingSystem.IsLinux() || noFolderSync) return;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            int fd = open(folder, ORdonly | ODirectory() | OCloexec);
            if (fd < 0) return;
            try { fsync(fd); }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noFolderSync = true;
        }
    }

    static bool noFolderSync;

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.SymbolicLink => "a symbolic link",
        _ => "a FIFO, device or socket",
    };

    /// <summary>What is at the path, told without opening it (opening a FIFO would wait for a writer).</summary>
    public static FileKind KindOf(string path, bool followLinks = false)
    {
        if (OperatingSystem.IsLinux() && !noStatx)
        {
            try
            {
                byte* buf = stackalloc byte[StatxSize];
                if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buf) != 0)
                    return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Other;
                return (*(ushort*)(buf + StatxModeOffset) & SIfmt) switch
                {
                    SIfreg => FileKind.Regular,
                    SIfdir => FileKind.Directory,
                    SIflnk => FileKind.SymbolicLink,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                noStatx = true;
            }
        }
        // Elsewhere .NET tells links and folders apart but not FIFOs or devices from files.
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    static bool noStatx;

    // statx(2): its buffer has the same layout on every Linux architecture, unlike struct stat.
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1;
    const int StatxSize = 256, StatxModeOffset = 28;
    const int SIfmt = 0xF000, SIfreg = 0x8000, SIfdir = 0x4000, SIflnk = 0xA000;
    const int ENOENT = 2, ENOTDIR = 20;

    const int ORdonly = 0, OCloexec = 0x80000;
    static int ODirectory() => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int open(string path, int flags);
    [DllImport("libc.so.6", SetLastError = true)]
    static extern int fsync(int fd);
    [DllImport("libc.so.6")]
    static extern int close(int fd);

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
