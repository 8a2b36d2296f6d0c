using System.Text.Json;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// The pictures picked into the slots are kept next to the painting: each one re-encoded as
/// "slots/&lt;index&gt;.png" (so the original file may move or go), and "painting.json" saying which
/// slot holds which file. Both are written on the same worker as the painting, in order, through
/// a temporary file and a rename; they come back when the model loads.
/// </summary>
public sealed partial class PaintingKeeper
{
    public const string SlotsFileName = "painting.json";
    public const string SlotsFolderName = "slots";
    /// <summary>A kept slot list larger than this is not read.</summary>
    const int MaxSlotsFileBytes = 64 * 1024;

    // Slot index to kept file (relative to the model's folder), as the main thread sees it.
    readonly SortedDictionary<int, string> slotFiles = new();
    // Slots the user changed while their kept pictures were still being read: the change wins.
    readonly HashSet<int> slotsTouched = new();
    Task<SlotsRead> slotsRestoring;
    string slotsModel;

    sealed record SlotsRead(Dictionary<int, (string file, Texture2D picture)> pictures, bool dropped)
    {
        public FinishRecord finish { get; init; }
        public Texture2D wearMask { get; init; }
    }

    /// <summary>The folder a model's painting and slot pictures are kept in.</summary>
    public string FolderOf(string model) => Path.Combine(root, SafeName(model));

    /// <summary>The file that says which kept picture is in which slot.</summary>
    public string SlotsPathOf(string model) => Path.Combine(FolderOf(model), SlotsFileName);

    static string SlotFile(int index) => $"{SlotsFolderName}/{index}.png";

    void AttachSlots(string model)
    {
        slotsModel = model;
        slotFiles.Clear();
        slotsTouched.Clear();
        ForgetFinish();
        int size = watched?.width ?? 0;
        var folder = FolderOf(model);
        slotsRestoring = writing.ContinueWith(_ => ReadSlots(folder, size), TaskScheduler.Default);
    }

