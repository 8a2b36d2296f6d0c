/*
 * Exercises the download section through its buttons, clips and scroll position, in simulated
 * frames. The first test follows one opening, two scrolls and a closing, and compares each entry's
 * sprite with its default to tell which pictures are loaded. The other two tap entries and read
 * the detail panel: one runs the built-in model, the other lets a download end while a different
 * entry is active.
 */
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>The download section: slides in and out by its clips, loads pictures only for entries on screen, and its detail panel.</summary>
public sealed class DownloadSectionTests
{
    /// <summary>Twelve entries, more than the screen holds; every third names a picture the app does not ship.</summary>
    static string LongCatalog()
    {
        // Catalogs.Of gives every entry the same picture, so the callback's counter deals out the
        // three names in catalog order: entry 0 gets mp-5, 1 carbine, 2 the missing one, 3 mp-5
        // again.
        var shipped = new[] { "pictures/mp-5", "pictures/carbine", "pictures/nothing-like-it" };
        var text = Catalogs.Of(Enumerable.Range(0, 12).Select(i => ($"Gun {i}", $"gun_{i}.dlc", "rifle")).ToArray());
        int n = 0;
        return System.Text.RegularExpressions.Regex.Replace(text, "\"pictures/mp-5\"", _ => $"\"{shipped[n++ % 3]}\"");
    }

    /// <summary>
    /// The sprite for a missing picture also differs from the default, so an entry whose picture
    /// was looked for and not found counts as showing one.
    /// </summary>
    static bool ShowsItsPicture(DownloadItem e) => e._displayImage.sprite != e._defaultSprite;

    [Fact]
    public void OpeningLoadsPicturesHalfASecondLaterForEntriesOnScreenOnlyAndClosingDropsThem()
    {
        using var server = new ServedContent(LongCatalog());
        using var d = new DownloadApp(server.BaseUrl);
        var panel = d.ui._downloadSecCanvas;
        var entries = d.Entries;
        Assert.Equal(12, entries.Count);
        d.ui._click128resButton.onClick.Invoke();
        d.app.Run(0.5f);

        d.app.Click(d.ui._openDownloadSecButton);
        Assert.Equal(AppStage.DownloadMenu, GameStatics.appStage);
        Assert.True(panel.GetComponent<Animation>().IsPlaying(UIManager.DownloadIncomingClip));
        Assert.False(GameManager.instance.mainModel.activeSelf);
        // Frames last 0.02 s: 0.4 s stops short of the half-second delay, and the further 0.2 s
        // passes it.
        d.app.Run(0.4f);
        Assert.DoesNotContain(entries, ShowsItsPicture);
        d.app.Run(0.2f);

        Assert.True(panel.activeSelf);
        // Entries further down the list have a larger y, so those starting above the bottom edge
        // of a 720-pixel screen count as on screen, with one pixel of slack for an entry that
        // barely touches it.
        var onScreen = entries.Where(e => e._displayImage.rectTransform.screenRect.y < 720 - 1).ToList();
        // At least three, so that the entry with the missing picture is among them; at most
        // eleven, so that some entry is left to prove that off-screen ones load nothing.
        Assert.InRange(onScreen.Count, 3, 11);
        Assert.All(onScreen, e => Assert.True(ShowsItsPicture(e), e.downloadableAssetData.fileName));
        Assert.All(entries.Except(onScreen), e => Assert.False(ShowsItsPicture(e), e.downloadableAssetData.fileName));
        Assert.Equal("pictures/mp-5", entries[0]._displayImage.sprite.name);
        Assert.Same(entries[2]._missingSprite, entries[2]._displayImage.sprite);
        // Held to show that the small scroll leaves this very sprite in place rather than loading
        // another.
        var kept = entries[0]._displayImage.sprite;

        // A small scroll starts no check; one past a twentieth of the range brings the last entries in.
        d.ui._downloadScrollRect.verticalNormalizedPosition = 0.97f;
        d.app.Step(2);
        Assert.Same(kept, entries[0]._displayImage.sprite);
        Assert.False(ShowsItsPicture(entries[^1]));
        // Zero is the bottom of the list. The earlier move from 1 to 0.97 was 0.03, under a
        // twentieth; this one is far over it, so the last entries load and the first drop theirs.
        d.ui._downloadScrollRect.verticalNormalizedPosition = 0f;
        d.app.Step(3);
        Assert.True(ShowsItsPicture(entries[^1]));
        Assert.False(ShowsItsPicture(entries[0]));

        d.app.Click(d.ui._closeDownloadSecButton);
        Assert.Equal(AppStage.MainScreen, GameStatics.appStage);
        Assert.True(GameManager.instance.mainModel.activeSelf);
        Assert.True(panel.GetComponent<Animation>().IsPlaying(UIManager.DownloadOutgoingClip));
        d.app.Run(0.6f);
        // The section is not deactivated when its clip ends; its position alone takes it past the
        // 1280-pixel width.
        Assert.True(panel.activeSelf);
        Assert.DoesNotContain(entries, ShowsItsPicture);
        Assert.True(panel.GetComponent<RectTransform>().screenRect.x >= 1280, "the section is off screen");
    }

