namespace Tintsmith.Engine;

/// <summary>
/// The ambient state of one host: input, screen, timing, resources, colliders, the event
/// system, the overlay lines, the layout's change count, and the platform it runs on. Each
/// scene has one; its frames and builds install it, so the engine's static front doors
/// (<see cref="Input"/>, <see cref="Screen"/>, <see cref="Time"/>, <see cref="Resources"/>,
/// <see cref="Physics"/>) read the scene being run and two hosts never share state. The
/// installed context belongs to a thread: a host installs its own on its thread, and a thread
/// that installed none (a worker building a template) reads a neutral one of its own.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] static EngineContext? installed, neutral;

    /// <summary>The context installed on this thread; a neutral one of the thread's own until a host installs its own.</summary>
    public static EngineContext current => installed ?? (neutral ??= new EngineContext());

    public readonly InputState input = new();
    public readonly ResourceStore resources = new();
    internal readonly List<Collider> colliders = new();
    // What EventSystem.current answers; the UI casts it back, the frame loop never reads it.
    internal Component? eventSystem;
    internal readonly List<OverlayLines> overlayLines = new();
    internal FrameClock? clock;
    // The count behind LayoutVersion: changes to what the layout pass and the hit test read.
    internal int layoutChanges;
    internal int qualityLevel = 1;
    internal bool fullScreenRequested;

    public IPlatform platform = new RecordingPlatform();

    /// <summary>The persistent data directory, without a trailing separator.</summary>
    public string persistentDataPath = DeviceFacts.DataDirectory("engine");

    /// <summary>The network state to report instead of the device's own (a test's flight mode); null asks the device.</summary>
    public NetworkReachability? networkReachability;

    /// <summary>Raised when the user closes the window, just before the app quits.</summary>
    public event Action? closing;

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
    public event Action<IReadOnlyList<string>, System.Numerics.Vector2>? filesDropped;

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

    /// <summary>Makes this the context that the static front doors read on this thread, until another is installed.</summary>
    public void Install() => installed = this;

    /// <summary>
    /// Installs this context on this thread until the scope is disposed: for work done for a host
    /// outside its frames, such as a scene built on a worker while the window opens.
    /// </summary>
    public Scope Use() => new(Enter());

    /// <summary>Puts back, when disposed, the context that was installed before <see cref="Use"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        readonly EngineContext? prev;
        internal Scope(EngineContext? prev) => this.prev = prev;
        public void Dispose() => Restore(prev);
    }

    /// <summary>Installs this context for a stretch of work on this thread; hand what it returns to <see cref="Restore"/> after it.</summary>
    internal EngineContext? Enter()
    {
        var prev = installed;
        installed = this;
        return prev;
    }

    /// <summary>Puts back what was installed before <see cref="Enter"/>.</summary>
    internal static void Restore(EngineContext? prev) => installed = prev;
}
