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
        bool overUI = events != null && events.isActiveAndEnabled && events.IsPointerOverUI();

        var cam = ViewCamera();
        e.position = position;
        e.delta = seenPointer ? position - lastPosition : Vector2.Zero;
        e.shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        e.overView = !overUI;
        e.camera = cam;
        e.ray = cam != null ? cam.ScreenPointToRay(position) : default;
        e.scrollDelta = Vector2.Zero;
        lastPosition = position;
        seenPointer = true;

        for (int b = 0; b < 3; b++)
        {
            bool held = Input.GetMouseButton(b);
            if (owners[b] != null && !Alive(owners[b])) owners[b] = null;
            if (Input.GetMouseButtonDown(b))
            {
                if (owners[b] != null) Release(b); // its release was never seen
                pressedAt[b] = position;
                if (!overUI) Offer(b);
            }
            else if (owners[b] is { } owner && held)
            {
                Fill(b);
                owner.OnViewDrag(e);
            }
            // A press and release inside one frame is offered, then released at once.
            if (owners[b] != null && !held) Release(b);
        }

        e.button = -1;
        e.delta = Vector2.Zero;
        Snapshot();
        if (wheel != Vector2.Zero && !overUI)
        {
            e.scrollDelta = wheel;
            foreach (var h in snapshot)
                if (h is IViewScrollHandler s && Alive(h) && s.OnViewScroll(e)) break;
            e.scrollDelta = Vector2.Zero;
        }
        foreach (var h in snapshot)
            if (h is IViewHoverHandler hover && Alive(h)) hover.OnViewHover(e);
    }

    bool Busy(Vector2 wheel)
    {
        if (wheel != Vector2.Zero) return true;
        for (int b = 0; b < 3; b++)
            if (owners[b] != null || Input.GetMouseButtonDown(b)) return true;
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
        e.delta = Vector2.Zero;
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
