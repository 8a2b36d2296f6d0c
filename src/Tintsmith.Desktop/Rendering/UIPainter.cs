/*
 * Turns a list of UI draw commands into raylib calls, in list order, so later commands cover
 * earlier ones. Draw sets the clip for each command, then sends it to DrawText or DrawRect. Text
 * is rasterized on the CPU, then fetched as a texture from textTextures, while pictures come from
 * the shared GpuTextures. Prerasterize takes the same rasterizing path ahead of time, without
 * touching the GPU. Drawing needs a live GL context.
 */
using System.Numerics;
using Raylib_cs;
using Tintsmith.Desktop.Text;
using Tintsmith.Engine.UI;
using EngineColor = Tintsmith.Engine.Color;
using EngineRect = Tintsmith.Engine.Rect;

namespace Tintsmith.Desktop.Rendering;

/// <summary>Draws the UI's commands with raylib, back to front, in window pixels.</summary>
public sealed class UIPainter : IDisposable
{
    readonly Lazy<TextRasterizer> text;
    readonly GpuTextures textures;
    readonly TextTextures textTextures = new();
    /// <summary>
    /// The clip now open in raylib, or null for none; it must match raylib's state, since SetClip
    /// decides from it whether to end a scissor.
    /// </summary>
    EngineRect? scissor;

    public UIPainter(Lazy<TextRasterizer> text, GpuTextures textures)
    {
        this.text = text;
        this.textures = textures;
    }

    public void Draw(List<UIDrawCommand> commands)
    {
        // Marks the texts fetched during this call as in use, so the cache does not unload them
        // before the next one.
        textTextures.BeginFrame();
        scissor = null;
        try
        {
            foreach (var c in commands)
            {
                SetClip(c.clip);
                if (c.kind == UIDrawKind.Text) DrawText(c);
                else DrawRect(c);
            }
        }
        finally
        {
            // A negative width means no clip, so this closes any open scissor even when a draw
            // throws.
            SetClip(new EngineRect(0, 0, -1, -1));
        }
    }

    void SetClip(EngineRect clip)
    {
        // Only a negative width lifts the clip; a width of zero still clips, to nothing.
        EngineRect? want = clip.width < 0 ? null : clip;
        if (want == scissor) return;
        if (scissor != null) Raylib.EndScissorMode();
        scissor = want;
        if (want is { } r)
        {
            // Rounded outwards so partly covered pixels stay: x from 10.6 to 20.2 becomes 10 to
            // 21.
            int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
            int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    void DrawRect(in UIDrawCommand c)
    {
        // The fill cuts the rectangle from the right; the texture's source width shrinks alike, so
        // a picture is cropped, not squashed.
        float fill = Math.Clamp(c.fillAmount, 0f, 1f);
        var r = new Rectangle(c.rect.x, c.rect.y, c.rect.width * fill, c.rect.height);
        if (r.Width > 0 && r.Height > 0 && c.color.a > 0)
        {
            if (c.texture != null)
            {
                // A picture still being written on a worker shows from the first frame it is ready.
                if (textures.TryGet(c.texture, out var t))
                {
                    // A uv rect of zero size stands for the whole texture.
                    var uv = c.uv.width == 0 && c.uv.height == 0 ? new EngineRect(0, 0, 1, 1) : c.uv;
                    var src = new Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * fill * t.Width, uv.height * t.Height);
                    Raylib.DrawTexturePro(t, src, r, Vector2.Zero, 0, ToRaylib(c.color));
                }
            }
            else if (c.cornerRadius > 0)
            {
                Raylib.DrawRectangleRounded(r, Roundness(c.cornerRadius, r), 0, ToRaylib(c.color));
            }
            else
            {
                Raylib.DrawRectangleRec(r, ToRaylib(c.color));
            }
        }

        // The border uses the full rect, so it shows even where the fill amount is 0.
        if (c.borderWidth > 0 && c.borderColor.a > 0 && c.rect.width > 0 && c.rect.height > 0)
        {
            // raylib strokes rounded outlines outside the rectangle; pull them in so the border stays within the rect.
            float bw = c.borderWidth;
            var b = new Rectangle(c.rect.x + bw, c.rect.y + bw, c.rect.width - 2 * bw, c.rect.height - 2 * bw);
            // The inset outline takes a radius smaller by the border's width, so its outer edge
            // keeps the asked radius: 8 with a border of 2 gives 6.
            if (c.cornerRadius > 0 && b.Width > 0 && b.Height > 0)
                Raylib.DrawRectangleRoundedLinesEx(b, Roundness(MathF.Max(0, c.cornerRadius - bw), b), 0, bw, ToRaylib(c.borderColor));
            else
                Raylib.DrawRectangleLinesEx(new Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height), bw, ToRaylib(c.borderColor));
        }
    }

