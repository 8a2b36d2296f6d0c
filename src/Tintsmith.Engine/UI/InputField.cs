using System.Text;

namespace Tintsmith.Engine.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A single-line text input. A click focuses it (an accent underline and a blinking caret show
/// it); a click elsewhere, Enter or Escape ends the edit, keeping the text. The Enter or Escape
/// that ends it is the field's (<see cref="EventSystem.KeyboardOwner"/>), not the app's. <see cref="onValueChanged"/> is raised for every
/// change of the text (each typed character, each deletion, a paste), <see cref="onEndEdit"/> when
/// focus goes.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDragHandler
{
    Text? textComponentValue;
    Graphic? placeholderValue;

    // The layout pass puts the value into the text and shows or hides the placeholder.
    public Text? textComponent { get => textComponentValue; set => LayoutVersion.SetRef(ref textComponentValue, value); }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get => placeholderValue; set => LayoutVersion.SetRef(ref placeholderValue, value); }
    /// <summary>Most characters the text may hold; 0: no limit.</summary>
    public int characterLimit;
    public ContentType contentType;
    public Color caretColor = UIStyle.text;
    public Color selectionColor = UIStyle.selection;
    public Color focusColor = UIStyle.accent;
    /// <summary>Seconds for one on-off cycle of the caret.</summary>
    public float caretBlinkPeriod = 1.06f;
    /// <summary>A click that focuses the field selects all of its text, so typing replaces it (a path or an address).</summary>
    public bool selectAllOnFocus;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();

    string value = "";
    int caret, anchor;
    bool focused;
    float blinkStart;
    float scrollOffset;
    KeyCode repeatKey;
    float repeatTimer;

    const float RepeatDelay = 0.45f, RepeatInterval = 0.035f;

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string s) => SetText(s, false);

    public bool isFocused => focused;
    public int caretPosition => caret;
    public int selectionStart => Math.Min(caret, anchor);
    public int selectionEnd => Math.Max(caret, anchor);
    public bool hasSelection => caret != anchor;

    void SetText(string s, bool notify)
    {
        s ??= "";
        if (characterLimit > 0 && s.Length > characterLimit) s = s.Substring(0, characterLimit);
        if (s == value) return;
        value = s;
        LayoutVersion.Changed();
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        SyncChildren();
        if (notify) onValueChanged.Invoke(value);
    }

    void SyncChildren()
    {
        if (textComponent != null) textComponent.text = value;
        if (placeholder != null)
        {
            bool show = value.Length == 0;
            if (placeholder.enabled != show) placeholder.enabled = show;
        }
    }

    // ---- focus -----------------------------------------------------------------------------

    public void ActivateInputField()
    {
        if (focused || !IsInteractable()) return;
        var es = EventSystem.For(gameObject.scene);
        if (es != null && es.focusedInput != null && es.focusedInput != this) es.focusedInput.DeactivateInputField();
        focused = true;
        LayoutVersion.Changed();
        if (es != null) es.focusedInput = this;
        caret = anchor = value.Length;
        ResetBlink();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        LayoutVersion.Changed();
        anchor = caret;
        var es = EventSystem.For(gameObject.scene);
        if (es != null && es.focusedInput == this) es.focusedInput = null;
        onEndEdit.Invoke(value);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SyncChildren();
    }

    // The keyboard stays with the original.
    protected internal override void OnCloned()
    {
        base.OnCloned();
        focused = false;
        anchor = caret;
        repeatKey = KeyCode.None;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!focused) return;
        // Shift+click stretches the selection from where it was anchored.
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        PlaceCaret(e.position.X, extend: shift);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        if (focused) return;
        ActivateInputField();
        if (selectAllOnFocus) anchor = 0;
        else PlaceCaret(e.position.X, extend: false);
    }

    // A drag over a focused field selects; over an unfocused one inside a scroll view it is the
    // scroll view's, so a list of fields still scrolls. Elsewhere it focuses and selects.
    IDragHandler? outerDrag;

    public void OnBeginDrag(PointerEventData e)
    {
        outerDrag = null;
        if (!IsInteractable()) return;
        if (!focused)
        {
            for (var t = transform.parent; t != null && outerDrag == null; t = t.parent)
                foreach (var c in t.gameObject.components)
                    if (c is IDragHandler d && c.isActiveAndEnabled) { outerDrag = d; break; }
            if (outerDrag != null)
            {
                outerDrag.OnBeginDrag(e);
                return;
            }
            ActivateInputField();
        }
        PlaceCaret(e.pressPosition.X, extend: false);
        PlaceCaret(e.position.X, extend: true);
    }

    public void OnDrag(PointerEventData e)
    {
        if (outerDrag != null) outerDrag.OnDrag(e);
        else if (focused) PlaceCaret(e.position.X, extend: true);
    }

    public void OnEndDrag(PointerEventData e)
    {
        outerDrag?.OnEndDrag(e);
        outerDrag = null;
    }

    /// <summary>The caret to the gap between characters nearest a window x; the anchor stays with <paramref name="extend"/>.</summary>
    void PlaceCaret(float windowX, bool extend)
    {
        if (textComponent == null) return;
        var rt = textComponent.rectTransform;
        if (rt == null || !rt.laidOut) return;
        float k = rt.pixelsPerUnit;
        float x = (windowX - rt.screenRect.x) / MathF.Max(1e-6f, k);
        int best = 0;
        float bestDist = MathF.Abs(x);
        for (int i = 1; i <= value.Length; i++)
        {
            float d = MathF.Abs(textComponent.Measure(value.Substring(0, i)) - x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        caret = best;
        if (!extend) anchor = best;
        LayoutVersion.Changed();
        ResetBlink();
    }

    void ResetBlink() => blinkStart = Time.time;

    /// <summary>Whether the caret is in the visible half of its blink now.</summary>
    public bool caretVisible
    {
        get
        {
            if (!focused) return false;
            float p = MathF.Max(0.01f, caretBlinkPeriod);
            float t = (Time.time - blinkStart) % p;
            return t < p / 2;
        }
    }

    // ---- keyboard ---------------------------------------------------------------------------

    /// <summary>Takes this frame's keys and typed text; the event system calls it while the field has focus.</summary>
    internal void ProcessKeyboard()
    {
        if (!focused) return;
        if (!IsInteractable() || !isActiveAndEnabled) { DeactivateInputField(); return; }
        // The caret is kept in view by the layout pass: while the keyboard is here it runs each frame.
        LayoutVersion.Changed();

        // Keys and text in the order they were typed, each with the modifiers it was typed with:
        // Backspaces before letters delete before the letters go in, and a quick Ctrl+A is a
        // chord even if Ctrl is up again by the frame that shows it.
        var keys = Input.keys;
        bool fired = false;
        for (int i = 0; i < keys.Count; i++)
        {
            var ev = keys[i];
            if (ev.key == KeyCode.None)
            {
                // One change per character, as if each had been a keystroke of its own.
                if (ev.control || ev.text == null) continue;
                for (int j = 0; j < ev.text.Length; j++)
                    if (!char.IsControl(ev.text[j])) Insert(ev.text[j].ToString());
                continue;
            }
            if (Repeats(ev.key))
            {
                repeatKey = ev.key;
                repeatTimer = -RepeatDelay;
                fired = true;
            }
            if (Key(ev.key, ev.control, ev.shift))
            {
                // After the text before it: a fast typist's last letter and Enter can share a frame.
                if (EventSystem.For(gameObject.scene) is { } es)
                {
                    es.keysTakenBy = this;
                    es.keysTakenFrame = Time.frameCount;
                }
                DeactivateInputField();
                return;
            }
        }
        // A held editing key repeats at the field's own pace between the window's repeats.
        if (!fired && repeatKey != KeyCode.None && Input.GetKey(repeatKey))
        {
            repeatTimer += Time.deltaTime;
            if (repeatTimer >= RepeatInterval)
            {
                repeatTimer -= RepeatInterval;
                Key(repeatKey, false, (Input.modifiers & KeyModifiers.Shift) != 0);
            }
        }
        if (repeatKey != KeyCode.None && !Input.GetKey(repeatKey)) repeatKey = KeyCode.None;
    }

    static bool Repeats(KeyCode k) => k is KeyCode.Backspace or KeyCode.Delete or KeyCode.LeftArrow or KeyCode.RightArrow;

    /// <summary>One key press on the focused field; true for a key that ends the edit (Enter, Escape).</summary>
    bool Key(KeyCode k, bool ctrl, bool shift)
    {
        if (ctrl)
        {
            if (k == KeyCode.A) { anchor = 0; caret = value.Length; ResetBlink(); }
            if (k is KeyCode.C or KeyCode.X && hasSelection)
            {
                Application.platform.SetClipboardText(value.Substring(Math.Min(anchor, caret), Math.Abs(anchor - caret)));
                if (k == KeyCode.X) DeleteSelection();
            }
            if (k == KeyCode.V) Insert(Input.clipboard);
        }
        switch (k)
        {
            case KeyCode.Backspace:
                if (hasSelection) DeleteSelection();
                else if (caret > 0) Replace(caret - 1, caret, "");
                break;
            case KeyCode.Delete:
                if (hasSelection) DeleteSelection();
                else if (caret < value.Length) Replace(caret, caret + 1, "");
                break;
            case KeyCode.LeftArrow: Move(hasSelection && !shift ? selectionStart : caret - 1, shift); break;
            case KeyCode.RightArrow: Move(hasSelection && !shift ? selectionEnd : caret + 1, shift); break;
            case KeyCode.Home: Move(0, shift); break;
            case KeyCode.End: Move(value.Length, shift); break;
            case KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Escape: return true;
        }
        return false;
    }

    void Move(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, value.Length);
        if (!extend) anchor = caret;
        ResetBlink();
    }

    void DeleteSelection() => Replace(selectionStart, selectionEnd, "");

    /// <summary>Typed or pasted text at the caret, over the selection, filtered by the content type and the limit.</summary>
    void Insert(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        int start = selectionStart, end = selectionEnd;
        string rest = value.Remove(start, end - start);
        // Facts about the kept text, found once: a long paste must not rescan it per character.
        bool restHasMinus = rest.Contains('-'), startsWithMinus = rest.StartsWith('-'), dotTaken = rest.Contains('.');
        var sb = new StringBuilder();
        foreach (var ch0 in s)
        {
            char ch = ch0;
            if (char.IsControl(ch)) continue;   // line breaks and tabs too
            // Only the very front of the text can take a minus, and nothing goes in front of one.
            bool atFront = start + sb.Length == 0;
            bool beforeMinus = atFront && startsWithMinus;
            if (!Accepts(ref ch, atFront, beforeMinus, restHasMinus, dotTaken)) continue;
            if (characterLimit > 0 && rest.Length + sb.Length >= characterLimit) break;
            if (ch == '.') dotTaken = true;
            sb.Append(ch);
        }
        // Nothing of it allowed: the selection stays as it was.
        if (sb.Length == 0) return;
        Replace(start, end, sb.ToString());
    }

    /// <summary>Whether a character may go into the text, given where it goes and what the text holds.</summary>
    bool Accepts(ref char ch, bool atFront, bool beforeMinus, bool hasMinus, bool dotTaken)
    {
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (ch is >= '0' and <= '9') return !beforeMinus;
                if (ch == '-') return atFront && !hasMinus;
                return false;
            case ContentType.DecimalNumber:
                if (ch == ',') ch = '.';
                if (ch is >= '0' and <= '9') return !beforeMinus;
                if (ch == '-') return atFront && !hasMinus;
                if (ch == '.') return !dotTaken && !beforeMinus;
                return false;
            default:
                return true;
        }
    }

    void Replace(int start, int end, string with)
    {
        var next = value.Substring(0, start) + with + value.Substring(end);
        caret = anchor = start + with.Length;
        ResetBlink();
        if (next == value) return;
        value = next;
        SyncChildren();
        onValueChanged.Invoke(value);
    }

    // ---- layout and drawing --------------------------------------------------------------------

    internal override void LayoutSelf(in Rect parentRect)
    {
        base.LayoutSelf(parentRect);
        SyncChildren();
    }

    // Keeps the caret in view: long text slides left inside its (clipped) area.
    internal override void LayoutDone()
    {
        if (textComponent == null) return;
        var rt = textComponent.rectTransform;
        if (rt == null || !rt.laidOut) return;
        float off = 0;
        // Unfocused text sits at its start; measuring it would cost a substring every frame.
        if (focused)
        {
            float width = rt.layoutRect.width;
            float caretX = textComponent.Measure(value.Substring(0, Math.Min(caret, value.Length)));
            off = scrollOffset;
            if (caretX - off > width - 2) off = caretX - width + 2;
            else if (caretX - off < 0) off = caretX;
            off = MathF.Max(0, off);
        }
        if (MathF.Abs(off - scrollOffset) < 1e-4f) return;
        rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X - (off - scrollOffset), rt.anchoredPosition.Y);
        scrollOffset = off;
        UILayout.Relayout(rt);
    }

    /// <summary>Selection highlight, under the text.</summary>
    internal override void DrawUnder(UIDrawContext ctx)
    {
        if (!focused || !hasSelection || textComponent == null) return;
        var rt = textComponent.rectTransform;
        if (rt == null) return;
        var tr = rt.screenRect;
        float k = rt.pixelsPerUnit;
        float x0 = tr.x + textComponent.Measure(value.Substring(0, selectionStart)) * k;
        float x1 = tr.x + textComponent.Measure(value.Substring(0, selectionEnd)) * k;
        float h = textComponent.fontSize * UIStyle.lineHeight * k;
        var r = new Rect(x0, tr.y + (tr.height - h) / 2, x1 - x0, h);
        var saved = ctx.clip;
        ctx.clip = TextClip(textComponent, ctx.clip);
        ctx.AddRect(r, selectionColor);
        ctx.clip = saved;
    }

    /// <summary>Caret and focus underline, over the text.</summary>
    internal override void DrawOver(UIDrawContext ctx)
    {
        if (!focused) return;
        var own = rectTransform;
        if (own == null) return;
        var fr = own.screenRect;
        float k = own.pixelsPerUnit;
        float lineH = 2f * k;
        ctx.AddRect(new Rect(fr.x, fr.yMax - lineH, fr.width, lineH), focusColor);
        if (!caretVisible || textComponent == null) return;
        var rt = textComponent.rectTransform;
        if (rt == null) return;
        var tr = rt.screenRect;
        float tk = rt.pixelsPerUnit;
        float x = tr.x + textComponent.Measure(value.Substring(0, caret)) * tk;
        float h = textComponent.fontSize * UIStyle.lineHeight * tk;
        var saved = ctx.clip;
        ctx.clip = TextClip(textComponent, ctx.clip);
        ctx.AddRect(new Rect(x, tr.y + (tr.height - h) / 2, MathF.Max(1f, 1.5f * tk), h), caretColor);
        ctx.clip = saved;
    }

    // The text's parent (the text area) bounds what may show of it.
    Rect TextClip(Text text, Rect clip)
    {
        var area = text.transform.parent?.gameObject.GetComponent<RectTransform>();
        if (area == null || area == rectTransform) area = rectTransform;
        var a = area.screenRect;
        return clip.width < 0 ? a : clip.Intersect(a);
    }
}
