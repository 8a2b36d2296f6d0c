using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Painting;

/// <summary>
/// What the three painters share: they paint only while their object is active, from a left
/// press on the view that the scene's <see cref="ViewPointer"/> hands them, cast through the
/// camera it gives. Presses over the UI, the other buttons and the wheel never reach a painter.
/// A press on a model whose texture or texel map is still being made is kept and paints once
/// both are in, even if the button went up meanwhile.
/// </summary>
public abstract class Painter : Component, IViewPointerHandler, IViewHoverHandler
{
    public Color color = Color.white;
    /// <summary>Layers the paint ray may hit.</summary>
    public int layerMask = Physics.DefaultRaycastLayers;

    /// <summary>Rank of the painter among the view's handlers: after a pan, before an orbit.</summary>
    public const int PressRank = 10;
    /// <summary>
    /// Rank of a Shift+press on the model for a painter that takes it (the brush's straight line):
    /// before the pan, which keeps Shift+drag off the model, the middle button and camera mode.
    /// </summary>
    public const int ShiftPressRank = -10;

    /// <summary>The model's planes that every dab or stamp is mirrored across.</summary>
    public MirrorAxes mirror;
    /// <summary>How the mirror planes are drawn while <see cref="mirror"/> is on.</summary>
    public Color mirrorPlaneColor = new(0.55f, 0.8f, 1f, 0.35f);
    /// <summary>The mirror planes of the model under the pointer (or last under it), in world space.</summary>
    public readonly OverlayLines mirrorPlanes = new();
    PaintableTexture? planesOf;

    /// <summary>Whether the press being handled came with Shift held.</summary>
    protected bool pressShift { get; private set; }

    /// <summary>Painters that take a Shift+press on the model say so (see <see cref="ShiftPressRank"/>).</summary>
    protected virtual bool takesShiftPress => false;

    bool pressing;

    /// <summary>Whether the outline of what a press would paint follows the pointer over the model.</summary>
    public bool showOutline = true;
    public Color outlineColor = new(1, 1, 1, 0.9f);
    /// <summary>The outline drawn over the model under the pointer, in world space.</summary>
    public readonly OverlayLines outline = new();

    /// <summary>The paintable this painter's last press landed on.</summary>
    public PaintableTexture? lastPainted { get; private set; }
    /// <summary>The frame of that press, to tell which of several painters pressed last.</summary>
    public int lastPaintedFrame { get; private set; } = -1;

    /// <summary>The camera of the press being painted, as the router gave it.</summary>
    protected Camera? camera { get; private set; }

    // A press that landed on a model not ready yet: where, and whether the button is up already.
    PaintableTexture? waitingOn;
    Ray waitingRay;
    Vector2 waitingScreen;
    bool waitingReleased;

    /// <summary>A press: the paintable (null off the model), the point in its mesh's space and the screen point.</summary>
    protected abstract void OnPress(PaintableTexture? paintable, Vector3 localPoint, Vector2 screen);
    /// <summary>Each later frame of the press, with the pointer where it is now.</summary>
    protected virtual void OnHold(Vector2 screen) { }
    /// <summary>Each later call of the press: every position the pointer passed since the last, in order; by default the last.</summary>
    protected virtual void OnHold(IReadOnlyList<Vector2> path) => OnHold(path[^1]);
    /// <summary>The press ended (released, or the painter was switched off).</summary>
    protected virtual void OnRelease() { }

    /// <summary>A press is held or waiting for its model to be ready.</summary>
    public bool isPressing => pressing;

    protected override void OnEnable() => ViewPointer.Join(this);

    int? IViewPointerHandler.ViewPressRank(ViewPointerEvent e)
    {
        if (e.button != 0) return null;
        if (e.shift && takesShiftPress && Hit(e.ray, out _, out _)) return ShiftPressRank;
        return PressRank;
    }

