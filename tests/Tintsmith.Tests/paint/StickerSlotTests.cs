/*
 * Taps sticker and base slots in a running app whose file picker is a queue of paths. Each test
 * gets its own SlotApp, already past model loading at 512, so gm.paintDecal, gm.paintFill and
 * gm.noRenderComponent are ready for use. The usual path is to write a file into the pictures
 * folder, enqueue its path, tap a slot and compare the slot's sprite with the painter's texture.
 * The path must be queued before the tap, because the assertions follow at once with no frame
 * stepped in between.
 */
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>Slots: shipped stickers, gallery picks into empty slots, removal, and a picture imported as the whole skin.</summary>
public sealed class StickerSlotTests : IDisposable
{
    readonly SlotApp slots = new();
    AppHost app => slots.app;
    TempDir pictures => slots.pictures;

    public void Dispose() => slots.Dispose();

    static GameManager gm => GameManager.instance;

    string Png(string name, int w, int h, Color c) => slots.Png(name, w, h, c);

    /// <summary>
    /// Slot 0 is the base slot, so the search starts at 1. Range takes a count, hence Length - 1,
    /// which gives 1 to 16 for 17 slots. Emptiness is tested by identity with the shared
    /// nullSprite, and First throws when no sticker slot is empty.
    /// </summary>
    int FirstEmptySticker() => Enumerable.Range(1, app.ui._stickerButton.Length - 1)
        .First(j => ReferenceEquals(app.ui.SlotImage(j).sprite, app.ui.nullSprite));

    void Tap(int slot) => app.ui._stickerButton[slot].onClick.Invoke();

    [Fact]
    public void SeventeenSlotsWithShippedStickersFirstAndTheBaseSlotEmpty()
    {
        Assert.Equal(17, app.ui._stickerButton.Length);
        var shipped = Enumerable.Range(1, 16).Where(j => app.ui.SlotImage(j).sprite.name.Contains("defaultx5697_")).ToList();
        Assert.True(shipped.Count >= 8, $"{shipped.Count} shipped stickers");
        Assert.Same(app.ui.nullSprite, app.ui.SlotImage(0).sprite);
        Assert.All(shipped, j => Assert.NotNull(app.ui.SlotImage(j).sprite.texture));

        // A shipped sticker is only selected: no pick, and it becomes the decal's picture.
        app.platform.filesToPick.Enqueue(Png("unused.png", 4, 4, Color.white));
        Tap(shipped[0]);
        Assert.Same(app.ui.SlotImage(shipped[0]).sprite.texture, gm.paintDecal.texture);
        // The queued file must still be there: a tap that had opened the picker would have taken
        // it.
        Assert.Single(app.platform.filesToPick);
    }

    /// <summary>
    /// The longer side is brought down to the limit and the other follows, rounded: 300 * 128 / 900
    /// = 42.67 gives 43, and 300 * 512 / 900 = 170.67 gives 171.
    /// </summary>
    [Theory]
    [InlineData(false, 900, 300, 128, 43)]   // a sticker slot at 512: at most a quarter, the shape kept
    [InlineData(true, 900, 300, 512, 171)]   // the base slot at 512: at most the paint size
    [InlineData(false, 60, 40, 60, 40)]      // small pictures keep their size
    public void APickFillsTheEmptySlotAndReachesItsPainterInTheSameTap(bool baseSlot, int w, int h, int fitW, int fitH)
    {
        int slot = baseSlot ? 0 : FirstEmptySticker();
        app.platform.filesToPick.Enqueue(Png("pick.png", w, h, new Color(1, 0, 0, 1)));
        Tap(slot);

        var sprite = app.ui.SlotImage(slot).sprite;
        Assert.NotSame(app.ui.nullSprite, sprite);
        Assert.Equal("", sprite.name);
        Assert.Equal((fitW, fitH), (sprite.texture.width, sprite.texture.height));
        Assert.Same(sprite.texture, baseSlot ? gm.paintFill.texture : gm.paintDecal.texture);
        Assert.True(app.ui._stickerButton[slot].transform.Find("Remove").gameObject.activeSelf);

        // Removing empties the slot; the painter keeps the picture until another slot is tapped.
        app.ui.RemoveLocalSprite(slot);
        Assert.Same(app.ui.nullSprite, app.ui.SlotImage(slot).sprite);
        Assert.Same(sprite.texture, baseSlot ? gm.paintFill.texture : gm.paintDecal.texture);
        Assert.False(app.ui._stickerButton[slot].transform.Find("Remove").gameObject.activeSelf);
    }

