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

    public string SaveDataPath => _saveDataPath;

    protected override void Awake()
    {
        instance = this;
        _saveDataPath = Application.persistentDataPath + "/" + FileName;
    }

    protected override void Start() => Load();

    public void Load()
    {
        if (!File.Exists(_saveDataPath)) Save();

        var record = ReadRecord();
        if (record == null)
        {
            // Unreadable or invalid: start from the defaults and put a good file in its place.
            record = SetDefaultValues();
            GameStatics.saveData = record;
            KeepBadCopy();
            Save();
        }
        GameStatics.saveData = record;

        UIManager.instance?.InitialSetSettings();
    }

    SaveData ReadRecord()
    {
        string text;
        try
        {
            text = File.ReadAllText(_saveDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"settings file {_saveDataPath} cannot be read ({e.Message}); using the defaults");
            return null;
        }

        SaveData record;
        try
        {
            record = JsonRecord.FromJson<SaveData>(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Debug.LogError($"settings file {_saveDataPath} is not a valid settings record ({e.Message}); using the defaults");
            return null;
        }

        var bad = OutOfRange(record);
        if (bad != null)
        {
            Debug.LogError($"settings file {_saveDataPath} holds {bad}; using the defaults");
            return null;
        }
        return record;
    }

    static string OutOfRange(SaveData r)
    {
        if (!Enum.IsDefined(r.appLanguage)) return $"appLanguage {(int)r.appLanguage}, which is no language";
        if (!Enum.IsDefined(r.searchEngine)) return $"searchEngine {(int)r.searchEngine}, which is no search engine";
        if (!Enum.IsDefined(r.graphicsQuality)) return $"graphicsQuality {(int)r.graphicsQuality}, which is no quality level";
        if (!float.IsFinite(r.rotSensitivity) || !float.IsFinite(r.scaleSensitivity) || !float.IsFinite(r.panSensitivity))
            return "a sensitivity that is not a finite number";
        return null;
    }

    /// <summary>A rejected file is kept beside the new one, so nothing the user had is lost without trace.</summary>
    void KeepBadCopy()
    {
        try
        {
            if (File.Exists(_saveDataPath)) File.Copy(_saveDataPath, _saveDataPath + ".bad", true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"could not keep a copy of the rejected settings file: {e.Message}");
        }
    }

    public void Save()
    {
        try
        {
            SaveData record;
            if (File.Exists(_saveDataPath))
            {
                record = GameStatics.saveData ?? SetDefaultValues();
            }
            else
            {
                // A vanished file is recreated with the defaults, not with what is in memory.
                var folder = Path.GetDirectoryName(_saveDataPath);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using (File.Create(_saveDataPath)) { }
                record = SetDefaultValues();
            }
            WriteAtomically(JsonRecord.ToJson(record, true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"settings could not be saved to {_saveDataPath}: {e.Message}");
        }
    }

    /// <summary>Writes beside the file and renames over it, so a crash never leaves half a file.</summary>
    void WriteAtomically(string text)
    {
        var tmp = _saveDataPath + ".tmp";
        try
        {
            File.WriteAllText(tmp, text);
            File.Move(tmp, _saveDataPath, true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
            throw;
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
