using System.Numerics;
using Raylib_cs;
using Tintsmith.Engine;

namespace Tintsmith.Desktop;

/// <summary>
/// Copies the window's keyboard, mouse and clipboard into the engine's <see cref="Input"/>,
/// once per frame before the scene runs.
/// </summary>
public sealed class WindowInput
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
        (KeyCode.A, KeyboardKey.A), (KeyCode.C, KeyboardKey.C), (KeyCode.V, KeyboardKey.V),
        (KeyCode.X, KeyboardKey.X), (KeyCode.Z, KeyboardKey.Z),
    ];

    // Held keys send a fresh "went down" on the window's auto-repeat, so holding Backspace
    // keeps deleting and holding an arrow keeps moving the caret.
    static readonly HashSet<KeyCode> Repeating =
    [
        KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
    ];

    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    // A press and release that both land between two polls would otherwise never be seen as
    // held; the release is kept for the next frame so the app sees down, then up.
    readonly HashSet<KeyCode> keyReleaseLater = new();
    readonly bool[] buttonReleaseLater = new bool[3];

    public WindowInput()
    {
        Input.clipboardReader = () => Raylib.GetClipboardText_() ?? "";
    }

    public void Poll(float dt)
    {
        foreach (var (engine, window) in Keys)
        {
            if (keyReleaseLater.Remove(engine)) Input.SetKey(engine, false);
            bool pressed = Raylib.IsKeyPressed(window);
            bool down = Raylib.IsKeyDown(window);
            if (pressed || down) Input.SetKey(engine, true);
            if (pressed && !down) keyReleaseLater.Add(engine);
            else if (!down) Input.SetKey(engine, false);
            else if (!pressed && Repeating.Contains(engine) && Raylib.IsKeyPressedRepeat(window))
            {
                Input.SetKey(engine, false);
                Input.SetKey(engine, true);
            }
        }

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) && c >= 0x20)
                Input.AddTyped(char.ConvertFromUtf32(c));
        }

        var m = Raylib.GetMousePosition();
        Input.SetMousePosition(new Vector2(m.X, Screen.height - m.Y));

        for (int b = 0; b < Buttons.Length; b++)
        {
            if (buttonReleaseLater[b]) { buttonReleaseLater[b] = false; Input.SetMouseButton(b, false); continue; }
            bool pressed = Raylib.IsMouseButtonPressed(Buttons[b]);
            bool down = Raylib.IsMouseButtonDown(Buttons[b]);
            if (pressed || down) Input.SetMouseButton(b, true);
            if (pressed && !down) buttonReleaseLater[b] = true;
            else if (!down) Input.SetMouseButton(b, false);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.AddScroll(new Vector2(0, wheel));

        Input.MouseAsTouch(dt);
    }
}
