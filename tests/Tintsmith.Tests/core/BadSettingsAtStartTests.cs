/*
 * Starts the whole app on a settings file that holds two raw bytes no UTF-8 text can contain, then
 * closes it. The values in memory are checked first, then the byte-for-byte copy kept under
 * ".bad", and at the end the record that the close has written.
 */
using Tintsmith.Engine;
using Tintsmith.TestSupport;

namespace Tintsmith.Tests;

/// <summary>The whole app on a settings file with bytes that are not UTF-8: it starts on the good values and closes without losing them.</summary>
public sealed class BadSettingsAtStartTests
{
    [Theory]
    [InlineData("\"@\": 1", null)] // in a key
    [InlineData("\"searchEngine\": \"@\"", "searchEngine")] // in a string value
    public void TheAppStartsOnTheGoodValuesAndTheCloseKeepsThem(string line, string resetKey)
    {
        using var dir = new TempDir();
        var json = DefaultSettings.Json(("isTutMessageAsked", true), ("panSensitivity", 2.5), ("appLanguage", 5), ("searchEngine", 2));
        if (resetKey != null) json = json.Replace("\"searchEngine\": 2", line);
        else json = json.Replace("{\n", "{\n  " + line + ",\n");
        // A string cannot carry invalid UTF-8, so "@" marks the place and its byte 0x40 is swapped
        // for FF FE after encoding: the key "@" ends up on disk as 22 FF FE 22.
        var bytes = System.Text.Encoding.UTF8.GetBytes(json).SelectMany(b => b == (byte)'@' ? new byte[] { 0xFF, 0xFE } : [b]).ToArray();
        var settings = Path.Combine(dir.path, "reqdata2020.json");
        File.WriteAllBytes(settings, bytes);
        Debug.ClearRecent();

        using var app = new AppHost(dir.path, frameSeconds: 0.02f);
        app.Step(3);

        Assert.DoesNotContain(Debug.RecentLines(), l => l.Contains("Exception"));
        Assert.Equal(bytes, File.ReadAllBytes(settings + ".bad"));
        Assert.Equal(2.5f, GameStatics.saveData.panSensitivity);
        Assert.Equal(AppLanguage.Japanese, GameStatics.saveData.appLanguage);
        Assert.Equal(resetKey == null ? SearchEngine.Bing : SearchEngine.Google, GameStatics.saveData.searchEngine);

        Application.Close();

        var written = ShellApp.FileRecord(app);
        Assert.Equal(2.5f, written.panSensitivity);
        Assert.Equal(AppLanguage.Japanese, written.appLanguage);
    }
}
