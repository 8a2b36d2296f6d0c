using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>
/// Input of the frame now running, read from the host's <see cref="InputState"/>.
/// Positions are in window pixels with the origin at the bottom left, y up.
/// </summary>
public static class Input
{
    static InputState state => EngineContext.current.input;

    public static Vector2 mousePosition => state.mousePosition;
    public static Vector2 mouseDelta => state.mouseDelta;
    public static Vector2 mouseScrollDelta => state.mouseScrollDelta;
    public static string inputString => state.inputString;
    public static int touchCount => state.touchCount;
    public static bool touchSupported => true;

    public static Touch GetTouch(int i) => state.GetTouch(i);
    public static bool GetKey(KeyCode k) => state.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => state.GetKeyDown(k);
    /// <summary>Whether the key went down this frame, and the modifiers held when it did (not when the frame ran).</summary>
    public static bool GetKeyDown(KeyCode k, out KeyModifiers modifiers) => state.GetKeyDown(k, out modifiers);
    public static bool GetKeyUp(KeyCode k) => state.GetKeyUp(k);
    /// <summary>This frame's key presses and typed text, in the order they came.</summary>
    public static IReadOnlyList<KeyEvent> keys => state.keys;
    /// <summary>This frame's pointer moves and button transitions, in the order they came.</summary>
    public static IReadOnlyList<PointerEvent> pointerEvents => state.pointer;
    /// <summary>The modifier keys held now.</summary>
    public static KeyModifiers modifiers => state.Modifiers();
    public static Vector2 GetMouseButtonDownPosition(int b) => state.GetMouseButtonDownPosition(b);
    public static bool GetMouseButton(int b) => state.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => state.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => state.GetMouseButtonUp(b);

    /// <summary>What the clipboard holds, for pasting into text inputs.</summary>
    public static string clipboard => EngineContext.current.platform.GetClipboardText() ?? "";

    /// <summary>Degrees of view turn per pixel of pointer movement at sensitivity 1.</summary>
    public const float MouseAxisScale = 0.3f;
}
