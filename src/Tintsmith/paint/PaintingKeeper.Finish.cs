using System.Text.Json;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// The finish and wear of a painting are kept with it: a "finish" object in "painting.json"
/// (kind, roughness, wear, the scratch seed) and, once the user has painted the wear mask,
/// "wear.png" (the mask in grey). They come back with the slots when the model loads.
/// </summary>
public sealed partial class PaintingKeeper
{
    public const string WearFileName = "wear.png";

    /// <summary>A painting's finish settings as kept.</summary>
    public sealed record FinishRecord(FinishKind kind, float roughness, float wear, int seed);

    // The finish as the main thread knows it for the model being painted; null until known.
    FinishRecord keptFinish;
    bool finishTouched;

    /// <summary>What came back for the model just loaded: its finish and its painted wear mask, or nulls.</summary>
    public event Action<FinishRecord, Texture2D> FinishRestored;

    /// <summary>The user changed the finish or the wear: it is written with the slot list.</summary>
    public void KeepFinish(FinishRecord finish)
    {
        if (slotsModel == null || finish == null || finish == keptFinish) return;
        keptFinish = finish;
        if (slotsRestoring != null) { finishTouched = true; return; }
        var folder = FolderOf(slotsModel);
        var json = SlotsJson(slotFiles);
        writing = After().ContinueWith(_ => WriteSlotsFile(folder, json, null), TaskScheduler.Default);
    }

    /// <summary>The user painted the wear mask: a copy of it is written as a grey picture.</summary>
    public void KeepWearMask(byte[] mask, int width, int height)
    {
        if (slotsModel == null || mask == null || mask.Length != width * height) return;
        var rgba = GC.AllocateUninitializedArray<byte>(mask.Length * 4);
        for (int i = 0; i < mask.Length; i++) { rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = mask[i]; rgba[i * 4 + 3] = 255; }
        var folder = FolderOf(slotsModel);
        writing = After().ContinueWith(_ => Try(folder, () =>
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Replace(Path.Combine(folder, WearFileName), ImageCodec.EncodePng(Texture2D.Adopting(width, height, rgba)), flushToDisk: true);
        }), TaskScheduler.Default);
    }

    void ForgetFinish()
    {
        keptFinish = null;
        finishTouched = false;
    }

    /// <summary>On the main thread, once the slots are back: the kept finish, unless the user set one meanwhile.</summary>
    bool FinishFinishRestore(SlotsRead read)
    {
        bool touched = finishTouched;
        finishTouched = false;
        if (!touched && read.finish != null) keptFinish = read.finish;
        FinishRestored?.Invoke(touched ? null : read.finish, read.wearMask);
        return touched;
    }

    static void WriteFinish(Utf8JsonWriter w, FinishRecord f)
    {
        if (f == null) return;
        w.WriteStartObject("finish");
        w.WriteString("kind", f.kind.ToString());
        w.WriteNumber("roughness", Math.Round(f.roughness, 4));
        w.WriteNumber("wear", Math.Round(f.wear, 4));
        w.WriteNumber("seed", f.seed);
        w.WriteEndObject();
    }

    /// <summary>The "finish" object of a kept list; anything missing or out of range is left at its default.</summary>
    static FinishRecord ParseFinish(JsonElement root)
    {
        if (!root.TryGetProperty("finish", out var f) || f.ValueKind != JsonValueKind.Object) return null;
        var kind = FinishKind.Matte;
        if (f.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String && Enum.TryParse<FinishKind>(k.GetString(), out var parsed)
            && Enum.IsDefined(parsed)) kind = parsed;
        float Number(string name, float fallback) =>
            f.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)
                ? Math.Clamp((float)d, 0f, 1f) : fallback;
        int seed = f.TryGetProperty("seed", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var n) ? n : 1;
        return new FinishRecord(kind, Number("roughness", 0.35f), Number("wear", 0f), seed);
    }

    /// <summary>The painted wear mask kept in the folder, or null; one that cannot be read is moved aside.</summary>
    static Texture2D ReadWearMask(string folder)
    {
        var path = Path.Combine(folder, WearFileName);
        if (!File.Exists(path)) return null;
        try
        {
            var t = ImageCodec.Decode(File.ReadAllBytes(path), "kept wear mask");
            if (t != null) return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the kept wear mask {path} cannot be read: {e.Message}");
            return null;
        }
        Debug.LogError($"the kept wear mask {path} cannot be read; it is moved to {path}.bad and the computed wear is used");
        MoveAside(path);
        return null;
    }
}
