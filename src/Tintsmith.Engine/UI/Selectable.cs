namespace Tintsmith.Engine.UI;

/// <summary>
/// Base of the controls the pointer works: an interactable flag, and hover, pressed and
/// disabled states shown by tinting <see cref="targetGraphic"/> with <see cref="colors"/>.
/// A control under a <see cref="CanvasGroup"/> that is not interactable counts as disabled.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    bool interactableValue = true;
    Graphic? targetGraphicValue, labelValue;
    ColorBlock colorsValue = ColorBlock.defaultColorBlock;
    bool pointerInside, pointerDown;

    // What the state colours come from; the layout pass puts them on again each time it runs.
    public bool interactable { get => interactableValue; set => LayoutVersion.Set(ref interactableValue, value); }
    public Graphic? targetGraphic { get => targetGraphicValue; set => LayoutVersion.SetRef(ref targetGraphicValue, value); }
    public ColorBlock colors { get => colorsValue; set => LayoutVersion.Set(ref colorsValue, value); }
    /// <summary>Optional label, dimmed to the disabled text colour while the control is disabled.</summary>
    public Graphic? label { get => labelValue; set => LayoutVersion.SetRef(ref labelValue, value); }

    public bool isPointerInside { get => pointerInside; internal set => LayoutVersion.Set(ref pointerInside, value); }
    public bool isPointerDown { get => pointerDown; internal set => LayoutVersion.Set(ref pointerDown, value); }

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        var rt = rectTransform;
        if (rt != null && rt.laidOut) return rt.groupInteractable;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabledSelf && !g.interactable && !g.destroyed) return false;
        }
        return true;
    }

    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Puts the state colours on the graphics; each layout pass calls it.</summary>
    public void ApplyState()
    {
        var s = currentState;
        if (targetGraphicValue != null) targetGraphicValue.tint = colorsValue.For(s);
        if (labelValue != null) labelValue.tint = s == SelectionState.Disabled ? UIStyle.disabledLabelTint : Color.white;
    }

    internal override void LayoutSelf(in Rect parentRect) => ApplyState();

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
    }

    // The pointer is over the original, not over its copy.
    protected internal override void OnCloned()
    {
        isPointerInside = false;
        isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        isPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        isPointerInside = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPointerDown = false;
        ApplyState();
    }
}
