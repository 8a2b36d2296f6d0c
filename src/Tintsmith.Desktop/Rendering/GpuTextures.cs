using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Tintsmith.Engine.Texture2D;
using EngineRect = Tintsmith.Engine.RectInt;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, kept on <see cref="EngineTexture.gpuHandle"/>. Only the
/// regions the engine marked dirty are uploaded, each straight from the texture's pixels (the GL
/// unpack row length skips the rest of each row, so no staging copy is made). Quality 0 samples
/// bilinear without mipmaps; quality 1 samples trilinear over mipmaps for textures that ask for
/// them (bilinear otherwise). Mipmaps are rebuilt once a texture stops deferring them (a paint
/// stroke ended): rebuilding the whole chain of a 2048 texture per dab costs more than the frame.
/// A texture drawn at once is uploaded in one frame and gets its mipmaps in the next (bilinear
/// until then); a model's textures are prepared ahead in bands (<see cref="Prepare"/>).
/// </summary>
public sealed class GpuTextures : IDisposable
{
    sealed class Gpu
    {
        public Texture2D texture;
        public int qualityApplied = -1;
        public bool hasMipmaps;
        public bool mipmapsStale;
        public int uploadedFrame;
        public bool sampledFlat;
        public MipChain chain;
        // What changed at the top level since the mipmaps were last made: min x, min y, max x, max y.
        public int staleX0 = int.MaxValue, staleY0 = int.MaxValue, staleX1, staleY1;
        public WeakReference<EngineTexture> owner;
        // Every level allocated when made, so levels are filled with sub-image uploads.
        public bool storage;
        // Top-level rows on the GPU; all of them once the copy is complete.
        public int rowsUploaded;
        // A chain being made band by band while the texture is prepared, and its rows done.
        public MipChain building;
        public int buildingRows;
        // Handed out for drawing: from then on its mipmaps are made as the quality asks, at once.
        public bool drawn;
        // The last frame it was drawn or prepared in.
        public int usedFrame;
    }

    readonly List<Gpu> all = new();
    byte[] staging = [];
    readonly List<EngineRect> regions = new();
    int quality;
    int sweepCountdown = SweepFrames;
    int frame;
    const int GlTextureMinFilter = 0x2801, GlLinear = 0x2601;
    const int SweepFrames = 600;

    public GpuTextures(int quality)
    {
        this.quality = quality;
        // Made once the window's context exists: the storage call is looked up in it.
        bool storage = GlTextureStorage.Bind();
        Tintsmith.Engine.Debug.Log(storage ? "textures: immutable storage from the GL context" : "textures: no immutable storage in this GL context; raylib's textures");
    }

    public void SetQuality(int level) => quality = level;

