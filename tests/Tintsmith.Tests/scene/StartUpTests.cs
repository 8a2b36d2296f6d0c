/*
 * Starts the app on fresh, saved and damaged settings and checks what the first frames do. A
 * TempDir passed to AppHost is the data folder, so two hosts on the same folder act as two starts
 * of one installation. Settings must be written before the host is created. Controls get their
 * listeners at the end of the first frame, and the tutorial popup made in that frame can be
 * clicked only after the next.
 */
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.TestSupport;

namespace Tintsmith.Tests;

/// <summary>What the app does on its first and later starts.</summary>
public sealed class StartUpTests
{
    [Fact]
    public void FirstStartAsksAboutTheTutorialOnceAndSavesThatItAsked()
    {
        using var dir = new TempDir();
        using (var app = new AppHost(dir.path))
        {
            app.Step();
            Assert.NotNull(app.Popup);
            Assert.Equal(UIManager.TutorialPromptText, app.Popup._messageTxt.text);
            Assert.Equal("Open the guide", app.Popup._positiveButtonTxt.text);
            Assert.Equal("Not now", app.Popup._negativeButtonTxt.text);
            // Saved at once, before any answer.
            var saved = JsonRecord.FromJson<SaveData>(File.ReadAllText(app.SettingsPath));
            Assert.True(saved.isTutMessageAsked);
            Assert.False(saved.isRateMessageAsked);
            Assert.Equal(1, app.platform.qualityLevel);
            Assert.True(app.platform.fullScreenRequested);
        }
        // The first app is disposed by now, so what this one knows about the prompt can only come
        // from the saved file.
        using (var again = new AppHost(dir.path))
        {
            again.Step(3);
            Assert.Null(again.Popup);
        }
    }

    [Fact]
    public void YesOpensTheTutorialVideoAndClosesThePopup()
    {
        using var app = new AppHost();
        app.Step(2);
        app.Click(app.Popup._positiveButton);
        app.Step();
        Assert.Equal(new[] { UIManager.YOUTUBE_TUTORIAL_LINK }, app.platform.openedUrls);
        Assert.Null(app.Popup);
    }

    [Fact]
    public void SecondStartUsesTheSavedQualityLevel()
    {
        using var dir = new TempDir();
        // Quality 0 differs from the 1 that a first start sets, so the check cannot pass by way of
        // the default.
        File.WriteAllText(Path.Combine(dir.path, "reqdata2020.json"), DefaultSettings.Json(("graphicsQuality", 0), ("isTutMessageAsked", true)));
        using var app = new AppHost(dir.path);
        app.Step();
        Assert.Equal(0, app.platform.qualityLevel);
        Assert.Null(app.Popup);
    }

    /// <summary>
    /// A value that cannot be read falls back alone. In the first row 2.0 is refused as a language
    /// and gives English, while in the second the valid 5 still gives Japanese beside an unusable
    /// search engine.
    /// </summary>
    [Theory]
    // One value of the wrong kind: the tutorial answer is kept, so the prompt stays away.
    [InlineData("""{"appLanguage": 2.0, "isTutMessageAsked": true}""", 0L, false, AppLanguage.English)]
    [InlineData("""{"appLanguage": 5, "searchEngine": "Bing", "isTutMessageAsked": true}""", 0L, false, AppLanguage.Japanese)]
    // A file too large to be settings: the defaults, so the first-start prompt comes as on a fresh install.
    [InlineData("", 1_200_000_000L, true, AppLanguage.English)]
    public void ADamagedSettingsFileStillStartsTheApp(string content, long size, bool promptExpected, AppLanguage language)
    {
        using var dir = new TempDir();
        using (var f = new FileStream(Path.Combine(dir.path, "reqdata2020.json"), FileMode.CreateNew))
        {
            f.Write(System.Text.Encoding.UTF8.GetBytes(content));
            // Extending the length makes the file report 1.2 GB without that much data being
            // written.
            if (size > 0) f.SetLength(size); // sparse
        }
        using var app = new AppHost(dir.path);
        app.Step(2);

        Assert.NotNull(GameStatics.saveData);
        Assert.Equal(language, GameStatics.saveData.appLanguage);
        Assert.Equal(promptExpected, app.Popup != null);
        // True in each row for different reasons: the first two read it from the file, the last
        // has just shown the prompt and recorded it.
        Assert.True(GameStatics.saveData.isTutMessageAsked);
        Assert.Equal(1, app.ui._closeTutorialButton.onClick.listenerCount); // the controls were wired
    }

    [Fact]
    public void ControlsAreWiredOnlyAtTheEndOfTheFirstFrame()
    {
        using var app = new AppHost();
        // Pressed before the first frame has ended: no listener yet.
        Assert.Equal(0, app.ui._closeTutorialButton.onClick.listenerCount);
        app.Step();
        Assert.Equal(1, app.ui._closeTutorialButton.onClick.listenerCount);
        Assert.True(app.ui.TutorialPlacement.gameObject.activeSelf);
        app.Step(); // the popup made during the first frame is laid out in the next
        app.Click(app.Popup._negativeButton);
        app.Click(app.ui._closeTutorialButton);
        Assert.False(app.ui.TutorialPlacement.gameObject.activeSelf);
        Assert.Equal(AppStage.MainScreen, GameStatics.appStage);
    }

    /// <summary>
    /// When several folders exist the method's own order decides, not the order of the list: the
    /// second row has both paths and yields /sdcard. Off Android the data folder is used even if
    /// /sdcard exists.
    /// </summary>
    [Theory]
    [InlineData(false, "", "DATA")]
    [InlineData(true, "/sdcard /storage/emulated/0", "/sdcard")]
    [InlineData(true, "/storage/sdcard1 /storage/emulated/0", "/storage/sdcard1")]
    [InlineData(true, "/storage/emulated/0", "/storage/emulated/0")]
    [InlineData(true, "", "DATA")]
    [InlineData(false, "/sdcard", "DATA")]
    public void StorageRootIsTheFirstCardFolderOnAndroidElseTheDataFolder(bool android, string existing, string expected)
    {
        // Only the data path is needed here, so a bare context is installed and no app is started.
        new EngineContext { persistentDataPath = "/data/app" }.Install();
        var dirs = existing.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // The existence check is passed in as a delegate, which lets a set of names answer for the
        // disk.
        var got = UIManager.GetAndroidInternalFilesDir(android, dirs.Contains);
        Assert.Equal(expected == "DATA" ? "/data/app" : expected, got);
    }

    [Fact]
    public void SkinDirectoryLiesInTheDataFolderOnTheDesktop()
    {
        using var app = new AppHost();
        Assert.Equal(app.dataDir + "/DCIM/ZORV_TintsmithImages", app.ui.RootDirectory);
        // Starting the app only works out the path; the folder itself must not be created yet.
        Assert.False(Directory.Exists(app.ui.RootDirectory));
    }
}
