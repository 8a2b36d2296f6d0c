using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Routes the pointer and the keyboard to the UI, once per frame before the behaviours run,
/// against the rects of the last layout pass: what was on screen when the user pointed.
/// The pointer goes to the top-most raycast target under it: canvases with a higher sorting
/// order first, then later siblings and children before what they cover. A press goes to the
/// nearest control above the hit; a release over the same control is a click; movement past a
/// small threshold starts a drag on the nearest drag handler (a scroll view), which cancels the
/// click. The keyboard goes to the focused input field; Enter and Escape that end its edit are its
/// own (see <see cref="KeyboardOwner"/>), so the app does not act on them too.
/// </summary>
public sealed class EventSystem : Component
{
    public static EventSystem? current => EngineContext.current.eventSystem as EventSystem;

    /// <summary>The event system of a scene: the current one when it belongs there.</summary>
    public static EventSystem? For(Scene? scene)
    {
        if (scene == null) return null;
        var current = scene.context.eventSystem as EventSystem;
        if (current != null && !current.destroyed && current.gameObject.scene == scene) return current;
        return scene.FindFirst<EventSystem>();
    }

    /// <summary>Canvas units the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold = 8f;

    /// <summary>The input field that has the keyboard, or null.</summary>
    public InputField? focusedInput { get; internal set; }

    /// <summary>The field that last ended its edit on Enter or Escape, and the frame it did: that key was its, not the app's.</summary>
    public InputField? keysTakenBy { get; internal set; }
    public int keysTakenFrame { get; internal set; } = -1;

    /// <summary>The field that has this frame's Enter and Escape: the focused one, or the one that just gave up focus on them.</summary>
    public InputField? KeyboardOwner => focusedInput ?? (keysTakenFrame == Time.frameCount ? keysTakenBy : null);

    /// <summary>The graphic under the pointer as of this frame's routing.</summary>
    public Graphic? hovered { get; private set; }

    /// <summary>The slider pressed last: the arrow keys nudge it while it is shown and the pointer is over no other.</summary>
    public Slider? lastSlider { get; internal set; }

    /// <summary>The current primary press started over a raycast target (true through its release frame).</summary>
    public bool pointerPressBeganOverUI { get; private set; }

    /// <summary>The pointer is over a raycast target now.</summary>
    public bool IsPointerOverUI() => hovered != null;

    /// <summary>Whether a raycast target is at a window position (y up): where a press happened, which the pointer may have left within the frame.</summary>
    public bool IsOverUI(Vector2 windowPosition)
    {
        var scene = gameObject.scene;
        if (scene == null) return false;
        if (windowPosition == scene.context.input.mousePosition) return hovered != null;
        return Raycast(new Vector2(windowPosition.X, scene.context.platform.ScreenHeight - windowPosition.Y)) != null;
    }

    readonly PointerEventData data = new();
    readonly List<Component> hoverChain = new(), nextChain = new();
    readonly List<Canvas> canvases = new();
    Scene? registeredIn;

    bool pressActive, dragging;
    Vector2 pressPos, lastPos;
    IPointerDownHandler? pressTarget;
    IPointerClickHandler? clickTarget;
    IDragHandler? dragTarget;

    // The last routing's hit: the hit still while the pointer stays and nothing the hit test
    // reads has changed (see LayoutVersion).
    Graphic? lastHit;
    Vector2 lastHitPos;
    int lastHitVersion;
    bool lastHitKnown;

    internal override bool WantsUpdate => false;

    protected internal override void OnEnable()
    {
        registeredIn = gameObject.scene;
        if (registeredIn == null) return;
        registeredIn.context.eventSystem = this;
        var routed = SceneUI.Of(registeredIn).eventSystems;
        if (!routed.Contains(this)) routed.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (registeredIn != null) SceneUI.Of(registeredIn).eventSystems.Remove(this);
        if (registeredIn?.context.eventSystem == this) registeredIn.context.eventSystem = null;
        registeredIn = null;
        CancelPress();
        ClearHover();
    }

    protected internal override void OnDestroy() => OnDisable();

