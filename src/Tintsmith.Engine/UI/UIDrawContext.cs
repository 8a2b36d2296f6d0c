namespace Tintsmith.Engine.UI;

/// <summary>What a graphic needs to emit its commands: the list, the clip and the groups' alpha.</summary>
internal sealed class UIDrawContext
{
    public UIDrawList list;
    public Rect clip;       // width below zero: no clipping
    public float alpha;
    public float scale;

    public bool hasClip => clip.width >= 0;

    public static readonly Rect NoClip = new(0, 0, -1, -1);

    /// <summary>False when the rect is wholly outside the clip: nothing to send.</summary>
    public bool Visible(in Rect r)
    {
        if (r.width <= 0 || r.height <= 0) return false;
        return !hasClip || r.Overlaps(clip);
    }

    public void AddRect(in Rect r, Color color, float cornerRadius = 0, float borderWidth = 0, Color borderColor = default)
    {
        if (!Visible(r)) return;
        var c = color.WithAlpha(color.a * alpha);
        var bc = borderColor.WithAlpha(borderColor.a * alpha);
        if (c.a <= 0.001f && (borderWidth <= 0 || bc.a <= 0.001f)) return;
        list.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Rect,
            rect = r,
            clip = clip,
            color = c,
            uv = new Rect(0, 0, 1, 1),
            cornerRadius = cornerRadius * scale,
            borderWidth = borderWidth * scale,
            borderColor = bc,
            fillAmount = 1f,
        });
    }
}
