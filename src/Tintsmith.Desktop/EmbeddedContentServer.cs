using Tintsmith.ContentHosting;
using Tintsmith.Engine;

namespace Tintsmith.Desktop;

/// <summary>
/// The content server inside the app: the shipped content folder served on a free loopback
/// port, so a plain start downloads real packages over real HTTP. It starts on a worker once
/// the window shows its first frame (its start-up would compete with the window's); the
/// catalog request waits for its address.
/// </summary>
public sealed class EmbeddedContentServer : IAsyncDisposable
{
    Task<ContentHost> starting;
    readonly TaskCompletionSource go = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Says that the server is coming and gives its address for the scene, so the catalog waits for it; it starts at <see cref="Release"/>.</summary>
    public ContentServerAddress Start()
    {
        var folder = ContentFolder.Shipped();
        starting = go.Task.ContinueWith(_ => ContentHost.StartAsync(folder), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default).Unwrap();
        return ContentServerAddress.WhenStarted(AddressOf(starting, folder));
    }

    static async Task<string> AddressOf(Task<ContentHost> starting, string folder)
    {
        try
        {
            var host = await starting.ConfigureAwait(false);
            Debug.Log($"content server for {folder} at {host.BaseUrl}");
            return host.BaseUrl;
        }
        catch (OperationCanceledException) { return null; } // the app closed before it was due
        catch (Exception e)
        {
            Debug.LogError($"the content server for {folder} did not start: {e.GetBaseException().Message}");
            return null;
        }
    }

    /// <summary>Starts the server on a worker.</summary>
    public void Release() => go.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        if (starting == null) return;
        go.TrySetCanceled(); // an app that closes before its first frame never starts it
        // One still starting is left to the process's end: waiting for it would only delay the exit.
        if (!starting.IsCompleted) return;
        try
        {
            var host = await starting;
            await host.DisposeAsync();
        }
        catch (Exception) { /* one that never started has nothing to stop */ }
    }
}
