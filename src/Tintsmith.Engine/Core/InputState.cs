using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>
/// The input of one host. A backend writes it before each frame: either at once
/// (<see cref="SetKey"/>, <see cref="SetMouseButton"/>) or through the event queue
/// (<see cref="QueueKey"/>, <see cref="QueueMouseButton"/>), which keeps every transition: a
/// press and release that arrive between two frames show as down in one frame and up in the
/// next, so no quick click or tap is lost however slow the frames are.
/// </summary>
public sealed class InputState
{
    readonly HashSet<KeyCode> held = new(), down = new(), up = new();
    readonly bool[] buttons = new bool[3], buttonsDown = new bool[3], buttonsUp = new bool[3];
    readonly List<Touch> touches = new();
    enum Kind : byte { Button, Key, KeyRepeat, Text }
    readonly List<(Kind kind, int code, bool isDown, string? text)> queued = new();
    // What changed in the frame being filled, so a second change of the same key waits a frame.
    readonly HashSet<int> changedThisFrame = new();
    string typed = "";

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public string inputString => typed;
    public int touchCount => touches.Count;
    public int queuedCount => queued.Count;

    public Touch GetTouch(int i) => touches[i];
    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => down.Contains(k);
    public bool GetKeyUp(KeyCode k) => up.Contains(k);
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && buttons[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && buttonsDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && buttonsUp[b];

    public void SetKey(KeyCode k, bool isDown)
    {
        if (isDown) { if (held.Add(k)) down.Add(k); }
        else if (held.Remove(k)) up.Add(k);
    }

    public void SetMouseButton(int b, bool isDown)
    {
        if (b is < 0 or >= 3 || buttons[b] == isDown) return;
        buttons[b] = isDown;
        if (isDown) buttonsDown[b] = true; else buttonsUp[b] = true;
    }

    /// <summary>Queues a key transition; it shows in the first frame that has not changed that key yet.</summary>
    public void QueueKey(KeyCode k, bool isDown) => queued.Add((Kind.Key, (int)k, isDown, null));

    /// <summary>Queues the auto-repeat of a held key: a fresh "went down" without a release.</summary>
    public void QueueKeyRepeat(KeyCode k) => queued.Add((Kind.KeyRepeat, (int)k, true, null));

    /// <summary>Queues a button transition (0 left, 1 right, 2 middle).</summary>
    public void QueueMouseButton(int b, bool isDown)
    {
        if (b is >= 0 and < 3) queued.Add((Kind.Button, b, isDown, null));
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
            var (kind, code, isDown, text) = queued[used];
            if (kind == Kind.Text)
            {
                typed += text;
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
            if (kind == Kind.KeyRepeat) down.Add((KeyCode)code);
            else if (isKey) SetKey((KeyCode)code, isDown);
            else SetMouseButton(code, isDown);
        }
        queued.RemoveRange(0, used);
    }

    public void SetMousePosition(Vector2 p)
    {
        mouseDelta += p - mousePosition;
        mousePosition = p;
    }

    public void AddScroll(Vector2 d) => mouseScrollDelta += d;
    /// <summary>
    /// Typed text. Behind queued button transitions it waits its turn, so text typed right after
    /// a click on a field reaches the field that the click's release focuses. It goes before the
    /// keys queued with it: the window gives keys and text apart, and a fast typist's Enter
    /// follows the letters.
    /// </summary>
    public void AddTyped(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        int after = queued.FindLastIndex(q => q.kind is Kind.Button or Kind.Text);
        if (after < 0) typed += s;
        else queued.Insert(after + 1, (Kind.Text, 0, true, s));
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
    }
}