    /// <summary>One frame of routing; public so a host without a frame loop can drive it.</summary>
    public void Process()
    {
        var scene = gameObject.scene;
        if (scene == null) return;
        scene.context.eventSystem ??= this;

        // The scene's own state, read once: this runs every frame.
        var context = scene.context;
        var input = context.input;
        var m = input.mousePosition;
        var pos = new Vector2(m.X, context.platform.ScreenHeight - m.Y);
        int version = Volatile.Read(ref context.layoutChanges);
        Graphic? hit;
        if (lastHitKnown && version == lastHitVersion && LayoutVersion.SameBits(pos, lastHitPos)) hit = lastHit;
        else
        {
            hit = Raycast(pos);
            lastHit = hit;
            lastHitPos = pos;
            lastHitVersion = version;
            lastHitKnown = true;
        }
        hovered = hit;
        data.position = pos;
        data.hit = hit;
        data.scrollDelta = input.mouseScrollDelta;

        UpdateHover(hit);

        if (input.GetMouseButtonDown(0))
        {
            // Where the press happened: the pointer may have moved on within the frame.
            var at = input.GetMouseButtonDownPosition(0);
            var pressAt = new Vector2(at.X, context.platform.ScreenHeight - at.Y);
            PressBegin(pressAt == pos ? hit : Raycast(pressAt), pressAt);
        }
        // Where the release happened: the pointer may have moved on within the frame, and a
        // quick tap that leaves the button at once still clicks it.
        var upPos = pos;
        Graphic? upHit = hit;
        if (input.GetMouseButtonUp(0) && ReleasedAt(input) is { } up)
        {
            upPos = new Vector2(up.X, context.platform.ScreenHeight - up.Y);
            if (upPos != pos) upHit = Raycast(upPos);
        }
        if (pressActive) Move(upPos);
        if (input.GetMouseButtonUp(0) && pressActive) PressEnd(upHit, upPos);
        else if (pressActive && !input.GetMouseButton(0)) CancelPress(); // the button went up unseen (focus lost)
        if (!pressActive && !input.GetMouseButton(0) && !input.GetMouseButtonUp(0)) pointerPressBeganOverUI = false;

        if (data.scrollDelta != Vector2.Zero && hit != null)
            Find<IScrollHandler>(hit.gameObject)?.OnScroll(data);

        if (focusedInput != null)
        {
            if (!Exists(focusedInput) || !focusedInput.isActiveAndEnabled) focusedInput = null;
            else focusedInput.ProcessKeyboard();
        }
        lastPos = pos;
    }

    // ---- pointer -----------------------------------------------------------------------------

    /// <summary>The window position (y up) of this frame's last left-button release, if the backend queued one.</summary>
    static Vector2? ReleasedAt(InputState input)
    {
        var events = input.pointer;
        for (int i = events.Count - 1; i >= 0; i--)
            if (events[i] is { button: 0, isDown: false } e) return e.position;
        return null;
    }

    void PressBegin(Graphic? hit, Vector2 pos)
    {
        CancelPress();
        var go = hit?.gameObject;
        pointerPressBeganOverUI = hit != null;
        pressActive = true;
        dragging = false;
        pressPos = lastPos = pos;
        data.pressPosition = pos;
        data.delta = Vector2.Zero;
        data.dragging = false;

        if (focusedInput != null && (go == null || !go.transform.IsChildOf(focusedInput.transform)))
            focusedInput.DeactivateInputField();

        pressTarget = Find<IPointerDownHandler>(go);
        clickTarget = Find<IPointerClickHandler>(go);
        dragTarget = Find<IDragHandler>(go);
        pressTarget?.OnPointerDown(data);
        if (dragTarget != null && dragTarget.dragStartsImmediately) BeginDrag();
    }

    void Move(Vector2 pos)
    {
        if (!dragging && dragTarget != null && Alive(dragTarget))
        {
            float k = ScaleFor(dragTarget);
            if (Vector2.Distance(pos, pressPos) > dragThreshold * k) BeginDrag();
        }
        if (dragging && pos != lastPos && Alive(dragTarget))
        {
            data.position = pos;
            data.delta = pos - lastPos;
            data.dragging = true;
            dragTarget.OnDrag(data);
        }
        lastPos = pos;
    }

    void BeginDrag()
    {
        dragging = true;
        data.dragging = true;
        data.delta = Vector2.Zero;
        // A drag taken by something other than the pressed control (the scroll view around a
        // button) ends that press: no click will follow.
        if (pressTarget != null && !ReferenceEquals(pressTarget, dragTarget))
        {
            if (Alive(pressTarget)) (pressTarget as IPointerUpHandler)?.OnPointerUp(data);
            pressTarget = null;
        }
        if (!ReferenceEquals(clickTarget, dragTarget)) clickTarget = null;
        // Only reached with a drag target: a press found one and it is still alive.
        dragTarget!.OnBeginDrag(data);
    }

