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

    public readonly Texture2D texture;
    public readonly int width, height, tilesX, tilesY;
    public readonly PaintHistory history = new();

    // Per tile: its pixels when the open step first touched it (stride TileSize), else null.
    internal readonly byte[][] before;
    // A tile whose stamp equals `stamp` is in the open step and already queued for upload.
    internal readonly int[] tileStamp;
    internal int stamp = 1;
    readonly List<int> stepTiles = new(), pending = new();
    readonly bool[] pendingFlag;
    byte[] coverage;

    public bool stepOpen { get; private set; }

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
    }

    public int tileCount => before.Length;

    /// <summary>Opens a step; an open one is closed first. The texture defers its mipmaps until the step ends.</summary>
    public void BeginStep()
    {
        if (stepOpen) EndStep();
        stepOpen = true;
        texture.mipmapsDeferred = true;
    }

    /// <summary>
    /// The strongest coverage (0 to 255) each texel got in the open step, so overlapping dabs of
    /// one stroke do not stack up; zero for tiles the step has not touched.
    /// </summary>
    internal byte[] Coverage()
    {
        return coverage ??= new byte[width * height];
    }

    /// <summary>Call before writing into a tile whose stamp is not <see cref="stamp"/>.</summary>
    internal void Touch(int tile)
    {
        if (!stepOpen) BeginStep();
        if (before[tile] == null)
        {
            var copy = new byte[TileSize * TileSize * 4];
            CopyTile(tile, texture.pixels, copy, toTile: true);
            before[tile] = copy;
            stepTiles.Add(tile);
        }
        if (!pendingFlag[tile]) { pendingFlag[tile] = true; pending.Add(tile); }
        tileStamp[tile] = stamp;
    }

    /// <summary>Touches every tile at once: for writers that change the whole texture.</summary>
    internal void TouchAll()
    {
        if (!stepOpen) BeginStep();
        var fresh = new List<int>();
        for (int t = 0; t < before.Length; t++) if (before[t] == null) fresh.Add(t);
        var copies = new byte[fresh.Count][];
        Parallel.For(0, fresh.Count, i =>
        {
            copies[i] = new byte[TileSize * TileSize * 4];
            CopyTile(fresh[i], texture.pixels, copies[i], toTile: true);
        });
        for (int i = 0; i < fresh.Count; i++) { before[fresh[i]] = copies[i]; stepTiles.Add(fresh[i]); }
        for (int t = 0; t < before.Length; t++) tileStamp[t] = stamp;
        pending.Clear();
        Array.Fill(pendingFlag, true);
        for (int t = 0; t < before.Length; t++) pending.Add(t);
    }

    /// <summary>Hands the tiles changed since the last flush to the texture as dirty regions (runs of tiles in a row merged).</summary>
    public void Flush()
    {
        stamp++;
        if (pending.Count == 0) return;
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
        foreach (int t in pending) pendingFlag[t] = false;
        pending.Clear();
    }

    /// <summary>Closes the open step: its touched tiles become one undo step, and the mipmaps may be rebuilt.</summary>
    public void EndStep()
    {
        Flush();
        // Coverage is read before a tile is touched, so it must be zero outside the open step.
        if (coverage != null) foreach (int t in stepTiles) ClearCoverage(t);
        if (stepTiles.Count > 0)
        {
            var tiles = stepTiles.ToArray();
            var data = new byte[tiles.Length][];
            for (int i = 0; i < tiles.Length; i++) { data[i] = before[tiles[i]]; before[tiles[i]] = null; }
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

    bool Apply(PaintStep step)
    {
        if (stepOpen) EndStep();
        if (step == null) return false;
        // Each stored tile swaps with the texture's: the step then holds the state to go back to.
        Parallel.For(0, step.tiles.Length, i => SwapTile(step.tiles[i], step.data[i]));
        foreach (int t in step.tiles) if (!pendingFlag[t]) { pendingFlag[t] = true; pending.Add(t); }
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

    void ClearCoverage(int tile)
    {
        int tx = tile % tilesX, ty = tile / tilesX;
        int x0 = tx * TileSize, y0 = ty * TileSize;
        int w = Math.Min(TileSize, width - x0), h = Math.Min(TileSize, height - y0);
        for (int row = 0; row < h; row++) Array.Clear(coverage, (y0 + row) * width + x0, w);
    }
}
