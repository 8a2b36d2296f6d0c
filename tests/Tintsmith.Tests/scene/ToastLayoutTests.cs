/*
 * Checks how the toast block is sized and placed, and how a path in its message is shortened. The
 * layout tests start an AppHost at a given window size, step it, raise a message through the
 * static iMessageCore and step once more before they read any rectangle. Canvas units (sizeDelta,
 * Measure) and window pixels (screenRect) are both in use, joined by the canvas's scaleFactor. The
 * ShortenPath tests need no host, as they pass in a measure of ten units a character.
 */
using System.Numerics;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>
/// The toast's block: as wide as its message up to the room between the corner views, wrapped
/// inside it beyond that, a long path shortened in its middle, and always inside the window.
/// </summary>
public sealed class ToastLayoutTests
{
    /// <summary>
    /// The file name has spaces of its own, so the path cannot be taken to end at the first space
    /// after it starts.
    /// </summary>
    const string LongPath = "File saved to: /home/user/DCIM/ZORV_TintsmithImages/SavedTextures/AK-47/a rather long name for my first skin.png";
    /// <summary>
    /// Has no slash, so there is no path to shorten and the block can only wrap it.
    /// </summary>
    const string LongSentence = "The model could not be saved. Check the free storage space and try again, then download it once more from the list of guns.";

    static Rect Block() => iMessageCore.block.GetComponent<RectTransform>().screenRect;

    [Theory]
    [InlineData(960, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void AShortMessageGetsOneLineAsWideAsItNeeds(int width, int height)
    {
        using var app = new AppHost(width: width, height: height);
        app.Step(2);
        iMessageCore.AlertMessage("Color Changed");
        app.Step();
        var text = iMessageCore.block.GetComponentInChildren<Text>(true);
        var size = iMessageCore.block.GetComponent<RectTransform>().sizeDelta;
        Assert.Equal(44f, size.Y);
        // The text's width is rounded up to a whole unit, then the padding is added on both sides;
        // both figures are in canvas units, so no scale factor comes in.
        Assert.Equal(MathF.Ceiling(text.Measure("Color Changed")) + 2 * iMessageCore.Padding, size.X, 0.5f);
        Assert.Equal(width / 2f, Block().center.X, 1f);
    }

    [Theory]
    [InlineData(960, 600, LongSentence)]
    [InlineData(960, 600, LongPath)]
    [InlineData(1280, 720, LongPath)]
    [InlineData(1600, 900, LongSentence)]
    public void ALongMessageStaysInsideTheRoomBetweenTheCornerViews(int width, int height, string message)
    {
        using var app = new AppHost(width: width, height: height);
        app.Step(2);
        iMessageCore.AlertMessage(message);
        app.Step();
        // Read before the second message below, which gives the same block another size.
        var block = Block();
        var canvas = app.scene.FindFirst<Canvas>();
        float k = canvas.scaleFactor;
        // Clear of the axis widget (bottom left) and of the parts list's column (right).
        float room = iMessageCore.SideRoom * k;
        Assert.InRange(block.x, room - 1, width);
        Assert.InRange(block.xMax, 0, width - room + 1);
        Assert.True(block.y >= 0 && block.yMax <= height, $"{block} leaves the window");
        // Every line of it fits the block.
        var text = iMessageCore.block.GetComponentInChildren<Text>(true);
        // Wraps the shown text, which may already be shortened, at the label's own width and with
        // its own measure, to get the lines that have to fit.
        var lines = LineBreaker.Wrap(iMessageCore.shownMessage, text.rectTransform.rect.width, text.Measure);
        Assert.True(lines.Count * text.fontSize * UIStyle.lineHeight <= iMessageCore.block.GetComponent<RectTransform>().sizeDelta.Y);
        Assert.All(lines, l => Assert.True(text.Measure(l) <= text.rectTransform.rect.width + 0.5f, l));
        // The full message is kept even when the text on screen was shortened.
        Assert.Equal(message, iMessageCore.currentMessage);
        // A taller block grows upwards: its bottom stays where a one-line toast's is.
        iMessageCore.AlertMessage("Color Changed");
        app.Step();
        // Window y grows downwards, so yMax is the bottom edge.
        Assert.Equal(Block().yMax, block.yMax, 1f);
    }

    [Fact]
    public void ALongPathLosesItsMiddleAndKeepsItsStartAndFileName()
    {
        using var app = new AppHost(width: 960, height: 600);
        app.Step(2);
        iMessageCore.AlertMessage(LongPath);
        app.Step();
        var shown = iMessageCore.shownMessage;
        Assert.Contains("…", shown);
        Assert.StartsWith("File saved to: /home/", shown);
        Assert.EndsWith("skin.png", shown);
        Assert.True(shown.Length < LongPath.Length);
    }

    /// <summary>
    /// At ten units a character the first message is 310 units wide against 100, yet stays whole
    /// because it has no slash; the second is 150 against 1000 and needs no cut.
    /// </summary>
    [Theory]
    [InlineData("no path here at all, just words", 100f)]
    [InlineData("Saved: /a/b.png", 1000f)]
    public void AMessageWithoutAPathOrWithAShortOneIsLeftAsItIs(string message, float width)
    {
        Assert.Equal(message, iMessageCore.ShortenPath(message, width, s => s.Length * 10f));
    }

    [Theory]
    [InlineData("/home/user/a/very/long/folder/name/file.png", 200f)]
    [InlineData("Saved to: /x/yyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyy/zzzz.tga", 150f)]
    public void AShortenedPathFitsTheWidthExactlyAsCloseAsACharacterAllows(string message, float width)
    {
        static float Measure(string s) => s.Length * 10f;
        var shown = iMessageCore.ShortenPath(message, width, Measure);
        // The path starts after the last space before the first slash: index 10 for "Saved to:
        // /x/…". With no such space LastIndexOf gives -1, so the start is 0.
        int start = message.LastIndexOf(' ', message.IndexOf('/')) + 1;
        var path = shown[start..];
        // The width limits the path alone, without the words before it. For 200 units the result
        // must have 19 or 20 characters, so no more is cut than needed.
        Assert.InRange(Measure(path), width - 10f, width);
        Assert.Equal(message[..start], shown[..start]);
        Assert.Equal(message[^3..], shown[^3..]);
    }
}
