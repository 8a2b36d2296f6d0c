/*
 * Checks fills of a whole paint texture at three levels: the fill call on a bare paint target, a
 * fill component driven by simulated clicks, and the undo and redo keys pressed after such a
 * click. The first test writes to its target directly and reads texels back. The other two build a
 * headless scene around the shared cube, whose texture is already made when the scene is handed
 * over, then queue input and compare one texel and the undo count.
 */
using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting.Tests;

public sealed class FillTests
{
    [Fact]
    public void TheFillStretchesThePictureOverTheWholeTextureTimesTheColour()
    {
        var (target, _) = PaintCube.Target();
        // Four quadrant colours: the fill must show each in its own corner of the texture.
        var picture = new Texture2D(2, 2);
        // Index i goes to column i % 2 and row i / 2, so blue (i = 2) sits at x = 0, y = 1.
        var quads = new[] { new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1), new Color(1, 1, 1, 1) };
        for (int i = 0; i < 4; i++) picture.SetPixel(i % 2, i / 2, quads[i]);
        var tint = new Color(1, 0.5f, 1, 1);
        TextureFill.Fill(target, picture, tint);
        for (int i = 0; i < 4; i++)
        {
            // Samples lie two texels in from the corners, (2, 2) to (93, 61) on the 96x64 texture,
            // far from the middle where enlarging a 2x2 picture may blend its colours.
            int x = i % 2 == 0 ? 2 : PaintCube.Width - 3, y = i / 2 == 0 ? 2 : PaintCube.Height - 3;
            var e = quads[i] * tint;
            var c = target.texture.GetPixel(x, y);
            // The summed error of the three channels must stay under 0.02, since a half is stored
            // in a byte as 128 / 255, about 0.502.
            Assert.Equal((e.r, e.g, e.b), (c.r, c.g, c.b), (a, b) => MathF.Abs(a.Item1 - b.Item1) + MathF.Abs(a.Item2 - b.Item2) + MathF.Abs(a.Item3 - b.Item3) < 0.02f);
        }

        TextureFill.Fill(target, null, tint);
        Assert.All(PaintCube.Texels(), p => Assert.Equal(new Color(1, 128 / 255f, 1, 1), target.texture.GetPixel(p.x, p.y)));
    }
}

/// <summary>The painters as components: pressed on the model, switched on and off by their object, blocked by the UI.</summary>
public sealed class PainterComponentTests
{
    static readonly Color Red = new(1, 0, 0, 1);

    [Theory]
    [InlineData("on the model", true)]
    [InlineData("beside the model", false)]
    [InlineData("painter's object inactive", false)]
    [InlineData("press over a UI control", false)]
    [InlineData("other mouse button", false)]
    public void ATapOnTheModelFillsIt(string setup, bool fills)
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        FillPainter fill = null;
        host.scene.Build(() =>
        {
            fill = new GameObject("fill").AddComponent<FillPainter>();
            fill.color = Red;
            if (setup.StartsWith("press over"))
            {
                // The button covers the whole window, so a click aimed at the cube is over the UI
                // as well.
                var canvas = Engine.UI.UIFactory.CreateCanvas("Canvas");
                Engine.UI.UIFactory.CreateButton(canvas.transform, "B", "B").rectTransform
                    .Place(Engine.UI.Anchors.TopLeft, 0, 0, host.platform.screenWidth, host.platform.screenHeight);
            }
        });
        if (setup.EndsWith("inactive")) fill.gameObject.SetActive(false);
        host.Step();

        // The cube spans -1 to 1, so x = 3 misses it, while the other point lies on its front
        // face.
        var at = setup == "beside the model" ? new Vector3(3, 0, -1) : new Vector3(0.2f, 0.1f, -1);
        host.Click(PaintCube.WindowPoint(host, cam, at), setup == "other mouse button" ? 1 : 0);

        // The texel is (48, 48); red there shows that the fill is not limited to the face that was
        // hit.
        var (x, y) = PaintCube.Texel(PaintCube.BackFace, 0.5f, 0.5f); // a face the camera cannot see
        Assert.Equal(fills ? Red : PaintCube.Grey, paint.texture.GetPixel(x, y));
        Assert.Equal(fills ? 1 : 0, paint.paintTarget.history.undoCount);
    }
}

/// <summary>The undo keys without a target act on the texture a painter of their scene painted last.</summary>
public sealed class UndoKeysTests
{
    [Fact]
    public void CtrlZTakesBackCtrlYPutsBackAndANewTextureClearsTheHistory()
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        FillPainter fill = null;
        host.scene.Build(() =>
        {
            fill = new GameObject("fill").AddComponent<FillPainter>();
            fill.color = new Color(0, 0, 1, 1);
            new GameObject("keys").AddComponent<PaintUndoKeys>();
        });
        host.Click(PaintCube.WindowPoint(host, cam, new Vector3(0, 0, -1)));
        var (x, y) = PaintCube.Texel(PaintCube.FrontFace, 0.5f, 0.5f);
        Assert.Equal(new Color(0, 0, 1, 1), paint.texture.GetPixel(x, y));

        // Control stays down to the end of the test, so the last press of Z is an undo too.
        host.input.SetKey(KeyCode.LeftControl, true);
        host.PressKey(KeyCode.Z);
        Assert.Equal(PaintCube.Grey, paint.texture.GetPixel(x, y));
        host.PressKey(KeyCode.Y);
        Assert.Equal(new Color(0, 0, 1, 1), paint.texture.GetPixel(x, y));
        host.input.SetKey(KeyCode.LeftShift, true);
        host.PressKey(KeyCode.Z); // Ctrl+Shift+Z redoes: nothing left to redo
        Assert.Equal(new Color(0, 0, 1, 1), paint.texture.GetPixel(x, y));
        host.input.SetKey(KeyCode.LeftShift, false);

        // A new size makes a new texture (hiding and showing keeps the old one and its history).
        paint.width = PaintCube.Width * 2;
        paint.height = PaintCube.Height * 2;
        paint.enabled = false;
        paint.enabled = true;
        // The new texture is made on workers, so its target and history can be read only after
        // this wait.
        PaintCube.UntilReady(host, paint);
        Assert.Equal(0, paint.paintTarget.history.undoCount);
        // With an empty history the undo must do nothing, rather than bring back pixels of the old
        // texture.
        host.PressKey(KeyCode.Z);
        Assert.Equal(PaintCube.Grey, paint.texture.GetPixel(x, y));
    }
}
