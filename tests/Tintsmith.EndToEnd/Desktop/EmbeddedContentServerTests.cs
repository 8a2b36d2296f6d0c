/*
 * Runs the embedded content server over loopback HTTP and checks its life cycle: Start hands out
 * an address that stays unsettled until Release lets the server begin. One test releases it and
 * fetches a catalog through it, the other disposes it first and expects the fallback build
 * address. Both leave their log lines in the same static Debug, which the constructor keeps off
 * standard error.
 */
using System.Net.Http;
using Tintsmith.Desktop;
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.EndToEnd.Desktop;

/// <summary>The app's own content server: asked for at start, started once the first frame is up.</summary>
public sealed class EmbeddedContentServerTests
{
    public EmbeddedContentServerTests() => Debug.toStandardError = false;

    [Fact]
    public async Task The_catalog_waits_for_the_server_and_then_finds_it()
    {
        await using var server = new EmbeddedContentServer();
        var contentServer = server.Start();
        await Task.Delay(100);
        Assert.False(contentServer.IsSettled); // not started before it is released

        server.Release();
        var guard = DateTime.UtcNow.AddSeconds(20);
        while (!contentServer.IsSettled && DateTime.UtcNow < guard) await Task.Delay(20);
        var address = contentServer.BaseAddress;
        Assert.StartsWith("http://127.0.0.1:", address);

        using var http = new HttpClient();
        var catalog = await http.GetStringAsync(address + "zorvsetup2020/dlc.json");
        Assert.Contains("{", catalog);
    }

    [Fact]
    public async Task An_app_closed_before_its_first_frame_never_starts_it_and_closes_at_once()
    {
        var server = new EmbeddedContentServer();
        var contentServer = server.Start();
        // Closing is begun but not awaited, so it can race a 2 s delay; awaited directly, a close
        // that waited for Release would hang the test.
        var closing = server.DisposeAsync().AsTask();
        Assert.True(await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(2))) == closing, "closing waited for a server that was never due");
        await closing;
        server.Release(); // too late: nothing starts
        await Task.Delay(200);
        Assert.True(contentServer.IsSettled);
        Assert.Equal(ContentServerAddress.BUILD_BASE_ADDRESS, contentServer.BaseAddress);
        Assert.DoesNotContain(Debug.RecentLines(), line => line.Contains("did not start"));
    }
}