    /// <summary>raylib's roundness is the corner radius as a share of half the shorter side.</summary>
    static float Roundness(float radius, Rectangle r)
    {
        // Radius 6 on a shorter side of 24 gives 0.5; larger radii stop at 1.
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0f, 1f);
    }

    void DrawText(in UIDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.text) || c.color.a <= 0) return;
        var raster = Rasterize(c);
        if (raster.LineCount == 0) return;

        float contentWidth = raster.Width - raster.OriginX;
        float h = raster.Height;
        // Anchor value 5 gives column 2, row 1: right, middle.
        var (col, row) = AnchorParts(c.alignment);
        // OriginX is left out of the alignment, then subtracted: a 44 wide raster with OriginX 4,
        // centred in a rect at 10 of width 100, lands at 36, its content at 40 to 80.
        float x = c.rect.x + (c.rect.width - contentWidth) * col * 0.5f - raster.OriginX;
        float y = c.rect.y + (c.rect.height - h) * row * 0.5f;
        var t = textTextures.Get(raster);
        // Whole pixels keep the glyphs as sharp as the rasterizer drew them.
        var dest = new Rectangle(MathF.Round(x), MathF.Round(y), raster.Width, raster.Height);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, raster.Width, raster.Height), dest, Vector2.Zero, 0, ToRaylib(c.color));
    }

    RasterizedText Rasterize(in UIDrawCommand c) => Rasterize(text.Value, c);

    /// <summary>
    /// Rasterizes the strings of a draw list ahead, into the rasterizer's cache, so drawing them
    /// later only uploads them; safe on a worker.
    /// </summary>
    public static void Prerasterize(TextRasterizer text, List<UIDrawCommand> commands)
    {
        // The same test as in DrawText; keep the two in step, or strings are rasterized needlessly
        // or too late.
        foreach (var c in commands)
            if (c.kind == UIDrawKind.Text && !string.IsNullOrEmpty(c.text) && c.color.a > 0) Rasterize(text, c);
    }

    static RasterizedText Rasterize(TextRasterizer text, in UIDrawCommand c)
    {
        var family = KnownFamily(c.fontFamily);
        // Zero, negative, NaN and infinite sizes fall back to 18.
        float size = c.fontSize > 0 && float.IsFinite(c.fontSize) ? c.fontSize : 18f;
        // A rect narrower than one pixel gives no usable wrap width, so the text is laid out
        // unwrapped.
        if (c.wrap && c.rect.width >= 1)
        {
            var (col, _) = AnchorParts(c.alignment);
            var align = col == 0 ? TextAlignment.Left : col == 1 ? TextAlignment.Center : TextAlignment.Right;
            return text.RasterizeWrapped(c.text, family, size, c.rect.width, align);
        }
        return text.Rasterize(c.text, family, size);
    }

    /// <summary>Column and row of an anchor: 0 left/top, 1 centre, 2 right/bottom.</summary>
    static (int col, int row) AnchorParts(TextAnchor a) => ((int)a % 3, (int)a / 3);

    /// <summary>
    /// Null and unknown names become the Ui family.
    /// </summary>
    public static string KnownFamily(string family) => family is TextRasterizer.UiBold or TextRasterizer.Japanese ? family : TextRasterizer.Ui;

    public static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        // Clamped after scaling, so 1.2 gives 255 rather than wrapping round.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Raylib_cs.Color(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    /// <summary>
    /// The GpuTextures passed in is left alone; SceneRenderer disposes it after the painter.
    /// </summary>
    public void Dispose() => textTextures.Dispose();
}
