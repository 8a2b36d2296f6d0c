using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith;

/// <summary>
/// Keeps the painting of each model in the data folder ("Paintings/&lt;model&gt;/paint.png") so that
/// quitting, switching guns or a crash never loses it. The pixels are copied on the main thread
/// and encoded and written on a worker through a temporary file and a rename, so the file on disk
/// is always a whole painting: the one before or the one after. When a model is loaded its kept
/// painting comes back as one undo step, scaled to the chosen paint size.
/// </summary>
public sealed partial class PaintingKeeper
{
    public const string FolderName = "Paintings";
    public const string FileName = "paint.png";
    /// <summary>Seconds after the last change before it is written.</summary>
    public const float QuietSeconds = 3f;

    readonly string root;
    PaintableTexture watched;
    string modelName;
    long savedChanges, seenChanges;
    float changedAt;
    Task writing = Task.CompletedTask;
    Task<Texture2D> restoring;
    PaintableTexture restoreInto;
    string restoreName;
    // Set by a failed write on the worker; the main thread shows the toast.
    volatile bool writeFailed;
    // A copy of the painting as last saved, kept up to date tile by tile: a save copies only the
    // tiles changed since the one before. The worker reads it while it writes, so a save that
    // comes before that write is done copies the whole painting into a new one instead.
    byte[] mirror;
    PaintTarget mirrorOf;
    readonly List<int> changedTiles = new();

    public PaintingKeeper(string dataDirectory) => root = Path.Combine(dataDirectory, FolderName);

    /// <summary>The file a model's painting is kept in.</summary>
    public string PathOf(string model) => Path.Combine(root, SafeName(model), FileName);

    /// <summary>A folder name from a model name: letters, digits, '-' and '_' kept, anything else '_'.</summary>
    public static string SafeName(string model)
    {
        if (string.IsNullOrWhiteSpace(model)) return "_";
        var chars = model.Trim().Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        return new string(chars);
    }

    /// <summary>The write under way (or the last one) is done.</summary>
    public bool idle => writing.IsCompleted && restoring == null && slotsRestoring == null;

    /// <summary>Starts watching a freshly loaded model's paint texture and brings its kept painting back.</summary>
    public void Attach(string model, PaintableTexture paintable)
    {
        SaveNow();
        watched = paintable;
        modelName = model;
        savedChanges = seenChanges = paintable.paintTarget?.changes ?? 0;
        var path = PathOf(model);
        restoreInto = paintable;
        restoreName = model;
        // After the writes under way: the model may be the one whose painting is still being written.
        restoring = writing.ContinueWith(_ => File.Exists(path) ? Read(path) : null, TaskScheduler.Default);
        // The painting is made on the atlas: the layout goes beside it, so it maps back.
        if (paintable.atlas != null) AtlasFiles.Write(root, model, paintable.atlas);
        AttachSlots(model);
    }

    /// <summary>Reads a kept painting; one that cannot be read is moved aside (never deleted) and null comes back.</summary>
    static Texture2D Read(string path)
    {
        try
        {
            var t = ImageCodec.Decode(File.ReadAllBytes(path), "kept painting");
            if (t != null) return t;
            Debug.LogError($"the kept painting {path} cannot be read; it is moved to {path}.bad and the model loads clean");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the kept painting {path} cannot be read ({e.Message}); it is moved to {path}.bad and the model loads clean");
        }
        try { File.Move(path, path + ".bad", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the kept painting {path} could not be moved aside: {e.Message}");
        }
        return null;
    }

    /// <summary>Called every frame: finishes a restore, and writes a change once painting has paused.</summary>
    public void Tick(float now)
    {
        if (writeFailed)
        {
            writeFailed = false;
            DynamicUI.iMessageCore.AlertMessage(ScreenTexts.Get(ScreenTexts.PaintingNotSaved, GameStatics.saveData?.appLanguage ?? AppLanguage.English));
        }
        if (restoring != null) FinishRestore();
        if (slotsRestoring != null) FinishSlotsRestore();
        var target = Live();
        if (target == null || restoring != null) return;
        if (target.changes != seenChanges) { seenChanges = target.changes; changedAt = now; }
        if (seenChanges != savedChanges && !target.stepOpen && now - changedAt >= QuietSeconds && writing.IsCompleted) SaveNow();
    }

    void FinishRestore()
    {
        if (!restoring.IsCompleted) return;
        var into = restoreInto;
        if (!EngineObject.Exists(into) || into != watched) { restoring = null; return; }
        var target = into.paintTarget;
        if (target == null) return; // its own pixels are still being made
        var kept = restoring.IsCompletedSuccessfully ? restoring.GetAwaiter().GetResult() : null;
        restoring = null;
        if (kept == null) return;
        // One step: a single undo gives the clean model back.
        target.BeginStep();
        TextureFill.Fill(target, kept, Color.white);
        target.EndStep();
        savedChanges = seenChanges = target.changes;
        DynamicUI.iMessageCore.AlertMessage(string.Format(
            ScreenTexts.Get(ScreenTexts.PaintingBack, GameStatics.saveData?.appLanguage ?? AppLanguage.English), restoreName));
    }

    PaintTarget Live() => EngineObject.Exists(watched) ? watched.paintTarget : null;

    /// <summary>Writes the painting now if it changed since the last write (a model switch, quit, or the quiet timer).</summary>
    public void SaveNow()
    {
        var target = Live();
        if (target == null || target.changes == savedChanges) return;
        if (target.stepOpen) target.Flush();
        int w = target.width, h = target.height, bytes = w * h * 4;
        changedTiles.Clear();
        target.TakeUnsavedTiles(changedTiles);
        // The copy is the only main-thread work.
        // Most of the tiles (a fill, an undo of one) go in one copy: a copy per tile row is slower.
        if (writing.IsCompleted && mirrorOf == target && mirror != null && mirror.Length == bytes && changedTiles.Count * 4 < target.tileCount)
            foreach (int tile in changedTiles) target.CopyTileTo(tile, mirror);
        else
        {
            if (!writing.IsCompleted || mirror == null || mirror.Length != bytes) mirror = GC.AllocateUninitializedArray<byte>(bytes);
            Buffer.BlockCopy(target.texture.pixels, 0, mirror, 0, bytes);
            mirrorOf = target;
        }
        var buffer = mirror;
        savedChanges = seenChanges = target.changes;
        var path = PathOf(modelName);
        writing = writing.ContinueWith(_ => Write(path, w, h, buffer), TaskScheduler.Default);
    }

    void Write(string path, int w, int h, byte[] pixels)
    {
        try
        {
            var png = ImageCodec.EncodePng(Texture2D.Adopting(w, h, pixels));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Replace(path, png, flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogError($"the painting could not be kept in {path}: {e.Message}; the last kept one stays");
            writeFailed = true;
        }
    }

    /// <summary>Writes what changed and waits for every write to end (quitting).</summary>
    public void Flush(TimeSpan most)
    {
        SaveNow();
        // The process ends after this, so blocking here is the point: the write must be on disk
        // first (Write catches its own failures).
        if (!((IAsyncResult)writing).AsyncWaitHandle.WaitOne(most))
            Debug.LogError("the painting was still being written when the app closed");
    }
}