    bool IViewPointerHandler.OnViewPress(ViewPointerEvent e)
    {
        // A new press takes the place of one still waiting for its model.
        waitingOn = null;
        if (pressing) Release();
        camera = e.camera;
        pressing = true;
        pressShift = e.shift;
        if (Hit(e.ray, out var p, out var local))
        {
            if (!p.isReady)
            {
                waitingOn = p;
                waitingRay = e.ray;
                waitingScreen = e.position;
                waitingReleased = false;
                return true;
            }
            Remember(p);
            OnPress(p, local, e.position);
        }
        else OnPress(null, default, e.position);
        return true;
    }

    void IViewPointerHandler.OnViewDrag(ViewPointerEvent e)
    {
        camera = e.camera;
        if (!pressing || waitingOn != null) return;
        if (e.path.Count > 0) OnHold(e.path);
        else OnHold(e.position);
    }

    void IViewPointerHandler.OnViewRelease(ViewPointerEvent e)
    {
        if (waitingOn != null) waitingReleased = true;
        else if (pressing) Release();
    }

    void IViewHoverHandler.OnViewHover(ViewPointerEvent e) => UpdateOutline(e);

    protected override void Update()
    {
        if (waitingOn == null) return;
        if (waitingOn.IsDestroyed || !waitingOn.isActiveAndEnabled) { waitingOn = null; Release(); return; }
        if (!waitingOn.isReady) return;
        var p = waitingOn;
        waitingOn = null;
        // The model has not moved and the view was the painter's: the press lands where it was aimed.
        if (Hit(waitingRay, out var hit, out var local) && hit == p)
        {
            Remember(p);
            OnPress(p, local, waitingScreen);
        }
        else OnPress(null, default, waitingScreen);
        if (waitingReleased) Release();
    }

    protected override void OnDisable()
    {
        ViewPointer.Leave(this);
        waitingOn = null;
        if (pressing) Release();
        outline.Hide();
        mirrorPlanes.Hide();
    }

    protected override void OnDestroy()
    {
        outline.Hide();
        mirrorPlanes.Hide();
    }

    /// <summary>Fills the outline, in world space, for a pointer over the model at the hit; false for none.</summary>
    protected virtual bool BuildOutline(RaycastHit hit, Camera camera, List<Vector3> loop) => false;

    /// <summary>Painters with an outline say so, and only they cast for it each frame.</summary>
    protected virtual bool hasOutline => false;

    readonly List<Vector3> loop = new();

    void UpdateOutline(ViewPointerEvent e)
    {
        var cam = e.camera;
        loop.Clear();
        UpdateMirrorPlanes(e);
        if (showOutline && hasOutline && cam != null && e.overView
            && Physics.Raycast(e.ray, out var hit, float.PositiveInfinity, layerMask)
            && hit.collider.GetComponent<PaintableTexture>()?.texture != null
            && BuildOutline(hit, cam, loop) && loop.Count > 1)
        {
            outline.color = outlineColor;
            outline.SetLoop(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(loop));
            outline.Show();
        }
        else outline.Hide();
    }

    /// <summary>
    /// While mirroring, a faint rectangle across the model's bounds on each mirror plane (with
    /// its two middle lines), of the model under the pointer or, off it, of the one last under it.
    /// </summary>
    void UpdateMirrorPlanes(ViewPointerEvent e)
    {
        var axes = (int)mirror & 7;
        if (axes == 0) { mirrorPlanes.Hide(); planesOf = null; return; }
        if (e.overView && Physics.Raycast(e.ray, out var hit, float.PositiveInfinity, layerMask)
            && hit.collider.GetComponent<PaintableTexture>() is { } under) planesOf = under;
        if (planesOf == null || planesOf.IsDestroyed || !planesOf.isActiveAndEnabled || planesOf.texelMap is not { } map)
        {
            mirrorPlanes.Hide();
            return;
        }
        var t = planesOf.transform;
        Vector3 lo = map.boundsMin, hi = map.boundsMax, mid = Mirror.Centre(map);
        var pts = mirrorPlanes.points;
        pts.Clear();
        for (int axis = 0; axis < 3; axis++)
        {
            if ((axes & (1 << axis)) == 0) continue;
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            Vector3 Corner(float su, float sv)
            {
                var c = mid;
                Set(ref c, u, su < 0 ? Get(lo, u) : su > 0 ? Get(hi, u) : Get(mid, u));
                Set(ref c, v, sv < 0 ? Get(lo, v) : sv > 0 ? Get(hi, v) : Get(mid, v));
                return t.TransformPoint(c);
            }
            foreach (var (su, sv) in PlaneSegments) pts.Add(Corner(su, sv));
        }
        mirrorPlanes.color = mirrorPlaneColor;
        mirrorPlanes.Show();
    }

