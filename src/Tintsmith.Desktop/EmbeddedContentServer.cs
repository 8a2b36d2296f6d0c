using Tintsmith.ContentServer;
using Tintsmith.Engine;

namespace Tintsmith.Desktop;

/// <summary>
/// The content server inside the app: the shipped content folder served on a free loopback
/// port, so a plain start downloads real packages over real HTTP. It starts on a worker while
/// the window opens; the catalog request waits for its address.
/// </summary>
public sealed class EmbeddedContentServer : IAsyncDisposable
{
    Task<ContentHost> starting;

    public void Start()
    {
        var folder = ContentFolder.Shipped();
        starting = Task.Run(() => ContentHost.StartAsync(folder));
        ContentServerAddress.SetWhenStarted(starting.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                Debug.Log($"content server for {folder} at {t.Result.BaseUrl}");
                return t.Result.BaseUrl;
            }
            Debug.LogError($"the content server for {folder} did not start: {t.Exception?.GetBaseException().Message}");
            return null;
        }, TaskScheduler.Default));
    }

    public async ValueTask DisposeAsync()
    {
        if (starting == null) return;
        try
        {
            var host = await starting;
            await host.DisposeAsync();
        }
        catch (Exception) { /* one that never started has nothing to stop */ }
    }
}
