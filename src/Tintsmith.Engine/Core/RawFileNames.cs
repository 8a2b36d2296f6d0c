using System.Runtime.InteropServices;
using System.Text;

namespace Tintsmith.Engine;

/// <summary>
/// File names are bytes on Linux, and not every name is UTF-8. .NET reads such a name with
/// U+FFFD in place of the bad bytes, and that string names no file. Here a bad byte is kept as
/// the lone surrogate U+DC00 + byte instead, so the name goes back to the very same bytes:
/// <see cref="Encode"/> gives them and <see cref="BoundedFile"/> opens by them.
/// </summary>
public static class RawFileNames
{
    /// <summary>Whether a name or path holds a kept bad byte (and so must be opened by its bytes).</summary>
    public static bool HasRawBytes(string path)
    {
        for (int i = 0; i < path.Length; i++)
        {
            char c = path[i];
            if (char.IsHighSurrogate(c) && i + 1 < path.Length && char.IsLowSurrogate(path[i + 1])) { i++; continue; }
            if (c is >= '\uDC80' and <= '\uDCFF') return true;
        }
        return false;
    }

    /// <summary>Bytes as a name: UTF-8 where they are, each other byte as U+DC00 + byte.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        var s = new StringBuilder(bytes.Length);
        while (!bytes.IsEmpty)
        {
            if (Rune.DecodeFromUtf8(bytes, out var rune, out int used) == System.Buffers.OperationStatus.Done)
                s.Append(rune.ToString());
            else
            {
                used = 1;
                s.Append((char)(0xDC00 + bytes[0]));
            }
            bytes = bytes[used..];
        }
        return s.ToString();
    }

    /// <summary>A name as its bytes: the reverse of <see cref="Decode"/>.</summary>
    public static byte[] Encode(string name)
    {
        var bytes = new List<byte>(name.Length);
        Span<byte> buffer = stackalloc byte[4];
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                int n = new Rune(c, name[++i]).EncodeToUtf8(buffer);
                for (int k = 0; k < n; k++) bytes.Add(buffer[k]);
            }
            else if (c is >= '\uDC80' and <= '\uDCFF') bytes.Add((byte)(c - 0xDC00));
            else if (char.IsSurrogate(c)) bytes.AddRange("\uFFFD"u8.ToArray());
            else
            {
                int n = new Rune(c).EncodeToUtf8(buffer);
                for (int k = 0; k < n; k++) bytes.Add(buffer[k]);
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// The names of a folder's entries as the file system holds them, for those .NET could not
    /// read (the names with U+FFFD in them): the .NET name, and the name that keeps the bytes.
    /// Empty where the folder cannot be read this way.
    /// </summary>
    public static Dictionary<string, string> RawNamesIn(string folder)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux()) return found;
        IntPtr dir = opendir(Encode(folder).Append((byte)0).ToArray());
        if (dir == IntPtr.Zero) return found;
        try
        {
            IntPtr entry;
            while ((entry = readdir(dir)) != IntPtr.Zero)
            {
                // struct dirent on 64-bit Linux: the name starts at byte 19.
                if (Marshal.PtrToStringUTF8(entry + 19) is { } lossy && lossy.Contains('\uFFFD'))
                    found.TryAdd(lossy, RawName(entry + 19));
            }
        }
        finally { closedir(dir); }
        return found;
    }

    static unsafe string RawName(IntPtr at)
    {
        var p = (byte*)at;
        int n = 0;
        while (n < 256 && p[n] != 0) n++;
        return Decode(new ReadOnlySpan<byte>(p, n));
    }

    [DllImport("libc", SetLastError = true)] static extern IntPtr opendir(byte[] path);
    [DllImport("libc", SetLastError = true)] static extern IntPtr readdir(IntPtr dir);
    [DllImport("libc")] static extern int closedir(IntPtr dir);
}