    // Ends of the segments on a plane, as -1 (low side), 0 (middle) or 1 (high side) along its two
    // axes: the rectangle's four sides, then the two middle lines.
    static readonly (float, float)[] PlaneSegments =
        { (-1, -1), (1, -1), (1, -1), (1, 1), (1, 1), (-1, 1), (-1, 1), (-1, -1), (0, -1), (0, 1), (-1, 0), (1, 0) };

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value; else if (i == 1) v.Y = value; else v.Z = value;
    }

    /// <summary>Two unit vectors at right angles to each other and to the direction.</summary>
    protected static (Vector3 a, Vector3 b) Perpendiculars(Vector3 direction)
    {
        var n = Vector3.Normalize(direction);
        var a = Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, n);
        a = Vector3.Normalize(a);
        return (a, Vector3.Cross(n, a));
    }

    void Release()
    {
        pressing = false;
        OnRelease();
    }

    void Remember(PaintableTexture p)
    {
        lastPainted = p;
        lastPaintedFrame = Time.frameCount;
    }

    /// <summary>The paintable model a ray hits, ready or not, and the point in its mesh's space.</summary>
    bool Hit(Ray ray, [NotNullWhen(true)] out PaintableTexture? paintable, out Vector3 localPoint)
    {
        paintable = null;
        localPoint = default;
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, layerMask)) return false;
        var p = hit.collider.GetComponent<PaintableTexture>();
        if (p == null || p.texture == null) return false;
        paintable = p;
        localPoint = p.transform.InverseTransformPoint(hit.point);
        return true;
    }

    /// <summary>Casts from the press's camera through a screen point; true on a paintable ready to paint.</summary>
    protected bool Cast(Vector2 screen, [NotNullWhen(true)] out PaintableTexture? paintable, out Vector3 localPoint)
    {
        paintable = null;
        localPoint = default;
        if (camera == null || !Hit(camera.ScreenPointToRay(screen), out var p, out var local) || !p.isReady) return false;
        paintable = p;
        localPoint = local;
        Remember(p);
        return true;
    }

    /// <summary>
    /// Smallest and largest size a press paints (the dab's or the sticker's width) as parts of
    /// the model's length, whatever the radius asks for: a size typed as 5000 cannot flood a gun.
    /// </summary>
    public float minSize = 0, maxSize = float.PositiveInfinity;

    /// <summary>The longest side of the paint mesh's bounds, in world units; 0 without a mesh.</summary>
    public static float ModelLength(PaintableTexture p)
    {
        // The map keeps the bounds; the mesh walks its vertices for them, so only before the map is in.
        Vector3 min, max;
        if (p.texelMap is { } map) (min, max) = (map.boundsMin, map.boundsMax);
        else if (p.paintMesh is { } mesh) (min, max) = mesh.bounds;
        else return 0;
        var d = max - min;
        float local = MathF.Max(d.X, MathF.Max(d.Y, d.Z));
        return Vector3.TransformNormal(new Vector3(local, 0, 0), p.transform.localToWorldMatrix).Length();
    }

    /// <summary>A world radius within the size limits on that model.</summary>
    public float LimitRadius(PaintableTexture p, float worldRadius)
    {
        float length = ModelLength(p);
        if (!(length > 0) || !float.IsFinite(length)) return worldRadius;
        return Math.Clamp(worldRadius, minSize * length / 2, MathF.Max(minSize, maxSize) * length / 2);
    }

    /// <summary>A world length in the paintable's mesh space (its scale taken as uniform).</summary>
    protected static float ToLocal(PaintableTexture p, float worldLength) =>
        Vector3.TransformNormal(new Vector3(worldLength, 0, 0), p.transform.worldToLocalMatrix).Length();
}
