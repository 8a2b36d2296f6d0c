namespace Tintsmith.Engine.UI;

/// <summary>
/// Base of the UI components: a cached <see cref="RectTransform"/> and hooks into the layout
/// pass, which runs from each canvas down before input routing and before drawing.
/// </summary>
public abstract class UIBehaviour : Component
{
    RectTransform? cachedRect;

    // UI components are built on rect objects; the null checks some callers keep are for strays.
    public RectTransform rectTransform
    {
        get
        {
            if (cachedRect == null || cachedRect.gameObject != gameObject || cachedRect.destroyed)
                cachedRect = gameObject.GetComponent<RectTransform>();
            return cachedRect!;
        }
    }

    // Most controls react to input and layout only; the frame loop can skip them.
    internal override bool WantsUpdate => false;

    /// <summary>Before this object's rect is computed: controls that size themselves (content fitting) do it here.</summary>
    internal virtual void LayoutSelf(in Rect parentRect) { }

    /// <summary>After this object's rect, before its children's: controls that place their children do it here.</summary>
    internal virtual void LayoutChildren() { }

    /// <summary>After the whole subtree is laid out.</summary>
    internal virtual void LayoutDone() { }

    /// <summary>Draws what belongs under the children (a graphic, a field's selection).</summary>
    internal virtual void DrawUnder(UIDrawContext ctx) { }

    /// <summary>Draws what belongs over the children (a field's caret).</summary>
    internal virtual void DrawOver(UIDrawContext ctx) { }
}
