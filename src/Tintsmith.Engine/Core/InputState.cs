using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>Modifier keys held when a key or button went down.</summary>
[Flags]
public enum KeyModifiers : byte { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>
/// One key press (or auto-repeat) or one piece of typed text, in the order they came: the
/// editing keys and the text of a frame in one list, so a field deletes and inserts in the
/// order the user typed. <see cref="key"/> is <see cref="KeyCode.None"/> for text.
/// </summary>
public readonly record struct KeyEvent(KeyCode key, string? text, KeyModifiers modifiers, bool repeat = false)
{
    public bool control => (modifiers & KeyModifiers.Control) != 0;
    public bool shift => (modifiers & KeyModifiers.Shift) != 0;
}

/// <summary>
/// One pointer event of a frame, in order: a move (<see cref="button"/> -1) to where the window
/// system saw the pointer, or a button going down or up where it happened. Positions are in
/// window pixels, origin bottom left, y up.
/// </summary>
public readonly record struct PointerEvent(int button, bool isDown, Vector2 position, KeyModifiers modifiers)
{
    public bool isMove => button < 0;
}

/// <summary>
/// The input of one host. A backend writes it before each frame: either at once
/// (<see cref="SetKey"/>, <see cref="SetMouseButton"/>) or through the event queue
/// (<see cref="QueueKey"/>, <see cref="QueueMouseButton"/>, <see cref="QueueMousePosition"/>,
/// <see cref="QueueText"/>), which keeps every transition: a press and release that arrive
/// between two frames show as down in one frame and up in the next, so no quick click or tap is
/// lost however slow the frames are. Each key and button press carries the modifiers held at
/// that point of the queue, so a chord typed in one burst keeps its Ctrl even when the Ctrl's
/// release shows in the same frame as the key.
/// </summary>
public sealed class InputState
{
    readonly HashSet<KeyCode> held = new(), down = new(), up = new();
    readonly Dictionary<KeyCode, KeyModifiers> downModifiers = new();
    readonly bool[] buttons = new bool[3], buttonsDown = new bool[3], buttonsUp = new bool[3];
    readonly Vector2[] buttonDownAt = new Vector2[3];
    readonly List<Touch> touches = new();
    enum Kind : byte { Button, Key, KeyRepeat, Text, Motion }
    readonly List<(Kind kind, int code, bool isDown, string? text, Vector2? at)> queued = new();
    // What changed in the frame being filled, so a second change of the same key waits a frame.
    readonly HashSet<int> changedThisFrame = new();
    readonly List<KeyEvent> keyEvents = new();
    readonly List<PointerEvent> pointerEvents = new();
    string typed = "";

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public string inputString => typed;
    public int touchCount => touches.Count;
    public int queuedCount => queued.Count;
    /// <summary>This frame's key presses, repeats and typed text, in the order they came.</summary>
    public IReadOnlyList<KeyEvent> keys => keyEvents;
    /// <summary>This frame's pointer moves and button transitions, in the order they came.</summary>
    public IReadOnlyList<PointerEvent> pointer => pointerEvents;

