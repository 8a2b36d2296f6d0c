/*
 * Runs UI tests without a real window by owning a headless host and a uniquely named temporary
 * directory. Build has to come first, since canvas and root are unset until it has run. The input
 * helpers then change the input state and step the host, so a test can check the outcome as soon
 * as a call returns. Dispose shuts the host down before deleting its directory.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

/// <summary>A headless scene with one canvas and a pointer driven in window pixels (y down).</summary>
internal sealed class UIScene : IDisposable
{
    public readonly HeadlessHost host;
    public Canvas canvas;
    readonly string dir;

    public UIScene(int width = 1280, int height = 720)
    {
        dir = Path.Combine(Path.GetTempPath(), "tintsmith-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Debug.toStandardError = false;
        host = new HeadlessHost(dir, 1f / 60f, width, height);
        host.platform.charAdvance = 0.5f;
    }

    public Scene scene => host.scene;
    public Transform root => canvas.transform;

    /// <summary>Builds content under a fresh canvas, then runs one frame so it is awake and laid out.</summary>
    public UIScene Build(Action<Transform> build)
    {
        scene.Build(() =>
        {
            canvas = UIFactory.CreateCanvas("Canvas");
            build(canvas.transform);
        });
        host.Step();
        return this;
    }

    public void Step(int n = 1) => host.Step(n);
    InputState input => host.input;
    /// <summary>
    /// Flips a point from y up to the y down of the input state: at height 720, y = 700 becomes 20.
    /// </summary>
    Vector2 Window(Vector2 p) => new(p.X, Screen.height - p.Y);

    public void MoveTo(Vector2 p)
    {
        input.SetMousePosition(Window(p));
        host.Step();
    }

    public void Down(Vector2 p)
    {
        input.SetMousePosition(Window(p));
        input.SetMouseButton(0, true);
        host.Step();
    }

    public void Up(Vector2 p)
    {
        input.SetMousePosition(Window(p));
        input.SetMouseButton(0, false);
        host.Step();
    }

    public void Click(Vector2 p) => host.Click(p);

    /// <summary>Press at one point, move in steps to another, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Down(from);
        // The float division keeps the fractions: four steps give 0.25, 0.5, 0.75 and 1, so the
        // last move already lies on the release point.
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    public void Type(string s)
    {
        input.AddTyped(s);
        host.Step();
    }

    public void Key(KeyCode k, bool ctrl = false)
    {
        if (ctrl) input.SetKey(KeyCode.LeftControl, true);
        host.PressKey(k);
        if (ctrl)
        {
            // Control stays held through the key press; the extra frame lets its release be seen
            // before the next input.
            input.SetKey(KeyCode.LeftControl, false);
            host.Step();
        }
    }

    public void Scroll(Vector2 at, float notches)
    {
        input.SetMousePosition(Window(at));
        input.AddScroll(new Vector2(0, notches));
        host.Step();
    }

    public static Vector2 Center(Component c) => c.gameObject.GetComponent<RectTransform>().screenRect.center;

    public void Dispose()
    {
        host.Dispose();
        // A directory that is still in use must not fail the test, so an IOException is dropped.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
