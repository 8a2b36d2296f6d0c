using System.Runtime.CompilerServices;

namespace Tintsmith.Desktop.Rendering;

/// <summary>A changed rectangle of one mipmap level, and where its pixels are: at byte <c>offset</c> of <c>data</c>, rows <c>stride</c> pixels apart.</summary>
public readonly record struct MipRect(int level, int x, int y, int width, int height, byte[] data, int offset, int stride);

/// <summary>
/// The mipmap levels of a square power-of-two texture, made on the processor: each level is the
/// 2x2 average of the one above. After a stroke only the changed region is made again, level by
/// level, so its upload is a few small rectangles instead of the driver rebuilding the whole
/// chain (26 ms for a 2048 texture in a software driver). Only the small levels are kept between
/// updates (<see cref="KeptSize"/> and below, a few hundred kilobytes); the large ones, a third of
/// the texture's own size, are made from the top level for the region alone, aligned so that it
/// needs no pixel from outside, and handed to the GPU straight from that scratch.
/// </summary>
public sealed class MipChain
{
    public const int KeptSize = 256;

    /// <summary>Levels 1 and below that are kept, null for the large ones; level 0 is the texture's own pixels.</summary>
    public readonly byte[][] levels;
    public readonly int size;
    /// <summary>How many levels below the top are larger than <see cref="KeptSize"/>.</summary>
    readonly int large;

    public MipChain(int size)
    {
        this.size = size;
        int count = 0;
        for (int s = size >> 1; s >= 1; s >>= 1) count++;
        levels = new byte[count + 1][];
        // Not cleared: every level is written before it is read.
        for (int l = 1; l <= count; l++)
        {
            int s = size >> l;
            if (s > KeptSize) large = l;
            else levels[l] = GC.AllocateUninitializedArray<byte>(s * s * 4);
        }
    }

    public int LevelCount => levels.Length;

    public int SizeOf(int level) => Math.Max(1, size >> level);

    /// <summary>Whether a texture of this size is made this way.</summary>
    public static bool Fits(int width, int height) => width == height && width >= 64 && (width & (width - 1)) == 0;

    /// <summary>
    /// Makes the levels again where a region of level 0 changed; hands each level's changed
    /// rectangle and its pixels to <paramref name="changed"/> (scratch pixels are only valid during the call).
    /// </summary>
    public void Update(byte[] top, int x, int y, int w, int h, Action<MipRect> changed)
    {
        int x0 = Math.Clamp(x, 0, size), y0 = Math.Clamp(y, 0, size);
        int x1 = Math.Clamp(x + w, 0, size), y1 = Math.Clamp(y + h, 0, size);
        if (large > 0)
        {
            // Whole 2x2 blocks down to the first kept level, so each large level is made from the scratch above it alone.
            int align = Math.Min(size, 2 << large);
            x0 -= x0 % align; y0 -= y0 % align;
            x1 = Math.Min(size, (x1 + align - 1) / align * align); y1 = Math.Min(size, (y1 + align - 1) / align * align);
        }
        var above = new Plane(top, 0, 0, size);
        for (int l = 1; l < levels.Length; l++)
        {
            x0 >>= 1; y0 >>= 1;
            x1 = (x1 + 1) >> 1; y1 = (y1 + 1) >> 1;
            int s = SizeOf(l);
            x1 = Math.Min(x1, s); y1 = Math.Min(y1, s);
            if (x1 <= x0 || y1 <= y0) return;
            var into = levels[l] != null
                ? new Plane(levels[l], 0, 0, s)
                : new Plane(GC.AllocateUninitializedArray<byte>((x1 - x0) * (y1 - y0) * 4), x0, y0, x1 - x0);
            Halve(above, into, x0, y0, x1, y1);
            changed(new MipRect(l, x0, y0, x1 - x0, y1 - y0, into.data, into.OffsetOf(x0, y0), into.stride));
            above = into;
        }
    }

    /// <summary>Pixels of a level from (x, y) on, rows <c>stride</c> pixels apart.</summary>
    readonly record struct Plane(byte[] data, int x, int y, int stride)
    {
        public int OffsetOf(int px, int py) => ((py - y) * stride + (px - x)) * 4;
    }

    /// <summary>Level pixels in [x0, x1) x [y0, y1) from the 2x2 blocks of the level above.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Halve(Plane src, Plane dst, int x0, int y0, int x1, int y1)
    {
        byte[] from = src.data, to = dst.data;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int y)
        {
            int a = src.OffsetOf(2 * x0, 2 * y), b = a + src.stride * 4, d = dst.OffsetOf(x0, y);
            for (int x = x0; x < x1; x++, a += 8, b += 8, d += 4)
                for (int c = 0; c < 4; c++)
                    to[d + c] = (byte)((from[a + c] + from[a + 4 + c] + from[b + c] + from[b + 4 + c] + 2) >> 2);
        }
        if ((long)(x1 - x0) * (y1 - y0) >= 128 * 128) Parallel.For(y0, y1, Row);
        else for (int y = y0; y < y1; y++) Row(y);
    }
}
