using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Routes the mouse on the 3D view, once per frame after the UI's routing and before the
/// behaviours. A press over a UI control is the UI's and goes nowhere here. A press on the view
/// is offered, per button, to the joined handlers that want it, lowest rank first; the first that
/// accepts owns that button until it goes up, and only it sees the drag. The wheel over the view
/// goes to the first scroll handler that uses it (a scroll list under the pointer has had it).
/// Handlers join with <see cref="Join"/> when they switch on and leave when they switch off.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class ViewPointer : Component
{
    /// <summary>The camera the view is seen through; none takes the camera on this object, then the main camera.</summary>
    public Camera? camera;

    readonly List<Component> handlers = new();
    readonly List<Component> snapshot = new();
    readonly IViewPointerHandler?[] owners = new IViewPointerHandler?[3];
    readonly Vector2[] pressedAt = new Vector2[3];
    readonly int[] pressedFrame = [-1, -1, -1];
    readonly List<Vector2> path = new();
    readonly Vector2[] stayed = new Vector2[1];
    Vector2 dragFrom;
    // Whether the pointer, where the frame leaves it, is over the view rather than a UI control.
    bool overViewNow;
    readonly List<(int rank, int order, IViewPointerHandler handler)> offers = new();
    readonly ViewPointerEvent e = new();
    Vector2 lastPosition;
    bool seenPointer;
    EventSystem? events;

    /// <summary>The router of a scene, or null.</summary>
    public static ViewPointer? For(Scene? scene) => scene?.FindFirst<ViewPointer>();

    /// <summary>Adds a handler (an <see cref="IViewPointerHandler"/>, hover or scroll handler) to its scene's router.</summary>
    public static void Join(Component handler) => For(handler.gameObject?.scene)?.Add(handler);

    /// <summary>Takes a handler out of its scene's router; a button it held stays held by nobody until it goes up.</summary>
    public static void Leave(Component handler) => For(handler.gameObject?.scene)?.Remove(handler);

    /// <summary>The handler that owns a button's drag now, or null.</summary>
    public IViewPointerHandler? OwnerOf(int button) => button is >= 0 and < 3 ? owners[button] : null;

    public void Add(Component handler)
    {
        if (handler is IViewPointerHandler or IViewHoverHandler or IViewScrollHandler && !handlers.Contains(handler))
            handlers.Add(handler);
    }

    public void Remove(Component handler)
    {
        handlers.Remove(handler);
        for (int b = 0; b < 3; b++)
            if (ReferenceEquals(owners[b], handler)) owners[b] = null;
    }

    protected internal override void OnEnable()
    {
        // Handlers that switched on before the router did.
        foreach (var c in gameObject.scene?.FindAll<Component>() ?? new List<Component>()) Add(c);
    }

    protected internal override void OnDisable()
    {
        for (int b = 0; b < 3; b++)
            if (owners[b] != null) Release(b);
    }

    protected internal override void Update()
    {
        var scene = gameObject.scene;
        if (scene == null) return;
        var position = Input.mousePosition;
        var wheel = Input.mouseScrollDelta;
        // Most frames nothing is pressed, held or hovered over: nothing to route.
        if (!Busy(wheel))
        {
            lastPosition = position;
            seenPointer = true;
            return;
        }
        if (events == null || events.destroyed || events.gameObject.scene != scene) events = EventSystem.For(scene);
        bool uiRouted = events != null && events.isActiveAndEnabled;
        overViewNow = !(uiRouted && events!.IsPointerOverUI());

        var cam = ViewCamera();
        e.camera = cam;
        e.scrollDelta = Vector2.Zero;
        if (!seenPointer) lastPosition = position;
        seenPointer = true;

        // The frame's pointer events in the order they came: a press lands where it happened and
        // a drag gets every position in between, however many came since the last frame.
        path.Clear();
        dragFrom = lastPosition;
        var pointer = Input.pointerEvents;
        for (int i = 0; i < pointer.Count; i++)
        {
            var pe = pointer[i];
            if (pe.isMove) { path.Add(pe.position); continue; }
            if (path.Count > 0) Drag(force: false);
            int b = pe.button;
            if (owners[b] != null && !Alive(owners[b])) owners[b] = null;
            Point(pe.position, pe.modifiers);
            if (pe.isDown)
            {
                if (owners[b] != null) Release(b); // its release was never seen
                pressedAt[b] = pe.position;
                pressedFrame[b] = Time.frameCount;
                bool overUI = uiRouted && events!.IsOverUI(pe.position);
                e.overView = !overUI;
                if (!overUI) Offer(b);
            }
            else if (owners[b] != null) Release(b);
        }
        Drag(force: true);
        for (int b = 0; b < 3; b++)
            if (owners[b] != null && (!Alive(owners[b]) || !Input.GetMouseButton(b)))
            {
                if (Alive(owners[b])) Release(b); // the button went up unseen (focus lost)
                else owners[b] = null;
            }
        lastPosition = position;

        Point(position, Input.modifiers);
        e.button = -1;
        e.delta = Vector2.Zero;
        e.path = Array.Empty<Vector2>();
        Snapshot();
        if (wheel != Vector2.Zero && overViewNow)
        {
            e.scrollDelta = wheel;
            foreach (var h in snapshot)
                if (h is IViewScrollHandler s && Alive(h) && s.OnViewScroll(e)) break;
            e.scrollDelta = Vector2.Zero;
        }
        foreach (var h in snapshot)
            if (h is IViewHoverHandler hover && Alive(h)) hover.OnViewHover(e);
    }

    /// <summary>
    /// Hands the positions gathered since the last drag call to the owners of held buttons. At
    /// the frame's end (<paramref name="force"/>) an owner is called even if the pointer stayed,
    /// except in the frame of its press.
    /// </summary>
    void Drag(bool force)
    {
        var to = path.Count > 0 ? path[^1] : dragFrom;
        for (int b = 0; b < 3; b++)
        {
            if (owners[b] is not { } owner || !Alive(owner)) continue;
            if (path.Count == 0 && (!force || pressedFrame[b] == Time.frameCount)) continue;
            Point(to, Input.modifiers);
            Fill(b);
            e.delta = to - dragFrom;
            stayed[0] = to;
            e.path = path.Count > 0 ? path : stayed;
            owner.OnViewDrag(e);
        }
        dragFrom = to;
        path.Clear();
        e.path = Array.Empty<Vector2>();
    }

    /// <summary>The event's pointer fields for a window position.</summary>
    void Point(Vector2 at, KeyModifiers modifiers)
    {
        e.position = at;
        e.shift = (modifiers & KeyModifiers.Shift) != 0;
        e.overView = overViewNow;
        e.delta = Vector2.Zero;
        e.ray = e.camera != null ? e.camera.ScreenPointToRay(at) : default;
    }

    bool Busy(Vector2 wheel)
    {
        if (wheel != Vector2.Zero) return true;
        for (int b = 0; b < 3; b++)
            if (owners[b] != null || Input.GetMouseButtonDown(b) || Input.GetMouseButtonUp(b)) return true;
        for (int i = 0; i < handlers.Count; i++)
            if (handlers[i] is IViewHoverHandler && Alive(handlers[i])) return true;
        return false;
    }

    Camera? ViewCamera()
    {
        if (camera != null && !camera.destroyed) return camera;
        return GetComponent<Camera>() ?? Camera.main;
    }

    void Offer(int button)
    {
        Fill(button);
        Snapshot();
        offers.Clear();
        for (int i = 0; i < snapshot.Count; i++)
        {
            if (snapshot[i] is not IViewPointerHandler h || !Alive(snapshot[i])) continue;
            var rank = h.ViewPressRank(e);
            if (rank.HasValue) offers.Add((rank.Value, i, h));
        }
        offers.Sort((x, y) => x.rank != y.rank ? x.rank.CompareTo(y.rank) : x.order.CompareTo(y.order));
        foreach (var (_, _, h) in offers)
        {
            if (!Alive(h) || !h.OnViewPress(e)) continue;
            owners[button] = h;
            return;
        }
    }

    void Release(int button)
    {
        var owner = owners[button];
        owners[button] = null;
        Fill(button);
        if (owner != null && Alive(owner)) owner.OnViewRelease(e);
    }

    void Fill(int button)
    {
        e.button = button;
        e.pressPosition = pressedAt[button];
    }

    // Handlers may switch each other on and off from inside a call.
    void Snapshot()
    {
        snapshot.Clear();
        snapshot.AddRange(handlers);
    }

    static bool Alive([NotNullWhen(true)] object? handler) => handler is Component c && !c.destroyed && c.isActiveAndEnabled;
}
