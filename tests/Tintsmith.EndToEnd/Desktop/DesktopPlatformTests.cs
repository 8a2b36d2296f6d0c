using System.Diagnostics;
using Tintsmith.Desktop;
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.EndToEnd.Desktop;

public sealed class DesktopPlatformTests
{
    public DesktopPlatformTests() => Debug.toStandardError = false;

    [Theory]
    [InlineData("https://example.org/skins?id=3&x=a b", "https://example.org/skins?id=3&x=a%20b")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080/")]
    [InlineData("HTTPS://Example.org/Path", "https://example.org/Path")]
    public void Web_links_go_to_xdg_open_as_one_argument(string url, string expected)
    {
        var launched = new List<ProcessStartInfo>();
        var platform = new DesktopPlatform(windowed: true) { launcher = launched.Add };

        platform.OpenURL(url);

        var psi = Assert.Single(launched);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { expected }, psi.ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org")]
    [InlineData("http://")]
    [InlineData("; rm -rf ~")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_a_web_link_is_refused_and_logged(string url)
    {
        var launched = new List<ProcessStartInfo>();
        var platform = new DesktopPlatform(windowed: true) { launcher = launched.Add };

        platform.OpenURL(url);

        Assert.Empty(launched);
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[warning]") && l.Contains($"not opening '{url}'"));
    }

    [Fact]
    public void Mail_addresses_and_the_apps_own_pages_are_opened_and_other_files_refused()
    {
        var root = Directory.CreateTempSubdirectory("tintsmith-pages-");
        try
        {
            var docs = Directory.CreateDirectory(Path.Combine(root.FullName, "docs")).FullName;
            File.WriteAllText(Path.Combine(docs, "guide.html"), "<p>guide</p>");
            File.WriteAllText(Path.Combine(root.FullName, "secret.html"), "<p>not a page</p>");
            Directory.CreateDirectory(Path.Combine(root.FullName, "docs-other"));
            File.WriteAllText(Path.Combine(root.FullName, "docs-other", "x.html"), "");
            var guide = new Uri(Path.Combine(docs, "guide.html")).AbsoluteUri;
            const string mail = "mailto:?subject=Hallo%20Welt&body=a%0D%0Ab";

            var cases = new (string url, string launched)[]
            {
                (guide, guide),
                (mail, mail),
                (new Uri(Path.Combine(docs, "missing.html")).AbsoluteUri, null),
                (new Uri(Path.Combine(root.FullName, "secret.html")).AbsoluteUri, null),
                ("file://" + docs + "/../secret.html", null),
                (new Uri(Path.Combine(root.FullName, "docs-other", "x.html")).AbsoluteUri, null),
                (guide + "?q=1", null),
                ("mailto:?subject=two words", null),
                ("https://example.org/\n" + "\u0007", null),
            };
            foreach (var (url, expected) in cases)
            {
                var launched = new List<ProcessStartInfo>();
                var platform = new DesktopPlatform(windowed: true) { launcher = launched.Add, pagesFolder = docs };
                platform.OpenURL(url);
                if (expected == null) Assert.Empty(launched);
                else Assert.Equal(new[] { expected }, Assert.Single(launched).ArgumentList);
            }
        }
        finally { root.Delete(recursive: true); }
    }

    [Theory]
    [InlineData("https://example.org/", true, true)]
    [InlineData("https://example.org/", false, false)]
    [InlineData("file:///etc/passwd", true, false)]
    public void The_answer_says_whether_the_opener_took_the_address(string url, bool openerSucceeds, bool expected)
    {
        var posted = new List<Action>();
        var platform = new DesktopPlatform(windowed: true) { launchAndWait = _ => openerSucceeds, post = a => { lock (posted) posted.Add(a); } };
        var answers = new List<bool>();

        platform.OpenURL(url, answers.Add);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (answers.Count == 0 && DateTime.UtcNow < deadline)
        {
            lock (posted) { foreach (var a in posted.ToArray()) a(); posted.Clear(); }
            Thread.Sleep(5);
        }
        Assert.Equal(new[] { expected }, answers);
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        var platform = new DesktopPlatform(windowed: true)
        {
            launcher = _ => throw new System.ComponentModel.Win32Exception("no such program: xdg-open-test"),
        };

        platform.OpenURL("https://example.org/fail-case");

        Assert.Contains(Debug.RecentLines(), l => l.Contains("could not open 'https://example.org/fail-case'") && l.Contains("xdg-open-test"));
    }

    [Fact]
    public void Windowed_ignores_full_screen_requests_and_quality_is_clamped()
    {
        var windowed = new DesktopPlatform(windowed: true);
        windowed.RequestFullScreen(true);
        Assert.Null(windowed.TakeFullScreenRequest());

        var free = new DesktopPlatform(windowed: false);
        free.RequestFullScreen(true);
        Assert.True(free.TakeFullScreenRequest());
        Assert.Null(free.TakeFullScreenRequest());

        free.SetQualityLevel(5);
        Assert.Equal(1, free.qualityLevel);
        free.SetQualityLevel(-2);
        Assert.Equal(0, free.qualityLevel);
    }

    [Fact]
    public void A_pick_is_answered_before_the_call_returns()
    {
        var platform = new DesktopPlatform(windowed: true);
        var answers = new List<string>();
        platform.PickFile("Select a PNG image", ["png"], answers.Add); // no window yet: cancelled
        Assert.Equal([null], answers);

        (string title, string[] extensions) asked = default;
        platform.chooser = (title, extensions) => { asked = (title, extensions); return "/pics/a.png"; };
        platform.PickFile("Select a PNG image", ["png"], answers.Add);
        Assert.Equal([null, "/pics/a.png"], answers);
        Assert.Equal(("Select a PNG image", "png"), (asked.title, Assert.Single(asked.extensions)));
    }
}
