namespace Tintsmith.Engine;

/// <summary>
/// An RGBA8 picture kept on the CPU (row 0 at the top). Writers mark what they changed, so a
/// backend uploads only that rectangle; <see cref="version"/> tells it that something changed.
/// </summary>
public sealed class Texture2D : EngineObject
{
    public readonly int width;
    public readonly int height;
    public readonly byte[] pixels;
    public bool mipmaps;
    public int version { get; private set; }

    int dirtyX0, dirtyY0, dirtyX1, dirtyY1; // half-open; meaningful while hasDirty
    bool hasDirty;

    /// <summary>Backend state (the GPU copy); the engine never looks inside.</summary>
    public object gpuHandle;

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
        if (!hasDirty) { dirtyX0 = x; dirtyY0 = y; dirtyX1 = x1; dirtyY1 = y1; hasDirty = true; }
        else
        {
            dirtyX0 = Math.Min(dirtyX0, x); dirtyY0 = Math.Min(dirtyY0, y);
            dirtyX1 = Math.Max(dirtyX1, x1); dirtyY1 = Math.Max(dirtyY1, y1);
        }
        version++;
    }

    /// <summary>Takes the changed rectangle (x, y, w, h) and clears it; false when nothing changed.</summary>
    public bool TakeDirty(out int x, out int y, out int w, out int h)
    {
        x = dirtyX0; y = dirtyY0; w = dirtyX1 - dirtyX0; h = dirtyY1 - dirtyY0;
        if (!hasDirty) return false;
        hasDirty = false;
        return true;
    }
}
