/*
 * Drives the download section of a headless app to check that deleting a kept package goes through
 * a popup, and that the button's caption stands out from its background. The delete tests start
 * from Downloaded, which leaves a package on disk, then press the variable button and step a frame
 * before they look at the popup. The outcome is judged by both the package folder and the entry's
 * status.
 */
using Tintsmith.TestSupport;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>Deleting a downloaded model asks first, naming it, in the interface language; the download button's type reads on its colours.</summary>
public sealed class DeleteConfirmationTests
{
    /// <summary>
    /// The settings must be written before DownloadApp is built: it writes its own when none exist,
    /// and those would lack the language. The entry stays tapped afterwards, so the next press of
    /// the variable button asks to delete it.
    /// </summary>
    static DownloadApp Downloaded(ServedContent server, TempDir dir, int language = 2)
    {
        File.WriteAllText(Path.Combine(dir.path, "reqdata2020.json"), DefaultSettings.Json(("isTutMessageAsked", true), ("appLanguage", language)));
        server.PutModel("g.dlc", "Grease Gun");
        var d = new DownloadApp(server.BaseUrl, dir.path);
        d.Download("Grease Gun");
        Assert.Equal(["grease_gun.dlc"], d.PackageFiles);
        return d;
    }

    static ServedContent Server() => new(Catalogs.Of(("Grease Gun", "g.dlc", "smg")));

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void DeleteAsksNamingTheModelAndCancelKeepsIt(int language)
    {
        using var server = Server();
        using var dir = new TempDir();
        using var d = Downloaded(server, dir, language);
        d.ui._variableDownloadSecButton.onClick.Invoke();
        d.app.Step();
        Assert.Equal(string.Format(ScreenTexts.Get(ScreenTexts.DeletePrompt, (AppLanguage)language), "Grease Gun"), d.PopupMessage);
        Assert.Equal((ScreenTexts.Get(ScreenTexts.DownloadDelete, (AppLanguage)language), ScreenTexts.Get(ScreenTexts.Cancel, (AppLanguage)language)),
            (d.app.Popup._positiveButtonTxt.text, d.app.Popup._negativeButtonTxt.text));

        d.app.Click(d.app.Popup._negativeButton);
        Assert.Null(d.app.Popup);
        Assert.Equal(["grease_gun.dlc"], d.PackageFiles);
        Assert.Equal(DownloadStatus.Downloaded, d.Entry("Grease Gun").downloadStatus);
    }

    [Fact]
    public void EscapeOnTheQuestionKeepsTheModelAndEnterDeletesIt()
    {
        using var server = Server();
        using var dir = new TempDir();
        using var d = Downloaded(server, dir);
        d.ui._variableDownloadSecButton.onClick.Invoke();
        d.app.Step();
        d.app.host.PressKey(KeyCode.Escape);
        Assert.Null(d.app.Popup);
        Assert.Equal(["grease_gun.dlc"], d.PackageFiles);

        // Escape closed the first question, so a second press is needed to raise a new one for
        // Return to accept.
        d.ui._variableDownloadSecButton.onClick.Invoke();
        d.app.Step();
        d.app.host.PressKey(KeyCode.Return);
        Assert.Empty(d.PackageFiles);
        Assert.Equal(DownloadStatus.NotDownloaded, d.Entry("Grease Gun").downloadStatus);
    }

    [Fact]
    public void TheDownloadButtonsTypeReadsAtLeastFourAndAHalfToOneOnEachStateColour()
    {
        using var server = Server();
        using var d = new DownloadApp(server.BaseUrl);
        server.PutModel("g.dlc", "Grease Gun");
        var caption = d.ui._variableDownloadSecButton.GetComponentInChildren<Text>(true);
        // The button takes its colour from the tapped entry's state, so the entry is tapped once
        // before the download and once after.
        d.Tap(d.Entry("Grease Gun"));
        Assert.True(Contrast(caption.color, d.ui._variableDownloadSecButton.colors.normalColor) >= 4.5f, "on the download green");
        d.Download("Grease Gun");
        d.Tap(d.Entry("Grease Gun"));
        Assert.True(Contrast(caption.color, d.ui._variableDownloadSecButton.colors.normalColor) >= 4.5f, "on the delete red");
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel is made linear, then weighted. The
    /// weights add up to 1, so white gives 1 and black 0; alpha is ignored.
    /// </summary>
    static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    static float Contrast(Color a, Color b)
    {
        // Taking the lighter colour over the darker makes the argument order irrelevant. The ratio
        // runs from 1 for equal colours to 1.05 / 0.05 = 21 for black on white.
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
