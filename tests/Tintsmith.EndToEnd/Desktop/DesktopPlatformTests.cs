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
}
