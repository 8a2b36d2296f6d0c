namespace Tintsmith;

/// <summary>
/// Where the content server answers: the build's address, unless the host points the app
/// elsewhere before the scene is built (the desktop's own in-process server, a test's server).
/// The catalog and the packages lie below it in "zorvsetup2020/".
/// </summary>
public static class ContentServerAddress
{
    /// <summary>The build's setting: the standalone content server on this machine.</summary>
    public const string BUILD_BASE_ADDRESS = BuildSettings.CONTENT_SERVER_BASE_ADDRESS;

    static string baseAddress = BUILD_BASE_ADDRESS;
    static Task<string> pending;

    /// <summary>The base address with its closing slash; the build's until a host says otherwise.</summary>
    public static string BaseAddress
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

    /// <summary>False while a host's server is still starting; the catalog waits for it.</summary>
    public static bool IsSettled => pending == null || pending.IsCompleted;

    public static void Set(string address)
    {
        pending = null;
        baseAddress = WithSlash(address ?? BUILD_BASE_ADDRESS);
    }

    /// <summary>An address that is known once a server has started; a start that fails keeps the build's address.</summary>
    public static void SetWhenStarted(Task<string> starting)
    {
        baseAddress = BUILD_BASE_ADDRESS;
        pending = starting;
    }

    static string WithSlash(string a) => a.EndsWith('/') ? a : a + "/";
}
