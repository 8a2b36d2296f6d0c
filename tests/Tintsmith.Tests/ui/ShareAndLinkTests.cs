/*
 * Tests sharing by mail and the sidebar's page buttons, against an app host whose platform records
 * the addresses it is asked to open. The first tests call ShareTexts directly; the others start
 * the app through ShellApp.Start, click or call ShareText, then read openedUrls, the current toast
 * and the recent log lines. A test makes opening fail by replacing the platform's urlHandled with
 * a function that returns false. Settings passed to Start choose the interface language by its
 * number.
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.TestSupport;
using static Tintsmith.Tests.ShellApp;

namespace Tintsmith.Tests;

/// <summary>Sharing by mail in the interface language, and the sidebar's pages, which ship with the app.</summary>
public sealed class ShareAndLinkTests
{
    /// <summary>
    /// Numbers 7 and -1 expect the same texts as 2, English: a language number without texts of its
    /// own must give a usable mail, not an exception or an empty text.
    /// </summary>
    [Theory]
    [InlineData(0, "Skins für 'Brandfall' direkt am Computer gestalten", "Mit dieser Desktop-App")]
    [InlineData(1, "Crea skins de 'Brandfall' directamente en tu ordenador", "Con esta aplicación de escritorio")]
    [InlineData(2, "Create 'Brandfall' skins right on your computer", "With this desktop app")]
    [InlineData(3, "Crie skins de 'Brandfall' direto no seu computador", "Com este aplicativo para computador")]
    [InlineData(4, "Создавайте скины «Brandfall» прямо на компьютере", "В этом приложении для компьютера")]
    [InlineData(5, "パソコンで 'Brandfall' のスキンを作成", "このデスクトップアプリで")]
    [InlineData(7, "Create 'Brandfall' skins right on your computer", "With this desktop app")]
    [InlineData(-1, "Create 'Brandfall' skins right on your computer", "With this desktop app")]
    public void TheShareTextsFollowTheLanguageAndFallBackToEnglish(int language, string subject, string sentenceStart)
    {
        var (s, body) = ShareTexts.For((AppLanguage)language, "https://app.example/x?id=1");
        Assert.Equal(subject, s);
        // With a link, the body is the link, one blank line, then the sentence, so the link stands
        // alone on its line.
        Assert.StartsWith("https://app.example/x?id=1\n\n" + sentenceStart, body);
        // Said for a desktop: no phones, no tapping.
        foreach (var phone in new[] { "mobile", "phone", "Handy", "móvil", "celular", "мобильн", "携帯" })
            Assert.DoesNotContain(phone, s + body, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Each case is something other than a complete web address: empty, null, a relative path,
    /// another scheme, or a scheme without a host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("docs/about.html")]
    [InlineData("file:///opt/tintsmith/docs/about.html")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://")]
    public void AShareWithoutAWebAddressCarriesNoLink(string link)
    {
        foreach (var language in Enum.GetValues<AppLanguage>())
        {
            var (_, body) = ShareTexts.For(language, link);
            Assert.DoesNotContain("file:", body);
            // A ban on any slash catches relative paths as well as full addresses. The ban on line
            // breaks below shows that the blank line after the link goes away together with the
            // link.
            Assert.DoesNotContain("/", body);
            Assert.DoesNotContain("\n", body);
        }
    }

    [Fact]
    public void TheSharedMailOfThisBuildHoldsNoPathOnThisComputer()
    {
        using var dir = new TempDir();
        using var app = Start(dir, ("appLanguage", 2));
        app.ui.ShareText();
        // Assert.Single also proves that one share opens one address. The body is cut out while
        // still encoded, then decoded, because an encoded path would slip past the checks below.
        var body = Uri.UnescapeDataString(Assert.Single(app.platform.openedUrls).Split("&body=")[1]);
        Assert.DoesNotContain("file:", body);
        // The trailing slash is trimmed so that the folder is found in the body whether or not a
        // slash follows it there.
        Assert.DoesNotContain(AppPages.InstallFolder.TrimEnd('/'), body);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    public void APageNothingOpensShowsAToastInTheLanguageAndALogLine(int language)
    {
        using var dir = new TempDir();
        using var app = Start(dir, ("appLanguage", language));
        // Refuses every address, as a computer with no program for it would.
        app.platform.urlHandled = _ => false;
        app.Click(app.ui._openSidebarButton);
        app.Run(0.5f);
        foreach (var b in new[] { app.ui._privacySidebarButton, app.ui._tutorialSidebarButton, app.ui._rateAppSidebarButton, app.ui._addSteamSidebarButton })
        {
            // Empties the message before each click; otherwise the toast left by the previous
            // button would satisfy the check for this one.
            DynamicUI.iMessageCore.AlertMessage("");
            app.Click(b);
            app.Step();
            Assert.Equal(ScreenTexts.Get(ScreenTexts.LinkFailed, (AppLanguage)language), DynamicUI.iMessageCore.currentMessage);
            Assert.True(DynamicUI.iMessageCore.block.activeSelf);
        }
        Assert.Contains(Debug.RecentLines(), l => l.Contains("no program opened"));
    }

    [Fact]
    public void APageThatOpensShowsNoToast()
    {
        using var dir = new TempDir();
        using var app = Start(dir);
        app.Click(app.ui._openSidebarButton);
        app.Run(0.5f);
        // Starts from a known empty message, so any toast raised by the click shows up as a
        // difference.
        DynamicUI.iMessageCore.AlertMessage("");
        app.Click(app.ui._privacySidebarButton);
        app.Step();
        Assert.Equal("", DynamicUI.iMessageCore.currentMessage);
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
        // A space must arrive as %20, since a raw one is not valid in an address.
        Assert.DoesNotContain(' ', mail);
        // Splits at & and = before decoding, so that those characters inside a text, still encoded
        // at this point, cannot be taken for separators.
        var query = mail["mailto:?".Length..].Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        var (subject, body) = ShareTexts.For(AppLanguage.Russian, BuildSettings.SHARE_WEB_LINK);
        Assert.Equal(subject, query["subject"]);
        // ShareTexts separates lines with \n, while a mailto address carries line breaks as \r\n
        // (%0D%0A), so the expected body is converted before comparing.
        Assert.Equal(body.Replace("\n", "\r\n"), query["body"]);
        Assert.NotEqual(ScreenTexts.Get(ScreenTexts.ShareNoMailApp, AppLanguage.Russian), DynamicUI.iMessageCore.currentMessage);
    }

    [Fact]
    public void WithNothingToTakeTheMailTheUserIsToldAndTheLogSaysWhy()
    {
        using var dir = new TempDir();
        using var app = Start(dir, ("appLanguage", 0));
        // Only mail addresses are refused here, which ties the toast and the log line to the
        // missing mail program.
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
        // InstallFolder is static and shared with other tests in the process, so the finally block
        // must set it back even when an assertion fails.
        AppPages.InstallFolder = repo;
        try
        {
            app.Click(app.ui._openSidebarButton);
            app.Run(0.5f);
            foreach (var b in new[] { app.ui._privacySidebarButton, app.ui._tutorialSidebarButton, app.ui._rateAppSidebarButton, app.ui._addSteamSidebarButton })
                app.Click(b);
            // The link constants are paths relative to the install folder. They are listed in the
            // order of the clicks above, because the comparison checks order as well as content.
            var expected = new[] { BuildSettings.PRIVACY_POLICY_LINK, BuildSettings.YOUTUBE_TUTORIAL_LINK, BuildSettings.RATE_LINK, BuildSettings.STEAM_LINK }
                .Select(p => new Uri(Path.Combine(repo, p)).AbsoluteUri);
            Assert.Equal(expected, app.platform.openedUrls);
            // LocalPath turns the file address back into a decoded path, so a folder name with a
            // space is still found on disk.
            foreach (var url in app.platform.openedUrls) Assert.True(File.Exists(new Uri(url).LocalPath), url);
            // Each item has a page of its own.
            Assert.Equal(4, app.platform.openedUrls.Distinct().Count());

            // The about page names the version the app is built as.
            var version = typeof(UIManager).Assembly.GetName().Version!;
            var about = File.ReadAllText(Path.Combine(repo, BuildSettings.APP_LINK));
            Assert.Contains($"<span id=\"version\">{version.Major}.{version.Minor}.{version.Build}</span>", about);
        }
        finally { AppPages.InstallFolder = AppContext.BaseDirectory; }
    }

    static string FindRepo()
    {
        // Climbs from the test output folder until a folder holds the solution file. Parent is
        // null at the top of the drive, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tintsmith.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no repository above the tests");
    }
}