    /// <summary>
    /// The raylib texture for an engine texture, uploaded or updated as needed; false while a
    /// worker still writes its pixels and no complete copy of them is on the GPU, and the caller
    /// draws without it this frame. The frame never waits for the worker.
    /// </summary>
    public bool TryGet(EngineTexture t, out Texture2D texture)
    {
        if (t.pixelsPending)
        {
            // Half-written pixels are not uploaded; a complete earlier copy still shows meanwhile.
            bool complete = t.gpuHandle is Gpu had && had.rowsUploaded >= t.height;
            texture = complete ? ((Gpu)t.gpuHandle).texture : default;
            workLeft = true;
            return complete;
        }
        if (t.gpuHandle is not Gpu gpu) gpu = Create(t, whole: true);
        else if (gpu.rowsUploaded < t.height || gpu.building != null) Advance(gpu, t, limited: false);
        else
        {
            regions.Clear();
            if (t.TakeDirtyRegions(regions))
            {
                foreach (var r in regions)
                {
                    Upload(gpu.texture, t, r.x, r.y, r.width, r.height);
                    gpu.staleX0 = Math.Min(gpu.staleX0, r.x);
                    gpu.staleY0 = Math.Min(gpu.staleY0, r.y);
                    gpu.staleX1 = Math.Max(gpu.staleX1, r.x + r.width);
                    gpu.staleY1 = Math.Max(gpu.staleY1, r.y + r.height);
                }
                gpu.mipmapsStale = gpu.hasMipmaps;
            }
        }
        // While a stroke defers the mipmaps they lag behind the picture, and a model seen from a
        // distance samples them: the stroke would only show once it ends. Sampling the top level
        // alone until then shows every dab at once.
        if (gpu.mipmapsStale && quality >= 1 && t.mipmapsDeferred && !gpu.sampledFlat)
        {
            // Set directly: raylib's bilinear filter still picks the nearest mipmap when there are some.
            Rlgl.TextureParameters(gpu.texture.Id, GlTextureMinFilter, GlLinear);
            gpu.sampledFlat = true;
        }
        // Quality 0 does not sample the mipmaps, so they wait until the quality goes back up.
        if (gpu.mipmapsStale && quality >= 1 && !t.mipmapsDeferred)
        {
            BuildMipmaps(gpu, t);
            gpu.mipmapsStale = false;
        }
        if (gpu.sampledFlat && !gpu.mipmapsStale)
        {
            gpu.sampledFlat = false;
            gpu.qualityApplied = -1; // back to sampling the mipmaps, below
        }

        // Uploaded this frame: bilinear for now, the mipmaps come with the next frame's look.
        if (gpu.qualityApplied != quality && gpu.uploadedFrame == frame && quality >= 1 && t.mipmaps && !gpu.hasMipmaps)
            Raylib.SetTextureFilter(gpu.texture, TextureFilter.Bilinear);
        else if (gpu.qualityApplied != quality) ApplyQuality(gpu, t);
        gpu.drawn = true;
        gpu.usedFrame = frame;
        if (gpu.rowsUploaded < t.height || gpu.building != null || gpu.qualityApplied != quality
            || (gpu.mipmapsStale && quality >= 1 && !t.mipmapsDeferred)) workLeft = true;
        texture = gpu.texture;
        return true;
    }

    /// <summary>
    /// Brings a texture's GPU copy nearer to complete (its top level and, where they are sampled,
    /// the mipmaps of a square power-of-two texture) within this frame's share of upload time;
    /// true once it is complete. A 2048 texture is 16 MiB: uploaded in one frame with its mipmaps
    /// it holds that frame up for tens of milliseconds, in bands it spreads over a few.
    /// </summary>
    public bool Prepare(EngineTexture t)
    {
        if (t.pixelsPending) return Unfinished();
        if (t.gpuHandle is not Gpu gpu)
        {
            if (!BudgetLeft) return Unfinished();
            gpu = Create(t, whole: false);
        }
        gpu.usedFrame = frame;
        return Advance(gpu, t, limited: true) || Unfinished();
    }

    bool Unfinished()
    {
        workLeft = true;
        return false;
    }

    /// <summary>
    /// True when the last frame left a copy unfinished (uploads or mipmaps to go, a filter still
    /// to set, pixels still on a worker): the next frame has work even if nothing else changed.
    /// </summary>
    public bool workLeft { get; private set; }

