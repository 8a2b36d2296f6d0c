using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Children stacked from the top, each as tall as its own sizeDelta.y. With
/// <see cref="childControlWidth"/> each is as wide as the group less the padding; without it
/// each keeps its own width, at the left or, with <see cref="centerChildren"/>, centred.
/// </summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    float spacingValue;
    bool childControlWidthValue = true, centerChildrenValue;

    public float spacing { get => spacingValue; set => LayoutVersion.Set(ref spacingValue, value); }
    public bool childControlWidth { get => childControlWidthValue; set => LayoutVersion.Set(ref childControlWidthValue, value); }
    public bool centerChildren { get => centerChildrenValue; set => LayoutVersion.Set(ref centerChildrenValue, value); }

    protected override Vector2 ContentSize(float ownWidth)
    {
        float h = padding.vertical, w = 0;
        int n = 0;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!Included(ch[i], out var c)) continue;
            h += c.sizeDelta.Y;
            w = MathF.Max(w, c.sizeDelta.X);
            n++;
        }
        h += Math.Max(0, n - 1) * spacing;
        return new Vector2(childControlWidth ? ownWidth : w + padding.horizontal, h);
    }

    protected override void Place(Vector2 ownSize)
    {
        float y = padding.top;
        float width = ownSize.X - padding.horizontal;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!Included(ch[i], out var c)) continue;
            float h = c.sizeDelta.Y;
            float w = childControlWidth ? width : c.sizeDelta.X;
            float x = padding.left + (centerChildren ? (width - w) / 2 : 0);
            SetChild(c, x, y, w, h);
            y += h + spacing;
        }
    }
}