    void PressEnd(Graphic? hit, Vector2 pos)
    {
        data.position = pos;
        if (pressTarget != null && Alive(pressTarget)) (pressTarget as IPointerUpHandler)?.OnPointerUp(data);
        if (!dragging && clickTarget != null && Alive(clickTarget)
            && ReferenceEquals(Find<IPointerClickHandler>(hit?.gameObject), clickTarget))
            clickTarget.OnPointerClick(data);
        if (dragging && dragTarget != null && Alive(dragTarget)) dragTarget.OnEndDrag(data);
        pressActive = dragging = false;
        data.dragging = false;
        pressTarget = null;
        clickTarget = null;
        dragTarget = null;
    }

    void CancelPress()
    {
        if (!pressActive) return;
        if (pressTarget != null && Alive(pressTarget)) (pressTarget as IPointerUpHandler)?.OnPointerUp(data);
        if (dragging && dragTarget != null && Alive(dragTarget)) dragTarget.OnEndDrag(data);
        pressActive = dragging = false;
        pressTarget = null;
        clickTarget = null;
        dragTarget = null;
    }

    void UpdateHover(Graphic? hit)
    {
        nextChain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerEnterHandler or IPointerExitHandler && comps[i].isActiveAndEnabled)
                    nextChain.Add(comps[i]);
        }
        for (int i = 0; i < hoverChain.Count; i++)
        {
            var c = hoverChain[i];
            if (!nextChain.Contains(c) && c is IPointerExitHandler x && !c.destroyed) x.OnPointerExit(data);
        }
        for (int i = 0; i < nextChain.Count; i++)
        {
            var c = nextChain[i];
            if (!hoverChain.Contains(c) && c is IPointerEnterHandler n) n.OnPointerEnter(data);
        }
        hoverChain.Clear();
        hoverChain.AddRange(nextChain);
    }

    void ClearHover()
    {
        foreach (var c in hoverChain)
            if (c is IPointerExitHandler x && !c.destroyed) x.OnPointerExit(data);
        hoverChain.Clear();
        hovered = null;
    }

    static bool Alive([NotNullWhen(true)] object? handler) => handler is Component c && !c.destroyed && c.isActiveAndEnabled;

    static float ScaleFor(object handler)
    {
        var rt = (handler as Component)?.gameObject.GetComponent<RectTransform>();
        return rt?.canvas?.scaleFactor ?? 1f;
    }

    /// <summary>The nearest enabled component of a kind on the object or above it.</summary>
    static T? Find<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].enabledSelf && !comps[i].destroyed) return h;
        }
        return null;
    }

    // ---- ray casting -----------------------------------------------------------------------------

    /// <summary>The top-most raycast target at a window point (pixels, y down), or null.</summary>
    public Graphic? Raycast(Vector2 windowPoint)
    {
        var scene = gameObject.scene;
        if (scene == null) return null;
        UIOrder.SortedCanvases(scene, canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(canvases[i].transform, windowPoint, UIDrawContext.NoClip);
            if (hit != null) return hit;
        }
        return null;
    }

    static Graphic? HitNode(Transform t, Vector2 p, Rect clip)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return null;
        var comps = go.components;
        RectTransform? rt = null;
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // What the groups above say, as the layout pass worked it out.
                case RectTransform r when r.laidOut && !r.groupBlocksRaycasts:
                    return null;
                case RectTransform r:
                    rt ??= r;
                    break;
                case RectMask m when m.enabledSelf:
                    masks = true;
                    break;
            }
        }
        if (masks && rt != null)
        {
            var r = rt.screenRect;
            clip = clip.width < 0 ? r : clip.Intersect(r);
            // Nothing below a mask can be hit outside it, so below here the point is inside every clip.
            if (!clip.Contains(p)) return null;
        }
        var children = t.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var h = HitNode(children[i], p, clip);
            if (h != null) return h;
        }
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.raycastTarget && g.enabledSelf && !g.destroyed && g.Raycast(p))
                return g;
        }
        return null;
    }
}