    public Touch GetTouch(int i) => touches[i];
    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => down.Contains(k);
    /// <summary>Whether the key went down this frame, and the modifiers held when it did.</summary>
    public bool GetKeyDown(KeyCode k, out KeyModifiers modifiers)
    {
        bool d = down.Contains(k);
        modifiers = d && downModifiers.TryGetValue(k, out var m) ? m : d ? Modifiers() : KeyModifiers.None;
        return d;
    }
    public bool GetKeyUp(KeyCode k) => up.Contains(k);
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && buttons[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && buttonsDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && buttonsUp[b];
    /// <summary>Where the button's latest press happened (the pointer may have moved on since).</summary>
    public Vector2 GetMouseButtonDownPosition(int b) => b is >= 0 and < 3 ? buttonDownAt[b] : mousePosition;

    /// <summary>The modifier keys held now.</summary>
    public KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (held.Contains(KeyCode.LeftShift) || held.Contains(KeyCode.RightShift)) m |= KeyModifiers.Shift;
        if (held.Contains(KeyCode.LeftControl) || held.Contains(KeyCode.RightControl)) m |= KeyModifiers.Control;
        if (held.Contains(KeyCode.LeftAlt) || held.Contains(KeyCode.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }

    public void SetKey(KeyCode k, bool isDown)
    {
        if (isDown)
        {
            if (!held.Add(k)) return;
            downModifiers[k] = Modifiers();
            down.Add(k);
            keyEvents.Add(new KeyEvent(k, null, downModifiers[k]));
        }
        else if (held.Remove(k)) up.Add(k);
    }

    public void SetMouseButton(int b, bool isDown)
    {
        if (b is < 0 or >= 3 || buttons[b] == isDown) return;
        buttons[b] = isDown;
        if (isDown) { buttonsDown[b] = true; buttonDownAt[b] = mousePosition; }
        else buttonsUp[b] = true;
        pointerEvents.Add(new PointerEvent(b, isDown, mousePosition, Modifiers()));
    }

    /// <summary>Queues a key transition; it shows in the first frame that has not changed that key yet.</summary>
    public void QueueKey(KeyCode k, bool isDown) => queued.Add((Kind.Key, (int)k, isDown, null, null));

    /// <summary>Queues the auto-repeat of a held key: a fresh "went down" without a release.</summary>
    public void QueueKeyRepeat(KeyCode k) => queued.Add((Kind.KeyRepeat, (int)k, true, null, null));

    /// <summary>
    /// Queues a button transition (0 left, 1 right, 2 middle), at a window position where the
    /// backend knows it (y up), else wherever the pointer is when it is applied.
    /// </summary>
    public void QueueMouseButton(int b, bool isDown, Vector2? at = null)
    {
        if (b is >= 0 and < 3) queued.Add((Kind.Button, b, isDown, null, at));
    }

    /// <summary>Queues a pointer position the window system reported (y up), in its place among the transitions.</summary>
    public void QueueMousePosition(Vector2 p) => queued.Add((Kind.Motion, 0, false, null, p));

    /// <summary>Queues typed text in its place among the keys: after the keys queued before it, before those after.</summary>
    public void QueueText(string s)
    {
        if (!string.IsNullOrEmpty(s)) queued.Add((Kind.Text, 0, true, s, null));
    }

    /// <summary>
    /// Moves queued transitions into this frame, in arrival order, stopping at the first one
    /// whose key or button already changed in this frame: the rest wait for the next frame.
    /// </summary>
    public void ApplyQueued()
    {
        if (queued.Count == 0) return;
        changedThisFrame.Clear();
        int used = 0;
        for (; used < queued.Count; used++)
        {
            var (kind, code, isDown, text, at) = queued[used];
            if (kind == Kind.Text)
            {
                typed += text;
                keyEvents.Add(new KeyEvent(KeyCode.None, text, Modifiers()));
                continue;
            }
            if (kind == Kind.Motion)
            {
                SetMousePosition(at!.Value);
                continue;
            }
            bool isKey = kind != Kind.Button;
            if (kind == Kind.KeyRepeat)
            {
                if (!held.Contains((KeyCode)code)) continue; // released since
            }
            else if (isKey ? held.Contains((KeyCode)code) == isDown : buttons[code] == isDown)
                continue; // already in that state: nothing changes
            int id = isKey ? code + 16 : code;
            if (!changedThisFrame.Add(id)) break;
            if (kind == Kind.KeyRepeat)
            {
                var k = (KeyCode)code;
                down.Add(k);
                downModifiers[k] = Modifiers();
                keyEvents.Add(new KeyEvent(k, null, downModifiers[k], repeat: true));
            }
            else if (isKey) SetKey((KeyCode)code, isDown);
            else
            {
                if (at is { } p) SetMousePosition(p);
                SetMouseButton(code, isDown);
            }
        }
        queued.RemoveRange(0, used);
    }

    public void SetMousePosition(Vector2 p)
    {
        if (p == mousePosition) return;
        mouseDelta += p - mousePosition;
        mousePosition = p;
        pointerEvents.Add(new PointerEvent(-1, false, p, KeyModifiers.None));
    }

    public void AddScroll(Vector2 d) => mouseScrollDelta += d;
    /// <summary>
    /// Typed text. Behind queued button transitions it waits its turn, so text typed right after
    /// a click on a field reaches the field that the click's release focuses. It goes before the
    /// keys queued with it: the window gives keys and text apart, and a fast typist's Enter
    /// follows the letters. A backend that knows where the text came among the keys uses
    /// <see cref="QueueText"/> instead.
    /// </summary>
    public void AddTyped(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        int after = queued.FindLastIndex(q => q.kind is Kind.Button or Kind.Text);
        if (after < 0)
        {
            typed += s;
            keyEvents.Add(new KeyEvent(KeyCode.None, s, Modifiers()));
        }
        else queued.Insert(after + 1, (Kind.Text, 0, true, s, null));
    }

    public void SetTouches(IEnumerable<Touch> list)
    {
        touches.Clear();
        touches.AddRange(list);
    }

    /// <summary>Clears the one-frame flags; the scene calls it after each frame.</summary>
    public void EndFrame()
    {
        down.Clear();
        up.Clear();
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        mouseDelta = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        typed = "";
        keyEvents.Clear();
        pointerEvents.Clear();
    }
}
