namespace Tintsmith.Engine;

/// <summary>
/// An RGBA8 picture kept on the CPU (row 0 at the top). Writers mark what they changed, so a
/// backend uploads only those regions; <see cref="version"/> tells it that something changed.
/// Far-apart changes stay separate regions (two dabs on either side of a seam upload two small
/// rectangles, not the large one that spans both).
/// </summary>
public sealed class Texture2D : EngineObject
{
    public readonly int width;
    public readonly int height;
    /// <summary>
    /// The texels, RGBA, row by row. <see cref="SwapPixels"/> may put another buffer in its place,
    /// so a reader takes it afresh for each use and never keeps it.
    /// </summary>
    public byte[] pixels { get; private set; }
    public bool mipmaps;
    /// <summary>
    /// Set by a writer in the middle of a long edit (a paint stroke): the backend keeps the old
    /// mipmaps until it is cleared and then rebuilds them once, instead of after every change.
    /// </summary>
    public bool mipmapsDeferred;
    public int version { get; private set; }

    /// <summary>
    /// Set while a worker is still writing the pixels (a large texture made off the frame); a
    /// backend makes no GPU copy until it is cleared.
    /// </summary>
    public volatile bool pixelsPending;

    /// <summary>Its owner will not draw it again; see <see cref="Discard"/>.</summary>
    public bool discarded { get; private set; }

    /// <summary>How many textures have been discarded so far: a backend looks for them when it moves.</summary>
    public static int discards => discardCount;
    static int discardCount;

    /// <summary>
    /// Called by the owner of a texture that will not be drawn again (a replaced paint texture):
    /// a backend frees its GPU copy now instead of once the texture is collected, so the memory
    /// is there for the next one. Drawing it later still works; it is uploaded again.
    /// </summary>
    public void Discard()
    {
        if (discarded) return;
        discarded = true;
        Interlocked.Increment(ref discardCount);
    }

    readonly List<RectInt> dirty = new();
    /// <summary>More separate regions than this are merged: each costs the backend one upload call.</summary>
    public const int MaxDirtyRegions = 32;

    /// <summary>Backend state (the GPU copy); the engine never looks inside.</summary>
    public object? gpuHandle;

    /// <summary>Most texels a texture may have (its bytes still fit one array).</summary>
    public const long MaxPixels = 16384L * 16384L;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"bad texture size {width}x{height}");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
        MarkAllDirty();
    }

    public Texture2D(int width, int height, byte[] rgba, string name = "") : this(width, height, name)
    {
        if (rgba.Length != pixels.Length) throw new ArgumentException("pixel buffer does not match the size");
        Buffer.BlockCopy(rgba, 0, pixels, 0, rgba.Length);
    }

    Texture2D(int width, int height, string name, byte[] adopted)
    {
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = adopted;
        MarkAllDirty();
    }

    /// <summary>
    /// A texture that takes over an existing pixel buffer without copying or clearing it (its
    /// contents are whatever it held), so a large texture made again and again reuses its memory.
    /// </summary>
    public static Texture2D Adopting(int width, int height, byte[] pixels, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"bad texture size {width}x{height}");
        if (pixels == null || pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        return new Texture2D(width, height, name, pixels);
    }

    /// <summary>
    /// Puts a buffer of the same size in place of the pixels and hands back the one it replaces,
    /// so a writer that is about to change every texel need not copy the old ones away first.
    /// All of the texture counts as changed.
    /// </summary>
    public byte[] SwapPixels(byte[] replacement)
    {
        if (replacement == null || replacement.Length != pixels.Length) throw new ArgumentException("pixel buffer does not match the size");
        if (ReferenceEquals(replacement, pixels)) throw new ArgumentException("the buffer is the texture's own");
        var old = pixels;
        pixels = replacement;
        MarkAllDirty();
        return old;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Writes one texel; points outside the texture are ignored rather than landing on a neighbouring row.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        uint v = c.ToRgba32();
        int i = (y * width + x) * 4;
        pixels[i] = (byte)v; pixels[i + 1] = (byte)(v >> 8); pixels[i + 2] = (byte)(v >> 16); pixels[i + 3] = (byte)(v >> 24);
        MarkDirty(x, y, 1, 1);
    }

    public void Fill(Color c)
    {
        uint v = c.ToRgba32();
        var span = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        span.Fill(v);
        MarkAllDirty();
    }

    public void MarkAllDirty() => MarkDirty(0, 0, width, height);

    public void MarkDirty(int x, int y, int w, int h)
    {
        // In long, so a huge size does not wrap round to an empty rectangle.
        int x1 = (int)Math.Min(width, (long)x + w), y1 = (int)Math.Min(height, (long)y + h);
        x = Math.Max(0, x); y = Math.Max(0, y);
        if (x >= x1 || y >= y1) return;
        version++;
        var r = new RectInt(x, y, x1 - x, y1 - y);
        // Merge with a region when that costs no extra pixels (inside it, or a neighbour that
        // makes a rectangle with it); past the limit, with the one the union grows least.
        int best = -1;
        long bestGrowth = long.MaxValue;
        for (int i = 0; i < dirty.Count; i++)
        {
            var u = RectInt.Union(dirty[i], r);
            long growth = u.area - dirty[i].area - r.area;
            if (dirty[i].Contains(r) || growth <= 0) { dirty[i] = u; return; }
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        if (dirty.Count < MaxDirtyRegions) dirty.Add(r);
        else dirty[best] = RectInt.Union(dirty[best], r);
    }

    /// <summary>Takes the bounding rectangle (x, y, w, h) of all changes and clears them; false when nothing changed.</summary>
    public bool TakeDirty(out int x, out int y, out int w, out int h)
    {
        x = y = w = h = 0;
        if (dirty.Count == 0) return false;
        var b = dirty[0];
        for (int i = 1; i < dirty.Count; i++) b = RectInt.Union(b, dirty[i]);
        dirty.Clear();
        (x, y, w, h) = (b.x, b.y, b.width, b.height);
        return true;
    }

    /// <summary>Appends the changed regions (disjoint or not, each inside the texture) and clears them; false when nothing changed.</summary>
    public bool TakeDirtyRegions(List<RectInt> into)
    {
        if (dirty.Count == 0) return false;
        into.AddRange(dirty);
        dirty.Clear();
        return true;
    }
}
