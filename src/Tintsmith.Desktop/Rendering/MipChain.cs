using System.Runtime.CompilerServices;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// The mipmap levels of a square power-of-two texture, made on the processor: each level is the
/// 2x2 average of the one above. After a stroke only the changed region is made again, level by
/// level, so its upload is a few small rectangles instead of the driver rebuilding the whole
/// chain (26 ms for a 2048 texture in a software driver).
/// </summary>
public sealed class MipChain
{
    /// <summary>Levels 1 and below; level 0 is the texture's own pixels.</summary>
    public readonly byte[][] levels;
    public readonly int size;

    public MipChain(int size)
    {
        this.size = size;
        int count = 0;
        for (int s = size >> 1; s >= 1; s >>= 1) count++;
        levels = new byte[count + 1][];
        // Not cleared: every level is written before it is read, and clearing 5 MiB of fresh memory costs a frame's share.
        for (int l = 1; l <= count; l++) levels[l] = GC.AllocateUninitializedArray<byte>((size >> l) * (size >> l) * 4);
    }

    public int LevelCount => levels.Length;

    public int SizeOf(int level) => Math.Max(1, size >> level);

    /// <summary>Whether a texture of this size is made this way.</summary>
    public static bool Fits(int width, int height) => width == height && width >= 64 && (width & (width - 1)) == 0;

    /// <summary>
    /// Makes the levels again where a region of level 0 changed; hands each level's changed
    /// rectangle (x, y, width, height in that level's pixels) to <paramref name="changed"/>.
    /// </summary>
    public void Update(byte[] top, int x, int y, int w, int h, Action<int, int, int, int, int> changed)
    {
        int x0 = Math.Clamp(x, 0, size), y0 = Math.Clamp(y, 0, size);
        int x1 = Math.Clamp(x + w, 0, size), y1 = Math.Clamp(y + h, 0, size);
        var above = top;
        for (int l = 1; l < levels.Length; l++)
        {
            x0 >>= 1; y0 >>= 1;
            x1 = (x1 + 1) >> 1; y1 = (y1 + 1) >> 1;
            int s = SizeOf(l);
            x1 = Math.Min(x1, s); y1 = Math.Min(y1, s);
            if (x1 <= x0 || y1 <= y0) return;
            Halve(above, s * 2, levels[l], s, x0, y0, x1, y1);
            changed(l, x0, y0, x1 - x0, y1 - y0);
            above = levels[l];
        }
    }

    /// <summary>Level pixels in [x0, x1) x [y0, y1) from the 2x2 blocks of the level above.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Halve(byte[] src, int srcSize, byte[] dst, int dstSize, int x0, int y0, int x1, int y1)
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int y)
        {
            int a = (2 * y * srcSize) * 4, b = a + srcSize * 4, d = (y * dstSize) * 4;
            for (int x = x0; x < x1; x++)
            {
                int s = x * 8, o = d + x * 4;
                for (int c = 0; c < 4; c++)
                    dst[o + c] = (byte)((src[a + s + c] + src[a + s + 4 + c] + src[b + s + c] + src[b + s + 4 + c] + 2) >> 2);
            }
        }
        if ((long)(x1 - x0) * (y1 - y0) >= 128 * 128) Parallel.For(y0, y1, Row);
        else for (int y = y0; y < y1; y++) Row(y);
    }
}
