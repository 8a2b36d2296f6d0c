using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// Where every painter writes: the paint texture's CPU pixels, cut into tiles of
/// <see cref="TileSize"/> texels. A step (a stroke, a stamp, a fill) keeps the pixels each tile had
/// when the step first touched it; the frame's changed tiles become the texture's dirty regions,
/// and the step's tiles become one undo step.
/// </summary>
public sealed class PaintTarget
{
    public const int TileSize = 64;
    internal const int TileShift = 6;
    internal const int TileBytes = TileSize * TileSize * 4;

    public readonly Texture2D texture;
    public readonly int width, height, tilesX, tilesY;
    public readonly PaintHistory history = new();

    // Per tile: its pixels when the open step first touched it (stride TileSize), else null.
    internal readonly byte[]?[] before;
    // A tile whose stamp equals `stamp` is in the open step and already queued for upload.
    internal readonly int[] tileStamp;
    internal int stamp = 1;
    readonly List<int> stepTiles = new(), pending = new();
    readonly bool[] pendingFlag;
    // Tiles changed since a keeper last took them (see TakeUnsavedTiles).
    readonly bool[] unsavedFlag;
    readonly List<int> unsaved = new();
    // Per texel-map entry: its coverage in the step its cell's entry names. One byte an entry:
    // 2.8 MB at 2048, 11 MB at 4096.
    byte[]? coverage;
    // Per grid cell of the map: the step number (1 to 255, going round) its texels' coverage is
    // of in the high 8 bits, and a coverage every texel of the cell has at least in that step in
    // the low 8. A dab clears a cell's coverage when it is the step's first to reach the cell.
    uint[]? cellCoverage;
    uint stepNumber;
    readonly object touchLock = new();

    public bool stepOpen { get; private set; }

    /// <summary>Counts the flushes that changed pixels (painting, undo, redo): a keeper saves when it moved.</summary>
    public long changes { get; private set; }

    public PaintTarget(Texture2D texture)
    {
        this.texture = texture;
        width = texture.width;
        height = texture.height;
        tilesX = (width + TileSize - 1) >> TileShift;
        tilesY = (height + TileSize - 1) >> TileShift;
        before = new byte[tilesX * tilesY][];
        tileStamp = new int[tilesX * tilesY];
        pendingFlag = new bool[tilesX * tilesY];
        unsavedFlag = new bool[tilesX * tilesY];
    }

    /// <summary>Adds the tiles changed (painted, undone, redone) since the last call to the list, and forgets them.</summary>
    public void TakeUnsavedTiles(List<int> into)
    {
        into.AddRange(unsaved);
        foreach (int t in unsaved) unsavedFlag[t] = false;
        unsaved.Clear();
    }

    /// <summary>Copies one tile of the texture into a buffer of the texture's size, at the same place.</summary>
    public void CopyTileTo(int tile, byte[] into)
    {
        int tx = tile % tilesX, ty = tile / tilesX;
        int x0 = tx * TileSize, y0 = ty * TileSize;
        int w = Math.Min(TileSize, width - x0) * 4, h = Math.Min(TileSize, height - y0);
        var px = texture.pixels;
        for (int row = 0; row < h; row++)
        {
            int p = ((y0 + row) * width + x0) * 4;
            Buffer.BlockCopy(px, p, into, p, w);
        }
    }

    public int tileCount => before.Length;

    /// <summary>Opens a step; an open one is closed first. The texture defers its mipmaps until the step ends.</summary>
    public void BeginStep()
    {
        if (stepOpen) EndStep();
        stepOpen = true;
        stepNumber = (stepNumber + 1) & 0xFF;
        if (stepNumber == 0)
        {
            stepNumber = 1;
            if (cellCoverage != null) Array.Clear(cellCoverage);
        }
        texture.mipmapsDeferred = true;
    }

