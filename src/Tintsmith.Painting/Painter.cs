using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Painting;

/// <summary>
/// What the three painters share: they paint only while their object is active, from the
/// primary pointer (mouse button 0) pressed on a paintable model, cast from the main camera.
/// A press that starts over a UI control does not paint. The other buttons and the wheel are
/// left to the camera.
/// </summary>
public abstract class Painter : Component
{
    public Color color = Color.white;
    /// <summary>Layers the paint ray may hit.</summary>
    public int layerMask = Physics.DefaultRaycastLayers;

    bool pressing;

    /// <summary>Whether the outline of what a press would paint follows the pointer over the model.</summary>
    public bool showOutline = true;
    public Color outlineColor = new(1, 1, 1, 0.9f);
    /// <summary>The outline drawn over the model under the pointer, in world space.</summary>
    public readonly OverlayLines outline = new();

    /// <summary>The paintable the last press of any painter landed on, for undo keys without a target.</summary>
    public static PaintableTexture lastPainted { get; private set; }

    /// <summary>A press on the model: the paintable, the point in its mesh's space and the screen point.</summary>
    protected abstract void OnPress(PaintableTexture paintable, Vector3 localPoint, Vector2 screen);
    /// <summary>Each later frame of the press, with the pointer where it is now.</summary>
    protected virtual void OnHold(Vector2 screen) { }
    /// <summary>The press ended (released, or the painter was switched off).</summary>
    protected virtual void OnRelease() { }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            if (pressing) Release();
            var es = EventSystem.current;
            if (es == null || !es.pointerPressBeganOverUI)
            {
                pressing = true;
                var screen = Input.mousePosition;
                if (Cast(screen, out var p, out var local)) OnPress(p, local, screen);
                else OnPress(null, default, screen);
            }
        }
        else if (pressing && Input.GetMouseButton(0)) OnHold(Input.mousePosition);
        if (pressing && !Input.GetMouseButton(0)) Release();
        UpdateOutline();
    }

    protected override void OnDisable()
    {
        if (pressing) Release();
        outline.Hide();
    }

    protected override void OnDestroy() => outline.Hide();

    /// <summary>Fills the outline, in world space, for a pointer over the model at the hit; false for none.</summary>
    protected virtual bool BuildOutline(RaycastHit hit, Camera camera, List<Vector3> loop) => false;

    /// <summary>Painters with an outline say so, and only they cast for it each frame.</summary>
    protected virtual bool hasOutline => false;

    readonly List<Vector3> loop = new();

    void UpdateOutline()
    {
        var cam = Camera.main;
        var es = EventSystem.current;
        loop.Clear();
        if (showOutline && hasOutline && cam != null && (es == null || !es.IsPointerOverUI())
            && Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit, float.PositiveInfinity, layerMask)
            && hit.collider.GetComponent<PaintableTexture>()?.paintTarget != null
            && BuildOutline(hit, cam, loop) && loop.Count > 1)
        {
            outline.color = outlineColor;
            outline.SetLoop(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(loop));
            outline.Show();
        }
        else outline.Hide();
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

    /// <summary>Casts from the main camera through a screen point; true on a paintable with a texture and a texel map.</summary>
    protected bool Cast(Vector2 screen, out PaintableTexture paintable, out Vector3 localPoint)
    {
        paintable = null;
        localPoint = default;
        var cam = Camera.main;
        if (cam == null) return false;
        if (!Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, layerMask)) return false;
        var p = hit.collider.GetComponent<PaintableTexture>();
        if (p == null || p.texture == null || p.paintTarget == null) return false;
        paintable = p;
        lastPainted = p;
        localPoint = p.transform.InverseTransformPoint(hit.point);
        return true;
    }

    /// <summary>A world length in the paintable's mesh space (its scale taken as uniform).</summary>
    protected static float ToLocal(PaintableTexture p, float worldLength) =>
        Vector3.TransformNormal(new Vector3(worldLength, 0, 0), p.transform.worldToLocalMatrix).Length();
}
