/*
 * Draws a fixed set of stickers and saves them as PNG files. WriteAll walks the All table, gives
 * each drawing method a fresh transparent canvas, then encodes the result under the entry's name.
 * The drawing methods keep no state between calls and share only the colours and the Fill and
 * Stroke helpers. Many coordinates are written for a 256-pixel square, so changing Size alone does
 * not rescale the pictures.
 */
using SkiaSharp;

namespace Tintsmith.Content.Stickers;

/// <summary>
/// The shipped stickers: flat vector-style pictures on a transparent ground, drawn with Skia
/// paths (a star, stripes, a flame, numbers, a skull, camouflage, carbon fibre and a few more).
/// </summary>
public static class StickerArt
{
    public const int Size = 256;

    /// <summary>
    /// This initialiser runs before the colour fields further down are set. That works because the
    /// entries only hold delegates, which read the colours later, when invoked. The name becomes
    /// the file name, so it must be unique or a later sticker overwrites an earlier one.
    /// </summary>
    public static readonly (string name, Action<SKCanvas> draw)[] All =
    {
        ("01_star", Star),
        ("02_stripes", Stripes),
        ("03_flames", Flames),
        ("04_number7", c => Number(c, "7")),
        ("05_number13", c => Number(c, "13")),
        ("06_skull", Skull),
        ("07_camouflage", Camouflage),
        ("08_carbon", Carbon),
        ("09_bolt", Bolt),
        ("10_target", Target),
    };