    /// <summary>A picture was put into a slot by the user: it is written for the model being painted.</summary>
    public void KeepSlot(int index, Texture2D picture)
    {
        if (slotsModel == null || picture == null) return;
        var file = SlotFile(index);
        slotFiles[index] = file;
        if (slotsRestoring != null) slotsTouched.Add(index);
        // A copy, so the worker never reads pixels something else may change.
        var copy = Texture2D.Adopting(picture.width, picture.height, (byte[])picture.pixels.Clone());
        var folder = FolderOf(slotsModel);
        var json = slotsRestoring == null ? SlotsJson(slotFiles) : null;
        writing = After().ContinueWith(_ =>
        {
            if (!Try(folder, () =>
            {
                var path = Path.Combine(folder, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.Replace(path, ImageCodec.EncodePng(copy), flushToDisk: true);
            })) return;
            if (json != null) WriteSlotsFile(folder, json, null);
        }, TaskScheduler.Default);
    }

    /// <summary>A slot was emptied by the user: it stays empty the next time the model loads.</summary>
    public void ForgetSlot(int index)
    {
        if (slotsModel == null) return;
        if (slotsRestoring != null) slotsTouched.Add(index);
        if (!slotFiles.Remove(index, out var file) || slotsRestoring != null) return;
        var folder = FolderOf(slotsModel);
        var json = SlotsJson(slotFiles);
        writing = After().ContinueWith(_ => WriteSlotsFile(folder, json, file), TaskScheduler.Default);
    }

    // Slot writes come after the read of the kept slots, which must see the files as they were.
    Task After() => slotsRestoring == null ? writing : Task.WhenAll(writing, slotsRestoring);

    void FinishSlotsRestore()
    {
        if (!slotsRestoring.IsCompleted) return;
        var read = slotsRestoring.IsCompletedSuccessfully ? slotsRestoring.GetAwaiter().GetResult() : new SlotsRead(new(), false);
        slotsRestoring = null;
        var ui = UIManager.instance;
        var shown = new Dictionary<int, Texture2D>();
        foreach (var (index, kept) in read.pictures)
            if (!slotsTouched.Contains(index)) shown[index] = kept.picture;
        var placed = ui != null ? ui.PutKeptSlots(shown, slotsTouched) : new HashSet<int>();
        foreach (var (index, kept) in read.pictures)
            if (placed.Contains(index)) slotFiles[index] = kept.file;
        bool changed = read.dropped || slotsTouched.Count > 0 || placed.Count != read.pictures.Count;
        changed |= FinishFinishRestore(read);
        slotsTouched.Clear();
        if (!changed) return;
        var folder = FolderOf(slotsModel);
        var json = SlotsJson(slotFiles);
        writing = writing.ContinueWith(_ => WriteSlotsFile(folder, json, null), TaskScheduler.Default);
    }

    /// <summary>Writes the slot list, then removes kept pictures it no longer names.</summary>
    void WriteSlotsFile(string folder, byte[] json, string gone)
    {
        if (!Try(folder, () =>
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Replace(Path.Combine(folder, SlotsFileName), json, flushToDisk: true);
        })) return;
        if (gone == null) return;
        try { File.Delete(Path.Combine(folder, gone)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the emptied slot's picture {gone} in {folder} could not be removed: {e.Message}");
        }
    }

    bool Try(string folder, Action write)
    {
        try { write(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogError($"the slot pictures could not be kept in {folder}: {e.Message}; the last kept ones stay");
            writeFailed = true;
            return false;
        }
    }

    byte[] SlotsJson(SortedDictionary<int, string> files)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("slots");
            foreach (var (index, file) in files) w.WriteString(index.ToString(System.Globalization.CultureInfo.InvariantCulture), file);
            w.WriteEndObject();
            WriteFinish(w, keptFinish);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Reads the kept slot list and its pictures, each fitted to its slot's bound at this paint
    /// size. A list or picture that cannot be read is moved aside as ".bad" (never deleted) and
    /// its slots stay empty.
    /// </summary>
    static SlotsRead ReadSlots(string folder, int paintSize)
    {
        var pictures = new Dictionary<int, (string, Texture2D)>();
        var listPath = Path.Combine(folder, SlotsFileName);
        var wearMask = ReadWearMask(folder);
        if (!File.Exists(listPath)) return new SlotsRead(pictures, false) { wearMask = wearMask };
        bool dropped = false;
        Dictionary<int, string> files;
        FinishRecord finish;
        try { (files, finish) = ParseSlots(listPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException)
        {
            Debug.LogError($"the kept slot list {listPath} cannot be read ({e.Message}); it is moved to {listPath}.bad and the slots load empty");
            MoveAside(listPath);
            return new SlotsRead(pictures, false) { wearMask = wearMask };
        }
        foreach (var (index, file) in files)
        {
            var path = Path.Combine(folder, file);
            Texture2D picture = null;
            try { picture = ImageCodec.Decode(File.ReadAllBytes(path), "kept slot picture"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"the kept slot picture {path} cannot be read: {e.Message}");
            }
            if (picture == null)
            {
                dropped = true;
                if (File.Exists(path))
                {
                    Debug.LogError($"the kept picture of slot {index} ({path}) cannot be read; it is moved to {path}.bad and the slot stays empty");
                    MoveAside(path);
                }
                else Debug.LogError($"the kept picture of slot {index} ({path}) is missing; the slot stays empty");
                continue;
            }
            int bound = paintSize <= 0 ? int.MaxValue : index == 0 ? paintSize : paintSize / 4;
            pictures[index] = (file, UIManager.Fit(picture, bound));
        }
        return new SlotsRead(pictures, dropped) { finish = finish, wearMask = wearMask };
    }

    /// <summary>Slot index to file, taking only the names this keeper writes (nothing outside the folder).</summary>
    static (Dictionary<int, string>, FinishRecord) ParseSlots(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length > MaxSlotsFileBytes) throw new FormatException($"it is {bytes.Length} bytes, more than the {MaxSlotsFileBytes} read");
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("slots", out var slots) || slots.ValueKind != JsonValueKind.Object)
            throw new FormatException("it has no \"slots\" object");
        var files = new Dictionary<int, string>();
        foreach (var p in slots.EnumerateObject())
        {
            if (!int.TryParse(p.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
                || p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != SlotFile(index))
            {
                Debug.LogError($"the kept slot list {path} has an entry \"{p.Name}\" that is not a slot picture; it is left out");
                continue;
            }
            files[index] = SlotFile(index);
        }
        return (files, ParseFinish(doc.RootElement));
    }

    static void MoveAside(string path)
    {
        try { File.Move(path, path + ".bad", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{path} could not be moved aside: {e.Message}");
        }
    }
}
