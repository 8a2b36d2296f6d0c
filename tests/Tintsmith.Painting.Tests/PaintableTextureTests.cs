/*
 * Checks how a base picture becomes a paint texture, first by calling ImageResampler.Fit directly,
 * then through a PaintableTexture component inside a headless host. The component's pixels are
 * made on a worker, so its tests wait in UntilPixels before they compare or paint them. The later
 * class compares resampled bytes with a slow scalar reference, and SphereBrush.Mix with
 * floating-point rounding.
 */
using Tintsmith.Engine;

namespace Tintsmith.Painting.Tests;

public sealed class PaintableTextureTests
{
    static void UntilPixels(PaintableTexture p)
    {
        // The deadline turns a worker that never finishes into a failed test instead of an endless
        // wait.
        var give = DateTime.UtcNow.AddSeconds(20);
        while (!p.pixelsReady)
        {
            Assert.True(DateTime.UtcNow < give, "the paint texture was not made in time");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Red rises from 0 to 1 along x and green along y, so a flip, shift or crop changes a known
    /// value. Both sides must be at least 2, because a side of 1 would divide zero by zero.
    /// </summary>
    static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x / (float)(w - 1), y / (float)(h - 1), 0.5f, 1));
        return t;
    }

    [Theory]
    [InlineData(1024, 128)]
    [InlineData(1024, 2048)]
    [InlineData(300, 512)]
    [InlineData(512, 512)]
    [InlineData(64, 100)]
    public void FitKeepsThePictureWholeAtAnySize(int from, int to)
    {
        var src = Gradient(from, from);
        var dst = new Texture2D(to, to);
        ImageResampler.Fit(src, dst, Color.white);
        // Corners keep their colours, the middle is the middle: nothing cropped, shifted or flipped.
        Assert.InRange(dst.GetPixel(0, 0).r, 0f, 0.03f);
        Assert.InRange(dst.GetPixel(to - 1, 0).r, 0.97f, 1f);
        Assert.InRange(dst.GetPixel(0, to - 1).g, 0.97f, 1f);
        // Halfway along the ramp red is about 0.5 at either size; a cropped picture would show
        // another part of the ramp here.
        Assert.InRange(dst.GetPixel(to / 2, to / 2).r, 0.45f, 0.55f);
        Assert.All(new[] { dst.GetPixel(3, 5), dst.GetPixel(to - 2, to - 3) }, c => Assert.Equal(0.5f, c.b, 1));
    }

    [Fact]
    public void ShrinkingAveragesTheCoveredTexels()
    {
        var src = new Texture2D(2, 2);
        src.SetPixel(0, 0, Color.white); src.SetPixel(1, 0, Color.black);
        src.SetPixel(0, 1, Color.black); src.SetPixel(1, 1, Color.white);
        var dst = new Texture2D(1, 1);
        ImageResampler.Fit(src, dst, Color.white);
        // Two white and two black texels average to 0.5, whereas picking a single texel would give
        // 0 or 1.
        Assert.Equal(0.5f, dst.GetPixel(0, 0).r, 1);
    }

    [Theory]
    [InlineData(300, 1)]
    [InlineData(1500, 7)]
    [InlineData(4096, 1)]
    public void ShrinkingALargePictureToAFewTexelsKeepsItsColour(int from, int to)
    {
        var src = new Texture2D(from, from);
        src.Fill(new Color(1, 1, 1, 1));
        var dst = new Texture2D(to, to);
        // At 4096 by 4096 one target texel covers 16,777,216 source texels. Their white channel
        // sum is 4,278,190,080, more than a signed 32-bit integer holds, so a narrow accumulator
        // would spoil the colour.
        ImageResampler.Fit(src, dst, new Color(1, 0.5f, 1, 1));
        Assert.Equal(new Color(1, 128 / 255f, 1, 1), dst.GetPixel(to - 1, to - 1));
    }

    [Fact]
    public void TintAndMissingBase()
    {
        var src = new Texture2D(4, 4);
        src.Fill(Color.white);
        var dst = new Texture2D(4, 4);
        ImageResampler.Fit(src, dst, new Color(0.5f, 1, 0, 1));
        Assert.Equal(new Color(128 / 255f, 1, 0, 1), dst.GetPixel(2, 2));
        // With no source picture the tint itself becomes the fill colour.
        ImageResampler.Fit(null, dst, new Color(0, 0, 1, 1));
        Assert.Equal(new Color(0, 0, 1, 1), dst.GetPixel(1, 3));
    }

    [Fact]
    public void SwitchingOnMakesAFreshTextureOfTheSetSizeShownByTheMaterial()
    {
        Debug.toStandardError = false;
        using var host = new HeadlessHost(Path.GetTempPath());
        var baseTex = Gradient(64, 64);
        var material = new Material { mainTexture = baseTex };
        PaintableTexture p = null;
        host.scene.Build(() =>
        {
            var go = new GameObject("noRender");
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            p = go.AddComponent<PaintableTexture>();
            p.baseTexture = baseTex;
            // The size is set after AddComponent but still inside Build, and the texture must come
            // out 32 wide.
            p.width = p.height = 32;
        });
        // The texture object, its size and its place in the material are checked before the wait:
        // they must be there before the pixels are.
        var first = p.texture;
        Assert.Equal((32, 32), (first.width, first.height));
        Assert.Same(first, material.mainTexture);
        // Made on a worker: once the component says so, the pixels are there and the renderer may show it.
        UntilPixels(p);
        Assert.False(first.pixelsPending);
        var fitted = new Texture2D(32, 32);
        ImageResampler.Fit(baseTex, fitted, Color.white);
        // Byte equality ties the worker's result to a direct Fit with a white tint.
        Assert.Equal(fitted.pixels, first.pixels);

        first.SetPixel(1, 1, new Color(1, 0, 1, 1));
        p.width = p.height = 128;
        // Switching off and on after a size change must replace the texture; at an unchanged size,
        // the hiding test below expects the same one back.
        p.enabled = false;
        p.enabled = true;
        Assert.NotSame(first, p.texture);
        Assert.True(first.discarded); // its GPU copy may go now
        Assert.False(p.texture.discarded);
        Assert.Equal(128, p.texture.width);
        Assert.Same(p.texture, material.mainTexture);
        UntilPixels(p);
        Assert.NotEqual(new Color(1, 0, 1, 1), p.texture.GetPixel(2, 2));

        p.texture.SetPixel(5, 5, new Color(1, 0, 1, 1));
        p.Clear();
        // Read straight after Clear with no wait, so the painted texel must be gone by the time
        // Clear returns.
        Assert.NotEqual(new Color(1, 0, 1, 1), p.texture.GetPixel(5, 5));
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("parent twice")]
    public void HidingAndShowingKeepsThePaintingAndItsUndo(string how)
    {
        Debug.toStandardError = false;
        using var host = new HeadlessHost(Path.GetTempPath());
        var baseTex = Gradient(64, 64);
        var material = new Material { mainTexture = baseTex };
        PaintableTexture p = null;
        GameObject model = null;
        host.scene.Build(() =>
        {
            model = new GameObject("model");
            var go = new GameObject("noRender");
            // The painted object hangs under a parent so that hiding the parent reaches it only
            // through the hierarchy.
            go.transform.SetParent(model.transform);
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            p = go.AddComponent<PaintableTexture>();
            p.baseTexture = baseTex;
            p.width = p.height = 96;
        });
        UntilPixels(p);
        // The pixels array is the live one that painting writes into; without a copy, the later
        // comparisons would compare it with itself.
        var clean = (byte[])p.texture.pixels.Clone();
        TextureFill.Fill(p.paintTarget, null, new Color(1, 0, 0, 1));
        // Closes the fill as one step, which the single Undo at the end must take back whole.
        p.paintTarget.EndStep();
        var painted = (byte[])p.texture.pixels.Clone();
        var shown = p.texture;

        for (int i = 0; i < (how == "parent twice" ? 2 : 1); i++)
        {
            switch (how)
            {
                // The step between off and on lets the host run a frame while the component is
                // disabled.
                case "component": p.enabled = false; host.Step(); p.enabled = true; break;
                case "object": p.gameObject.SetActive(false); host.Step(); p.gameObject.SetActive(true); break;
                default: model.SetActive(false); host.Step(); model.SetActive(true); break;
            }
            host.Step();
        }

        Assert.Same(shown, p.texture);
        Assert.Same(shown, material.mainTexture);
        Assert.False(shown.discarded);
        Assert.True(p.pixelsReady);
        Assert.Equal(painted, p.texture.pixels);
        // One undo still takes the fill back to the clean model.
        Assert.True(p.Undo());
        Assert.Equal(clean, p.texture.pixels);
    }
}

