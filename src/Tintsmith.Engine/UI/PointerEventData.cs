using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>The pointer as the controls see it. Positions are window pixels, origin top left, y down.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Movement since the last event, window pixels, y down.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>Wheel movement this frame in notches; positive y is away from the user (towards the top).</summary>
    public Vector2 scrollDelta;
    /// <summary>The graphic under the pointer now.</summary>
    public Graphic? hit;
    public bool dragging;
}

/// <summary>Gets the pointer when it comes over the object or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Down and up on the same control without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Gets the pointer's movement while it is held after a press on the object (or a child). A drag
/// starts once the pointer has moved past a small threshold, unless the handler asks to start at
/// once (a slider follows from the first pixel).
/// </summary>
public interface IDragHandler
{
    bool dragStartsImmediately => false;
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}