    /// <summary>Writes each sticker as NAME.png into the folder; returns the paths.</summary>
    public static List<string> WriteAll(string folder)
    {
        // Does nothing if the folder already exists; existing files with the same names are
        // overwritten below.
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var (name, draw) in All)
        {
            using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
            // Gives the drawing methods a known empty ground, so whatever they leave unpainted
            // stays transparent in the PNG.
            surface.Canvas.Clear(SKColors.Transparent);
            draw(surface.Canvas);
            using var image = surface.Snapshot();
            // PNG is lossless, so the quality of 100 costs no picture detail.
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            var path = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(path, data.ToArray());
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>
    /// Returns a new paint on each call, which the caller must dispose.
    /// </summary>
    static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    /// <summary>
    /// A stroke is centred on its path, so half of w falls outside the shape: a width of 8 adds 4
    /// pixels all round.
    /// </summary>
    static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    static readonly SKColor Ink = new(0x1B, 0x1C, 0x1F), Amber = new(0xF2, 0xA9, 0x3B), Red = new(0xE5, 0x3B, 0x2F),
        Yellow = new(0xFF, 0xD2, 0x3F), White = SKColors.White;

    static void Star(SKCanvas c)
    {
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Even steps are the tips and odd ones the notches, 36 degrees apart. Subtracting a
            // quarter turn puts the first tip at the top, since y grows downwards: i = 0 gives
            // (128, 134 - 118) = (128, 16).
            float r = i % 2 == 0 ? 118 : 48, a = MathF.PI * (i / 5f) - MathF.PI / 2;
            var p = new SKPoint(128 + r * MathF.Cos(a), 134 + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        using var fill = Fill(Yellow);
        using var edge = Stroke(Ink, 8);
        c.DrawPath(path, fill);
        c.DrawPath(path, edge);
    }

    static void Stripes(SKCanvas c)
    {
        using var red = Fill(Red);
        using var white = Fill(White);
        // Each 34-pixel stripe starts 46 below the last, leaving 12 transparent pixels between
        // them; the fifth ends at 202 + 34 = 236.
        for (int i = 0; i < 5; i++)
            c.DrawRect(0, 18 + i * 46, Size, 34, i % 2 == 0 ? red : white);
    }

    static void Flames(SKCanvas c)
    {
        // Draws one flame with its base from x - w to x + w at y = 250 and its tip h above, at x.
        // The two curves use unequal control points, so the sides are not mirror images.
        void Tongue(float x, float w, float h, SKColor col)
        {
            using var path = new SKPath();
            path.MoveTo(x - w, 250);
            path.CubicTo(x - w * 1.2f, 250 - h * 0.5f, x - w * 0.1f, 250 - h * 0.6f, x, 250 - h);
            path.CubicTo(x + w * 0.3f, 250 - h * 0.55f, x + w * 1.3f, 250 - h * 0.45f, x + w, 250);
            path.Close();
            using var p = Fill(col);
            c.DrawPath(path, p);
        }
        // Later tongues cover earlier ones, so the order runs from the red back to the yellow
        // cores.
        Tongue(70, 52, 170, Red);
        Tongue(180, 56, 210, Red);
        Tongue(125, 64, 240, new SKColor(0xF4, 0x6A, 0x1F));
        Tongue(125, 40, 160, Yellow);
        Tongue(72, 28, 100, Yellow);
        Tongue(182, 30, 120, Yellow);
    }

    static void Number(SKCanvas c, string text)
    {
        using var circle = Fill(White);
        using var ring = Stroke(Ink, 12);
        c.DrawCircle(128, 128, 114, circle);
        c.DrawCircle(128, 128, 114, ring);
        // The shipped face, so the pictures come out the same on every machine.
        using var face = SKTypeface.FromFile(Path.Combine(Tintsmith.Engine.Application.assetsPath, "fonts", "NotoSans-Bold.ttf")) ?? SKTypeface.Default;
        // Two digits need the smaller size to fit inside the ring, whose inner edge has radius 114
        // - 6 = 108.
        using var font = new SKFont(face, text.Length > 1 ? 136 : 180) { Edging = SKFontEdging.Antialias };
        using var ink = Fill(Ink);
        // Text is drawn from its baseline origin, so the measured box is used to shift its middle
        // to (128, 128); centring by advance width or font height would leave the digits off
        // centre.
        font.MeasureText(text, out var bounds);
        c.DrawText(text, 128 - bounds.MidX, 128 - bounds.MidY, font, ink);
    }

    static void Skull(SKCanvas c)
    {
        using var bone = Fill(new SKColor(0xF1, 0xEE, 0xE6));
        using var ink = Fill(Ink);
        using var edge = Stroke(Ink, 8);
        using var head = new SKPath();
        head.AddOval(new SKRect(38, 18, 218, 188));
        head.AddRoundRect(new SKRect(78, 150, 178, 236), 18, 18);
        // Merges the overlapping cranium and jaw into one outline. Stroking the raw path would
        // also draw the edges where the two shapes cross inside the face.
        using var simple = head.Simplify() ?? head;
        c.DrawPath(simple, bone);
        c.DrawPath(simple, edge);
        c.DrawOval(new SKRect(68, 84, 120, 140), ink);
        c.DrawOval(new SKRect(136, 84, 188, 140), ink);
        using var nose = new SKPath();
        nose.MoveTo(128, 146); nose.LineTo(114, 172); nose.LineTo(142, 172); nose.Close();
        c.DrawPath(nose, ink);
        using var teeth = Stroke(Ink, 6);
        // The lines stand at x = 98, 118, 138 and 158, within the jaw's 78 to 178.
        for (int i = 0; i < 4; i++) c.DrawLine(98 + i * 20, 200, 98 + i * 20, 234, teeth);
    }

    static void Camouflage(SKCanvas c)
    {
        SKColor[] greens = { new(0x5B, 0x6B, 0x3A), new(0x3E, 0x4A, 0x2A), new(0x8A, 0x7C, 0x55), new(0x22, 0x26, 0x1C) };
        using var ground = Fill(greens[0]);
        c.DrawRect(0, 0, Size, Size, ground);
        // The fixed seed repeats the same pattern on each run. Adding, removing or reordering a
        // draw from rng changes every blob after it.
        var rng = new Random(5697);
        for (int layer = 1; layer < greens.Length; layer++)
        {
            using var paint = Fill(greens[layer]);
            for (int blob = 0; blob < 7; blob++)
            {
                // The radius is 22 to 47, since the upper bound of Next is exclusive. Centres may
                // lie near the border, where the canvas clips the blob.
                float cx = rng.Next(Size), cy = rng.Next(Size), r = 22 + rng.Next(26);
                using var path = new SKPath();
                const int n = 9;
                for (int i = 0; i <= n; i++)
                {
                    // Each point's distance varies from 0.7 to just under 1.3 of r, which makes
                    // the outline ragged; the next line stretches it 1.4 times sideways.
                    float a = MathF.Tau * i / n, rr = r * (0.7f + 0.6f * (float)rng.NextDouble());
                    var p = new SKPoint(cx + rr * 1.4f * MathF.Cos(a), cy + rr * MathF.Sin(a));
                    if (i == 0) path.MoveTo(p); else path.LineTo(p);
                }
                path.Close();
                // The corner effect rounds the straight-sided polygon into a soft blob.
                using var smooth = new SKPaint { Color = greens[layer], IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(18) };
                c.DrawPath(path, smooth);
            }
        }
    }

    static void Carbon(SKCanvas c)
    {
        using var dark = Fill(new SKColor(0x1A, 0x1A, 0x1C));
        c.DrawRect(0, 0, Size, Size, dark);
        // Must divide Size evenly, or a strip at the right and bottom stays bare: 256 / 16 gives
        // 16 cells each way.
        const int cell = 16;
        for (int y = 0; y < Size / cell; y++)
            for (int x = 0; x < Size / cell; x++)
            {
                // Neighbouring cells alternate between a sideways and a downward gradient, which
                // gives the woven look.
                bool across = (x + y) % 2 == 0;
                // The one-pixel inset leaves a 14-pixel tile and lets two pixels of dark ground
                // show between tiles.
                var r = new SKRect(x * cell + 1, y * cell + 1, (x + 1) * cell - 1, (y + 1) * cell - 1);
                using var sheen = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), across ? new SKPoint(r.Right, r.Top) : new SKPoint(r.Left, r.Bottom),
                        [new SKColor(0x2A, 0x2B, 0x2F), new SKColor(0x4A, 0x4C, 0x52), new SKColor(0x26, 0x27, 0x2A)], SKShaderTileMode.Clamp),
                };
                c.DrawRoundRect(r, 2, 2, sheen);
            }
    }

    static void Bolt(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(150, 8); path.LineTo(52, 146); path.LineTo(118, 146); path.LineTo(96, 248);
        // Close joins the last point to the first, so the outline has a proper join at the upper
        // tip instead of a gap.
        path.LineTo(204, 100); path.LineTo(136, 100); path.Close();
        using var fill = Fill(Amber);
        using var edge = Stroke(Ink, 8);
        c.DrawPath(path, fill);
        c.DrawPath(path, edge);
    }

    static void Target(SKCanvas c)
    {
        // Goes from the largest disc to the smallest, radii 120, 96, 72, 48 and 24, because each
        // covers the middle of the one before.
        for (int i = 0; i < 5; i++)
        {
            using var p = Fill(i % 2 == 0 ? Red : White);
            c.DrawCircle(128, 128, 120 - i * 24, p);
        }
    }
}
