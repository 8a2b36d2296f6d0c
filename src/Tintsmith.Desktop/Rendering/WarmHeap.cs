using System.Runtime.InteropServices;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// Keeps room for a large texture in the C heap with its pages already touched. A software GL
/// driver keeps textures in the process's heap and clears each new one; in fresh memory every
/// 4 KiB page then costs the kernel a fault, about 15 ms for a 2048 texture with its mipmaps,
/// paid inside the frame that makes it. The heap is told to serve such blocks itself, a block of
/// that size is touched page by page on a worker and held; just before the next large texture is
/// made it is freed, so the driver's allocation lands in memory that is already mapped. Held, it
/// cannot be handed back by a trim of the heap while the app idles. The heap keeps what is freed
/// (up to 64 MiB); the app trims it after builds and when it idles. Linux (glibc) only;
/// elsewhere, or if the C library refuses, nothing changes.
/// </summary>
static class WarmHeap
{
    const int MmapThreshold = -3, TrimThreshold = -1;
    // The largest block glibc lets the heap itself serve; a 2048 texture with its mipmaps is 21 MiB.
    const int ServeUpTo = 32 << 20;
    // What is freed stays in the heap up to this much, or every frame whose driver buffers are
    // freed would hand pages back and fault them in again; the app hands it back itself when it idles.
    const int KeepUpTo = 64 << 20;
    const int Page = 4096;

    [DllImport("libc", EntryPoint = "mallopt")] static extern int MallOpt(int parameter, int value);
    [DllImport("libc", EntryPoint = "malloc")] static extern IntPtr Malloc(nuint size);
    [DllImport("libc", EntryPoint = "free")] static extern void Free(IntPtr block);

    static IntPtr block;
    static Task touching;

    /// <summary>
    /// Starts warming <paramref name="bytes"/> of heap. Called on the driver's thread, so the
    /// block comes from the heap that thread allocates from; the worker only touches it.
    /// </summary>
    public static void Reserve(int bytes)
    {
        if (!OperatingSystem.IsLinux() || bytes <= 0 || bytes > ServeUpTo || block != IntPtr.Zero) return;
        IntPtr b;
        try
        {
            if (MallOpt(MmapThreshold, ServeUpTo) == 0 || MallOpt(TrimThreshold, KeepUpTo) == 0) return;
            b = Malloc((nuint)bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }
        if (b == IntPtr.Zero) return;
        block = b;
        touching = Task.Run(() =>
        {
            unsafe
            {
                var p = (byte*)b;
                for (int i = 0; i < bytes; i += Page) p[i] = 0;
            }
        });
    }

    /// <summary>Frees the warm block for the large texture about to be made, on the driver's thread; once its pages are all touched.</summary>
    public static void Release()
    {
        if (block == IntPtr.Zero || !touching.IsCompleted) return;
        Free(block);
        block = IntPtr.Zero;
    }
}
