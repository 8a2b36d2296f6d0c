using System.Numerics;
using Raylib_cs;
using Tintsmith.Engine;

namespace Tintsmith.Desktop;

/// <summary>
/// Copies the window's keyboard and mouse into the engine's input, once per frame before the
/// scene runs. On X11 every pointer position, button transition and key transition comes from
/// the X server's raw events, in the order they happened, so each press counts, a chord keeps
/// its modifiers and a flick keeps its path however slow the frame: the engine's input queue
/// shows a press and release that came together on two frames. Typed text comes from the window
/// library and is put in the place of the key that typed it. Elsewhere the window library's
/// key queue, button state and pointer position are polled. The mouse is a mouse here: it is
/// not reported as a touch.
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
        (KeyCode.B, KeyboardKey.B), (KeyCode.E, KeyboardKey.E),
        (KeyCode.Alpha1, KeyboardKey.One), (KeyCode.Alpha2, KeyboardKey.Two),
        (KeyCode.Alpha3, KeyboardKey.Three), (KeyCode.Alpha4, KeyboardKey.Four),
        (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
        (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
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
    readonly RawInputEvents raw;
    readonly Action<RawEvent> onRaw;
    // Raw keys and the text they typed, waiting for their text from the window library.
    readonly List<Pending> pending = new();
    readonly Queue<string> chars = new();
    bool ctrlHeld;
    bool? focused; // as last logged
    int pollsWithoutMotion;
    Vector2 lastWindowPointer = new(float.NaN, float.NaN);

    /// <summary>A key transition, or the place of the text a key press typed (<see cref="text"/>), and how many polls it has waited.</summary>
    struct Pending
    {
        public KeyCode key;
        public bool isDown, text, repeat;
        public int polls;
    }

    /// <param name="display">an open X connection for the raw events, taken over; zero polls instead</param>
    public WindowInput(InputState input, Func<int> screenHeight, IntPtr display)
    {
        target = input;
        this.screenHeight = screenHeight;
        foreach (var (engine, window) in Keys) byWindowKey[window] = engine;
        raw = RawInputEvents.TryOpen(display, WindowRect);
        onRaw = OnRaw;
        Debug.Log(raw != null ? "pointer buttons from raw X input events" : "pointer buttons polled once per frame");
        if (raw != null) Debug.Log("pointer motion and keys from raw X input events");
    }

    public void Poll()
    {
        // Keys typed while another window has the focus are not ours: a change is worth a line.
        bool hasFocus = Raylib.IsWindowFocused();
        if (hasFocus != focused)
        {
            if (focused != null) Debug.Log(hasFocus ? "the window has the keyboard focus again" : "the window lost the keyboard focus");
            focused = hasFocus;
        }
        // Text first: the keys that typed it may be among the raw events drained next.
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) && c >= 0x20)
                chars.Enqueue(char.ConvertFromUtf32(c));
        }

        if (raw != null)
        {
            bool moved = false;
            raw.Drain(e =>
            {
                moved |= e.kind == RawKind.Motion;
                onRaw(e);
            });
            // Where no raw move came for a while (a warp, the first frame), the window library's position.
            pollsWithoutMotion = moved ? 0 : pollsWithoutMotion + 1;
            var m = Raylib.GetMousePosition();
            if (pollsWithoutMotion > 2 && m != lastWindowPointer) target.QueueMousePosition(new Vector2(m.X, screenHeight() - m.Y));
            lastWindowPointer = m;
            while (Raylib.GetKeyPressed() != 0) { }
            QueueRepeats();
        }
        else
        {
            var m = Raylib.GetMousePosition();
            target.SetMousePosition(new Vector2(m.X, screenHeight() - m.Y));
            PollButtons();
            // Keys and text after the buttons: typed right after a click, they wait behind the
            // click's transitions, so a field the click focuses gets them.
            PollKeys();
        }
        FlushKeys(endOfPoll: true);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) target.AddScroll(new Vector2(0, wheel));
    }

    void OnRaw(RawEvent e)
    {
        switch (e.kind)
        {
            case RawKind.Motion:
                // Moves off the window matter only to a drag that began on it.
                if (e.onWindow || buttonsDown[0] || buttonsDown[1] || buttonsDown[2])
                    target.QueueMousePosition(new Vector2(e.x, screenHeight() - e.y));
                break;
            case RawKind.Button:
                // The keys before it first, so a modifier pressed just before the click is held for it.
                FlushKeys(endOfPoll: false);
                OnRawButton(e.detail, e.isDown, e);
                break;
            case RawKind.Key:
                OnRawKey(e.detail, e.isDown, e.onWindow);
                break;
        }
    }

    void OnRawKey(int keysym, bool isDown, bool pointerOnWindow)
    {
        var windowKey = WindowKey(keysym);
        byWindowKey.TryGetValue(windowKey, out var key);
        if (windowKey is KeyboardKey.LeftControl or KeyboardKey.RightControl) ctrlHeld = isDown;
        if (isDown)
        {
            // Keys come from every keyboard on the display; only those typed into our window count.
            if (!Raylib.IsWindowFocused() && !(raw.focusFollowsPointer && pointerOnWindow)) return;
            if (key != KeyCode.None)
            {
                pending.Add(new Pending { key = key, isDown = true });
                keysDown.Add(key);
            }
            // With Ctrl held a key types nothing (the window library drops control characters).
            if (Types(keysym) && !ctrlHeld) pending.Add(new Pending { text = true });
        }
        else if (key != KeyCode.None && keysDown.Remove(key)) pending.Add(new Pending { key = key, isDown = false });
    }

    /// <summary>
    /// Hands the waiting keys to the engine in order, each typed character in the place of the key
    /// press that typed it. A press whose text has not come yet holds back what follows it for
    /// one poll (the window library reads its events a little before we do); text that no key
    /// accounts for (an input method's) goes last.
    /// </summary>
    void FlushKeys(bool endOfPoll)
    {
        int used = 0;
        for (; used < pending.Count; used++)
        {
            var p = pending[used];
            if (p.repeat) { target.QueueKeyRepeat(p.key); continue; }
            if (!p.text) { target.QueueKey(p.key, p.isDown); continue; }
            if (chars.Count > 0)
            {
                target.QueueText(chars.Dequeue());
                continue;
            }
            if (p.polls >= 1) continue; // no text came for it
            if (endOfPoll) p.polls++;
            pending[used] = p;
            break;
        }
        pending.RemoveRange(0, used);
        if (pending.Count == 0 && endOfPoll)
            while (chars.Count > 0) target.QueueText(chars.Dequeue());
    }

    /// <summary>Whether a key press types a character: a printable unshifted keysym (Latin-1 or Unicode).</summary>
    static bool Types(int keysym) => keysym is (>= 0x20 and <= 0x7e) or (>= 0xa0 and <= 0xff) or (>= 0x01000100 and <= 0x0110FFFF);

    /// <summary>The window library's key for an X keysym, so the engine's key table serves both.</summary>
    static KeyboardKey WindowKey(int keysym) => keysym switch
    {
        >= 0x61 and <= 0x7a => (KeyboardKey)(keysym - 0x20), // letters, as upper case
        >= 0x20 and <= 0x60 => (KeyboardKey)keysym,          // digits and punctuation are their ASCII
        0xff1b => KeyboardKey.Escape, 0xff08 => KeyboardKey.Backspace, 0xffff => KeyboardKey.Delete,
        0xff0d => KeyboardKey.Enter, 0xff8d => KeyboardKey.KpEnter, 0xff09 => KeyboardKey.Tab,
        0xff51 => KeyboardKey.Left, 0xff52 => KeyboardKey.Up, 0xff53 => KeyboardKey.Right, 0xff54 => KeyboardKey.Down,
        0xff50 => KeyboardKey.Home, 0xff57 => KeyboardKey.End, 0xff63 => KeyboardKey.Insert,
        0xff55 => KeyboardKey.PageUp, 0xff56 => KeyboardKey.PageDown,
        0xffe1 => KeyboardKey.LeftShift, 0xffe2 => KeyboardKey.RightShift,
        0xffe3 => KeyboardKey.LeftControl, 0xffe4 => KeyboardKey.RightControl,
        0xffe9 => KeyboardKey.LeftAlt, 0xffea => KeyboardKey.RightAlt,
        >= 0xffbe and <= 0xffc9 => (KeyboardKey)((int)KeyboardKey.F1 + keysym - 0xffbe),
        _ => KeyboardKey.Null,
    };

    /// <summary>The window's auto-repeat of held editing keys: a fresh "went down" each time.</summary>
    void QueueRepeats()
    {
        foreach (var (engine, window) in Keys)
            if (keysDown.Contains(engine) && Repeating.Contains(engine) && Raylib.IsKeyPressedRepeat(window))
                pending.Add(new Pending { key = engine, isDown = true, repeat = true });
    }

    /// <summary>Without raw events: the window library's key queue for presses (and the text they typed), its key state for releases.</summary>
    void PollKeys()
    {
        KeyboardKey k;
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        while ((k = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null)
        {
            if (byWindowKey.TryGetValue(k, out var key))
            {
                // A second press before the frame saw a release: the release came in between.
                if (keysDown.Contains(key)) pending.Add(new Pending { key = key, isDown = false });
                pending.Add(new Pending { key = key, isDown = true });
                keysDown.Add(key);
            }
            // Printable keys are their ASCII code in the window library.
            if ((int)k is >= 32 and <= 96 && !ctrl) pending.Add(new Pending { text = true });
        }
        foreach (var (engine, window) in Keys)
        {
            bool down = Raylib.IsKeyDown(window);
            if (keysDown.Contains(engine))
            {
                if (!down) { pending.Add(new Pending { key = engine, isDown = false }); keysDown.Remove(engine); }
                else if (Repeating.Contains(engine) && Raylib.IsKeyPressedRepeat(window)) pending.Add(new Pending { key = engine, repeat = true });
            }
            else if (down)
            {
                // Held without a queued press (the queue was full): still a press.
                pending.Add(new Pending { key = engine, isDown = true });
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

    void OnRawButton(int xButton, bool isDown, RawEvent e)
    {
        int b = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (b < 0) return;
        var at = new Vector2(e.x, screenHeight() - e.y);
        if (isDown)
        {
            // Raw events come from anywhere on the screen; only presses on our window count.
            if (!e.onWindow || buttonsDown[b]) return;
            Button(b, true, at);
        }
        else if (buttonsDown[b]) Button(b, false, at);
    }

    /// <summary>Without raw events: the window library's per-frame state, which keeps a press seen in the same poll as its release.</summary>
    void PollButtons()
    {
        for (int b = 0; b < Buttons.Length; b++)
        {
            bool pressed = Raylib.IsMouseButtonPressed(Buttons[b]);
            bool down = Raylib.IsMouseButtonDown(Buttons[b]);
            if ((pressed || down) && !buttonsDown[b]) Button(b, true, null);
            if (!down && buttonsDown[b]) Button(b, false, null);
        }
    }

    void Button(int b, bool isDown, Vector2? at)
    {
        buttonsDown[b] = isDown;
        target.QueueMouseButton(b, isDown, at);
    }

    /// <summary>
    /// When the input moves to another scene (a chooser) and back: what came meanwhile is
    /// dropped, and what is held now counts as told, so a key or button that closed the chooser
    /// does not reach the scene as a fresh press.
    /// </summary>
    public void Resync()
    {
        raw?.Drain(_ => { });
        pending.Clear();
        chars.Clear();
        while (Raylib.GetKeyPressed() != 0) { }
        while (Raylib.GetCharPressed() != 0) { }
        foreach (var (engine, window) in Keys)
        {
            bool down = Raylib.IsKeyDown(window);
            if (down) keysDown.Add(engine);
            else if (keysDown.Remove(engine)) target.QueueKey(engine, false);
        }
        for (int b = 0; b < Buttons.Length; b++)
            if (buttonsDown[b] && !Raylib.IsMouseButtonDown(Buttons[b])) Button(b, false, null);
    }

    public void Dispose() => raw?.Dispose();
}
