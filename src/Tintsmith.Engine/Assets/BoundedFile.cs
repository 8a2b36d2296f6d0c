using System.Runtime.InteropServices;

namespace Tintsmith.Engine;

/// <summary>
/// Reads a file from outside whole, but only a regular file and only up to a size: a device
/// (/dev/zero never ends), a FIFO (opening it waits for a writer) or a huge file is refused
/// before a byte is read. A path that keeps bytes of a name that is not UTF-8
/// (<see cref="RawFileNames"/>) is looked at and opened by those bytes.
/// </summary>
internal static class BoundedFile
{
    public static byte[] Read(string path, long maxBytes, bool followLinks = true)
    {
        string shown = Path.GetFileName(path);
        long size = RegularFileSize(path, followLinks, shown);
        if (size > maxBytes)
            throw new InvalidDataException($"\"{shown}\" is {size} bytes, more than the {maxBytes} read from one file");

        using var handle = RawFileNames.HasRawBytes(path) ? OpenRaw(path) : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new byte[size];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0) throw new InvalidDataException($"\"{shown}\" got shorter while it was read");
            read += n;
        }
        return bytes;
    }

    /// <summary>Opens a regular file of at most <paramref name="maxBytes"/> for reading in place (an archive read entry by entry).</summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        string shown = Path.GetFileName(path);
        long size = RegularFileSize(path, followLinks: true, shown);
        if (size > maxBytes)
            throw new InvalidDataException($"\"{shown}\" is {size} bytes, more than the {maxBytes} read from one file");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16);
    }

    /// <summary>The size of a regular file; anything else is refused with the reason.</summary>
    static long RegularFileSize(string path, bool followLinks, string shown)
    {
        if (OperatingSystem.IsLinux())
        {
            var st = new byte[256];
            int rc;
            int flags = followLinks ? 0 : AtSymlinkNoFollow;
            try
            {
                rc = RawFileNames.HasRawBytes(path)
                    ? statx(AtFdCwd, Terminated(path), flags, StatxType | StatxSize, st)
                    : statx(AtFdCwd, path, flags, StatxType | StatxSize, st);
            }
            catch (EntryPointNotFoundException) { rc = -2; }
            if (rc == 0)
            {
                int type = BitConverter.ToUInt16(st, 28) & 0xF000;
                if (type == 0xA000) throw new InvalidDataException($"\"{shown}\" is a link, not a file");
                if (type != 0x8000) throw new InvalidDataException($"\"{shown}\" is not a regular file");
                return (long)BitConverter.ToUInt64(st, 40);
            }
            if (rc == -1) throw new FileNotFoundException($"\"{shown}\" cannot be found or opened", path);
        }

        // Elsewhere there are no device files among ordinary paths; links still count as outside.
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"\"{shown}\" cannot be found", path);
        if (!followLinks && info.LinkTarget != null) throw new InvalidDataException($"\"{shown}\" is a link, not a file");
        return info.Length;
    }

    static byte[] Terminated(string path) => [.. RawFileNames.Encode(path), 0];

    /// <summary>Opens for reading by the path's bytes; the type was checked first, so this never waits on a FIFO.</summary>
    static Microsoft.Win32.SafeHandles.SafeFileHandle OpenRaw(string path)
    {
        int fd = open(Terminated(path), ORdonly | OCloexec);
        if (fd < 0) throw new FileNotFoundException($"\"{Path.GetFileName(path)}\" cannot be opened (errno {Marshal.GetLastPInvokeError()})", path);
        return new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
    }

    const int ORdonly = 0, OCloexec = 0x80000;

    [DllImport("libc", SetLastError = true)]
    static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1, StatxSize = 0x200;

    // statx has one layout on every Linux architecture, unlike stat: mode at byte 28, size at 40.
    // The full name: the C library is in already, so this maps nothing (a bare "libc" is probed
    // for under several file names first, on whatever thread reads the first file).
    [DllImport("libc.so.6", SetLastError = true)]
    static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
}
