using System.Runtime.InteropServices;

namespace Tintsmith.Engine;

/// <summary>What the process holds in memory, and a way to hand back what it no longer uses.</summary>
public static class MemoryUse
{
    /// <summary>Resident memory and its peak so far in MiB, from the process status (Linux); zeros elsewhere.</summary>
    public static (long residentMiB, long peakMiB) Resident()
    {
        try
        {
            long rss = 0, hwm = 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line) / 1024;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kib(line) / 1024;
            }
            return (rss, hwm);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return (0, 0); }
    }

    static long Kib(string line) => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());

    /// <summary>One line for the log: resident memory, its peak and the managed heap.</summary>
    public static string Describe()
    {
        var (rss, hwm) = Resident();
        var gc = GC.GetGCMemoryInfo();
        return $"resident {rss} MiB (peak {hwm} MiB), managed heap {gc.HeapSizeBytes >> 20} MiB of {gc.TotalCommittedBytes >> 20} MiB committed";
    }

    /// <summary>
    /// Collects what large builds and a model switch left behind and gives the freed memory back
    /// to the system. The big buffers hold no references, so marking them is cheap. The large
    /// object heap is compacted too: the builds leave holes of megabytes between the arrays they
    /// keep, and a hole stays resident; moving some tens of megabytes costs a few milliseconds,
    /// once per build. The collection is the aggressive kind, which also hands the emptied
    /// regions back at once: a forced one keeps them committed (tens of megabytes after a build)
    /// until later collections, and an idle app makes none. Then the C heap hands back its free
    /// pages too (the graphics driver's freed upload buffers and the text library's scratch),
    /// which it otherwise keeps.
    /// </summary>
    public static void GiveBack()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    [DllImport("libc", EntryPoint = "malloc_trim")] static extern int MallocTrim(nuint pad);

    /// <summary>The C heap hands its free pages back to the system (glibc); elsewhere nothing happens.</summary>
    public static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // a C library without it
    }
}
