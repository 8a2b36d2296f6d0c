using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Places the active children of its object (inactive ones are skipped and leave no gap).
/// Children are hung from the group's top left; with <see cref="fitContentHeight"/> the group
/// sets its own height to what the children need, as scroll content does.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    RectOffset paddingValue;
    bool fitContentHeightValue, fitContentWidthValue;

    public RectOffset padding { get => paddingValue; set => LayoutVersion.Set(ref paddingValue, value); }
    public bool fitContentHeight { get => fitContentHeightValue; set => LayoutVersion.Set(ref fitContentHeightValue, value); }
    public bool fitContentWidth { get => fitContentWidthValue; set => LayoutVersion.Set(ref fitContentWidthValue, value); }

    /// <summary>Size the children need, padding included, for a given own width.</summary>
    protected abstract Vector2 ContentSize(float ownWidth);

    /// <summary>Places the children inside the given own layout size.</summary>
    protected abstract void Place(Vector2 ownSize);

    internal override void LayoutSelf(in Rect parentRect)
    {
        if (!fitContentHeight && !fitContentWidth) return;
        var rt = rectTransform;
        float ownWidth = parentRect.width * (rt.anchorMax.X - rt.anchorMin.X) + rt.sizeDelta.X;
        var need = ContentSize(ownWidth);
        var size = rt.sizeDelta;
        if (fitContentWidth) size.X = need.X - parentRect.width * (rt.anchorMax.X - rt.anchorMin.X);
        if (fitContentHeight) size.Y = need.Y - parentRect.height * (rt.anchorMax.Y - rt.anchorMin.Y);
        rt.sizeDelta = size;
    }

    internal override void LayoutChildren()
    {
        var rt = rectTransform;
        Place(rt.layoutRect.size);
    }

    /// <summary>Number of children taking part in the layout.</summary>
    protected int CountChildren()
    {
        int n = 0;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
            if (Included(ch[i])) n++;
        return n;
    }

    protected static bool Included(Transform t) => t.gameObject.activeSelf && t.gameObject.GetComponent<RectTransform>() != null;

    /// <summary>Whether a child takes part in the layout, with the rect it is placed by.</summary>
    protected static bool Included(Transform t, [NotNullWhen(true)] out RectTransform? rect)
    {
        rect = t.gameObject.activeSelf ? t.gameObject.GetComponent<RectTransform>() : null;
        return rect != null;
    }

    /// <summary>Puts a child's top-left corner at (x, y) from the group's top left (y down), with a size.</summary>
    protected static void SetChild(RectTransform c, float x, float yDown, float w, float h)
    {
        c.anchorMin = c.anchorMax = new Vector2(0, 1);
        c.sizeDelta = new Vector2(w, h);
        c.anchoredPosition = new Vector2(x + c.pivot.X * w, -yDown - (1 - c.pivot.Y) * h);
    }
}
