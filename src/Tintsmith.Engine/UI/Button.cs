namespace Tintsmith.Engine.UI;

/// <summary>A control that does something when clicked: down and up on it, with no drag between.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    float heldUntil = float.NegativeInfinity;

    /// <summary>
    /// Ignores the pointer's clicks for a while: a button that has just taken another's place
    /// under the pointer lets the rest of a quick double click pass instead of acting on it.
    /// </summary>
    public void HoldClicks(float seconds) => heldUntil = Time.time + seconds;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled || Time.time < heldUntil) return;
        onClick.Invoke();
    }
}
