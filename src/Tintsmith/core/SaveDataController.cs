using System.Text;
using System.Text.Json;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// Keeps the settings record in "reqdata2020.json" in the persistent data directory: loads it at
/// start (writing defaults when there is none) and writes the whole record when asked.
/// </summary>
[ExecutionOrder(-100)]
public sealed class SaveDataController : Component
{
    public const string FileName = "reqdata2020.json";

    public static SaveDataController instance;

    string _saveDataPath;
    /// <summary>Set when the user's file could be neither read nor moved aside: a save would destroy it.</summary>
    bool _saveRefused;

    public string SaveDataPath => _saveDataPath;

    /// <summary>Where a rejected or repaired file is kept as it was, so nothing the user had is lost without trace.</summary>
    public string BadCopyPath => _saveDataPath + ".bad";

    protected override void Awake()
    {
        instance = this;
        _saveDataPath = Application.persistentDataPath + "/" + FileName;
        RemoveLeftovers();
    }

    /// <summary>
    /// What killed runs left half written beside the settings, the kept paintings and the saved
    /// and exported skins (the package folder cleans its own).
    /// </summary>
    static void RemoveLeftovers()
    {
        var data = Application.persistentDataPath;
        int removed = LeftoverFiles.Remove(data)
            + LeftoverFiles.Remove(Path.Combine(data, PaintingKeeper.FolderName), depth: 1)
            + LeftoverFiles.Remove(UIManager.GetAndroidInternalFilesDir() + UIManager.SkinFolder + UIManager.SavedFolderPart.TrimEnd('/'), depth: 1)
            + LeftoverFiles.Remove(UIManager.GetAndroidInternalFilesDir() + UIManager.SkinFolder + UIManager.ExportedFolderPart.TrimEnd('/'), depth: 1);
        if (removed > 0) Debug.Log($"{removed} half-written file(s) of an earlier run removed");
    }

    protected override void Start() => Load();

    public void Load()
    {
        if (AtomicFile.KindOf(_saveDataPath) == FileKind.Missing) Save();

        SaveData record;
        var bytes = ReadBounded(out var problem);
        if (bytes == null)
        {
            record = SetDefaultValues();
            // No problem means the first save failed, and said so: there is nothing to keep.
            if (problem != null)
            {
                Debug.LogError($"settings file {_saveDataPath} {problem}; using the defaults");
                if (MoveAside()) WriteRecord(record);
            }
        }
        else
        {
            record = Parse(bytes, out var replaced);
            if (replaced != null)
            {
                bool kept = KeepBadCopy(bytes);
                Debug.LogError($"settings file {_saveDataPath}: {replaced}" + (kept ? $"; the file as it was is kept in {BadCopyPath}" : ""));
                if (kept) WriteRecord(record);
            }
        }
        GameStatics.saveData = record;

        UIManager.instance?.InitialSetSettings();
    }

