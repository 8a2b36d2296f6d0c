using System.Text.Json;
using Tintsmith.Engine;

namespace Tintsmith.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    readonly TempDir dir = new();
    readonly HeadlessHost host;
    SaveDataController store;

    static readonly string[] KeyOrder =
    {
        "rotSensitivity", "scaleSensitivity", "panSensitivity", "appLanguage",
        "searchEngine", "graphicsQuality", "isRateMessageAsked", "isTutMessageAsked",
    };

    public SettingsStoreTests()
    {
        Debug.toStandardError = false;
        GameStatics.ResetForNewScene();
        host = new HeadlessHost(dir.path);
    }

    public void Dispose()
    {
        host.Dispose();
        dir.Dispose();
    }

    string SettingsPath => dir.File("reqdata2020.json");

    void Start()
    {
        host.scene.Build(() => store = new GameObject("Settings").AddComponent<SaveDataController>());
        host.Step();
    }

    static List<(string key, JsonElement value)> Keys(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.Clone())).ToList();
    }

    [Fact]
    public void FreshInstallWritesTheDefaultsInKeyOrder()
    {
        Start();

        var keys = Keys(SettingsPath);
        Assert.Equal(KeyOrder, keys.Select(k => k.key));
        var v = keys.ToDictionary(k => k.key, k => k.value);
        Assert.Equal(1f, v["rotSensitivity"].GetSingle());
        Assert.Equal(1f, v["scaleSensitivity"].GetSingle());
        Assert.Equal(1f, v["panSensitivity"].GetSingle());
        Assert.Equal(2, v["appLanguage"].GetInt32());
        Assert.Equal(0, v["searchEngine"].GetInt32());
        Assert.Equal(1, v["graphicsQuality"].GetInt32());
        Assert.False(v["isRateMessageAsked"].GetBoolean());
        Assert.False(v["isTutMessageAsked"].GetBoolean());
        Assert.Contains("\n", File.ReadAllText(SettingsPath)); // pretty-printed
        Assert.Equal(AppLanguage.English, GameStatics.saveData.appLanguage);
    }

    [Fact]
    public void MissingKeyLoadsAsZeroAndExtraKeyIsDroppedOnSave()
    {
        File.WriteAllText(SettingsPath, """
            { "rotSensitivity": 2.5, "scaleSensitivity": 3, "appLanguage": 5, "searchEngine": 2,
              "graphicsQuality": 0, "isRateMessageAsked": true, "isTutMessageAsked": true, "theme": "dark" }
            """);
        Start();

        var s = GameStatics.saveData;
        Assert.Equal(0f, s.panSensitivity);
        Assert.Equal(2.5f, s.rotSensitivity);
        Assert.Equal(3f, s.scaleSensitivity);
        Assert.Equal(AppLanguage.Japanese, s.appLanguage);
        Assert.Equal(GraphicsQuality.LQ, s.graphicsQuality);

        store.Save();
        var keys = Keys(SettingsPath);
        Assert.Equal(KeyOrder, keys.Select(k => k.key));
        Assert.Equal(5, keys.Single(k => k.key == "appLanguage").value.GetInt32());
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"rotSensitivity\": \"fast\" }")]
    [InlineData("{ \"appLanguage\": 9 }")]
    [InlineData("{ \"searchEngine\": -1 }")]
    [InlineData("{ \"graphicsQuality\": 2 }")]
    [InlineData("{ \"isTutMessageAsked\": 1 }")]
    [InlineData("{ \"rotSensitivity\": 1, ")]
    public void CorruptFileFallsBackToDefaultsAndIsRewritten(string content)
    {
        File.WriteAllText(SettingsPath, content);
        Debug.ClearRecent();

        Start();

        var s = GameStatics.saveData;
        Assert.NotNull(s);
        Assert.Equal(AppLanguage.English, s.appLanguage);
        Assert.Equal(1f, s.rotSensitivity);
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("reqdata2020.json"));
        var rewritten = JsonRecord.FromJson<SaveData>(File.ReadAllText(SettingsPath));
        Assert.Equal(2, (int)rewritten.appLanguage);
        Assert.Equal(1f, rewritten.panSensitivity);
        Assert.Equal(content, File.ReadAllText(SettingsPath + ".bad"));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public void VanishedFileIsRecreatedWithDefaultsThenTheNextSaveWritesMemory()
    {
        Start();
        GameStatics.saveData.rotSensitivity = 4;
        GameStatics.saveData.appLanguage = AppLanguage.Russian;
        File.Delete(SettingsPath);

        store.Save();
        var first = JsonRecord.FromJson<SaveData>(File.ReadAllText(SettingsPath));
        Assert.Equal(1f, first.rotSensitivity);
        Assert.Equal(AppLanguage.English, first.appLanguage);
        Assert.Equal(4f, GameStatics.saveData.rotSensitivity);

        store.Save();
        var second = JsonRecord.FromJson<SaveData>(File.ReadAllText(SettingsPath));
        Assert.Equal(4f, second.rotSensitivity);
        Assert.Equal(AppLanguage.Russian, second.appLanguage);
    }

    [Fact]
    public void UnwritableFileIsLoggedAndTheAppGoesOn()
    {
        Start();
        GameStatics.saveData.panSensitivity = 7;
        // A folder where the file should be: neither the write nor the rename can succeed.
        File.Delete(SettingsPath);
        Directory.CreateDirectory(SettingsPath);
        Debug.ClearRecent();

        store.Save();

        Assert.Contains(Debug.RecentLines(), l => l.Contains("settings could not be saved"));
        Assert.Equal(7f, GameStatics.saveData.panSensitivity);
        host.Step();
    }

    [Fact]
    public void SaveReplacesTheWholeFileWithoutLeavingATemporaryFile()
    {
        Start();
        GameStatics.saveData.isRateMessageAsked = true;
        store.Save();

        Assert.True(JsonRecord.FromJson<SaveData>(File.ReadAllText(SettingsPath)).isRateMessageAsked);
        Assert.Equal(new[] { "reqdata2020.json" }, Directory.GetFiles(dir.path, "reqdata*").Select(Path.GetFileName));
    }
}
