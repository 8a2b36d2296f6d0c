namespace Tintsmith.Painting;

/// <summary>
/// Undo and redo steps of one paint texture. A step keeps only the tiles it changed; the oldest
/// steps are dropped past <see cref="maxSteps"/> or past <see cref="memoryCap"/> bytes in all
/// (a single step larger than the cap is not kept at all). A new step clears the redo side.
/// </summary>
public sealed class PaintHistory
{
    public int maxSteps = 64;
    public long memoryCap = 256L << 20;

    readonly List<PaintStep> undo = new(), redo = new();

    public long bytes { get; private set; }
    public int undoCount => undo.Count;
    public int redoCount => redo.Count;

    internal void Record(PaintStep step)
    {
        foreach (var s in redo) bytes -= s.bytes;
        redo.Clear();
        undo.Add(step);
        bytes += step.bytes;
        while (undo.Count > 0 && (undo.Count > Math.Max(1, maxSteps) || bytes > memoryCap))
        {
            bytes -= undo[0].bytes;
            undo.RemoveAt(0);
        }
    }

    internal PaintStep TakeUndo() => Move(undo, redo);
    internal PaintStep TakeRedo() => Move(redo, undo);

    static PaintStep Move(List<PaintStep> from, List<PaintStep> to)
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