    [Theory]
    [InlineData(null)]                  // cancelled
    [InlineData("not a picture")]
    [InlineData("truncated")]
    [InlineData("huge header")]
    public void ACancelOrARefusedFileLeavesTheSlotEmptyWithoutAWord(string what)
    {
        // The decal starts with a real texture, so the null check further down shows that the tap
        // itself cleared it.
        gm.paintDecal.texture = new Texture2D(2, 2);
        string path = what switch
        {
            null => null,
            "not a picture" => WriteBytes("text.png", "hello"u8.ToArray()),
            "truncated" => WriteBytes("cut.png", File.ReadAllBytes(Png("whole.png", 64, 64, Color.white))[..60]),
            _ => WriteBytes("huge.png", HugeHeader()),
        };
        app.platform.filesToPick.Enqueue(path);
        // Emptying the message first lets the last assertion tell silence from a toast left over
        // from loading.
        iMessageCore.AlertMessage("");
        int slot = FirstEmptySticker();
        Tap(slot);
        Assert.Same(app.ui.nullSprite, app.ui.SlotImage(slot).sprite);
        Assert.Null(gm.paintDecal.texture);   // the empty slot's picture: the decal paints its plain colour
        Assert.Equal("", iMessageCore.currentMessage);
    }

    string WriteBytes(string name, byte[] bytes)
    {
        var path = pictures.File(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A PNG whose header claims 60000 x 60000 pixels.</summary>
    byte[] HugeHeader()
    {
        var bytes = File.ReadAllBytes(Png("small.png", 8, 8, Color.white));
        // Writes a big-endian 32-bit value, the byte order PNG uses. The width lies at offset 16
        // and the height at 20, behind the 8-byte signature and the header chunk's length and
        // type; 60000 becomes 00 00 EA 60.
        void Be(int at, int v) { bytes[at] = (byte)(v >> 24); bytes[at + 1] = (byte)(v >> 16); bytes[at + 2] = (byte)(v >> 8); bytes[at + 3] = (byte)v; }
        Be(16, 60000);
        Be(20, 60000);
        return bytes;
    }

    [Fact]
    public void AnImportedPictureReplacesAllPaintAndSavesAsIs()
    {
        var paint = gm.noRenderComponent;
        // Green paint goes on first so that the red import and the undone state can be told apart.
        paint.texture.Fill(new Color(0, 1, 0, 1));
        app.platform.filesToPick.Enqueue(Png("skin.png", 300, 200, new Color(1, 0, 0, 1)));
        app.ui.Local2Gun();
        Assert.Equal("Skin Loaded", iMessageCore.currentMessage);
        Assert.Equal(512, paint.texture.width);
        Assert.Equal(new Color(1, 0, 0, 1), paint.texture.GetPixel(0, 0));
        // Opposite corners are both red although the picture is 300 x 200, so it was stretched
        // over the whole square texture.
        Assert.Equal(new Color(1, 0, 0, 1), paint.texture.GetPixel(511, 511));

        // One undo step takes the import back.
        Assert.True(paint.Undo());
        Assert.Equal(new Color(0, 1, 0, 1), paint.texture.GetPixel(10, 10));
    }

    [Fact]
    public void AnUnreadableSkinSaysSoAndACancelStillSaysLoaded()
    {
        var paint = gm.noRenderComponent;
        // The clone freezes the pixels as they were, so the comparisons hold even if the property
        // hands out the live array.
        var before = (byte[])paint.texture.pixels.Clone();
        app.platform.filesToPick.Enqueue(WriteBytes("bad.png", "no picture"u8.ToArray()));
        app.ui.Local2Gun();
        Assert.Equal(UIManager.SkinUnreadableToast, iMessageCore.currentMessage);
        Assert.Equal(before, paint.texture.pixels);

        iMessageCore.AlertMessage("");
        app.ui.Local2Gun(); // nothing queued: cancelled
        Assert.Equal("Skin Loaded", iMessageCore.currentMessage);
        Assert.Equal(before, paint.texture.pixels);
    }
}
