/*
 * Saves and exports through the app's own dialogs, then reads the files back from disk and
 * compares them with the texture in memory. Most tests call Load for a model with paint and wear
 * ready, then Confirm, which opens the dialog, sets the name and saves as PNG or exports as TGA.
 * PNG files are decoded by ImageCodec, TGA files by ReadTga, a reader kept here so that the export
 * is checked against the file's bytes. Each test has its own AppHost, disposed at its end.
 */
using System.Numerics;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith.Tests;

/// <summary>Saving and exporting the painted texture: the files, their pixels, the overwrite protocol and the names refused.</summary>
public sealed class SkinExportTests : IDisposable
{
    readonly AppHost app = new(frameSeconds: 0.02f);

    public SkinExportTests() => app.Step(2);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Picks the size, runs 0.4 s (20 frames of 0.02 s) and then waits for both the paint and the
    /// wear. The wear wait matters to the export tests, whose expected alpha is read from the wear
    /// mask.
    /// </summary>
    PaintableTexture Load(ResolutionSize size)
    {
        app.ui.ResolutionButtonClick(size);
        app.Run(0.4f);
        app.UntilPaintReady();
        app.UntilWearReady();
        return GameManager.instance.noRenderComponent;
    }

    /// <summary>The colour of a 32-bit TGA is the paint's; its alpha is the wear mask, not the paint's alpha.</summary>
    static void AssertTgaIsPaintWithWear(byte[] paint, byte[] tga)
    {
        Assert.Equal(paint.Length, tga.Length);
        var mask = PaintFinish.instance.mask.values;
        // The mask holds one value a texel and the image four bytes, so index i in the mask goes
        // with bytes i * 4 to i * 4 + 3.
        Assert.Equal(mask.Length * 4, tga.Length);
        for (int i = 0; i < mask.Length; i++)
        {
            Assert.True(paint[i * 4] == tga[i * 4] && paint[i * 4 + 1] == tga[i * 4 + 1] && paint[i * 4 + 2] == tga[i * 4 + 2], $"colour of texel {i}");
            Assert.True(mask[i] == tga[i * 4 + 3], $"alpha of texel {i}: {tga[i * 4 + 3]}, mask {mask[i]}");
        }
    }

    /// <summary>
    /// The part brings its own slashes and the result ends without one: "/SavedTextures/" gives the
    /// root, then "/SavedTextures/ak-47". Callers add the slash before the file name.
    /// </summary>
    string Folder(string part) => app.ui.RootDirectory + part + "ak-47";

    /// <summary>
    /// Returns the dialog's data so that the caller can look at its notice, message and visibility
    /// after the confirm. It does not check that the save went through.
    /// </summary>
    SaveTextureData Confirm(UIManager.EncodeImage ei, string name)
    {
        var d = ei == UIManager.EncodeImage.PNG ? app.ui._saveTexData : app.ui._exportTexData;
        app.ui.OpenSkinDialog(d);
        d.ifield.text = name;
        if (ei == UIManager.EncodeImage.PNG) app.ui.SaveSkin(); else app.ui.ExportSkin();
        return d;
    }