public sealed class ResampleArithmeticTests
{
    /// <summary>Bilinear growth channel by channel, straight from its definition: centres aligned, edges clamped, 8-bit weights.</summary>
    static byte[] Reference(Texture2D src, int tw, int th, Color tint)
    {
        int sw = src.width, sh = src.height;
        // Tints become whole numbers in which 256 means 1, so 0.6 becomes 154.
        int[] t = { Fixed(tint.r), Fixed(tint.g), Fixed(tint.b), Fixed(tint.a) };
        var dst = new byte[tw * th * 4];
        for (int y = 0; y < th; y++)
        {
            // Growing 2 rows to 4, row 1 lands at 1.5 * 2 / 4 - 0.5 = 0.25, which gives y0 = 0 and
            // wy = 64. Row 0 lands at -0.25 and is clamped to 0. Keep the order of the float
            // operations: another order may round differently, and the test compares exact bytes.
            float fy = Math.Clamp((y + 0.5f) * sh / th - 0.5f, 0, sh - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1), wy = (int)((fy - y0) * 256 + 0.5f);
            for (int x = 0; x < tw; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sw / tw - 0.5f, 0, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1), wx = (int)((fx - x0) * 256 + 0.5f);
                for (int c = 0; c < 4; c++)
                {
                    int P(int px, int py) => src.pixels[(py * sw + px) * 4 + c];
                    // The four weights sum to 65536, so adding 32768 before the shift rounds to
                    // nearest. The largest sum, 255 * 65536 + 32768, fits an int.
                    int v = (P(x0, y0) * (256 - wx) * (256 - wy) + P(x1, y0) * wx * (256 - wy)
                        + P(x0, y1) * (256 - wx) * wy + P(x1, y1) * wx * wy + 32768) >> 16;
                    // Even a full tint cannot wrap the byte: (255 * 256 + 128) >> 8 is 255.
                    dst[(y * tw + x) * 4 + c] = (byte)((v * t[c] + 128) >> 8);
                }
            }
        }
        return dst;
    }

    static int Fixed(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 256f);

    [Theory]
    [InlineData(1024, 1024, 2048, 2048, 0.8f, 0.6f, 1f)]   // the shipped fill: twice the size
    [InlineData(5, 3, 16, 9, 1f, 1f, 1f)]                  // uneven ratios, white
    [InlineData(300, 200, 512, 512, 0.3f, 1f, 0.5f)]       // stretched one way more than the other
    [InlineData(7, 2, 13, 5, 1f, 0.7f, 0.2f)]              // a width that is no whole number of vector steps
    [InlineData(1, 4, 6, 6, 0.5f, 1f, 1f)]                 // a single column
    [InlineData(3000, 20, 1000, 70, 1f, 1f, 1f)]           // narrower but taller
    public void GrowingMatchesPlainBilinearExactly(int sw, int sh, int tw, int th, float r, float g, float b)
    {
        var src = new Texture2D(sw, sh);
        // The seed comes from the sizes, so a failing case repeats with the same picture.
        new Random(sw + th).NextBytes(src.pixels); // every channel, alpha too, takes any value
        var dst = new Texture2D(tw, th);
        var tint = new Color(r, g, b, 0.9f);
        ImageResampler.Fit(src, dst, tint);
        Assert.True(Reference(src, tw, th, tint).AsSpan().SequenceEqual(dst.pixels), "resampled pixels differ");
    }

    [Fact]
    public void MixRoundsToTheNearestStepEitherWay()
    {
        // Covers every pair of channel values, with a in steps of 3 that include both 0 and 255.
        for (int dst = 0; dst < 256; dst++)
            for (int src = 0; src < 256; src++)
                for (int a = 0; a <= 255; a += 3)
                {
                    // With dst 100, src 0 and a 9 the change is -3.53, so the result is 96;
                    // cutting off the fraction would give 97. An exact half cannot occur because
                    // 255 is odd.
                    int expected = dst + (int)Math.Round((src - dst) * a / 255.0, MidpointRounding.AwayFromZero);
                    // The message is built only on a mismatch, since the loops make over five
                    // million checks.
                    if (SphereBrush.Mix(dst, src, a) != expected) Assert.Fail($"Mix({dst}, {src}, {a}) = {SphereBrush.Mix(dst, src, a)}, not {expected}");
                }
    }
}
