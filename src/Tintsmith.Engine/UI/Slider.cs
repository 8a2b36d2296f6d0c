using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, picked by pressing or
/// dragging along the track. <see cref="fillRect"/> is stretched from the start to the value and
/// <see cref="handleRect"/> sits at the value; both are placed by anchors inside their parents.
/// With a <see cref="step"/> the pointer and the arrow keys land on its multiples, so the ends
/// and round values are reachable; a value set from code is kept as it is. The arrow keys nudge
/// the slider under the pointer, or else the one pressed last while it is still shown.
/// <see cref="valueText"/>, when set, shows the value.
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

    /// <summary>What the pointer and the arrow keys snap to; 0 is no snapping (and a hundredth of the range per key).</summary>
    public float step;
    /// <summary>A label that shows the value, written with <see cref="valueFormat"/>.</summary>
    public Text? valueText;
    public string valueFormat = "0.00";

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

    /// <summary>A value on the nearest multiple of <see cref="step"/>, inside the range.</summary>
    public float Snapped(float v)
    {
        if (step <= 0 || float.IsNaN(v)) return Clamp(v);
        // In decimal steps, so twenty steps of 0.05 are 1 and 21 are the float nearest 1.05.
        double by = (double)(decimal)step;
        return Clamp((float)(Math.Round(v / by) * by));
    }

    /// <summary>Moves the value by whole steps (a hundredth of the range without a step) and snaps it.</summary>
    public void Nudge(int steps)
    {
        float by = step > 0 ? step : MathF.Abs(maxValue - minValue) / 100f;
        value = Snapped(value + steps * by);
    }

    // Every frame, for the arrow keys.
    internal override bool WantsUpdate => true;

    protected internal override void Update()
    {
        if (!IsInteractable() || EventSystem.For(gameObject.scene) is not { } events || events.KeyboardOwner != null) return;
        if (!isPointerInside && !(ReferenceEquals(events.lastSlider, this) && events.lastSlider.isActiveAndEnabled)) return;
        // The one under the pointer wins over the one pressed last.
        if (!isPointerInside && SliderOf(events.hovered) is { } other && !ReferenceEquals(other, this)) return;
        bool vertical = direction == Direction.BottomToTop;
        int by = 0;
        if (Input.GetKeyDown(KeyCode.RightArrow) || (vertical && Input.GetKeyDown(KeyCode.UpArrow))) by++;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || (vertical && Input.GetKeyDown(KeyCode.DownArrow))) by--;
        if (!vertical && Input.GetKeyDown(KeyCode.UpArrow)) by++;
        if (!vertical && Input.GetKeyDown(KeyCode.DownArrow)) by--;
        if (by != 0) Nudge(by);
    }

    static Slider? SliderOf(Graphic? g)
    {
        for (var t = g?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Slider>() is { } s) return s;
        return null;
    }

    void UpdateVisuals()
    {
        if (valueText != null) valueText.text = value.ToString(valueFormat, System.Globalization.CultureInfo.InvariantCulture);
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
        float t = Math.Clamp(direction == Direction.BottomToTop ? n.Y : n.X, 0f, 1f);
        value = Snapped(minValue + (maxValue - minValue) * t);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (EventSystem.For(gameObject.scene) is { } events) events.lastSlider = this;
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
