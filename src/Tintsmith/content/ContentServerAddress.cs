namespace Tintsmith;

/// <summary>
/// Where a scene's content server answers: the build's address, one the host names, or one that
/// is known once the host's own server has started. The host hands it to the scene when it
/// builds it; the catalog and the packages lie below it in "zorvsetup2020/".
/// </summary>
public sealed class ContentServerAddress
{
    /// <summary>The build's setting: the standalone content server on this machine.</summary>
    public const string BUILD_BASE_ADDRESS = BuildSettings.CONTENT_SERVER_BASE_ADDRESS;

    string baseAddress;
    Task<string> pending;

    /// <summary>A fixed address; null is the build's.</summary>
    public ContentServerAddress(string address = null) => baseAddress = WithSlash(address ?? BUILD_BASE_ADDRESS);

    /// <summary>An address that is known once a server has started; a start that fails (or gives null) keeps the build's address.</summary>
    public static ContentServerAddress WhenStarted(Task<string> starting) => new() { pending = starting };

    /// <summary>The base address with its closing slash; the build's while a server is still starting.</summary>
    public string BaseAddress
    {
        get
        {
            if (pending is { IsCompleted: true } p)
            {
                pending = null;
                // Finished: taking its outcome does not wait.
                if (p.IsCompletedSuccessfully && p.GetAwaiter().GetResult() is string address) baseAddress = WithSlash(address);
            }
            return baseAddress;
        }
    }

    /// <summary>False while the host's server is still starting; the catalog waits for it.</summary>
    public bool IsSettled => pending is not { IsCompleted: false };

    static string WithSlash(string a) => a.EndsWith('/') ? a : a + "/";
}
