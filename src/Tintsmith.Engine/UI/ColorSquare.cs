using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// A rect that reports where it is pressed and dragged, as 0 to 1 across (x) and up (y),
/// clamped to its edges: the saturation and value square of a colour picker.
/// </summary>
public sealed class ColorSquare : Selectable, IDragHandler
{
    public UIEvent<Vector2> onPick = new();

    bool IDragHandler.dragStartsImmediately => true;

    void Report(PointerEventData e)
    {
        if (!IsInteractable() || rectTransform == null) return;
        var n = rectTransform.ScreenToNormalized(e.position);
        onPick.Invoke(new Vector2(Math.Clamp(n.X, 0, 1), Math.Clamp(n.Y, 0, 1)));
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        Report(e);
    }

    public void OnBeginDrag(PointerEventData e) => Report(e);
    public void OnDrag(PointerEventData e) => Report(e);
    public void OnEndDrag(PointerEventData e) { }
}
