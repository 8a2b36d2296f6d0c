namespace Tintsmith.Painting;

/// <summary>
/// One undoable change: the tiles it touched and, for each, the pixels to swap back in; or, for a
/// change of the whole texture, one copy of all of it.
/// </summary>
public sealed class PaintStep
{
    internal readonly int[] tiles;
    internal readonly byte[][] data;
    // Swapped with the texture's buffer at each undo and redo.
    internal byte[]? full;
    public readonly long bytes;

    internal PaintStep(byte[] full)
    {
        this.full = full;
        tiles = [];
        data = [];
        bytes = 64 + full.Length;
    }

    internal PaintStep(int[] tiles, byte[][] data)
    {
        this.tiles = tiles;
        this.data = data;
        long b = 64;
        foreach (var d in data) b += d.Length + 8;
        bytes = b;
    }

    public int tileCount => tiles.Length;
}
