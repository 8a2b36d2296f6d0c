using System.Numerics;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>Pictures dropped onto the window: over a slot they fill it, elsewhere they become the skin.</summary>
public sealed class FileDropTests : IDisposable
{
    readonly SlotApp slots = new();
    AppHost app => slots.app;
    TempDir pictures => slots.pictures;

    public void Dispose() => slots.Dispose();

    static GameManager gm => GameManager.instance;

    string Png(string name, int w, int h, Color c) => slots.Png(name, w, h, c);

    Vector2 SlotCentre(int slot) => app.ui._stickerButton[slot].GetComponent<RectTransform>().screenRect.center;

    /// <summary>A drop comes the way the window hands it over: posted, then run in the next frame.</summary>
    void Drop(Vector2 at, params string[] paths)
    {
        app.scene.Post(() => app.host.context.DropFiles(paths, at));
        app.Step();
    }

    [Theory]
    [InlineData(0, 900, 300, 512, 171)]   // the base slot: fitted to the paint size, into the fill painter
    [InlineData(-1, 900, 300, 128, 43)]   // an empty sticker slot: a quarter of it, into the decal painter
    public void APictureDroppedOnASlotFillsItAsAPickWould(int slot, int w, int h, int fitW, int fitH)
    {
        if (slot == 0)
        {
            app.ui.basePaintButton.onClick.Invoke(); // the base slot shows only with the base type
            app.Step(2);
        }
        else
            slot = Enumerable.Range(1, 16).First(j => ReferenceEquals(app.ui.SlotImage(j).sprite, app.ui.nullSprite));
        var skin = (byte[])gm.noRenderComponent.texture.pixels.Clone();
        var notes = pictures.File("notes.txt");
        File.WriteAllText(notes, "not a picture");
        Drop(SlotCentre(slot), notes, Png("drop.png", w, h, new Color(0, 0, 1, 1)));

        var sprite = app.ui.SlotImage(slot).sprite;
        Assert.NotSame(app.ui.nullSprite, sprite);
        Assert.Equal((fitW, fitH), (sprite.texture.width, sprite.texture.height));
        Assert.Same(sprite.texture, slot == 0 ? gm.paintFill.texture : gm.paintDecal.texture);
        Assert.True(app.ui._stickerButton[slot].transform.Find("Remove").gameObject.activeSelf);
        Assert.Equal(skin, gm.noRenderComponent.texture.pixels); // the skin is left alone
    }

    [Fact]
    public void ADropOnAShippedStickerChangesNothing()
    {
        int shipped = Enumerable.Range(1, 16).First(j => app.ui.SlotImage(j).sprite.name.Contains(UIManager.BuiltInMark));
        var before = app.ui.SlotImage(shipped).sprite;
        var skin = (byte[])gm.noRenderComponent.texture.pixels.Clone();
        Drop(SlotCentre(shipped), Png("drop.png", 8, 8, Color.white));
        Assert.Same(before, app.ui.SlotImage(shipped).sprite);
        Assert.Equal(skin, gm.noRenderComponent.texture.pixels);
    }

    [Fact]
    public void APictureDroppedOnTheModelBecomesTheSkinAndABadOneSaysSo()
    {
        var paint = gm.noRenderComponent;
        var centre = new Vector2(app.platform.screenWidth / 2f, app.platform.screenHeight / 2f);
        Assert.DoesNotContain(Enumerable.Range(0, 17), j => app.ui._stickerButton[j].GetComponent<RectTransform>().ContainsScreenPoint(centre));

        Drop(centre, Png("skin.png", 300, 200, new Color(1, 0, 0, 1)));
        Assert.Equal(UIManager.SkinLoadedToast, iMessageCore.currentMessage);
        Assert.Equal(512, paint.texture.width);
        Assert.Equal(new Color(1, 0, 0, 1), paint.texture.GetPixel(511, 511));

        var before = (byte[])paint.texture.pixels.Clone();
        var bad = pictures.File("bad.png");
        File.WriteAllBytes(bad, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        Drop(centre, bad);
        Assert.Equal(UIManager.SkinUnreadableToast, iMessageCore.currentMessage);
        Assert.Equal(before, paint.texture.pixels);
    }
}