    /// <summary>A 32-bit TGA as RGBA rows from the top, whichever corner its rows start from.</summary>
    static (int w, int h, byte[] rgba) ReadTga(byte[] f)
    {
        Assert.Equal(2, f[2]);                      // uncompressed true colour
        Assert.Equal(32, f[16]);                    // four bytes a pixel
        Assert.Equal(8, f[17] & 0x0F);              // eight of them alpha
        // Width and height are stored low byte first: bytes 0x00 and 0x02 give 512.
        int w = f[12] | f[13] << 8, h = f[14] | f[15] << 8;
        bool topDown = (f[17] & 0x20) != 0;
        // The pixels follow the 18-byte header and an optional ID field, whose length is the first
        // byte.
        int start = 18 + f[0];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // In a file stored from the bottom up, the top row comes last: with h = 128, y = 0
            // reads stored row 127.
            int src = start + (topDown ? y : h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++)
            {
                int s = src + x * 4, d = (y * w + x) * 4;
                // TGA stores blue, green, red, alpha, so the first and third bytes change places.
                rgba[d] = f[s + 2]; rgba[d + 1] = f[s + 1]; rgba[d + 2] = f[s]; rgba[d + 3] = f[s + 3];
            }
        }
        return (w, h, rgba);
    }

    [Theory]
    [InlineData(ResolutionSize.PX128)]
    [InlineData(ResolutionSize.PX512)]
    public void SavedPngAndExportedTgaHoldThePaintedPixelsAtThePaintSize(ResolutionSize size)
    {
        var paint = Load(size);
        var t = paint.texture;
        // Paint that a lossy or premultiplied path would change: a half-transparent colour and a gradient.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, new Color(x / 63f, 0.2f, y / 31f, y % 2 == 0 ? 0.5f : 1f));
        // The expected bytes come from the texture after SetPixel, so any rounding to bytes is
        // already in them and the files must match exactly.
        var painted = (byte[])t.pixels.Clone();

        Confirm(UIManager.EncodeImage.PNG, "round trip");
        Confirm(UIManager.EncodeImage.TGA, "round trip");

        var pngPath = Folder("/SavedTextures/") + "/round trip.png";
        // The export ran last, so its message is the one showing.
        Assert.Equal("File saved to: " + Folder("/ExportedTextures/") + "/round trip.tga", iMessageCore.currentMessage);
        var png = ImageCodec.Decode(File.ReadAllBytes(pngPath));
        Assert.Equal(((int)size, (int)size), (png.width, png.height));
        Assert.Equal(painted, png.pixels);
        var (w, h, tga) = ReadTga(File.ReadAllBytes(Folder("/ExportedTextures/") + "/round trip.tga"));
        Assert.Equal(((int)size, (int)size), (w, h));
        AssertTgaIsPaintWithWear(painted, tga);
        Assert.False(app.ui._saveTexData.parentobject.activeSelf);
        // Written through a temporary name: nothing else is left in the folder.
        Assert.Single(Directory.GetFiles(Folder("/SavedTextures/")));
    }

    [Theory]
    [InlineData(UIManager.EncodeImage.PNG, "/SavedTextures/", ".png")]
    [InlineData(UIManager.EncodeImage.TGA, "/ExportedTextures/", ".tga")]
    public void ASaveAskedWhileThePixelsAreStillComingIsWrittenOnceTheyAreIn(UIManager.EncodeImage ei, string part, string ext)
    {
        var paint = Load(ResolutionSize.PX128);
        var t = paint.texture;
        // Set by hand so that the test decides when the pixels arrive, with no worker to race
        // against.
        t.pixelsPending = true; // as while the worker fits the fresh texture
        Confirm(ei, "early");
        app.Step(3);
        var path = Folder(part) + "/early" + ext;
        Assert.False(File.Exists(path));

        // The fill comes after the confirm and before the flag clears, so the file must hold the
        // pixels as they arrived, not as they were when the save was asked for.
        t.Fill(new Color(0, 0.5f, 1, 1));
        t.pixelsPending = false;
        app.Step();
        Assert.True(File.Exists(path));
        if (ei == UIManager.EncodeImage.PNG) Assert.Equal(t.pixels, ImageCodec.Decode(File.ReadAllBytes(path)).pixels);
        else AssertTgaIsPaintWithWear(t.pixels, ReadTga(File.ReadAllBytes(path)).rgba);
    }

    [Fact]
    public void AnExistingNameShowsTheNoticeFirstAndIsReplacedOnTheSecondConfirm()
    {
        var paint = Load(ResolutionSize.PX128);
        var d = Confirm(UIManager.EncodeImage.PNG, "mine");
        var path = Folder("/SavedTextures/") + "/mine.png";
        var first = File.ReadAllBytes(path);

        paint.texture.Fill(new Color(0, 0, 1, 1));
        // Clears the first save's message, so the empty message checked below shows that the
        // second confirm announced no save.
        iMessageCore.AlertMessage("");
        d = Confirm(UIManager.EncodeImage.PNG, "mine");
        Assert.True(d.overwrite.activeSelf);
        Assert.True(d.parentobject.activeSelf);
        // The texture is blue by now, so unchanged bytes show that the notice came before any
        // writing.
        Assert.Equal(first, File.ReadAllBytes(path));
        Assert.Equal("", iMessageCore.currentMessage);

        // The export has its own folder: the same name there is new, and no notice shows.
        var e = Confirm(UIManager.EncodeImage.TGA, "mine");
        Assert.False(e.overwrite.activeSelf);

        // A confirm answers the notice only after it has shown for NoticeReadSeconds; the extra
        // 0.1 s takes the clock past that limit.
        app.Run(UIManager.NoticeReadSeconds + 0.1f);
        app.ui.SaveSkin(); // the second confirm, with the notice showing
        Assert.False(d.overwrite.activeSelf);
        Assert.False(d.parentobject.activeSelf);
        Assert.Equal(new Color(0, 0, 1, 1), ImageCodec.Decode(File.ReadAllBytes(path)).GetPixel(5, 5));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData("back\\slash")]
    [InlineData("bell\u0007")]
    [InlineData("new\nline")]
    [InlineData("nul\0byte")]
    [InlineData("what?")]
    [InlineData("a:b")]
    public void RefusedNamesSayWhyAndWriteNothing(string name)
    {
        Load(ResolutionSize.PX128);
        var d = Confirm(UIManager.EncodeImage.PNG, name);
        Assert.NotEqual("", d.message.text);
        Assert.True(d.parentobject.activeSelf);
        Assert.False(d.overwrite.activeSelf);
        // No save has succeeded in this test yet, so the root directory must not even exist. The
        // search below covers the whole data directory, for names such as "../escape" that could
        // land outside the root.
        Assert.False(Directory.Exists(app.ui.RootDirectory), "something was written below the skin directory");
        Assert.Empty(Directory.GetFiles(app.dataDir, "*.png", SearchOption.AllDirectories));

        // A good name afterwards writes and clears the message.
        d.ifield.text = "fine name";
        app.ui.SaveSkin();
        Assert.Equal("", d.message.text);
        Assert.True(File.Exists(Folder("/SavedTextures/") + "/fine name.png"));
    }

    [Theory]
    [InlineData("ak-47", "ak-47")]
    [InlineData("../../outside", "_/_/outside")]
    [InlineData("a/b\\c", "a_b_c")]
    [InlineData("..", "_")]
    [InlineData("  ", "model")]
    [InlineData("x\u0001y", "x_y")]
    public void ModelNamesBecomeOneSafeFolder(string model, string folder)
    {
        var safe = SkinFileNames.SafeFolderName(model);
        // The slashes in the expected value only keep its parts readable: "_/_/outside" stands for
        // "____outside", one underscore for each ".." and one for each slash.
        Assert.Equal(folder.Replace('/', '_'), safe);
        // A cleaned folder name must also pass the check that file names go through.
        Assert.Null(SkinFileNames.Refusal(safe));
        // Half a surrogate pair has no file name form (built here: theory data would mend it).
        Assert.NotNull(SkinFileNames.Refusal("lone" + (char)0xD800 + "half"));
    }

    [Fact]
    public void BeforeTheFirstModelTheSkinControlsDoNothing()
    {
        // Load is not called here, so no size is chosen and there is no model to save from.
        app.ui.OpenSkinDialog(app.ui._saveTexData);
        Assert.False(app.ui._saveTexData.parentobject.activeSelf);
        app.ui._saveTexData.ifield.text = "early";
        app.ui.SaveSkin();
        app.ui.ExportSkin();
        app.ui.Local2Gun();
        Assert.False(Directory.Exists(app.ui.RootDirectory));
        Assert.Empty(app.platform.filesToPick);
    }

    [Fact]
    public void AFolderThatCannotBeMadeLeavesTheDialogOpenWithAMessage()
    {
        Load(ResolutionSize.PX128);
        // A file where the skin directory's first folder must go.
        Directory.CreateDirectory(app.ui.RootDirectory);
        // A file of that name makes creating the folder fail, whatever rights the test runs with.
        File.WriteAllText(app.ui.RootDirectory + "/SavedTextures", "in the way");
        var d = Confirm(UIManager.EncodeImage.PNG, "blocked");
        Assert.True(d.parentobject.activeSelf);
        Assert.NotEqual("", d.message.text);
        Assert.Equal("in the way", File.ReadAllText(app.ui.RootDirectory + "/SavedTextures"));
    }
}
