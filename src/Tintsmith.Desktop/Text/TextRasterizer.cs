/*
 * Draws text with SkiaSharp by splitting a string into runs per font, measuring each run, then
 * painting the runs into a coverage bitmap that is expanded to white RGBA. Requests are checked
 * and their text normalised before the cache lookup, so layout runs only on a miss. Wrapping and
 * drawing share one layout routine, which keeps measured widths and painted positions in step.
 * Measuring, rasterizing and wrapping hold one lock while they use the shared fonts and caches,
 * and the private helpers rely on their caller for it.
 */
using Tintsmith.Engine.UI;
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Tintsmith.Desktop.Text;

/// <summary>
/// Turns UI strings into white, straight-alpha RGBA pixels for texture upload.
/// Families are logical names ("ui", "ui-bold", "jp") backed by the fonts shipped in
/// assets/fonts; characters a family lacks are drawn with the other one, so Latin,
/// Cyrillic and Japanese mix freely in one string. One caller at a time: the window draws
/// while workers measure or rasterize ahead.
/// </summary>
public sealed class TextRasterizer : IDisposable
{
    public const string Ui = "ui";
    public const string UiBold = "ui-bold";
    public const string Japanese = "jp";

    /// <summary>
    /// Each fallback must itself be a family in this table, because its typeface is looked up by
    /// that name. Fallbacks are not followed further: a chain is the family and its one fallback.
    /// </summary>
    private static readonly (string Family, string File, string Fallback)[] FamilyTable =
    [
        (Ui, "NotoSans-Regular.ttf", Japanese),
        (UiBold, "NotoSans-Bold.ttf", Japanese),
        (Japanese, "ipagp.ttf", Ui),
    ];

    // A handful of sizes is normal; a runaway caller must not pile up native fonts.
    private const int MaxCachedFonts = 64;

