/*
 * These tests check that pictures picked into the base slot (0) and the sticker slots (1 and up)
 * are kept beside the model's painting and return to the same slots on the next load. Pick feeds a
 * file through the fake platform's picker and the slot's button, UntilIdle lets the keeper write,
 * and a later Load, in the same run or on a new host with the same data folder, brings the
 * pictures back. What a slot holds is read from its sprite, where the shared nullSprite object
 * marks an empty one. The kept files are also emptied out or damaged to see what the next load
 * makes of them.
 */
using Tintsmith.Engine;
using Tintsmith.Painting;

namespace Tintsmith.Tests;

/// <summary>The pictures picked into the slots are kept with the model's painting and come back when it loads again.</summary>
public sealed class KeptSlotTests
{
    static GameManager gm => GameManager.instance;

    /// <summary>
    /// Ends by waiting for the keeper, because the slots are filled from the kept files as part of
    /// its reading.
    /// </summary>
    static void Load(AppHost app)
    {
        app.ui.ResolutionButtonClick(ResolutionSize.PX512);
        app.Run(0.4f);
        app.UntilPaintReady();
        UntilIdle(app);
    }

    /// <summary>
    /// The limit of 20 seconds is measured on the real clock, so a read or write that never ends
    /// becomes a failed test with a reason.
    /// </summary>
    static void UntilIdle(AppHost app)
    {
        var give = DateTime.UtcNow.AddSeconds(20);
        while (!gm.keeper.idle)
        {
            Assert.True(DateTime.UtcNow < give, "the kept slots were not written or read in time");
            Thread.Sleep(1);
            app.Step();
        }
    }

    /// <summary>A PNG whose texels all differ, so a picture that came back shifted or scaled differs too.</summary>
    static string NoisePng(TempDir dir, string name, int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        new Random(seed).NextBytes(t.pixels);
        // Sets alpha to 255 in every texel, so no colour can get lost under transparency on the
        // way through the PNG and back.
        for (int i = 3; i < t.pixels.Length; i += 4) t.pixels[i] = 255;
        var path = dir.File(name);
        File.WriteAllBytes(path, ImageCodec.EncodePng(t));
        return path;
    }

    /// <summary>
    /// Starts at 1 to leave out the base slot. First throws if no sticker slot is empty, so a test
    /// can't go on with a wrong slot number.
    /// </summary>
    static int FirstEmptySticker(AppHost app) => Enumerable.Range(1, app.ui._stickerButton.Length - 1)
        .First(j => ReferenceEquals(app.ui.SlotImage(j).sprite, app.ui.nullSprite));

    static Texture2D Shown(AppHost app, int slot) => app.ui.SlotImage(slot).sprite?.texture;

    static bool Empty(AppHost app, int slot) => ReferenceEquals(app.ui.SlotImage(slot).sprite, app.ui.nullSprite);

    /// <summary>
    /// The path is queued before the click because the click opens the picker, which takes its
    /// answer from the queue. It works as a pick only on an empty slot; a tap on a filled one hands
    /// its picture to the painter instead.
    /// </summary>
    static void Pick(AppHost app, int slot, string path)
    {
        app.platform.filesToPick.Enqueue(path);
        app.ui._stickerButton[slot].onClick.Invoke();
        Assert.False(Empty(app, slot));
    }

    [Theory]
    [InlineData(true, false)]    // a new run on the same data folder
    [InlineData(false, false)]   // the model loaded again in the same run
    [InlineData(true, true)]     // the original picture is gone by then
    public void PickedPicturesComeBackWithTheSamePixelsAndThePaintingToo(bool newRun, bool deleteOriginals)
    {
        using var data = new TempDir();
        using var pictures = new TempDir();
        var baseFile = NoisePng(pictures, "base.png", 900, 300, 1);   // fitted to 512 x 171
        var stickerFile = NoisePng(pictures, "sticker.png", 40, 60, 2); // small: kept as it is
        int sticker;
        byte[] basePixels, stickerPixels, painted;
        // Not a using declaration, since a new run replaces the host halfway; the finally block
        // disposes whichever one is current.
        var app = new AppHost(data.path, frameSeconds: 0.02f);
        try
        {
            Load(app);
            sticker = FirstEmptySticker(app);
            Pick(app, 0, baseFile);
            Pick(app, sticker, stickerFile);
            // Copies are taken because the originals belong to a host that may be gone by the time
            // they are compared.
            basePixels = (byte[])Shown(app, 0).pixels.Clone();
            stickerPixels = (byte[])Shown(app, sticker).pixels.Clone();
            var target = gm.noRenderComponent.paintTarget;
            target.BeginStep();
            TextureFill.Fill(target, Shown(app, 0), Color.white);
            target.EndStep();
            painted = (byte[])gm.noRenderComponent.texture.pixels.Clone();
            UntilIdle(app);
            // Deleted only after the keeper is idle, so its own copies are written and the restore
            // can't be reading the picked files.
            if (deleteOriginals) { File.Delete(baseFile); File.Delete(stickerFile); }

            if (newRun)
            {
                Application.Close();
                UntilIdle(app);
                app.Dispose();
                app = new AppHost(data.path, frameSeconds: 0.02f);
                app.Step(2);
                // A new run shows no picture until the model loads, which proves that what appears
                // later comes from the load.
                Assert.True(Empty(app, 0));
            }
            else
            {
                // Emptied by hand on screen only, so what comes back is what was kept.
                app.ui.ShowInSlot(0, app.ui.nullSprite);
                app.ui.ShowInSlot(sticker, app.ui.nullSprite);
            }
            Load(app);

            // The fitted size is kept, not the original one: 900 x 300 scaled to a width of 512
            // gives a height of 300 x 512 / 900 = 170.67, rounded to 171.
            Assert.Equal((512, 171), (Shown(app, 0).width, Shown(app, 0).height));
            Assert.Equal(basePixels, Shown(app, 0).pixels);
            Assert.Equal((40, 60), (Shown(app, sticker).width, Shown(app, sticker).height));
            Assert.Equal(stickerPixels, Shown(app, sticker).pixels);
            Assert.True(app.ui._stickerButton[sticker].transform.Find(UIManager.SlotRemoveChild).gameObject.activeSelf);
            Assert.Equal(painted, gm.noRenderComponent.texture.pixels);

            // A tap on a restored slot gives its painter the restored picture.
            app.ui._stickerButton[sticker].onClick.Invoke();
            // It must be the very same texture object, not just an equal one, so the painter and
            // the slot share one picture.
            Assert.Same(Shown(app, sticker), gm.paintDecal.texture);
        }
        finally { app.Dispose(); }
    }

