using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// A sprite, or a flat colour when there is none, with optional rounded corners and border.
/// <see cref="fillAmount"/> shows the left part only (progress bars).
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Horizontal fill from the left, 0 to 1.</summary>
    public float fillAmount = 1f;
    /// <summary>Fits the sprite inside the rect at its own aspect ratio, centred.</summary>
    public bool preserveAspect;
    public float cornerRadius;
    public float borderWidth;
    public Color borderColor = Color.clear;

    internal override void Draw(UIDrawContext ctx)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var r = rt.screenRect;
        var uv = new Rect(0, 0, 1, 1);
        Texture2D? tex = null;
        if (sprite != null && sprite.texture != null)
        {
            tex = sprite.texture;
            var sr = sprite.rect;
            uv = new Rect(sr.x / tex.width, sr.y / tex.height, sr.width / tex.width, sr.height / tex.height);
            if (preserveAspect && sr.width > 0 && sr.height > 0) r = FitAspect(r, sr.width / sr.height);
        }
        if (!ctx.Visible(r)) return;
        var c = drawColor;
        c = c.WithAlpha(c.a * ctx.alpha);
        var bc = borderColor.WithAlpha(borderColor.a * ctx.alpha);
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (c.a <= 0.001f && (borderWidth <= 0 || bc.a <= 0.001f)) return;
        ctx.list.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Rect,
            rect = r,
            clip = ctx.clip,
            color = c,
            texture = tex,
            uv = uv,
            cornerRadius = cornerRadius * ctx.scale * rt.toCanvasScale.Y,
            borderWidth = borderWidth * ctx.scale * rt.toCanvasScale.Y,
            borderColor = bc,
            fillAmount = fill,
        });
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width <= 0 || r.height <= 0) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    /// <summary>The sprite's size in pixels, or zero without one.</summary>
    public Vector2 nativeSize => sprite == null ? Vector2.Zero : sprite.rect.size;
}