    private readonly Dictionary<string, SKTypeface> _typefaces = new();
    private readonly Dictionary<string, string[]> _chains = new();
    private readonly Dictionary<(string Family, float Size), SKFont> _fonts = new();
    private readonly RasterCache<RasterKey, RasterizedText> _rasters;
    private readonly RasterCache<(string Text, string Family, float Size), TextMetrics> _measures;
    /// <summary>
    /// Shared by every draw. Only its coverage reaches the Alpha8 bitmap, so the white here does
    /// not set the final colour.
    /// </summary>
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };

    public TextRasterizer(string fontsFolder, int cacheCapacity = 512)
    {
        if (!Directory.Exists(fontsFolder))
            throw new DirectoryNotFoundException($"Fonts folder not found: {fontsFolder}");

        foreach (var (family, file, fallback) in FamilyTable)
        {
            var path = Path.Combine(fontsFolder, file);
            if (!File.Exists(path))
                throw new FileNotFoundException($"Font for family '{family}' not found", path);
            _typefaces[family] = SKTypeface.FromFile(path)
                ?? throw new InvalidDataException($"Font file could not be loaded: {path}");
            _chains[family] = [family, fallback];
        }

        _rasters = new RasterCache<RasterKey, RasterizedText>(cacheCapacity);
        // Measurements are small structs without pixels, so twice as many are kept: 1024 against
        // 512 images by default.
        _measures = new RasterCache<(string, string, float), TextMetrics>(cacheCapacity * 2);
    }

    public IReadOnlyCollection<string> Families => _typefaces.Keys;

    /// <summary>
    /// The typeface stays owned by this object, which draws with it and disposes it; callers must
    /// not dispose it.
    /// </summary>
    public SKTypeface GetTypeface(string family) => _typefaces[CheckFamily(family)];

    /// <summary>
    /// Splits text into runs by the family that will draw them: the requested family
    /// where it has the glyph, otherwise the first fallback that does.
    /// </summary>
    public IReadOnlyList<FontRun> SplitRuns(string text, string family)
    {
        // The chain is ordered, requested family first. If "ui" lacks the kana in "Aあ" and "jp"
        // has it, the result is (0, 1, "ui") and (1, 1, "jp"). Starts and lengths count UTF-16
        // units, so a surrogate pair counts as 2. Runs cover the text without gaps, and null or
        // empty text gives no runs.
        var chain = _chains[CheckFamily(family)];
        var runs = new List<FontRun>();
        text ??= "";
        string runFamily = null;
        var runStart = 0;

        for (var i = 0; i < text.Length;)
        {
            // An unpaired surrogate decodes as U+FFFD with length 1, so the loop still advances
            // and the broken unit stays inside a run.
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var length);
            var chosen = PickFamily(chain, rune, runFamily);
            if (chosen != runFamily)
            {
                if (runFamily != null) runs.Add(new FontRun(runStart, i - runStart, runFamily));
                runFamily = chosen;
                runStart = i;
            }
            i += length;
        }

        // The loop adds a run only when the family changes, so the last one is closed here.
        if (runFamily != null) runs.Add(new FontRun(runStart, text.Length - runStart, runFamily));
        return runs;
    }

    /// <summary>
    /// Guards the font cache and both result caches. Font may dispose every cached font to make
    /// room, so a second thread must not be measuring or drawing with one meanwhile.
    /// </summary>
    readonly object gate = new();

    public TextMetrics Measure(string text, string family, float sizePx)
    {
        lock (gate) return MeasureLocked(text, family, sizePx);
    }

    TextMetrics MeasureLocked(string text, string family, float sizePx)
    {
        CheckFamily(family);
        CheckSize(sizePx);
        // Normalising before the key is built lets "a\tb" and "a b" share one entry.
        text = SingleLine(text);

        var key = (text, family, sizePx);
        if (_measures.TryGet(key, out var cached)) return cached;

        var (ascent, lineHeight) = LineMetrics(family, sizePx);
        // The width comes from the text, but height and ascent come from the family and size
        // alone, so empty text still gets a full line height with width 0.
        var metrics = new TextMetrics(LayOut(text, family, sizePx).Advance, lineHeight, ascent);
        _measures.Add(key, metrics);
        return metrics;
    }

    /// <summary>One line; tabs and line breaks are drawn as spaces.</summary>
    public RasterizedText Rasterize(string text, string family, float sizePx)
    {
        lock (gate) return RasterizeLocked(text, family, sizePx);
    }

    RasterizedText RasterizeLocked(string text, string family, float sizePx)
    {
        CheckFamily(family);
        CheckSize(sizePx);
        text = SingleLine(text);

        // Wrap width 0 marks a single-line image. CheckWidth refuses 0 for wrapped text, so the
        // two kinds never share a key.
        var key = new RasterKey(text, family, sizePx, 0, TextAlignment.Left);
        if (_rasters.TryGet(key, out var cached)) return cached;

        var result = text.Length == 0
            ? Empty(family, sizePx)
            : Draw([LayOut(text, family, sizePx)], family, sizePx, TextAlignment.Left);
        _rasters.Add(key, result);
        return result;
    }

    /// <summary>
    /// Word-wrapped block no wider than <paramref name="maxWidthPx"/> (except a single
    /// character wider than that). The image is as wide as its widest line; alignment
    /// places the other lines within that width. '\n' forces a break.
    /// </summary>
    public RasterizedText RasterizeWrapped(string text, string family, float sizePx, float maxWidthPx,
        TextAlignment alignment = TextAlignment.Left)
    {
        lock (gate) return RasterizeWrappedLocked(text, family, sizePx, maxWidthPx, alignment);
    }

    RasterizedText RasterizeWrappedLocked(string text, string family, float sizePx, float maxWidthPx, TextAlignment alignment)
    {
        CheckFamily(family);
        CheckSize(sizePx);
        CheckWidth(maxWidthPx);
        // Line breaks are kept here, unlike in SingleLine, because the wrapper needs them to force
        // new lines.
        text = (text ?? "").Replace('\t', ' ');

        var key = new RasterKey(text, family, sizePx, maxWidthPx, alignment);
        if (_rasters.TryGet(key, out var cached)) return cached;

        var result = text.Length == 0 ? Empty(family, sizePx) : DrawWrapped(text, family, sizePx, maxWidthPx, alignment);
        _rasters.Add(key, result);
        return result;
    }

    // Apart from RasterizeWrapped so its lambda's closure is made on a cache miss only, not on every hit.
    private RasterizedText DrawWrapped(string text, string family, float sizePx, float maxWidthPx, TextAlignment alignment)
    {
        var lines = WrapCore(text, family, sizePx, maxWidthPx);
        // Each finished line is laid out afresh, since the wrapper returns only strings and
        // drawing needs runs, advances and ink bounds.
        return Draw(lines.Select(l => LayOut(l, family, sizePx)).ToList(), family, sizePx, alignment);
    }

    /// <summary>The lines <see cref="RasterizeWrapped"/> would draw, for layout code.</summary>
    public IReadOnlyList<string> WrapLines(string text, string family, float sizePx, float maxWidthPx)
    {
        CheckFamily(family);
        CheckSize(sizePx);
        CheckWidth(maxWidthPx);
        text = (text ?? "").Replace('\t', ' ');
        if (text.Length == 0) return [];
        // The result is not cached, so each call with text wraps again; layout code that needs the
        // lines repeatedly should keep them.
        lock (gate) return WrapCore(text, family, sizePx, maxWidthPx);
    }

    /// <summary>
    /// Does not take the lock, so call it only when no other thread is using this object.
    /// Afterwards the family table is empty and CheckFamily rejects every name.
    /// </summary>
    public void Dispose()
    {
        foreach (var font in _fonts.Values) font.Dispose();
        _fonts.Clear();
        foreach (var typeface in _typefaces.Values) typeface.Dispose();
        _typefaces.Clear();
        _paint.Dispose();
    }

    private List<string> WrapCore(string text, string family, float sizePx, float maxWidthPx) =>
        LineBreaker.Wrap(text, maxWidthPx, s => LayOut(s, family, sizePx).Advance);

    /// <summary>
    /// Returns the first family in the chain that has the glyph. If none has it, the requested
    /// family draws its missing-glyph shape. A mark at the very start of a string has no current
    /// family and goes through the normal lookup.
    /// </summary>
    private string PickFamily(string[] chain, Rune rune, string current)
    {
        // Marks and invisible format characters stay with the glyph they belong to.
        var category = Rune.GetUnicodeCategory(rune);
        if (current != null && (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
                or UnicodeCategory.Format or UnicodeCategory.Control))
            return current;

        foreach (var family in chain)
            if (_typefaces[family].ContainsGlyph(rune.Value))
                return family;
        return chain[0];
    }

    /// <summary>
    /// Places runs end to end and records both the pen advance and the extent of the ink, which can
    /// differ: spaces advance without ink, and a slanted glyph may reach past its advance.
    /// </summary>
    private LineLayout LayOut(string text, string family, float sizePx)
    {
        var runs = SplitRuns(text, family);
        var advances = new float[runs.Count];
        float pen = 0, inkLeft = float.MaxValue, inkRight = float.MinValue;

        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var advance = Font(run.Family, sizePx).MeasureText(text.AsSpan(run.Start, run.Length), out var bounds);
            if (!bounds.IsEmpty)
            {
                // Bounds are relative to the run's own start, so the pen position is added to make
                // them relative to the line.
                inkLeft = Math.Min(inkLeft, pen + bounds.Left);
                inkRight = Math.Max(inkRight, pen + bounds.Right);
            }
            advances[i] = advance;
            pen += advance;
        }

        // With no ink the limits still hold their starting extremes; zeros keep them from
        // distorting the image size in Draw.
        if (inkLeft > inkRight) inkLeft = inkRight = 0;
        return new LineLayout(text, runs, advances, pen, inkLeft, inkRight);
    }

    private RasterizedText Draw(List<LineLayout> lines, string family, float sizePx, TextAlignment alignment)
    {
        var (ascent, lineHeight) = LineMetrics(family, sizePx);
        // Whole-pixel rows keep lines evenly spaced: an ascent of 14.2 and line height of 21.3
        // become 15 and 22, so two lines have baselines at 15 and 37 in an image 44 high.
        var ascentPx = (int)MathF.Ceiling(ascent);
        var linePx = Math.Max(1, (int)MathF.Ceiling(lineHeight));
        var blockWidth = lines.Max(l => l.Advance);

        var offsets = new float[lines.Count];
        float minInk = 0, maxRight = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // With advances of 100 and 60, the shorter line starts at 20 when centred and at 40
            // when right-aligned.
            offsets[i] = alignment switch
            {
                TextAlignment.Center => (blockWidth - line.Advance) / 2,
                TextAlignment.Right => blockWidth - line.Advance,
                _ => 0,
            };
            minInk = Math.Min(minInk, offsets[i] + line.InkLeft);
            // The larger of advance and ink keeps trailing spaces in the width and stops
            // overhanging glyphs from being cut off.
            maxRight = Math.Max(maxRight, offsets[i] + Math.Max(line.Advance, line.InkRight));
        }

        // minInk starts at 0 and only falls, so the origin is never negative. Ink reaching 1.5
        // pixels left gives an origin of 2, and every line shifts right by that much.
        var originX = (int)MathF.Ceiling(-minInk);
        var width = Math.Max(1, (int)MathF.Ceiling(originX + maxRight));
        var height = linePx * lines.Count;

        // Coverage only: colour is added when expanding to RGBA below.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            for (var i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                var pen = originX + offsets[i];
                var baseline = ascentPx + i * linePx;
                for (var r = 0; r < line.Runs.Count; r++)
                {
                    var run = line.Runs[r];
                    canvas.DrawText(line.Text.Substring(run.Start, run.Length), pen, baseline,
                        SKTextAlign.Left, Font(run.Family, sizePx), _paint);
                    // Stepping by the stored advance puts each run exactly where LayOut measured
                    // it.
                    pen += line.RunAdvances[r];
                }
            }
            canvas.Flush();
        }

        return new RasterizedText(width, height, ToWhiteRgba(bitmap), ascentPx, originX, lines.Count, linePx);
    }

    private static byte[] ToWhiteRgba(SKBitmap coverage)
    {
        var (width, height, stride) = (coverage.Width, coverage.Height, coverage.RowBytes);
        var source = coverage.GetPixelSpan();
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Bitmap rows may be padded, so the source steps by stride while the output is packed
            // at four bytes per pixel.
            var row = source.Slice(y * stride, width);
            var o = y * width * 4;
            foreach (var alpha in row)
            {
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = alpha;
                o += 4;
            }
        }
        return rgba;
    }

    /// <summary>
    /// A single transparent pixel gives empty text a valid image. LineCount is 0, but LineHeight is
    /// still the real one, so callers can reserve a row.
    /// </summary>
    private RasterizedText Empty(string family, float sizePx)
    {
        var linePx = Math.Max(1, (int)MathF.Ceiling(LineMetrics(family, sizePx).LineHeight));
        return new RasterizedText(1, 1, [255, 255, 255, 0], 0, 0, 0, linePx);
    }

    /// <summary>
    /// Taller of the family and its fallback, so a line's height does not change when
    /// a string happens to contain characters from the other font.
    /// </summary>
    private (float Ascent, float LineHeight) LineMetrics(string family, float sizePx)
    {
        float ascent = 0, descent = 0, leading = 0;
        foreach (var f in _chains[family])
        {
            Font(f, sizePx).GetFontMetrics(out var m);
            // Skia gives the ascent as a negative offset above the baseline, hence the sign
            // change. Ascents of 16 and 14 with descents of 4 and 5 give a height of 21 plus the
            // requested family's leading.
            ascent = Math.Max(ascent, -m.Ascent);
            descent = Math.Max(descent, m.Descent);
            if (f == family) leading = Math.Max(0, m.Leading);
        }
        return (ascent, ascent + descent + leading);
    }

    /// <summary>
    /// The cache owns the returned font, and a later call may dispose it when the cache is full.
    /// Use it at once and do not hold it across another call.
    /// </summary>
    private SKFont Font(string family, float sizePx)
    {
        if (_fonts.TryGetValue((family, sizePx), out var font)) return font;

        if (_fonts.Count >= MaxCachedFonts)
        {
            foreach (var old in _fonts.Values) old.Dispose();
            _fonts.Clear();
        }

        // Unhinted-looking outlines at fractional positions; linear metrics keep
        // measured widths equal to what gets drawn.
        font = new SKFont(_typefaces[family], sizePx)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            Hinting = SKFontHinting.Slight,
            LinearMetrics = true,
            EmbeddedBitmaps = false,
        };
        _fonts[(family, sizePx)] = font;
        return font;
    }

    /// <summary>
    /// "\r\n" is replaced first so that it becomes one space rather than two.
    /// </summary>
    private static string SingleLine(string text) =>
        (text ?? "").Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ').Replace('\t', ' ');

    private string CheckFamily(string family)
    {
        if (family == null || !_typefaces.ContainsKey(family))
            throw new ArgumentException(
                $"Unknown font family '{family}'; known: {string.Join(", ", _typefaces.Keys)}", nameof(family));
        return family;
    }

    private static void CheckSize(float sizePx)
    {
        // The negated comparison also catches NaN, which fails every comparison; the second test
        // catches infinity.
        if (!(sizePx > 0) || !float.IsFinite(sizePx))
            throw new ArgumentOutOfRangeException(nameof(sizePx), sizePx, "Font size must be a positive number of pixels.");
    }

    private static void CheckWidth(float maxWidthPx)
    {
        if (!(maxWidthPx > 0) || !float.IsFinite(maxWidthPx))
            throw new ArgumentOutOfRangeException(nameof(maxWidthPx), maxWidthPx, "Wrap width must be a positive number of pixels.");
    }

    private readonly record struct RasterKey(string Text, string Family, float Size, float WrapWidth, TextAlignment Alignment);

    private sealed record LineLayout(string Text, IReadOnlyList<FontRun> Runs, float[] RunAdvances,
        float Advance, float InkLeft, float InkRight);
}
