namespace Tintsmith.Painting;

/// <summary>One undoable change: the tiles it touched and, for each, the pixels to swap back in.</summary>
public sealed class PaintStep
{
    internal readonly int[] tiles;
    internal readonly byte[][] data;
    public readonly long bytes;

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
