using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle.
/// Units are canvas units (window pixels divided by the canvas scale factor) and, like the
/// anchors, <see cref="anchoredPosition"/> is y-up: anchor (0,0) is the parent's bottom left,
/// (0,1) its top left, and a positive y moves the object up. <see cref="screenRect"/> turns the
/// result into window pixels with the origin at the top left and y down, as the renderer draws.
/// The object's Transform.localScale (x, y) scales it about its pivot, children included.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMinValue = new(0.5f, 0.5f), anchorMaxValue = new(0.5f, 0.5f), pivotValue = new(0.5f, 0.5f);
    Vector2 anchoredPositionValue, sizeDeltaValue = new(100, 100);

    internal override bool isLayoutRect => true;

    // Every change is counted: the layout pass is skipped while nothing it reads has changed.
    public Vector2 anchorMin { get => anchorMinValue; set => LayoutVersion.Set(ref anchorMinValue, value); }
    public Vector2 anchorMax { get => anchorMaxValue; set => LayoutVersion.Set(ref anchorMaxValue, value); }
    public Vector2 pivot { get => pivotValue; set => LayoutVersion.Set(ref pivotValue, value); }
    /// <summary>Position of the pivot relative to the anchor reference point, y up.</summary>
    public Vector2 anchoredPosition { get => anchoredPositionValue; set => LayoutVersion.Set(ref anchoredPositionValue, value); }
    /// <summary>Size added to the distance between the anchors (the size itself for point anchors).</summary>
    public Vector2 sizeDelta { get => sizeDeltaValue; set => LayoutVersion.Set(ref sizeDeltaValue, value); }

    // Written by the layout pass.
    internal Rect layoutRect;              // own rect in the parent's (unscaled) layout space
    internal Rect parentRect;              // what the pass was given, so a subtree can be redone alone
    internal Vector2 parentToCanvasScale = Vector2.One, parentToCanvasOffset;
    internal Vector2 toCanvasScale = Vector2.One, toCanvasOffset;
    internal float groupAlpha = 1f;
    internal bool groupInteractable = true, groupBlocksRaycasts = true;
    internal bool laidOut;

    /// <summary>
    /// What the layout pass worked out for this rect. Controls and the hit test read it between
    /// passes, so a new value counts as a change; the alpha is only drawn (and kept up by a step
    /// of its own), so it does not.
    /// </summary>
    internal void Store(in Rect parent, Vector2 pScale, Vector2 pOffset, in Rect own, Vector2 scale, Vector2 offset,
        float alpha, bool interactable, bool blocks, Canvas under, in Rect canvasRect, in Rect windowRect)
    {
        if (!laidOut || canvas != under || groupInteractable != interactable || groupBlocksRaycasts != blocks
            || !LayoutVersion.SameBits(parentRect, parent) || !LayoutVersion.SameBits(layoutRect, own)
            || !LayoutVersion.SameBits(parentToCanvasScale, pScale) || !LayoutVersion.SameBits(parentToCanvasOffset, pOffset)
            || !LayoutVersion.SameBits(toCanvasScale, scale) || !LayoutVersion.SameBits(toCanvasOffset, offset)
            || !LayoutVersion.SameBits(rect, canvasRect) || !LayoutVersion.SameBits(screenRect, windowRect))
            LayoutVersion.Changed();
        parentRect = parent;
        parentToCanvasScale = pScale;
        parentToCanvasOffset = pOffset;
        layoutRect = own;
        toCanvasScale = scale;
        toCanvasOffset = offset;
        groupAlpha = alpha;
        groupInteractable = interactable;
        groupBlocksRaycasts = blocks;
        canvas = under;
        laidOut = true;
        rect = canvasRect;
        screenRect = windowRect;
    }

    /// <summary>The rect in canvas units, origin at the canvas' bottom left, y up (as of the last layout pass).</summary>
    public Rect rect { get; internal set; }

    /// <summary>The rect in window pixels, origin top left, y down (as of the last layout pass).</summary>
    public Rect screenRect { get; internal set; }

    /// <summary>The canvas this object was last laid out under; null when it is under none.</summary>
    public Canvas? canvas { get; internal set; }

    internal override bool WantsUpdate => false;

    // A copy is nowhere until the next layout pass places it; until then it cannot be hit.
    protected internal override void OnCloned() => laidOut = false;

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
        return this;
    }

    public RectTransform SetAnchors(Vector2 min, Vector2 max, Vector2 pivot)
    {
        anchorMin = min;
        anchorMax = max;
        this.pivot = pivot;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (see <see cref="Anchors"/>), then position and size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    public RectTransform Place(Vector2 anchor, float x, float y, float width, float height)
        => Place(anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Full width of the parent (less the margins), a fixed height, hung from the top.</summary>
    public RectTransform StretchTop(float height, float top = 0, float left = 0, float right = 0)
    {
        anchorMin = new Vector2(0, 1);
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 1);
        sizeDelta = new Vector2(-(left + right), height);
        anchoredPosition = new Vector2((left - right) / 2, -top);
        return this;
    }

    public RectTransform SetSize(float width, float height)
    {
        sizeDelta = new Vector2(width, height);
        return this;
    }

    public RectTransform SetPosition(float x, float y)
    {
        anchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Whether a window point (pixels, y down) lies inside the rect.</summary>
    public bool ContainsScreenPoint(Vector2 windowPoint) => screenRect.Contains(windowPoint);

    /// <summary>A window point (pixels, y down) as a fraction of the rect: (0,0) bottom left, (1,1) top right.</summary>
    public Vector2 ScreenToNormalized(Vector2 windowPoint)
    {
        var r = screenRect;
        float x = r.width > 0 ? (windowPoint.X - r.x) / r.width : 0;
        float y = r.height > 0 ? 1 - (windowPoint.Y - r.y) / r.height : 0;
        return new Vector2(x, y);
    }

    /// <summary>Window pixels per canvas unit for this object (canvas scale times the parents' scales).</summary>
    public float pixelsPerUnit => (canvas?.scaleFactor ?? 1f) * toCanvasScale.Y;
}

/// <summary>Anchor points for <see cref="RectTransform.Place(Vector2, Vector2, Vector2)"/>, y up.</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
}
