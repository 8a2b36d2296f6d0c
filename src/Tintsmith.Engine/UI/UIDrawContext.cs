namespace Tintsmith.Engine.UI;

/// <summary>What a graphic needs to emit its commands: the list, the clip and the groups' alpha.</summary>
internal sealed class UIDrawContext
{
    // Set by the renderer for the length of a draw pass; graphics only draw inside one.
    public UIDrawList list = null!;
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

    /// <summary>A flat rectangle (a caret, a selection, an underline) in window pixels.</summary>
    public void AddRect(in Rect r, Color color)
    {
        if (!Visible(r)) return;
        var c = color.WithAlpha(color.a * alpha);
        if (c.a <= 0.001f) return;
        list.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Rect,
            rect = r,
            clip = clip,
            color = c,
            uv = new Rect(0, 0, 1, 1),
            fillAmount = 1f,
        });
    }
}