    unsafe Gpu Create(EngineTexture t, bool whole)
    {
        var gpu = new Gpu { owner = new WeakReference<EngineTexture>(t), uploadedFrame = frame };
        if ((long)t.width * t.height >= 1 << 20) WarmHeap.Release();
        // Textures that may get mipmaps have every level allocated now, so the levels can be filled later piece by piece.
        uint id = t.mipmaps ? GlTextureStorage.Create(t.width, t.height, GlTextureStorage.ChainLength(t.width, t.height)) : 0;
        if (id != 0)
        {
            gpu.storage = true;
            gpu.texture = new Texture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(gpu.texture, TextureFilter.Bilinear);
            if (whole)
            {
                Upload(gpu.texture, t, 0, 0, t.width, t.height);
                gpu.rowsUploaded = t.height;
            }
        }
        else
        {
            fixed (byte* p = t.pixels)
            {
                var image = new Image
                {
                    Data = p, Width = t.width, Height = t.height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu.texture = Raylib.LoadTextureFromImage(image);
            }
            gpu.rowsUploaded = t.height;
        }
        // Whatever changes from here on is uploaded again once the copy is complete.
        t.TakeDirty(out _, out _, out _, out _);
        t.gpuHandle = gpu;
        all.Add(gpu);
        return gpu;
    }

    /// <summary>Uploads the rest of the top level, then makes the mipmaps, band by band; within the frame's budget when limited.</summary>
    bool Advance(Gpu gpu, EngineTexture t, bool limited)
    {
        int band = Math.Max(1, BandBytes / (t.width * 4));
        while (gpu.rowsUploaded < t.height)
        {
            if (limited && !TakeStep()) return false;
            int rows = Math.Min(band, t.height - gpu.rowsUploaded);
            Upload(gpu.texture, t, 0, gpu.rowsUploaded, t.width, rows);
            gpu.rowsUploaded += rows;
        }
        if (gpu.building == null && !gpu.drawn && gpu.storage && !gpu.hasMipmaps && quality >= 1 && t.mipmaps && MipChain.Fits(t.width, t.height))
        {
            gpu.building = new MipChain(t.width);
            gpu.buildingRows = 0;
        }
        if (gpu.building == null) return true;
        var chain = gpu.building;
        uint id = gpu.texture.Id;
        while (gpu.buildingRows < t.height)
        {
            if (limited && !TakeStep()) return false;
            int rows = Math.Min(band, t.height - gpu.buildingRows);
            chain.Update(t.pixels, 0, gpu.buildingRows, t.width, rows, r => GlMipLevels.Replace(id, r));
            gpu.buildingRows += rows;
        }
        GlTextureStorage.SetMaxLevel(id, chain.LevelCount - 1);
        gpu.texture.Mipmaps = chain.LevelCount;
        gpu.chain = chain;
        gpu.building = null;
        gpu.hasMipmaps = true;
        gpu.qualityApplied = -1;
        return true;
    }

    // Preparing textures may take this much of a frame; one step always runs, so each frame gets on.
    const double PrepareBudgetMs = 5;
    const int BandBytes = 1 << 20;
    readonly System.Diagnostics.Stopwatch prepareClock = new();
    int stepsThisFrame;

    bool BudgetLeft => stepsThisFrame == 0 || prepareClock.Elapsed.TotalMilliseconds < PrepareBudgetMs;

    bool TakeStep()
    {
        if (stepsThisFrame++ == 0) { prepareClock.Restart(); return true; }
        return prepareClock.Elapsed.TotalMilliseconds < PrepareBudgetMs;
    }

    unsafe void Upload(Texture2D texture, EngineTexture t, int x, int y, int w, int h)
    {
        // Rows of the engine texture are top first, as raylib expects; only the stride differs.
        int rowBytes = w * 4, size = rowBytes * h;
        if (x == 0 && w == t.width)
        {
            fixed (byte* p = &t.pixels[y * rowBytes])
                Raylib.UpdateTextureRec(texture, new Rectangle(x, y, w, h), p);
            return;
        }
        if (GlUnpack.SetRowLength(t.width))
        {
            try
            {
                fixed (byte* p = &t.pixels[(y * t.width + x) * 4])
                    Raylib.UpdateTextureRec(texture, new Rectangle(x, y, w, h), p);
            }
            finally { GlUnpack.SetRowLength(0); }
            return;
        }
        if (staging.Length < size) staging = new byte[size];
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(t.pixels, ((y + row) * t.width + x) * 4, staging, row * rowBytes, rowBytes);
        fixed (byte* p = staging)
            Raylib.UpdateTextureRec(texture, new Rectangle(x, y, w, h), p);
    }

    /// <summary>
    /// Makes the mipmaps: for a square power-of-two texture on the processor, the whole chain the
    /// first time and then only where the top level changed; otherwise by the driver.
    /// </summary>
    static void BuildMipmaps(Gpu gpu, EngineTexture t)
    {
        if (gpu.chain == null && MipChain.Fits(t.width, t.height))
        {
            var chain = new MipChain(t.width);
            var id = gpu.texture.Id;
            if (GlMipLevels.Define(id, chain, gpu.storage))
            {
                chain.Update(t.pixels, 0, 0, t.width, t.height, r => GlMipLevels.Replace(id, r));
                gpu.chain = chain;
                gpu.texture.Mipmaps = chain.LevelCount;
            }
        }
        else if (gpu.chain != null && gpu.staleX1 > gpu.staleX0)
        {
            var id = gpu.texture.Id;
            var chain = gpu.chain;
            chain.Update(t.pixels, gpu.staleX0, gpu.staleY0, gpu.staleX1 - gpu.staleX0, gpu.staleY1 - gpu.staleY0,
                r => GlMipLevels.Replace(id, r));
        }
        if (gpu.chain == null)
        {
            if (gpu.storage) GlTextureStorage.SetMaxLevel(gpu.texture.Id, GlTextureStorage.ChainLength(t.width, t.height) - 1);
            Raylib.GenTextureMipmaps(ref gpu.texture);
        }
        gpu.staleX0 = gpu.staleY0 = int.MaxValue;
        gpu.staleX1 = gpu.staleY1 = 0;
    }

    void ApplyQuality(Gpu gpu, EngineTexture t)
    {
        if (quality >= 1 && t.mipmaps)
        {
            if (!gpu.hasMipmaps) { BuildMipmaps(gpu, t); gpu.hasMipmaps = true; }
            Raylib.SetTextureFilter(gpu.texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu.texture, TextureFilter.Bilinear);
        }
        gpu.qualityApplied = quality;
    }

    /// <summary>
    /// The driver's first mipmap build sets up its own pipeline and costs several times a later
    /// one; a tiny texture pays that once, in an idle frame after start-up, not in a model load.
    /// </summary>
    public unsafe void WarmUp()
    {
        var pixels = new byte[8 * 8 * 4];
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = 8, Height = 8, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.UnloadTexture(texture);
        }
    }