    /// <summary>
    /// The strongest coverage each texel-map entry got in the open step, so overlapping dabs of
    /// one stroke do not stack up: an entry counts only when its cell's entry in
    /// <paramref name="cells"/> has the step number <see cref="CoverageStep"/> in its high bits.
    /// Indexed like the map, so a dab reads it in order. The low bits of a cell's entry are a
    /// coverage all the cell's texels have at least, so a dab passes over a cell the stroke has
    /// already covered as far as it goes.
    /// </summary>
    internal byte[] Coverage(TexelMap map, out uint[] cells)
    {
        int cellCount = map.cellStart.Length - 1;
        if (coverage == null || coverage.Length != map.count || cellCoverage!.Length != cellCount)
        {
            coverage = new byte[map.count];
            cellCoverage = new uint[cellCount];
        }
        cells = cellCoverage;
        return coverage;
    }

    internal uint CoverageStep => stepNumber << 8;

    /// <summary>Call before writing into a tile whose stamp is not <see cref="stamp"/>.</summary>
    internal void Touch(int tile)
    {
        if (!stepOpen) BeginStep();
        if (before[tile] == null)
        {
            var copy = history.RentTile();
            CopyTile(tile, full ?? texture.pixels, copy, toTile: true);
            before[tile] = copy;
            if (full == null) stepTiles.Add(tile);
        }
        if (!pendingFlag[tile]) { pendingFlag[tile] = true; pending.Add(tile); }
        Volatile.Write(ref tileStamp[tile], stamp);
    }

    /// <summary>
    /// <see cref="Touch"/> for writers on several threads at once, with the step open. Tiles are
    /// saved under striped locks, so threads save different tiles at the same time: a save is
    /// mostly cache misses (64 rows far apart), and a dab on scattered UV islands saves dozens.
    /// </summary>
    internal void TouchShared(int tile)
    {
        lock (tileLocks[tile & (TileLockCount - 1)])
        {
            if (Volatile.Read(ref tileStamp[tile]) == stamp) return;
            bool saved = false;
            if (before[tile] == null)
            {
                byte[] copy;
                lock (touchLock) copy = history.RentTile();
                CopyTile(tile, full ?? texture.pixels, copy, toTile: true);
                before[tile] = copy;
                saved = full == null;
            }
            lock (touchLock)
            {
                if (saved) stepTiles.Add(tile);
                if (!pendingFlag[tile]) { pendingFlag[tile] = true; pending.Add(tile); }
            }
            Volatile.Write(ref tileStamp[tile], stamp);
        }
    }

    const int TileLockCount = 64;
    readonly object[] tileLocks = CreateLocks();

    static object[] CreateLocks()
    {
        var locks = new object[TileLockCount];
        for (int i = 0; i < locks.Length; i++) locks[i] = new object();
        return locks;
    }

    /// <summary>
    /// Touches every tile at once, for a writer that then writes every texel without reading any.
    /// When the step has changed nothing yet, the texture's own buffer becomes the step's snapshot
    /// and the texture is handed a spare one to be written (its contents undefined): nothing is
    /// copied, and the step is undone in one sweep.
    /// </summary>
    internal void TouchAll()
    {
        if (!stepOpen) BeginStep();
        if (stepTiles.Count == 0 && full == null) full = texture.SwapPixels(history.RentFull(texture.pixels.Length));
        else if (full == null)
        {
            for (int t = 0; t < before.Length; t++) if (before[t] == null) Touch(t);
        }
        // A tile the snapshot holds stays unstamped: a brush that blends over the pixels the step
        // began with then still saves it first.
        for (int t = 0; t < before.Length; t++) if (before[t] != null) tileStamp[t] = stamp;
        pending.Clear();
        Array.Fill(pendingFlag, true);
        for (int t = 0; t < before.Length; t++) pending.Add(t);
    }

    // The whole texture as the open step found it, when the step began by changing all of it.
    byte[]? full;

