using System.Runtime.InteropServices;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// Keeps room for a large texture in the C heap with its pages already touched. A software GL
/// driver keeps textures in the process's heap and clears each new one; in fresh memory every
/// 4 KiB page then costs the kernel a fault, about 15 ms for a 2048 texture with its mipmaps,
/// paid inside the frame that makes it. The heap is told to serve such blocks itself and to keep
/// what is freed, a block of that size is touched page by page on a worker, then freed, so the
/// driver's next large allocation lands in memory that is already mapped. Linux (glibc) only;
/// elsewhere, or if the C library refuses, nothing changes.
/// </summary>
static class WarmHeap
{
    const int MmapThreshold = -3, TrimThreshold = -1;
    // The largest block glibc lets the heap itself serve; a 2048 texture with its mipmaps is 21 MiB.
    const int ServeUpTo = 32 << 20;
    const int KeepUpTo = 64 << 20;
    const int Page = 4096;

    [DllImport("libc", EntryPoint = "mallopt")] static extern int MallOpt(int parameter, int value);
    [DllImport("libc", EntryPoint = "malloc")] static extern IntPtr Malloc(nuint size);
    [DllImport("libc", EntryPoint = "free")] static extern void Free(IntPtr block);

    /// <summary>
    /// Starts warming <paramref name="bytes"/> of heap. Called on the driver's thread, so the
    /// block comes from the heap that thread allocates from; the worker only touches and frees it.
    /// </summary>
    public static void Reserve(int bytes)
    {
        if (!OperatingSystem.IsLinux() || bytes <= 0 || bytes > ServeUpTo) return;
        IntPtr block;
        try
        {
            if (MallOpt(MmapThreshold, ServeUpTo) == 0 || MallOpt(TrimThreshold, KeepUpTo) == 0) return;
            block = Malloc((nuint)bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }
        if (block == IntPtr.Zero) return;
        Task.Run(() =>
        {
            unsafe
            {
                var p = (byte*)block;
                for (int i = 0; i < bytes; i += Page) p[i] = 0;
            }
            Free(block);
        });
    }
}
