using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> with the wheel or by dragging,
/// clamped to the content's edges. <see cref="normalizedPosition"/> is 0 to 1 on each axis:
/// x 0 at the left, y 1 at the top. The viewport clips the content's drawing and pointer hits.
/// </summary>
public class ScrollRect : UIBehaviour, IDragHandler, IScrollHandler
{
    RectTransform? contentValue, viewportValue;
    bool horizontalValue, verticalValue = true;

    public RectTransform? content { get => contentValue; set => LayoutVersion.SetRef(ref contentValue, value); }
    /// <summary>The visible window onto the content; null: this object's own rect.</summary>
    public RectTransform? viewport { get => viewportValue; set => LayoutVersion.SetRef(ref viewportValue, value); }
    public bool horizontal { get => horizontalValue; set => LayoutVersion.Set(ref horizontalValue, value); }
    public bool vertical { get => verticalValue; set => LayoutVersion.Set(ref verticalValue, value); }
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public UIEvent<Vector2> onValueChanged = new();

    Vector2 current = new(0, 1);
    Vector2 lastNotified = new(0, 1);
    Vector2 pending;
    bool hasPending;
    bool dragging;

    RectTransform view => viewport != null ? viewport : rectTransform;

    /// <summary>Whether a drag is moving the content right now.</summary>
    public bool isDragging => dragging;

    public Vector2 normalizedPosition
    {
        get => hasPending ? pending : current;
        set
        {
            pending = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            hasPending = true;
            LayoutVersion.Changed();
            var rt = rectTransform;
            if (rt != null && rt.laidOut)
            {
                UILayout.Relayout(rt);
                Notify();
            }
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    /// <summary>How far the content reaches past the viewport on each axis, canvas units (0 when it fits).</summary>
    public Vector2 scrollableSize { get; private set; }

    internal override bool WantsUpdate => true;

    bool maskChecked;

    // The viewport must clip; one made by hand may lack its mask.
    internal override void LayoutChildren()
    {
        if (maskChecked) return;
        maskChecked = true;
        var v = view;
        if (v != null && v.gameObject.GetComponent<RectMask>() == null) v.gameObject.AddComponent<RectMask>();
    }

    // Content that grows or shrinks can move the position without any scrolling: report it too.
    protected internal override void LateUpdate() => Notify();

    internal override void LayoutDone()
    {
        if (content == null || !content.laidOut) return;
        var v = view;
        if (v == null) return;
        Rect vr = v.rect, cr = content.rect;
        float hx = MathF.Max(0, cr.width - vr.width), hy = MathF.Max(0, cr.height - vr.height);
        scrollableSize = new Vector2(hx, hy);
        // Offsets: how far the content's left edge is left of the view's, its top above the view's top.
        float ox = vr.x - cr.x, oy = cr.yMax - vr.yMax;
        float tx = ox, ty = oy;
        if (hasPending)
        {
            tx = pending.X * hx;
            ty = (1 - pending.Y) * hy;
            hasPending = false;
        }
        if (horizontal) tx = Math.Clamp(tx, 0, hx);
        if (vertical) ty = Math.Clamp(ty, 0, hy);
        float dx = horizontal ? tx - ox : 0, dy = vertical ? ty - oy : 0;
        if (MathF.Abs(dx) > 1e-4f || MathF.Abs(dy) > 1e-4f)
        {
            var ps = content.parentToCanvasScale;
            content.anchoredPosition += new Vector2(ps.X != 0 ? -dx / ps.X : 0, ps.Y != 0 ? dy / ps.Y : 0);
            UILayout.Relayout(content);
        }
        else { tx = ox; ty = oy; }
        if (!horizontal) tx = Math.Clamp(ox, 0, hx);
        if (!vertical) ty = Math.Clamp(oy, 0, hy);
        current = new Vector2(hx > 0 ? tx / hx : 0, hy > 0 ? 1 - ty / hy : 1);
    }

    void Notify()
    {
        if (current == lastNotified) return;
        lastNotified = current;
        onValueChanged.Invoke(current);
    }

    /// <summary>Moves the content by a distance in canvas units (y up), clamped, and reports the change.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (content == null) return;
        var ps = content.parentToCanvasScale;
        var d = new Vector2(horizontal && ps.X != 0 ? canvasDelta.X / ps.X : 0, vertical && ps.Y != 0 ? canvasDelta.Y / ps.Y : 0);
        if (d == Vector2.Zero) return;
        content.anchoredPosition += d;
        UILayout.Relayout(rectTransform);
        Notify();
    }

    public void OnScroll(PointerEventData e)
    {
        var s = e.scrollDelta;
        // A wheel only has one axis: a view that only scrolls sideways takes it sideways.
        if (horizontal && !vertical && s.X == 0) s = new Vector2(-s.Y, 0);
        // Wheel up (towards the top) brings the content down into view, and left likewise.
        ScrollBy(new Vector2(-s.X, -s.Y) * scrollSensitivity);
    }

    public void OnBeginDrag(PointerEventData e) => dragging = true;

    public void OnDrag(PointerEventData e)
    {
        float k = MathF.Max(1e-6f, rectTransform?.canvas?.scaleFactor ?? 1f);
        // The content follows the pointer; window y is down, canvas y is up.
        ScrollBy(new Vector2(e.delta.X, -e.delta.Y) / k);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;
}
