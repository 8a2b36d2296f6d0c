using DynamicUI;
using Tintsmith.Engine;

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
            Assert.Equal("Yes", app.Popup._positiveButtonTxt.text);
            Assert.Equal("No", app.Popup._negativeButtonTxt.text);
            // Saved at once, before any answer.
            var saved = JsonRecord.FromJson<SaveData>(File.ReadAllText(app.SettingsPath));
            Assert.True(saved.isTutMessageAsked);
            Assert.False(saved.isRateMessageAsked);
            Assert.Equal(1, app.platform.qualityLevel);
            Assert.True(app.platform.fullScreenRequested);
        }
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
        File.WriteAllText(Path.Combine(dir.path, "reqdata2020.json"),
            """{"rotSensitivity":1,"scaleSensitivity":1,"panSensitivity":1,"appLanguage":2,"searchEngine":0,"graphicsQuality":0,"isRateMessageAsked":false,"isTutMessageAsked":true}""");
        using var app = new AppHost(dir.path);
        app.Step();
        Assert.Equal(0, app.platform.qualityLevel);
        Assert.Null(app.Popup);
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

    [Theory]
    [InlineData(false, "", "DATA")]
    [InlineData(true, "/sdcard /storage/emulated/0", "/sdcard")]
    [InlineData(true, "/storage/sdcard1 /storage/emulated/0", "/storage/sdcard1")]
    [InlineData(true, "/storage/emulated/0", "/storage/emulated/0")]
    [InlineData(true, "", "DATA")]
    [InlineData(false, "/sdcard", "DATA")]
    public void StorageRootIsTheFirstCardFolderOnAndroidElseTheDataFolder(bool android, string existing, string expected)
    {
        new EngineContext { persistentDataPath = "/data/app" }.Install();
        var dirs = existing.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var got = UIManager.GetAndroidInternalFilesDir(android, dirs.Contains);
        Assert.Equal(expected == "DATA" ? "/data/app" : expected, got);
    }

    [Fact]
    public void SkinDirectoryLiesInTheDataFolderOnTheDesktop()
    {
        using var app = new AppHost();
        Assert.Equal(app.dataDir + "/DCIM/ZORV_TintsmithImages", app.ui.RootDirectory);
        Assert.False(Directory.Exists(app.ui.RootDirectory));
    }
}
