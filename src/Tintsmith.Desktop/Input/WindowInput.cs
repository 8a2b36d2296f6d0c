using System.Numerics;
using Raylib_cs;
using Tintsmith.Engine;

namespace Tintsmith.Desktop;

/// <summary>
/// Copies the window's keyboard and mouse into the engine's input, once per frame before the
/// scene runs. Key presses come from the window library's key queue and button transitions
/// from the X server's raw events, so each press counts, in order, however slow the frame:
/// the engine's input queue shows a press and release that came together on two frames.
/// The mouse is a mouse here: it is not reported as a touch.
/// </summary>
public sealed class WindowInput : IDisposable
{
    static readonly (KeyCode engine, KeyboardKey window)[] Keys =
    [
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Backspace, KeyboardKey.Backspace),
        (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Return, KeyboardKey.Enter),
        (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.Space, KeyboardKey.Space),
        (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
        (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        (KeyCode.F11, KeyboardKey.F11),
        (KeyCode.A, KeyboardKey.A), (KeyCode.C, KeyboardKey.C), (KeyCode.V, KeyboardKey.V),
        (KeyCode.X, KeyboardKey.X), (KeyCode.Y, KeyboardKey.Y), (KeyCode.Z, KeyboardKey.Z),
        (KeyCode.S, KeyboardKey.S),
        (KeyCode.F, KeyboardKey.F),
    ];

    // Held keys send a fresh "went down" on the window's auto-repeat, so holding Backspace
    // keeps deleting and holding an arrow keeps moving the caret.
    static readonly HashSet<KeyCode> Repeating =
    [
        KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
    ];

    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>The input the window feeds: the main scene's, or a chooser's while one is open.</summary>
    public InputState target;
    readonly Func<int> screenHeight;
    readonly Dictionary<KeyboardKey, KeyCode> byWindowKey = new();
    // What the engine has been told, so each release is queued once.
    readonly HashSet<KeyCode> keysDown = new();
    readonly bool[] buttonsDown = new bool[3];
    readonly RawButtonEvents raw;
    readonly Action<int, bool, (int x, int y)?> onRawButton;

    public WindowInput(InputState input, Func<int> screenHeight, bool rawButtons = true)
    {
        target = input;
        this.screenHeight = screenHeight;
        foreach (var (engine, window) in Keys) byWindowKey[window] = engine;
        raw = rawButtons ? RawButtonEvents.TryOpen(WindowRect) : null;
        onRawButton = OnRawButton;
        Debug.Log(raw != null ? "pointer buttons from raw X input events" : "pointer buttons polled once per frame");
    }

    public void Poll()
    {
        PollKeys();

        var m = Raylib.GetMousePosition();
        target.SetMousePosition(new Vector2(m.X, screenHeight() - m.Y));

        if (raw != null) raw.Drain(onRawButton);
        else PollButtons();

        // Text after the buttons: typed right after a click, it waits behind the click's
        // transitions, so a field the click focuses gets it.
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) && c >= 0x20)
                target.AddTyped(char.ConvertFromUtf32(c));
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) target.AddScroll(new Vector2(0, wheel));
    }

    void PollKeys()
    {
        KeyboardKey k;
        while ((k = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null)
        {
            if (!byWindowKey.TryGetValue(k, out var key)) continue;
            // A second press before the frame saw a release: the release came in between.
            if (keysDown.Contains(key)) target.QueueKey(key, false);
            target.QueueKey(key, true);
            keysDown.Add(key);
        }
        foreach (var (engine, window) in Keys)
        {
            bool down = Raylib.IsKeyDown(window);
            if (keysDown.Contains(engine))
            {
                if (!down) { target.QueueKey(engine, false); keysDown.Remove(engine); }
                else if (Repeating.Contains(engine) && Raylib.IsKeyPressedRepeat(window)) target.QueueKeyRepeat(engine);
            }
            else if (down)
            {
                // Held without a queued press (the queue was full): still a press.
                target.QueueKey(engine, true);
                keysDown.Add(engine);
            }
        }
    }

    /// <summary>The drawing area on the screen: its top-left corner in screen pixels and its size.</summary>
    static (int x, int y, int w, int h) WindowRect()
    {
        var p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    void OnRawButton(int xButton, bool isDown, (int x, int y)? pointer)
    {
        int b = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (b < 0) return;
        if (pointer is var (x, y)) target.SetMousePosition(new Vector2(x, screenHeight() - y));
        if (isDown)
        {
            // Raw events come from anywhere on the screen; only presses on our window count.
            if (pointer == null || buttonsDown[b]) return;
            Button(b, true);
        }
        else if (buttonsDown[b]) Button(b, false);
    }

    /// <summary>Without raw events: the window library's per-frame state, which keeps a press seen in the same poll as its release.</summary>
    void PollButtons()
    {
        for (int b = 0; b < Buttons.Length; b++)
        {
            bool pressed = Raylib.IsMouseButtonPressed(Buttons[b]);
            bool down = Raylib.IsMouseButtonDown(Buttons[b]);
            if ((pressed || down) && !buttonsDown[b]) Button(b, true);
            if (!down && buttonsDown[b]) Button(b, false);
        }
    }

    void Button(int b, bool isDown)
    {
        buttonsDown[b] = isDown;
        target.QueueMouseButton(b, isDown);
    }

    /// <summary>
    /// When the input moves to another scene (a chooser) and back: what came meanwhile is
    /// dropped, and what is held now counts as told, so a key or button that closed the chooser
    /// does not reach the scene as a fresh press.
    /// </summary>
    public void Resync()
    {
        raw?.Drain((_, _, _) => { });
        while (Raylib.GetKeyPressed() != 0) { }
        while (Raylib.GetCharPressed() != 0) { }
        foreach (var (engine, window) in Keys)
        {
            bool down = Raylib.IsKeyDown(window);
            if (down) keysDown.Add(engine);
            else if (keysDown.Remove(engine)) target.QueueKey(engine, false);
        }
        for (int b = 0; b < Buttons.Length; b++)
            if (buttonsDown[b] && !Raylib.IsMouseButtonDown(Buttons[b])) Button(b, false);
    }

    public void Dispose() => raw?.Dispose();
}