    int discardsSeen;

    /// <summary>
    /// Call before the frame's first upload: copies discarded since the last frame are freed
    /// first, so a texture replacing one of its size reuses its memory.
    /// </summary>
    public void BeginFrame()
    {
        workLeft = false;
        if (EngineTexture.discards != discardsSeen) FreeDiscarded();
    }

    /// <summary>Frees the GPU copies of textures their owners discarded; runs when one has been.</summary>
    void FreeDiscarded()
    {
        discardsSeen = EngineTexture.discards;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (!all[i].owner.TryGetTarget(out var t) || !t.discarded || t.gpuHandle != all[i]) continue;
            Raylib.UnloadTexture(all[i].texture);
            t.gpuHandle = null;
            all.RemoveAt(i);
        }
    }

    /// <summary>
    /// Frees the GPU copies of large textures the last drawn frame did not use (a model's own
    /// texture once a painting covers it, say): megabytes each in a software driver's heap. One
    /// drawn again is uploaded again from its pixels. For an idle moment; what is on screen stays.
    /// </summary>
    public void DropUnseen()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var gpu = all[i];
            if (gpu.usedFrame >= frame - 1 || (long)gpu.texture.Width * gpu.texture.Height < 1 << 20) continue;
            if (gpu.owner.TryGetTarget(out var t))
            {
                if (t.pixelsPending || t.pixels == null) continue;
                if (t.gpuHandle == gpu) t.gpuHandle = null;
            }
            Raylib.UnloadTexture(gpu.texture);
            all.RemoveAt(i);
        }
    }

    /// <summary>Frees GPU copies whose engine textures are gone; cheap, runs every few seconds.</summary>
    public void EndFrame()
    {
        frame++;
        stepsThisFrame = 0;
        if (--sweepCountdown > 0) return;
        sweepCountdown = SweepFrames;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].owner.TryGetTarget(out var t) && t.gpuHandle == all[i]) continue;
            Raylib.UnloadTexture(all[i].texture);
            all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in all)
        {
            Raylib.UnloadTexture(g.texture);
            if (g.owner.TryGetTarget(out var t) && t.gpuHandle == g) t.gpuHandle = null;
        }
        all.Clear();
    }
}
