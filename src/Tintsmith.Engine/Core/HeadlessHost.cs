using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>
/// Runs a scene without a window, frame by frame with a fixed clock: what the tests and the
/// benchmarks drive the engine with. Each host has its own context, so hosts share nothing:
/// it installs its context and scene on the thread that makes it, for the code between its
/// frames, and puts back what was there when it is disposed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public readonly Scene scene = new();
    public readonly RecordingPlatform platform = new();
    public float frameSeconds;
    readonly Scene? prevScene;
    readonly EngineContext? prevContext;

    public HeadlessHost(string dataDirectory, float frameSeconds = 1f / 60f, int width = 1280, int height = 720)
    {
        this.frameSeconds = frameSeconds;
        platform.screenWidth = width;
        platform.screenHeight = height;
        context.platform = platform;
        context.persistentDataPath = dataDirectory;
        prevContext = context.Enter();
        prevScene = Scene.Active;
        Scene.Active = scene;
    }

    public EngineContext context => scene.context;
    public InputState input => scene.context.input;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) scene.Frame(frameSeconds);
    }

    /// <summary>Steps frames until the clock has advanced by at least the given seconds.</summary>
    public void Run(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        Step(Math.Max(1, n));
    }

    /// <summary>Moves the pointer to a window position (origin top left, y down, as the UI lays out).</summary>
    public void MoveTo(Vector2 windowPoint) => input.SetMousePosition(new Vector2(windowPoint.X, platform.screenHeight - windowPoint.Y));

    /// <summary>
    /// A click at a window position the way a quick tap arrives: press and release both
    /// before one frame; the input queue shows them as down, then up in the next frame.
    /// </summary>
    public void Click(Vector2 windowPoint, int button = 0)
    {
        MoveTo(windowPoint);
        input.QueueMouseButton(button, true);
        input.QueueMouseButton(button, false);
        Step(2);
    }

    public void PressKey(KeyCode key)
    {
        input.QueueKey(key, true);
        input.QueueKey(key, false);
        Step(2);
    }

    public void Dispose()
    {
        if (Scene.Active == scene) Scene.Active = prevScene;
        if (EngineContext.current == context) EngineContext.Restore(prevContext);
    }
}
