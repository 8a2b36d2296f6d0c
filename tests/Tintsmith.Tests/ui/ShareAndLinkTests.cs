using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.TestSupport;
using static Tintsmith.Tests.ShellApp;

namespace Tintsmith.Tests;

/// <summary>Sharing by mail in the interface language, and the sidebar's pages, which ship with the app.</summary>
public sealed class ShareAndLinkTests
{
    [Theory]
    [InlineData(0, "Erstellen Sie Skins für 'Brandfall' direkt von Ihrem Handy aus", "Mit dieser App können Sie")]
    [InlineData(1, "Cree máscaras de 'Brandfall' directamente desde sus teléfonos móvilesl", "Con esta aplicación, puede")]
    [InlineData(2, "Create 'Brandfall' skins straight from your mobile phones", "With this app you can")]
    [InlineData(3, "Crie skins 'Brandfall' diretamente de seus telefones celulares", "Com esse aplicativo, você")]
    [InlineData(4, "Создавайте скины «Brandfall» прямо со своего мобильного телефона.", "С помощью этого приложения вы можете добавлять наклейки на модели оружия 'Brandfall' отправлять")]
    [InlineData(5, "携帯電話から直接 'Brandfall' スキンを作成", "このアプリを使用すると、 'Brandfall' ガンモデル")]
    [InlineData(7, "Create 'Brandfall' skins straight from your mobile phones", "With this app you can")]
    [InlineData(-1, "Create 'Brandfall' skins straight from your mobile phones", "With this app you can")]
    public void TheShareTextsFollowTheLanguageAndFallBackToEnglish(int language, string subject, string sentenceStart)
    {
        var (s, body) = ShareTexts.For((AppLanguage)language, "https://app.example/x?id=1");
        Assert.Equal(subject, s);
        Assert.StartsWith("https://app.example/x?id=1 \n\n" + sentenceStart, body);
    }

    [Fact]
    public void ShareOpensTheMailComposerWithBothTextsPercentEncoded()
    {
        using var dir = new TempDir();
        using var app = Start(dir, ("appLanguage", 4));
        app.Click(app.ui._openSidebarButton);
        app.Run(0.5f);
        app.Click(app.ui._shareSidebarButton);

        var mail = Assert.Single(app.platform.openedUrls);
        Assert.StartsWith("mailto:?subject=", mail);
        Assert.DoesNotContain(' ', mail);
        var query = mail["mailto:?".Length..].Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        var (subject, body) = ShareTexts.For(AppLanguage.Russian, UIManager.APP_LINK);
        Assert.Equal(subject, query["subject"]);
        Assert.Equal(body.Replace("\n", "\r\n"), query["body"]);
        Assert.NotEqual(ScreenTexts.Get(ScreenTexts.ShareNoMailApp, AppLanguage.Russian), DynamicUI.iMessageCore.currentMessage);
    }

    [Fact]
    public void WithNothingToTakeTheMailTheUserIsToldAndTheLogSaysWhy()
    {
        using var dir = new TempDir();
        using var app = Start(dir, ("appLanguage", 0));
        app.platform.urlHandled = url => !url.StartsWith("mailto:");
        app.ui.ShareText();
        app.Step();
        Assert.Equal("Keine Mail-App", DynamicUI.iMessageCore.currentMessage);
        Assert.True(DynamicUI.iMessageCore.block.activeSelf);
        Assert.Contains(Debug.RecentLines(), l => l.Contains("no mail program took the message"));
    }

    [Fact]
    public void EachPageButtonOpensItsShippedPage()
    {
        using var dir = new TempDir();
        using var app = Start(dir);
        var repo = FindRepo();
        AppPages.InstallFolder = repo;
        try
        {
            app.Click(app.ui._openSidebarButton);
            app.Run(0.5f);
            foreach (var b in new[] { app.ui._privacySidebarButton, app.ui._tutorialSidebarButton, app.ui._rateAppSidebarButton, app.ui._addSteamSidebarButton })
                app.Click(b);
            var expected = new[] { BuildSettings.PRIVACY_POLICY_LINK, BuildSettings.YOUTUBE_TUTORIAL_LINK, BuildSettings.APP_LINK, BuildSettings.STEAM_LINK }
                .Select(p => new Uri(Path.Combine(repo, p)).AbsoluteUri);
            Assert.Equal(expected, app.platform.openedUrls);
            foreach (var url in app.platform.openedUrls) Assert.True(File.Exists(new Uri(url).LocalPath), url);

            // The about page names the version the app is built as.
            var version = typeof(UIManager).Assembly.GetName().Version!;
            var about = File.ReadAllText(Path.Combine(repo, BuildSettings.APP_LINK));
            Assert.Contains($"<span id=\"version\">{version.Major}.{version.Minor}.{version.Build}</span>", about);
        }
        finally { AppPages.InstallFolder = AppContext.BaseDirectory; }
    }

    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tintsmith.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no repository above the tests");
    }
}
