using System.Diagnostics.CodeAnalysis;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// The texture that painters paint into. The first time the component is switched on it makes a
/// texture of <see cref="width"/> x <see cref="height"/> from its base texture and shows it
/// through the material of the renderer on the same object. Switching it off and on again (the
/// model hidden behind a panel) keeps the painting and its undo history; only a change of size
/// makes a fresh texture. The texel map of the paint mesh at that size is prepared on a worker.
/// </summary>
public sealed class PaintableTexture : Component
{
    public int width = 1024;
    public int height = 1024;
    /// <summary>What the painting starts from and returns to when cleared; none gives plain white.</summary>
    public Texture2D? baseTexture;
    /// <summary>Tint applied to the base texture when the painting is made or cleared.</summary>
    public Color baseColor = Color.white;
    /// <summary>The atlas the model was laid into for painting (see <see cref="ModelAtlas"/>); null when it paints through its own UVs.</summary>
    public Engine.Geometry.AtlasLayout? atlas;

    /// <summary>
    /// The live painted texture; made at the first activation and again when the size changes. Its pixels may still be coming
    /// from a worker (<see cref="Texture2D.pixelsPending"/>): nothing here waits for them.
    /// </summary>
    public Texture2D? texture
    {
        get => made;
        private set => made = value;
    }

    /// <summary>Where the painters write into <see cref="texture"/>; holds the undo history. Null until the pixels are in.</summary>
    public PaintTarget? paintTarget
    {
        get => pixelsReady ? target : null;
        private set => target = value;
    }

    /// <summary>The texture's pixels are made: it may be painted, read and shown.</summary>
    [MemberNotNullWhen(true, nameof(made))]
    public bool pixelsReady => made != null && !made.pixelsPending;

    /// <summary>Pixels and texel map are both in: a press can paint now.</summary>
    public bool isReady => pixelsReady && TryGetTexelMap(out _);

    // Both null until the first activation and after the component is destroyed or copied.
    Texture2D? made;
    PaintTarget? target;
    // The fresh texture's pixels, fitted from the base texture on a worker: at 2048 that is 16 MiB
    // written, too much for the frame that loads a model. The renderer shows the texture once done.
    // Fits run one after another, so a texture made again while its fit runs does not share the
    // pixel memory with it; the texture stays pending until the last of them ends.
    Task? pixelsTask;
    readonly object fitGate = new();
    int fitsRunning;

    /// <summary>Raised after a fresh texture has been made, so painters can rebuild their caches.</summary>
    public event Action<PaintableTexture>? TextureCreated;

    Task<TexelMap>? texelMapTask;

    // The pixel memory of a texture no longer shown, kept for the next one of the same size:
    // a 2048 paint texture is 16 MiB, made again at every model load.
    [ThreadStatic] static byte[]? sparePixels;

    protected override void OnEnable()
    {
        int w = Math.Clamp(width, 1, 8192), h = Math.Clamp(height, 1, 8192);
        if (texture == null || texture.width != w || texture.height != h) { CreateTexture(); return; }
        // Shown again: the painting stays, the material may have been given another texture meanwhile.
        var material = gameObject.GetComponent<MeshRenderer>()?.sharedMaterial;
        if (material != null) material.mainTexture = texture;
    }

    protected override void OnCloned()
    {
        pixelsTask = null;
        fitsRunning = 0;
        texture = null;
        paintTarget = null;
        texelMapTask = null;
        baseTask = null;
        TextureCreated = null;
    }

    protected override void OnDestroy()
    {
        if (texture != null)
        {
            // Memory a fit still writes into is not handed on.
            if (pixelsTask == null || pixelsTask.IsCompleted) sparePixels = texture.pixels;
            texture.Discard();
        }
        texture = null;
        paintTarget = null;
        texelMapTask = null;
    }

    void CreateTexture()
    {
        int w = Math.Clamp(width, 1, 8192), h = Math.Clamp(height, 1, 8192);
        var old = texture;
        old?.Discard();
        byte[]? reuse = null;
        if (old != null && old.width == w && old.height == h) reuse = old.pixels;
        else
        {
            if (sparePixels != null && sparePixels.Length == w * h * 4) { reuse = sparePixels; sparePixels = null; }
            if (old != null && (pixelsTask == null || pixelsTask.IsCompleted)) sparePixels = old.pixels;
        }
        // New memory is not cleared: the fit writes every pixel.
        var fresh = Texture2D.Adopting(w, h, reuse ?? GC.AllocateUninitializedArray<byte>(w * h * 4), name + " paint");
        texture = fresh;
        FitOnWorker(fresh, baseTexture, baseColor);
        var coverageOf = new PaintTarget(fresh);
        paintTarget = coverageOf;
        var mesh = paintMesh;
        // The stroke coverage is made on the worker too, so the first dab does not pay for it.
        texelMapTask = mesh == null ? null : TexelMap.Request(mesh, w, h).ContinueWith(t =>
        {
            var map = t.GetAwaiter().GetResult();
            coverageOf.Coverage(map, out _);
            // The build's bands and the texture it replaced are garbage now: hand their memory back.
            var paused = GC.GetTotalPauseDuration();
            MemoryUse.GiveBack();
            paused = GC.GetTotalPauseDuration() - paused;
            Debug.Log($"painting ready at {w}x{h}: {map.count} texels mapped; {MemoryUse.Describe()}; handing memory back paused {paused.TotalMilliseconds:F0} ms");
            return map;
        }, TaskScheduler.Default);
        var material = gameObject.GetComponent<MeshRenderer>()?.sharedMaterial;
        if (material != null) material.mainTexture = fresh;
        TextureCreated?.Invoke(this);
    }

