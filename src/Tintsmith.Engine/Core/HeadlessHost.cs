using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>
/// Runs a scene without a window, frame by frame with a fixed clock: what the tests and the
/// benchmarks drive the engine with.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public readonly Scene scene = new();
    public readonly RecordingPlatform platform = new();
    public float frameSeconds;

    public HeadlessHost(string dataDirectory, float frameSeconds = 1f / 60f, int width = 1280, int height = 720)
    {
        this.frameSeconds = frameSeconds;
        Input.Reset();
        Application.platform = platform;
        Application.persistentDataPath = dataDirectory;
        Screen.width = width;
        Screen.height = height;
        Scene.Active = scene;
        Time.clock = scene.time;
    }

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

    /// <summary>A click at a window position (origin top left, y down, as the UI lays out): down in one frame, up in the next.</summary>
    public void Click(Vector2 windowPoint)
    {
        var p = new Vector2(windowPoint.X, Screen.height - windowPoint.Y);
        Input.SetMousePosition(p);
        Input.SetMouseButton(0, true);
        Input.MouseAsTouch(frameSeconds);
        Step();
        Input.SetMouseButton(0, false);
        Input.MouseAsTouch(frameSeconds);
        Step();
    }

    public void PressKey(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void Dispose()
    {
        if (Scene.Active == scene) Scene.Active = null;
        Input.Reset();
    }
}