    /// <summary>Hands the tiles changed since the last flush to the texture as dirty regions (runs of tiles in a row merged).</summary>
    public void Flush()
    {
        stamp++;
        if (pending.Count == 0) return;
        changes++;
        if (pending.Count == before.Length) texture.MarkAllDirty();
        else
        {
            pending.Sort();
            for (int i = 0; i < pending.Count;)
            {
                int first = pending[i], last = first;
                while (i + 1 < pending.Count && pending[i + 1] == last + 1 && (last + 1) % tilesX != 0) { i++; last++; }
                i++;
                int ty = first / tilesX, tx = first % tilesX;
                texture.MarkDirty(tx * TileSize, ty * TileSize, (last - first + 1) * TileSize, TileSize);
            }
        }
        foreach (int t in pending)
        {
            pendingFlag[t] = false;
            if (!unsavedFlag[t]) { unsavedFlag[t] = true; unsaved.Add(t); }
        }
        pending.Clear();
    }

    /// <summary>Closes the open step: its touched tiles become one undo step, and the mipmaps may be rebuilt.</summary>
    public void EndStep()
    {
        Flush();
        if (full != null)
        {
            history.Record(new PaintStep(full));
            full = null;
            Array.Clear(before);
        }
        else if (stepTiles.Count > 0)
        {
            var tiles = stepTiles.ToArray();
            var data = new byte[tiles.Length][];
            // A tile joins the step's list only once its pixels are saved.
            for (int i = 0; i < tiles.Length; i++) { data[i] = before[tiles[i]]!; before[tiles[i]] = null; }
            history.Record(new PaintStep(tiles, data));
        }
        stepTiles.Clear();
        stepOpen = false;
        texture.mipmapsDeferred = false;
    }

    /// <summary>Takes back the last step; false when there is none.</summary>
    public bool Undo() => Apply(history.TakeUndo());

    /// <summary>Puts back the last step taken back; false when there is none.</summary>
    public bool Redo() => Apply(history.TakeRedo());

    bool Apply(PaintStep? step)
    {
        if (stepOpen) EndStep();
        if (step == null) return false;
        // Each stored tile swaps with the texture's: the step then holds the state to go back to.
        // A whole-texture step swaps buffers.
        if (step.full != null)
        {
            step.full = texture.SwapPixels(step.full);
            for (int t = 0; t < before.Length; t++) if (!pendingFlag[t]) { pendingFlag[t] = true; pending.Add(t); }
        }
        else
        {
            PaintWork.For(step.tiles.Length, (long)step.tiles.Length * TileSize * TileSize, i => SwapTile(step.tiles[i], step.data[i]));
            foreach (int t in step.tiles) if (!pendingFlag[t]) { pendingFlag[t] = true; pending.Add(t); }
        }
        Flush();
        return true;
    }

    void SwapTile(int tile, byte[] stored)
    {
        int tx = tile % tilesX, ty = tile / tilesX;
        int x0 = tx * TileSize, y0 = ty * TileSize;
        int w = Math.Min(TileSize, width - x0) * 4, h = Math.Min(TileSize, height - y0);
        Span<byte> tmp = stackalloc byte[TileSize * 4];
        var px = texture.pixels;
        for (int row = 0; row < h; row++)
        {
            var live = px.AsSpan(((y0 + row) * width + x0) * 4, w);
            var kept = stored.AsSpan(row * TileSize * 4, w);
            live.CopyTo(tmp);
            kept.CopyTo(live);
            tmp[..w].CopyTo(kept);
        }
    }

    void CopyTile(int tile, byte[] pixels, byte[] tileData, bool toTile)
    {
        int tx = tile % tilesX, ty = tile / tilesX;
        int x0 = tx * TileSize, y0 = ty * TileSize;
        int w = Math.Min(TileSize, width - x0) * 4, h = Math.Min(TileSize, height - y0);
        for (int row = 0; row < h; row++)
        {
            int p = ((y0 + row) * width + x0) * 4, q = row * TileSize * 4;
            if (toTile) Buffer.BlockCopy(pixels, p, tileData, q, w);
            else Buffer.BlockCopy(tileData, q, pixels, p, w);
        }
    }
}