    void FitOnWorker(Texture2D into, Texture2D? from, Color tint)
    {
        lock (fitGate)
        {
            fitsRunning++;
            into.pixelsPending = true;
        }
        var name = this.name;
        pixelsTask = (pixelsTask ?? Task.CompletedTask).ContinueWith(_ =>
        {
            try { ImageResampler.Fit(from, into, tint); }
            catch (Exception e)
            {
                Debug.LogError($"the paint texture of \"{name}\" could not be made from its base texture: {e.Message}");
                into.Fill(tint);
            }
            finally
            {
                lock (fitGate)
                    if (--fitsRunning == 0) into.pixelsPending = false;
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// The paint mesh rasterised at the texture's size, once its build on a worker is done; false
    /// while it is under way, without a paint mesh, before the first texture or when it failed.
    /// </summary>
    public bool TryGetTexelMap([NotNullWhen(true)] out TexelMap? map)
    {
        map = null;
        var task = texelMapTask;
        if (task == null || !task.IsCompleted) return false;
        if (task.IsCompletedSuccessfully)
        {
            map = task.GetAwaiter().GetResult();
            return true;
        }
        Debug.LogError($"the paint mesh of \"{name}\" cannot be mapped: {task.Exception?.InnerException?.Message}");
        texelMapTask = null;
        return false;
    }

    /// <summary>The texel map when it is built, else null (see <see cref="TryGetTexelMap"/>).</summary>
    public TexelMap? texelMap => TryGetTexelMap(out var map) ? map : null;

    /// <summary>
    /// Drops what was painted: the texture returns to the (tinted) base texture. One undo step,
    /// so a skin import can be taken back.
    /// </summary>
    public void Clear()
    {
        if (texture == null) { CreateTexture(); return; }
        // Still being made: nothing can have been painted, so the fit is simply made again from
        // the base after the one under way.
        if (!pixelsReady) { FitOnWorker(texture, baseTexture, baseColor); return; }
        // The target is made together with the texture, so it is there once the pixels are.
        var into = paintTarget!;
        into.BeginStep();
        TextureFill.Fill(into, baseTexture, baseColor);
        into.EndStep();
    }

    /// <summary>Takes back the last stroke, stamp, fill or clear; false when there is nothing to take back.</summary>
    public bool Undo() => paintTarget?.Undo() ?? false;

    /// <summary>Puts back what the last undo took back; false when there is nothing to put back.</summary>
    public bool Redo() => paintTarget?.Redo() ?? false;

    // The base as the painting starts from it, at the texture's size, for the eraser: made once
    // asked for, on a worker, and again when the size, the base texture or its tint change.
    Task<byte[]>? baseTask;
    (Texture2D? from, Color tint, int w, int h) baseKey;

    /// <summary>
    /// The pixels the painting started from (the tinted base texture at the texture's size), made
    /// on a worker the first time they are asked for; false until they are in.
    /// </summary>
    public bool TryGetBasePixels([NotNullWhen(true)] out byte[]? pixels)
    {
        pixels = null;
        if (texture == null) return false;
        var key = (baseTexture, baseColor, texture.width, texture.height);
        if (baseTask == null || baseKey != key)
        {
            baseKey = key;
            var (from, tint, w, h) = key;
            baseTask = Task.Run(() => MakeBase(from, tint, w, h));
        }
        if (!baseTask.IsCompletedSuccessfully) return false;
        pixels = baseTask.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>The base pixels now: made on this thread when the worker has not got them ready.</summary>
    public byte[]? BasePixels()
    {
        if (TryGetBasePixels(out var pixels)) return pixels;
        if (texture == null) return null;
        var made = MakeBase(baseTexture, baseColor, texture.width, texture.height);
        baseTask = Task.FromResult(made);
        return made;
    }

    static byte[] MakeBase(Texture2D? from, Color tint, int w, int h)
    {
        var t = new Texture2D(w, h, "base");
        try { ImageResampler.Fit(from, t, tint); }
        catch (Exception) { t.Fill(tint); }
        return t.pixels;
    }

    /// <summary>The mesh painted on: the paint mesh on this object.</summary>
    public Mesh? paintMesh => gameObject.GetComponent<MeshFilter>()?.sharedMesh;
}
