#nullable enable
using System.Runtime.InteropServices;

namespace Tintsmith.ContentHosting;

/// <summary>
/// The served folder's files, and nothing reached from it: a path is served only when every
/// folder on the way is a real folder (no link), no name on the way starts with a dot, the file
/// itself is a regular file (not a link, FIFO, socket or device) and its real path lies inside
/// the folder. Types are looked at before anything is opened, so a FIFO never holds a worker.
/// Anything else is "not found". Folders are not listed.
/// </summary>
public sealed class ContainedFolder
{
    readonly string root;
    readonly string realRoot;

    public ContainedFolder(string root)
    {
        this.root = Path.GetFullPath(root).TrimEnd('/');
        realRoot = RealPath(this.root) ?? this.root;
    }

    /// <summary>The full path of a servable file below the folder, or null.</summary>
    public string? Resolve(string? subpath)
    {
        var parts = (subpath ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var at = root;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.StartsWith('.') || part.Contains('\\') || part.Contains('\0')) return null;
            at = at + "/" + part;
            var want = i < parts.Length - 1 ? Kind.Folder : Kind.Regular;
            if (KindOf(at) != want) return null;
        }
        var real = RealPath(at);
        return real != null && real.StartsWith(realRoot + "/", StringComparison.Ordinal) ? at : null;
    }

    enum Kind { Missing, Regular, Folder, Other }

    /// <summary>What is at the path itself, a link not followed.</summary>
    static Kind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return Kind.Other;
            if (Directory.Exists(path)) return Kind.Folder;
            return info.Exists ? Kind.Regular : Kind.Missing;
        }
        var st = new byte[256];
        if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, st) != 0) return Kind.Missing;
        return (BitConverter.ToUInt16(st, 28) & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            _ => Kind.Other,
        };
    }

    static string? RealPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return Path.GetFullPath(path);
        var p = realpath(path, IntPtr.Zero);
        if (p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { free(p); }
    }

    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1;

    // statx has one layout on every Linux architecture: the mode is at byte 28.
    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    static extern IntPtr realpath(string path, IntPtr resolved);

    [DllImport("libc")]
    static extern void free(IntPtr p);
}