    [Fact]
    public void AnEmptiedSlotStaysEmptyAndItsKeptPictureGoes()
    {
        using var data = new TempDir();
        using var pictures = new TempDir();
        int kept, emptied;
        using (var app = new AppHost(data.path, frameSeconds: 0.02f))
        {
            Load(app);
            kept = FirstEmptySticker(app);
            Pick(app, kept, NoisePng(pictures, "a.png", 30, 30, 3));
            // Looked up after the first pick, so the search passes over the slot just filled and
            // finds a different one.
            emptied = FirstEmptySticker(app);
            Pick(app, emptied, NoisePng(pictures, "b.png", 30, 30, 4));
            UntilIdle(app);
            // Makes sure the file was there first; otherwise its absence after the removal would
            // prove nothing.
            Assert.True(File.Exists(Path.Combine(gm.keeper.FolderOf("ak-47"), "slots", $"{emptied}.png")));
            app.ui.RemoveLocalSprite(emptied);
            UntilIdle(app);
            Assert.False(File.Exists(Path.Combine(gm.keeper.FolderOf("ak-47"), "slots", $"{emptied}.png")));
        }
        using (var again = new AppHost(data.path, frameSeconds: 0.02f))
        {
            Load(again);
            Assert.True(Empty(again, emptied));
            // The remove button must be hidden along with the picture, as an empty slot has
            // nothing to remove.
            Assert.False(again.ui._stickerButton[emptied].transform.Find(UIManager.SlotRemoveChild).gameObject.activeSelf);
            Assert.False(Empty(again, kept));
        }
    }

    /// <summary>
    /// Damages one kept file between two runs: a slot's picture replaced by text or cut in half, or
    /// the slot list with its last three bytes missing so the JSON doesn't close.
    /// </summary>
    [Theory]
    [InlineData("not a picture")]
    [InlineData("cut short")]
    [InlineData("a list that is not JSON")]
    public void AnUnreadableKeptFileIsMovedAsideAndItsSlotsLoadEmpty(string what)
    {
        using var data = new TempDir();
        using var pictures = new TempDir();
        int broken, fine;
        string folder;
        using (var app = new AppHost(data.path, frameSeconds: 0.02f))
        {
            Load(app);
            broken = FirstEmptySticker(app);
            Pick(app, broken, NoisePng(pictures, "a.png", 50, 50, 5));
            fine = FirstEmptySticker(app);
            Pick(app, fine, NoisePng(pictures, "b.png", 50, 50, 6));
            UntilIdle(app);
            folder = gm.keeper.FolderOf("ak-47");
        }
        var brokenPath = what == "a list that is not JSON"
            ? Path.Combine(folder, PaintingKeeper.SlotsFileName)
            : Path.Combine(folder, "slots", $"{broken}.png");
        var bytes = File.ReadAllBytes(brokenPath);
        var bad = what switch
        {
            "not a picture" => "hello"u8.ToArray(),
            "cut short" => bytes[..(bytes.Length / 2)],
            _ => bytes[..(bytes.Length - 3)],
        };
        File.WriteAllBytes(brokenPath, bad);

        using (var again = new AppHost(data.path, frameSeconds: 0.02f))
        {
            Load(again);
            Assert.True(Empty(again, broken));
            // The list covers all the slots, so losing it empties the undamaged one too, while a
            // broken picture costs only its own slot.
            Assert.Equal(what == "a list that is not JSON", Empty(again, fine));
            Assert.False(File.Exists(brokenPath));
            // The moved file must hold the damaged bytes unchanged, so whatever is left of the
            // user's data can still be looked at.
            Assert.Equal(bad, File.ReadAllBytes(brokenPath + ".bad"));
            Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains(brokenPath + ".bad"));
        }
    }
}
