namespace Tintsmith.Painting;

/// <summary>
/// Undo and redo steps of one paint texture. A step keeps only the tiles it changed; the oldest
/// steps are dropped past <see cref="maxSteps"/> or past <see cref="memoryCap"/> bytes in all
/// (a single step larger than the cap is not kept at all). A new step clears the redo side.
/// The buffers of dropped steps are handed out again to new ones: tiles that live just long
/// enough to be promoted, and 16 MiB whole-texture copies, would otherwise keep the collector busy.
/// </summary>
public sealed class PaintHistory
{
    public int maxSteps = 64;
    public long memoryCap = 256L << 20;

    readonly List<PaintStep> undo = new(), redo = new();
    readonly Stack<byte[]> spareTiles = new();
    byte[]? spareFull;
    /// <summary>Most dropped tiles kept for reuse (16 MiB of them).</summary>
    const int MaxSpareTiles = 1024;

    public long bytes { get; private set; }
    public int undoCount => undo.Count;
    public int redoCount => redo.Count;

    internal void Record(PaintStep step)
    {
        foreach (var s in redo) { bytes -= s.bytes; Recycle(s); }
        redo.Clear();
        undo.Add(step);
        bytes += step.bytes;
        while (undo.Count > 0 && (undo.Count > Math.Max(1, maxSteps) || bytes > memoryCap))
        {
            bytes -= undo[0].bytes;
            Recycle(undo[0]);
            undo.RemoveAt(0);
        }
    }

    /// <summary>A tile buffer (contents undefined) for a step to keep pixels in.</summary>
    internal byte[] RentTile() =>
        spareTiles.Count > 0 ? spareTiles.Pop() : GC.AllocateUninitializedArray<byte>(PaintTarget.TileBytes);

    /// <summary>A buffer (contents undefined) for a copy of a whole texture of that many bytes.</summary>
    internal byte[] RentFull(int length)
    {
        var b = spareFull;
        spareFull = null;
        return b != null && b.Length == length ? b : GC.AllocateUninitializedArray<byte>(length);
    }

    void Recycle(PaintStep s)
    {
        if (s.full != null) spareFull = s.full;
        foreach (var d in s.data)
            if (spareTiles.Count < MaxSpareTiles) spareTiles.Push(d);
    }

    internal PaintStep? TakeUndo() => Move(undo, redo);
    internal PaintStep? TakeRedo() => Move(redo, undo);

    static PaintStep? Move(List<PaintStep> from, List<PaintStep> to)
    {
        if (from.Count == 0) return null;
        var s = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(s);
        return s;
    }

    public void Clear()
    {
        undo.Clear();
        redo.Clear();
        bytes = 0;
    }
}
