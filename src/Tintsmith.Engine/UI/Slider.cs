using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, picked by pressing or
/// dragging along the track. <see cref="fillRect"/> is stretched from the start to the value and
/// <see cref="handleRect"/> sits at the value; both are placed by anchors inside their parents.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public enum Direction { LeftToRight, BottomToTop }

    RectTransform? fillRectValue, handleRectValue;
    Direction directionValue = Direction.LeftToRight;
    float minValueValue, maxValueValue = 1f;
    bool wholeNumbersValue;

    // The layout pass places the fill and the handle from these each time it runs.
    public RectTransform? fillRect { get => fillRectValue; set => LayoutVersion.SetRef(ref fillRectValue, value); }
    public RectTransform? handleRect { get => handleRectValue; set => LayoutVersion.SetRef(ref handleRectValue, value); }
    public Direction direction { get => directionValue; set => LayoutVersion.Set(ref directionValue, value); }
    public float minValue { get => minValueValue; set => LayoutVersion.Set(ref minValueValue, value); }
    public float maxValue { get => maxValueValue; set => LayoutVersion.Set(ref maxValueValue, value); }
    public bool wholeNumbers { get => wholeNumbersValue; set => LayoutVersion.Set(ref wholeNumbersValue, value); }
    public UIEvent<float> onValueChanged = new();

    float raw;

    /// <summary>Clamped to the range (and rounded for whole numbers); setting it raises <see cref="onValueChanged"/> on a change.</summary>
    public float value
    {
        get => Clamp(raw);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as 0 to 1 along the range.</summary>
    public float normalizedValue
    {
        get
        {
            float span = maxValue - minValue;
            return MathF.Abs(span) < 1e-12f ? 0f : Math.Clamp((value - minValue) / span, 0f, 1f);
        }
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        float before = value;
        raw = Clamp(v);
        UpdateVisuals();
        if (notify && raw != before) onValueChanged.Invoke(raw);
    }

    void UpdateVisuals()
    {
        float t = normalizedValue;
        bool vertical = direction == Direction.BottomToTop;
        if (fillRect != null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = vertical ? new Vector2(1, t) : new Vector2(t, 1);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = vertical ? new Vector2(0, t) : new Vector2(t, 0);
            handleRect.anchorMax = vertical ? new Vector2(1, t) : new Vector2(t, 1);
        }
    }

    internal override void LayoutSelf(in Rect parentRect)
    {
        base.LayoutSelf(parentRect);
        UpdateVisuals();
    }

    /// <summary>The rect the pointer is measured against: where the handle can go, else the fill's room, else the slider.</summary>
    RectTransform Track()
    {
        var area = handleRect?.transform.parent ?? fillRect?.transform.parent;
        return area?.gameObject.GetComponent<RectTransform>() ?? rectTransform;
    }

    void SetFromPointer(PointerEventData e)
    {
        var track = Track();
        if (track == null) return;
        var n = track.ScreenToNormalized(e.position);
        normalizedValue = direction == Direction.BottomToTop ? n.Y : n.X;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e);
    }

    bool IDragHandler.dragStartsImmediately => true;

    public void OnBeginDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    public void OnEndDrag(PointerEventData e) { }
}
