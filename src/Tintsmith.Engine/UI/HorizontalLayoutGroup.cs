using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Children in a row from the left, each as wide as its own sizeDelta.x. With
/// <see cref="childControlHeight"/> each is as tall as the group less the padding.
/// </summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    float spacingValue;
    bool childControlHeightValue = true;

    public float spacing { get => spacingValue; set => LayoutVersion.Set(ref spacingValue, value); }
    public bool childControlHeight { get => childControlHeightValue; set => LayoutVersion.Set(ref childControlHeightValue, value); }

    protected override Vector2 ContentSize(float ownWidth)
    {
        float w = padding.horizontal, h = 0;
        int n = 0;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!Included(ch[i], out var c)) continue;
            w += c.sizeDelta.X;
            h = MathF.Max(h, c.sizeDelta.Y);
            n++;
        }
        w += Math.Max(0, n - 1) * spacing;
        return new Vector2(w, h + padding.vertical);
    }

    protected override void Place(Vector2 ownSize)
    {
        float x = padding.left;
        float height = ownSize.Y - padding.vertical;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!Included(ch[i], out var c)) continue;
            float w = c.sizeDelta.X;
            float h = childControlHeight ? height : c.sizeDelta.Y;
            SetChild(c, x, padding.top, w, h);
            x += w + spacing;
        }
    }
}
