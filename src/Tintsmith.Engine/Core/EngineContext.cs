namespace Tintsmith.Engine;

/// <summary>
/// The ambient state of one host: input, screen, timing, resources, colliders, the event
/// system and the canvases, and the platform it runs on. Each scene has one; its frames and
/// builds install it, so the engine's static front doors (<see cref="Input"/>,
/// <see cref="Screen"/>, <see cref="Time"/>, <see cref="Resources"/>, <see cref="Physics"/>)
/// read the scene being run and two hosts never share state.
/// </summary>
public sealed class EngineContext
{
    /// <summary>The installed context; a neutral one until a host installs its own.</summary>
    public static EngineContext current { get; private set; } = new();

    public readonly InputState input = new();
    public readonly ResourceStore resources = new();
    internal readonly List<Collider> colliders = new();
    internal readonly List<UI.Canvas> canvases = new();
    internal UI.EventSystem eventSystem;
    internal FrameClock clock;
    internal int qualityLevel = 1;
    internal bool fullScreenRequested;

    public IPlatform platform = new RecordingPlatform();

    /// <summary>The persistent data directory, without a trailing separator.</summary>
    public string persistentDataPath = DeviceFacts.DataDirectory("engine");

    /// <summary>The network state to report instead of the device's own (a test's flight mode); null asks the device.</summary>
    public NetworkReachability? networkReachability;

    /// <summary>Raised when the user closes the window, just before the app quits.</summary>
    public event Action closing;

    internal void RaiseClosing()
    {
        var handlers = closing;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Debug.LogException(e, "closing"); }
        }
    }

    /// <summary>Raised when files are dropped onto the window: their paths and the window point (pixels, y down) they landed on.</summary>
    public event Action<IReadOnlyList<string>, System.Numerics.Vector2> filesDropped;

    /// <summary>Hands dropped files to the handlers on the scene's thread; one handler's failure does not stop the others.</summary>
    public void DropFiles(IReadOnlyList<string> paths, System.Numerics.Vector2 windowPoint)
    {
        var handlers = filesDropped;
        if (handlers == null || paths == null || paths.Count == 0) return;
        foreach (Action<IReadOnlyList<string>, System.Numerics.Vector2> h in handlers.GetInvocationList())
        {
            try { h(paths, windowPoint); }
            catch (Exception e) { Debug.LogException(e, "files dropped"); }
        }
    }

    /// <summary>Makes this the context that the static front doors read.</summary>
    public void Install() => current = this;
}