    [Fact]
    public void TheBuiltInModelsEntryRunsTheBuiltInModelWhateverItsBar()
    {
        using var d = new DownloadApp(AppHost.ClosedLoopbackAddress());
        d.ui._click128resButton.onClick.Invoke();
        d.app.Run(0.5f);
        var rifle = d.Entries.Single(e => e.downloadableAssetData.modelType == "default");
        // Kept because running the built-in model builds a new object even though the asset is the
        // same; the old one must be gone afterwards.
        var before = GameManager.instance.mainModel;
        d.app.Click(d.ui._openDownloadSecButton);
        d.app.Run(0.5f);

        d.app.Click(rifle._clickable);
        Assert.Same(rifle, DownloadManager.activeItem);
        Assert.Equal(("AK-47", "Downloaded", ScreenTexts.Get(ScreenTexts.DownloadBuiltIn)), (d.ui._assetTitleTxt.text, d.ui._downloadStatusTxt.text, d.VariableCaption));
        // The built-in model can be run, but there is nothing to download or delete, so the
        // variable button is disabled.
        Assert.Equal((true, false), (d.ui._runDownloadSecButton.interactable, d.ui._variableDownloadSecButton.interactable));
        Assert.Same(rifle._displayImage.sprite, d.ui._downloadAssetEnlargedImage.sprite);

        d.app.Click(d.ui._runDownloadSecButton);
        Assert.Equal(AppStage.MainScreen, GameStatics.appStage);
        Assert.True(d.ui._downloadSecCanvas.GetComponent<Animation>().IsPlaying(UIManager.DownloadOutgoingClip));
        d.app.Run(0.5f);
        Assert.False(EngineObject.Exists(before));
        Assert.Same(GameStatics.defaultAsset, GameStatics.bundleAsset);
        Assert.True(GameManager.instance.mainModel.activeSelf);
    }

    [Fact]
    public void ADownloadOfAnEntryThatIsNotActiveLeavesThePanelAlone()
    {
        using var server = new ServedContent(Catalogs.Of(("First Gun", "a.dlc", "rifle"), ("Second Gun", "b.dlc", "rifle")));
        server.PutModel("a.dlc", "First Gun");
        using var d = new DownloadApp(server.BaseUrl);
        DownloadItem first = d.Entry("First Gun"), second = d.Entry("Second Gun");
        d.Tap(first);
        d.ui._variableDownloadSecButton.onClick.Invoke();
        // Moves the panel to the second entry while the first is still downloading, so progress
        // and completion of the first have a chance to overwrite it.
        d.Tap(second);
        Assert.Equal("Not Downloaded", d.ui._downloadStatusTxt.text);
        d.Until(() => first.downloadStatus == DownloadStatus.Downloaded, "the first downloads");
        d.app.Step(2);
        Assert.Equal(("Second Gun", "Not Downloaded"), (d.ui._assetTitleTxt.text, d.ui._downloadStatusTxt.text));
        // The entry's own bar must still be brought up to date, full and green, though the panel
        // is not showing it.
        Assert.Equal((DownloadItem.BarGreen, 1f), (first._downloadBar.color, first._downloadBar.fillAmount));
    }
}
