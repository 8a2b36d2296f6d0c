using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith;

/// <summary>
/// The finish and wear of the model being painted: puts its <see cref="SurfaceFinish"/> on the
/// painting's material, computes the wear map on a worker once the texel map is there (once per
/// model and paint size), holds the wear mask the brush can paint, and keeps all of it with the
/// painting. Moving the wear changes a number the renderer reads, nothing else.
/// </summary>
public sealed class PaintFinish : Component
{
    public enum BrushTarget { Paint, MoreWear, LessWear }

    public static PaintFinish instance;
    /// <summary>How much one pass of the wear brush moves the mask at its centre.</summary>
    public const float BrushStrength = 0.5f;
    /// <summary>Seconds after the last change to the finish or the mask before it is written.</summary>
    public const float QuietSeconds = 0.5f;

    public readonly SurfaceFinish finish = new();
    public int seed = 1;
    public BrushTarget brushTarget { get; private set; }
    /// <summary>The wear mask of the model being painted; null until its map is computed.</summary>
    public WearMask mask { get; private set; }
    public bool maskReady => mask != null;
    /// <summary>Raised when the finish changes by something other than the panel (a restore), so the panel shows it.</summary>
    public event Action Changed;

    PaintableTexture watched;
    TexelMap mapOf;
    Task<WearMap> building;
    byte[] keptMask;
    PaintableTexture keptFor;
    bool finishDirty;
    float dirtyAt, maskChangedAt;
    int savedMaskVersion, seenMaskVersion;
    System.Diagnostics.Stopwatch buildWatch;

    protected override void Awake()
    {
        instance = this;
        var gm = GameManager.instance;
        if (gm != null) gm.keeper.FinishRestored += Restored;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The map is only computed once something shows or uses it: a user who never opens the
    // finish keeps the memory and the cores.
    bool wanted;

    /// <summary>Asks for the wear map of the model being painted (the panel opened, a TGA export, wear set).</summary>
    public void WantMask() => wanted = true;

    public void SetKind(FinishKind kind) { finish.kind = kind; Touch(); }
    public void SetRoughness(float r) { finish.roughness = Math.Clamp(r, 0f, 1f); Touch(); }
    public void SetWear(float w) { finish.wear = Math.Clamp(w, 0f, 1f); wanted |= finish.wear > 0; Touch(); }

    public void SetBrushTarget(BrushTarget target)
    {
        brushTarget = target;
        wanted |= target != BrushTarget.Paint;
        HookBrush();
    }

    void ResetFinish()
    {
        var fresh = new SurfaceFinish();
        finish.kind = fresh.kind; finish.roughness = fresh.roughness; finish.wear = fresh.wear;
        finishDirty = false;
        Changed?.Invoke();
    }

    void Touch()
    {
        finishDirty = true;
        dirtyAt = Time.time;
    }

    public PaintingKeeper.FinishRecord Record() => new(finish.kind, finish.roughness, finish.wear, seed);

    void Restored(PaintingKeeper.FinishRecord kept, Texture2D keptWear)
    {
        if (kept != null)
        {
            finish.kind = kept.kind; finish.roughness = kept.roughness; finish.wear = kept.wear;
            wanted |= kept.wear > 0;
            if (kept.seed != seed) { seed = kept.seed; mapOf = null; }
            Changed?.Invoke();
        }
        keptMask = null;
        // Restores come in the frame order of the keeper: possibly before this sees the new model.
        keptFor = GameManager.instance?.noRenderComponent;
        if (keptWear != null)
        {
            keptMask = new byte[keptWear.width * keptWear.height];
            var px = keptWear.pixels;
            for (int i = 0; i < keptMask.Length; i++) keptMask[i] = px[i * 4];
            if (mask != null && mask.Load(keptMask)) savedMaskVersion = seenMaskVersion = mask.version;
            wanted = true;
        }
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        var p = gm?.noRenderComponent;
        if (!EngineObject.Exists(p)) p = null;
        if (p != watched)
        {
            WriteChanges(force: true);
            watched = p;
            mapOf = null;
            building = null;
            mask = null;
            // Another model starts new (matte, unworn) unless its kept finish has come back already.
            if (keptFor != p)
            {
                keptMask = null;
                if (p != null) ResetFinish();
            }
            finish.wearMask = null;
            HookBrush();
        }
        if (p == null) return;
        var material = p.gameObject.GetComponent<MeshRenderer>()?.sharedMaterial;
        if (material != null && material.finish != finish) material.finish = finish;

        var map = p.texelMap;
        var mesh = p.paintMesh;
        if (wanted && map != null && mesh != null && map != mapOf)
        {
            mapOf = map;
            building = WearMap.Request(map, mesh, seed);
            buildWatch = System.Diagnostics.Stopwatch.StartNew();
        }
        if (building != null && building.IsCompleted)
        {
            if (building.IsCompletedSuccessfully)
            {
                mask = new WearMask(building.GetAwaiter().GetResult(), keptMask);
                finish.wearMask = mask.texture;
                savedMaskVersion = seenMaskVersion = mask.version;
                HookBrush();
                Debug.Log($"wear map {mask.width}x{mask.height} computed in {buildWatch?.ElapsedMilliseconds} ms");
            }
            else Debug.LogError($"the wear map could not be computed: {building.Exception?.InnerException?.Message}");
            building = null;
        }
        WriteChanges(force: false);
    }

    /// <summary>The finish and a painted mask go to the keeper once they have been still for a moment.</summary>
    void WriteChanges(bool force)
    {
        var keeper = GameManager.instance?.keeper;
        if (keeper == null) return;
        float now = Time.time;
        if (finishDirty && (force || now - dirtyAt >= QuietSeconds))
        {
            finishDirty = false;
            keeper.KeepFinish(Record());
        }
        if (mask == null) return;
        if (mask.version != seenMaskVersion) { seenMaskVersion = mask.version; maskChangedAt = now; }
        if (seenMaskVersion != savedMaskVersion && (force || now - maskChangedAt >= QuietSeconds))
        {
            savedMaskVersion = seenMaskVersion;
            keeper.KeepWearMask((byte[])mask.values.Clone(), mask.width, mask.height);
        }
    }

    void HookBrush()
    {
        var brush = GameManager.instance?.paintBrush;
        if (brush == null) return;
        var m = mask;
        brush.dabInto = brushTarget == BrushTarget.Paint || m == null ? null
            : brushTarget == BrushTarget.MoreWear ? (c, r) => m.Paint(c, r, BrushStrength) : (c, r) => m.Paint(c, r, -BrushStrength);
    }

    /// <summary>The eraser on the wear: the computed wear comes back within the sphere (model space of the painting).</summary>
    public void ResetWear(System.Numerics.Vector3 center, float radius) => mask?.Reset(center, radius);

    /// <summary>The wear mask at a picture's size into its alpha (0 never wears, 255 first), for the TGA export.</summary>
    public bool WriteWearAlpha(Texture2D picture)
    {
        if (mask == null) return false;
        var px = picture.pixels;
        int w = picture.width, h = picture.height, mw = mask.width, mh = mask.height;
        var values = mask.values;
        for (int y = 0; y < h; y++)
        {
            int my = (int)((y + 0.5f) * mh / h);
            for (int x = 0; x < w; x++)
                px[(y * w + x) * 4 + 3] = values[my * mw + (int)((x + 0.5f) * mw / w)];
        }
        picture.MarkAllDirty();
        return true;
    }
}