    /// <summary>The file's bytes, or null with the reason; never waits on a FIFO nor reads more than a settings file can hold.</summary>
    byte[] ReadBounded(out string problem)
    {
        problem = null;
        var kind = AtomicFile.KindOf(_saveDataPath, followLinks: true);
        if (kind == FileKind.Missing && AtomicFile.KindOf(_saveDataPath) == FileKind.Missing) return null;
        if (kind != FileKind.Regular)
        {
            problem = kind == FileKind.Missing ? "is a symbolic link to nothing" : $"is {AtomicFile.Describe(kind)}, not a file";
            return null;
        }
        const int max = SettingsLimits.MaxFileBytes;
        try
        {
            using var stream = new FileStream(_saveDataPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            var buffer = new byte[Math.Min(stream.Length, max) + 1];
            int n = 0, got;
            while (n < buffer.Length && (got = stream.Read(buffer, n, buffer.Length - n)) > 0) n += got;
            if (n > max || stream.Length > max)
            {
                problem = $"is {Math.Max(stream.Length, n)} bytes, more than a settings file can be ({max} bytes)";
                return null;
            }
            return buffer[..n];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Reads the record key by key: a value of the wrong kind or outside what its control can set
    /// gets its default (or the nearest allowed sensitivity), the others are kept, and a key the
    /// file lacks stays zero or false. <paramref name="replaced"/> says what was changed, or is null.
    /// </summary>
    SaveData Parse(byte[] bytes, out string replaced)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        // A key or text that is not UTF-8 cannot be read as a string: each bad sequence becomes
        // U+FFFD, so that key is unknown or that value is of the wrong kind, and the rest is kept.
        string notUtf8 = null;
        if (JsonRecord.RepairUtf8(text.Span) is { } repaired)
        {
            notUtf8 = $"bytes that are not UTF-8 at offset {repaired.firstBad} are read as U+FFFD";
            text = repaired.bytes;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            replaced = Joined(notUtf8, $"not JSON ({e.Message}); every value is the default");
            return SetDefaultValues();
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                replaced = Joined(notUtf8, $"holds {Shown(root)}, not an object; every value is the default");
                return SetDefaultValues();
            }
            var defaults = SetDefaultValues();
            var r = new SaveData();
            var notes = new List<string>();
            if (notUtf8 != null) notes.Add(notUtf8);
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case nameof(SaveData.rotSensitivity): r.rotSensitivity = Sensitivity(p, defaults.rotSensitivity, notes); break;
                    case nameof(SaveData.scaleSensitivity): r.scaleSensitivity = Sensitivity(p, defaults.scaleSensitivity, notes); break;
                    case nameof(SaveData.panSensitivity): r.panSensitivity = Sensitivity(p, defaults.panSensitivity, notes); break;
                    case nameof(SaveData.appLanguage): r.appLanguage = Choice(p, defaults.appLanguage, notes); break;
                    case nameof(SaveData.searchEngine): r.searchEngine = Choice(p, defaults.searchEngine, notes); break;
                    case nameof(SaveData.graphicsQuality): r.graphicsQuality = Choice(p, defaults.graphicsQuality, notes); break;
                    case nameof(SaveData.isRateMessageAsked): r.isRateMessageAsked = Flag(p, defaults.isRateMessageAsked, notes); break;
                    case nameof(SaveData.isTutMessageAsked): r.isTutMessageAsked = Flag(p, defaults.isTutMessageAsked, notes); break;
                }
            }
            replaced = notes.Count == 0 ? null : string.Join("; ", notes);
            return r;
        }
    }

    static string Joined(string first, string second) => first == null ? second : first + "; " + second;

    static float Sensitivity(JsonProperty p, float fallback, List<string> notes)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || !double.IsFinite(v))
        {
            notes.Add($"{p.Name} {Shown(p.Value)} is not a finite number, so it is the default {fallback}");
            return fallback;
        }
        // Compared as the float the record holds, so 0.1 in the file is not "below" 0.1f. A finite
        // double past the float range becomes infinite and clamps to the maximum.
        float f = (float)v;
        float clamped = Math.Clamp(f, SettingsLimits.MinSensitivity, SettingsLimits.MaxSensitivity);
        if (clamped != f)
            notes.Add($"{p.Name} {Shown(p.Value)} is outside {SettingsLimits.MinSensitivity} to {SettingsLimits.MaxSensitivity}, so it is {clamped}");
        return clamped;
    }

    /// <summary>An enumeration is stored as an integer literal: 2.0 or 2e0 is refused like 9 is.</summary>
    static T Choice<T>(JsonProperty p, T fallback, List<string> notes) where T : struct, Enum
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i) && Enum.IsDefined(typeof(T), i))
            return (T)Enum.ToObject(typeof(T), i);
        var allowed = string.Join(", ", Enum.GetValues<T>().Select(v => Convert.ToInt32(v)));
        notes.Add($"{p.Name} {Shown(p.Value)} is not one of {allowed}, so it is the default {Convert.ToInt32(fallback)}");
        return fallback;
    }

    static bool Flag(JsonProperty p, bool fallback, List<string> notes)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
        notes.Add($"{p.Name} {Shown(p.Value)} is not true or false, so it is the default {(fallback ? "true" : "false")}");
        return fallback;
    }

    static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    /// <summary>The copy is made from the bytes already read; when even that cannot be written the file is moved aside.</summary>
    bool KeepBadCopy(byte[] bytes)
    {
        try
        {
            AtomicFile.Replace(BadCopyPath, bytes, flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"could not keep a copy of the settings file in {BadCopyPath}: {e.Message}");
            return MoveAside();
        }
    }

    /// <summary>
    /// Renames the file to the bad copy's name, which needs no read. When that fails too the file
    /// stays where it is and nothing is saved over it for the rest of the run.
    /// </summary>
    bool MoveAside()
    {
        try
        {
            if (AtomicFile.KindOf(_saveDataPath) == FileKind.Directory) Directory.Move(_saveDataPath, BadCopyPath);
            else File.Move(_saveDataPath, BadCopyPath, overwrite: true);
            AtomicFile.SyncFolderOf(BadCopyPath);
            Debug.LogWarning($"the settings file is moved to {BadCopyPath}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveRefused = true;
            Debug.LogError($"the settings file {_saveDataPath} can be neither read nor moved aside ({e.Message}); "
                + "it is left as it is and settings are not saved this run");
            return false;
        }
    }

    public void Save()
    {
        if (_saveRefused) return;
        bool exists = File.Exists(_saveDataPath);
        // Closed before the file was read (a signal during start-up): the file is as the user left it.
        if (exists && GameStatics.saveData == null) return;
        // A vanished file is recreated with the defaults, not with what is in memory.
        var record = exists ? GameStatics.saveData : SetDefaultValues();
        WriteRecord(record);
    }

    /// <summary>Every write, the first one too, goes through a temporary file and a rename: a kill never leaves a short file.</summary>
    void WriteRecord(SaveData record)
    {
        try
        {
            var folder = Path.GetDirectoryName(_saveDataPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            AtomicFile.Replace(_saveDataPath, Encoding.UTF8.GetBytes(JsonRecord.ToJson(record, true)), flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"settings could not be saved to {_saveDataPath}: {e.Message}");
        }
    }

    public SaveData SetDefaultValues() => new()
    {
        rotSensitivity = 1,
        scaleSensitivity = 1,
        panSensitivity = 1,
        appLanguage = AppLanguage.English,
        searchEngine = SearchEngine.Google,
        graphicsQuality = GraphicsQuality.HQ,
        isRateMessageAsked = false,
        isTutMessageAsked = false,
    };
}
