using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>
/// Input of the frame now running. A backend (the window, or a test) writes it before the
/// frame starts; "went down" and "went up" flags last for that one frame.
/// Positions are in window pixels with the origin at the bottom left, y up.
/// </summary>
public static class Input
{
    static readonly HashSet<KeyCode> held = new(), down = new(), up = new();
    static readonly bool[] buttons = new bool[3], buttonsDown = new bool[3], buttonsUp = new bool[3];
    static readonly List<Touch> touches = new();
    static string typed = "";

    public static Vector2 mousePosition { get; private set; }
    public static Vector2 mouseDelta { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    public static string inputString => typed;
    public static int touchCount => touches.Count;
    public static bool touchSupported => true;
    /// <summary>What the clipboard holds, for pasting into text inputs; the backend keeps it current.</summary>
    public static Func<string> clipboardReader = () => "";

    public static Touch GetTouch(int i) => touches[i];
    public static bool GetKey(KeyCode k) => held.Contains(k);
    public static bool GetKeyDown(KeyCode k) => down.Contains(k);
    public static bool GetKeyUp(KeyCode k) => up.Contains(k);
    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && buttons[b];
    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && buttonsDown[b];
    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && buttonsUp[b];

    /// <summary>
    /// "Mouse X" and "Mouse Y": the pointer's speed, in pixels per second times <see cref="MouseAxisScale"/>.
    /// Code that scales an axis by the frame time therefore moves by the same amount per pixel at
    /// any frame rate.
    /// </summary>
    public static float GetAxis(string axis)
    {
        float dt = Math.Max(Time.deltaTime, 1e-3f);
        return axis switch
        {
            "Mouse X" => mouseDelta.X / dt * MouseAxisScale,
            "Mouse Y" => mouseDelta.Y / dt * MouseAxisScale,
            "Mouse ScrollWheel" => mouseScrollDelta.Y,
            _ => 0f,
        };
    }

    public const float MouseAxisScale = 0.3f;

    // ---- written by backends -------------------------------------------------------------

    public static void SetKey(KeyCode k, bool isDown)
    {
        if (isDown) { if (held.Add(k)) down.Add(k); }
        else if (held.Remove(k)) up.Add(k);
    }

    public static void SetMouseButton(int b, bool isDown)
    {
        if (b is < 0 or >= 3 || buttons[b] == isDown) return;
        buttons[b] = isDown;
        if (isDown) buttonsDown[b] = true; else buttonsUp[b] = true;
    }

    public static void SetMousePosition(Vector2 p)
    {
        mouseDelta += p - mousePosition;
        mousePosition = p;
    }

    public static void AddScroll(Vector2 d) => mouseScrollDelta += d;
    public static void AddTyped(string s) => typed += s;

    public static void SetTouches(IEnumerable<Touch> list)
    {
        touches.Clear();
        touches.AddRange(list);
    }

    /// <summary>Reports the mouse as touch 0 while the primary button is held, the way a desktop stands in for a finger.</summary>
    public static void MouseAsTouch(float frameSeconds)
    {
        touches.Clear();
        if (!buttons[0] && !buttonsUp[0]) return;
        var phase = buttonsDown[0] ? TouchPhase.Began
            : buttonsUp[0] ? TouchPhase.Ended
            : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        touches.Add(new Touch
        {
            fingerId = 0,
            position = mousePosition,
            deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : mouseDelta,
            deltaTime = frameSeconds,
            phase = phase,
        });
    }

    /// <summary>Clears the one-frame flags; the scene calls it after each frame.</summary>
    public static void EndFrame()
    {
        down.Clear();
        up.Clear();
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        mouseDelta = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        typed = "";
    }

    /// <summary>Forgets everything, for a fresh host.</summary>
    public static void Reset()
    {
        EndFrame();
        held.Clear();
        Array.Clear(buttons);
        touches.Clear();
        mousePosition = Vector2.Zero;
    }
}
