/*
 * Checks the text rasterizer against real fonts: glyph coverage, measured against drawn size,
 * wrapping, alignment, caching and use from several threads. Most tests call the rasterizer built
 * for their own case, while the cache and threading tests build others with a small capacity so
 * that entries get evicted. Images are read as RGBA bytes, four per pixel, with the glyph's shape
 * in the alpha byte. Two helpers serve several checks or keep them short: one looks for missing
 * glyphs run by run, the other finds the columns a line's ink spans.
 */
using Tintsmith.Desktop.Text;

namespace Tintsmith.EndToEnd.Text;

public sealed class TextRasterizerTests : IDisposable
{
    private const float Size = 16f;
    /// <summary>
    /// Japanese on both sides of a quoted Latin word, so splitting by font has to switch families
    /// and come back.
    /// </summary>
    private const string Mixed = "携帯電話から直接 'Brandfall' スキンを作成";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases don't share this
    /// rasterizer, and Dispose releases it after each one.
    /// </summary>
    private readonly TextRasterizer _text = new(FontsFolder.Locate());

    public void Dispose() => _text.Dispose();

    [Theory]
    [InlineData("Einstellungen", TextRasterizer.Ui)]
    [InlineData("Configuración", TextRasterizer.Ui)]
    [InlineData("Settings", TextRasterizer.UiBold)]
    [InlineData("Configurações", TextRasterizer.Ui)]
    [InlineData("Настройки", TextRasterizer.Ui)]
    [InlineData("Настройки", TextRasterizer.UiBold)]
    [InlineData("設定", TextRasterizer.Ui)]
    [InlineData("設定", TextRasterizer.Japanese)]
    public void Each_language_renders_visible_white_pixels_matching_its_measure(string label, string family)
    {
        var measure = _text.Measure(label, family, Size);
        var image = _text.Rasterize(label, family, Size);

        Assert.Equal(image.Width * image.Height * 4, image.Rgba.Length);
        // The bounds scale with the text: "Settings" has 8 characters, so its width must lie
        // between 44.8 and 140.8. The upper factor leaves room for Japanese glyphs about as wide
        // as the font size.
        Assert.InRange(measure.Width, label.Length * Size * 0.35f, label.Length * Size * 1.1f);
        // OriginX is the space left of the text's start; the rest of the image may exceed the
        // measured width by up to 2 pixels of rounding and overhang, and the -0.01 absorbs float
        // error.
        Assert.InRange(image.Width - image.OriginX - measure.Width, -0.01f, 2f);
        Assert.Equal((int)MathF.Ceiling(measure.Height), image.Height);
        Assert.Equal((int)MathF.Ceiling(measure.Ascent), image.Baseline);

        var opaque = 0;
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            // This holds for fully transparent pixels too, so colour premultiplied by alpha would
            // fail here.
            Assert.True(image.Rgba[i] == 255 && image.Rgba[i + 1] == 255 && image.Rgba[i + 2] == 255,
                "colour channels must stay white so the renderer can tint");
            if (image.Rgba[i + 3] > 128) opaque++;
        }
        // Real strokes, not a faint smudge: every label of this length covers dozens of pixels.
        Assert.True(opaque > 10 * label.Length / 2, $"only {opaque} solid pixels");
        AssertNoMissingGlyphs(label, family);
    }

    [Theory]
    [InlineData(TextRasterizer.Ui)]
    [InlineData(TextRasterizer.Japanese)]
    public void Mixed_japanese_and_latin_find_a_glyph_for_every_character(string family)
    {
        AssertNoMissingGlyphs(Mixed, family);

        var image = _text.Rasterize(Mixed, family, Size);
        Assert.InRange(image.Width - image.OriginX - _text.Measure(Mixed, family, Size).Width, -0.01f, 2f);
    }

    [Fact]
    public void Ui_family_hands_only_the_japanese_characters_to_the_fallback()
    {
        var runs = _text.SplitRuns(Mixed, TextRasterizer.Ui);

        Assert.Equal(Mixed.Length, runs.Sum(r => r.Length));
        // Single also proves that the Latin word isn't split over two runs.
        var latin = Assert.Single(runs, r => Mixed.Substring(r.Start, r.Length).Contains("Brandfall"));
        Assert.Equal(TextRasterizer.Ui, latin.Family);
        Assert.Contains(runs, r => r.Family == TextRasterizer.Japanese && Mixed.Substring(r.Start, r.Length).StartsWith("携帯"));
    }

    [Fact]
    public void Bold_family_draws_heavier_strokes_than_regular()
    {
        // Sums alpha over all pixels, so partly covered edge pixels count in proportion and a
        // heavier stroke gives a larger total.
        static long Ink(RasterizedText t) => Enumerable.Range(0, t.Width * t.Height).Sum(i => (long)t.Rgba[i * 4 + 3]);

        var regular = Ink(_text.Rasterize("Settings", TextRasterizer.Ui, Size));
        var bold = Ink(_text.Rasterize("Settings", TextRasterizer.UiBold, Size));

        Assert.True(bold > regular * 1.2, $"bold ink {bold} vs regular {regular}");
    }

    [Theory]
    [InlineData("Your skin was exported to the workshop folder. Restart the game to see the new finish on every weapon that uses it.", 200f)]
    [InlineData("スキンはワークショップフォルダに書き出されました。新しい仕上げを見るにはゲームを再起動してください。", 180f)]
    public void Wrapping_keeps_every_line_inside_the_limit_and_loses_no_text(string message, float limit)
    {
        var lines = _text.WrapLines(message, TextRasterizer.Ui, Size, limit);

        Assert.True(lines.Count >= 3, $"expected several lines, got {lines.Count}");
        // The lower bound of 1 rejects empty lines, the upper one lines that overflow.
        Assert.All(lines, line => Assert.InRange(_text.Measure(line, TextRasterizer.Ui, Size).Width, 1f, limit));
        // A break at a space drops that space, so English lines are rejoined with one; the
        // Japanese message has none, and its lines must join up directly.
        var separator = message.Contains(' ') ? " " : "";
        Assert.Equal(message, string.Join(separator, lines));
        // Japanese typesetting doesn't let a line begin with a closing mark such as 。 or 、, so the
        // wrapper has to keep these with the text before them.
        Assert.DoesNotContain(lines, l => l.StartsWith('。') || l.StartsWith('、') || l.StartsWith(' '));

        var image = _text.RasterizeWrapped(message, TextRasterizer.Ui, Size, limit, TextAlignment.Left);
        Assert.Equal(lines.Count, image.LineCount);
        Assert.Equal(image.LineCount * image.LineHeight, image.Height);
        Assert.InRange(image.Width - image.OriginX, 1, limit + 2);
    }

    [Fact]
    public void A_word_longer_than_the_limit_is_cut_between_letters()
    {
        var lines = _text.WrapLines("Oberflächenbeschaffenheitsvoreinstellungen", TextRasterizer.Ui, Size, 80f);

        Assert.True(lines.Count >= 3);
        Assert.All(lines, l => Assert.True(_text.Measure(l, TextRasterizer.Ui, Size).Width <= 80f));
        // Joining without a separator must give the word back, so no hyphen or other character may
        // be added at a cut.
        Assert.Equal("Oberflächenbeschaffenheitsvoreinstellungen", string.Concat(lines));
    }

    [Theory]
    [InlineData(TextAlignment.Left)]
    [InlineData(TextAlignment.Center)]
    [InlineData(TextAlignment.Right)]
    public void Alignment_places_the_short_line_within_the_widest(TextAlignment alignment)
    {
        // The limit of 1000 is far wider than either line, so only the newline breaks the text.
        var image = _text.RasterizeWrapped("Ok\nA considerably longer second line", TextRasterizer.Ui, Size, 1000f, alignment);
        Assert.Equal(2, image.LineCount);

        // Only the rows of the first line, "Ok", are scanned; the long line below would otherwise
        // hide its position.
        var (first, last) = InkColumns(image, 0, image.LineHeight);
        var leftGap = first;
        // Last is an inclusive column, hence the 1: in an image 240 wide with ink in columns 110
        // to 128, the gaps are 110 and 111, which passes as centred.
        var rightGap = image.Width - 1 - last;
        switch (alignment)
        {
            case TextAlignment.Left: Assert.True(leftGap <= 3 && rightGap > 100, $"{leftGap}/{rightGap}"); break;
            case TextAlignment.Right: Assert.True(rightGap <= 3 && leftGap > 100, $"{leftGap}/{rightGap}"); break;
            default: Assert.InRange(leftGap - rightGap, -4, 4); break;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_text_gives_a_single_transparent_pixel(string empty)
    {
        Assert.Equal(0f, _text.Measure(empty, TextRasterizer.Ui, Size).Width);
        // Empty text still reports a line's height, so a layout that relies on it doesn't
        // collapse.
        Assert.True(_text.Measure(empty, TextRasterizer.Ui, Size).Height > Size);

        foreach (var image in new[]
                 {
                     _text.Rasterize(empty, TextRasterizer.Ui, Size),
                     _text.RasterizeWrapped(empty, TextRasterizer.Japanese, Size, 100f, TextAlignment.Center),
                 })
        {
            Assert.Equal((1, 1), (image.Width, image.Height));
            Assert.Equal(0, image.Rgba[3]);
        }
    }

    [Fact]
    public void Cache_returns_the_same_image_and_drops_the_least_recently_used()
    {
        using var text = new TextRasterizer(FontsFolder.Locate(), cacheCapacity: 2);

        var a = text.Rasterize("A", TextRasterizer.Ui, Size);
        var b = text.Rasterize("B", TextRasterizer.Ui, Size);
        // This hit makes A the more recently used, so adding C to the full cache evicts B.
        Assert.Same(a, text.Rasterize("A", TextRasterizer.Ui, Size));
        text.Rasterize("C", TextRasterizer.Ui, Size);

        // A must be checked before B: drawing B again evicts the oldest entry, which would be A
        // had this hit not refreshed it.
        Assert.Same(a, text.Rasterize("A", TextRasterizer.Ui, Size));
        Assert.NotSame(b, text.Rasterize("B", TextRasterizer.Ui, Size));
        // Size and wrap settings are part of the key.
        Assert.NotSame(a, text.Rasterize("A", TextRasterizer.Ui, Size + 1));
    }

    [Fact]
    public void Cache_hits_allocate_nothing_so_an_unchanged_screen_draws_garbage_free()
    {
        const string message = "Chosen once per session. Larger textures hold finer detail and need more memory.";
        void DrawOnce()
        {
            _text.Rasterize("Settings", TextRasterizer.UiBold, Size);
            _text.RasterizeWrapped(message, TextRasterizer.Ui, Size, 200f, TextAlignment.Center);
            _text.Measure("Settings", TextRasterizer.Ui, Size);
        }
        // The first call fills the cache and the second runs the hit path once, so first-use costs
        // fall outside the measurement.
        DrawOnce();
        DrawOnce();

        // A cache hit that allocates does so in every round; the runtime's own one-off work
        // (recompiling a hot method under load) lands in one round at most.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3 && fewest > 0; round++)
        {
            // The counter covers this thread only, so tests running on other threads can't add to
            // it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) DrawOnce();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Bad_arguments_fail_loudly()
    {
        Assert.Throws<ArgumentException>(() => _text.Rasterize("x", "comic", Size));
        Assert.Throws<ArgumentOutOfRangeException>(() => _text.Measure("x", TextRasterizer.Ui, 0));
        // A fresh GUID names a folder that can't already exist.
        Assert.Throws<DirectoryNotFoundException>(() => new TextRasterizer(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));
    }

    [Fact]
    public void Workers_and_the_window_may_measure_and_rasterize_at_once()
    {
        // The scene is built, and its first strings made, on workers while the window draws.
        // A small cache, so entries come and go while the threads share it.
        using var shared = new TextRasterizer(FontsFolder.Locate(), cacheCapacity: 8);
        // 40 labels and 7 sizes give 280 distinct pairs, as 40 and 7 share no factor. The 600 jobs
        // thus repeat keys, yet far exceed the shared cache's 8 entries.
        var jobs = Enumerable.Range(0, 600).Select(i => ($"label {i % 40} {Mixed}", 10f + i % 7)).ToArray();
        using var serial = new TextRasterizer(FontsFolder.Locate());
        // ToArray finishes this single-threaded baseline before the parallel run starts.
        var expected = jobs.Select(j => (serial.Measure(j.Item1, TextRasterizer.Ui, j.Item2).Width,
            serial.Rasterize(j.Item1, TextRasterizer.Ui, j.Item2).Rgba, serial.RasterizeWrapped(j.Item1, TextRasterizer.Ui, j.Item2, 90).Rgba)).ToArray();

        var got = new (float, byte[], byte[])[jobs.Length];
        // Each job writes only its own slot of got, so the results need no lock and keep the order
        // of jobs.
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            got[i] = (shared.Measure(jobs[i].Item1, TextRasterizer.Ui, jobs[i].Item2).Width,
                shared.Rasterize(jobs[i].Item1, TextRasterizer.Ui, jobs[i].Item2).Rgba,
                shared.RasterizeWrapped(jobs[i].Item1, TextRasterizer.Ui, jobs[i].Item2, 90).Rgba));

        for (int i = 0; i < jobs.Length; i++)
        {
            Assert.Equal(expected[i].Item1, got[i].Item1);
            // Assert.Equal compares the arrays byte by byte, so a single pixel disturbed by
            // another thread fails the test.
            Assert.Equal(expected[i].Item2, got[i].Item2);
            Assert.Equal(expected[i].Item3, got[i].Item3);
        }
    }

    private void AssertNoMissingGlyphs(string text, string family)
    {
        foreach (var run in _text.SplitRuns(text, family))
        {
            var part = text.Substring(run.Start, run.Length);
            // Glyph 0 is the font's "missing" box. Each run is checked in the family SplitRuns
            // chose for it, so the fallback is tested as well.
            var glyphs = _text.GetTypeface(run.Family).GetGlyphs(part);
            Assert.True(glyphs.All(g => g != 0), $"'{part}' has a missing glyph in {run.Family}");
        }
    }

    /// <summary>
    /// Returns the first and last columns, both inclusive, with ink in rows top up to but not
    /// including bottom.
    /// </summary>
    private static (int First, int Last) InkColumns(RasterizedText image, int top, int bottom)
    {
        int first = int.MaxValue, last = -1;
        for (var y = top; y < bottom; y++)
        for (var x = 0; x < image.Width; x++)
        {
            // Alpha of 32 or less counts as faint edge smoothing, not ink.
            if (image.Rgba[(y * image.Width + x) * 4 + 3] <= 32) continue;
            first = Math.Min(first, x);
            last = Math.Max(last, x);
        }
        // Last stays -1 when no pixel passed, so a blank line fails here instead of returning
        // meaningless columns.
        Assert.True(last >= 0, "no ink in the line");
        return (first, last);
    }
}
