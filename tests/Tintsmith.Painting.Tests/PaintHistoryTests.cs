using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting.Tests;

public sealed class PaintHistoryTests
{
    [Fact]
    public void UndoAndRedoRestoreTheExactPixelsOfEveryStep()
    {
        var (target, map) = PaintCube.Target();
        var states = new List<byte[]> { (byte[])target.texture.pixels.Clone() };
        var random = new Random(3);
        // A stroke, a stamp, a fill and another stroke, with colours that do not round evenly.
        void Stroke()
        {
            target.BeginStep();
            for (int i = 0; i < 4; i++)
                SphereBrush.Dab(target, map, new Vector3(-1 + i * 0.3f, (float)random.NextDouble(), -1), 0.4f, new Color(0.3f, 0.7f, 0.1f, 0.6f));
            target.EndStep();
        }
        Stroke();
        states.Add((byte[])target.texture.pixels.Clone());
        target.BeginStep();
        DecalProjector.Stamp(target, map, new Vector3(1, 0, 0), -Vector3.UnitX, Vector3.UnitY, 0.7f, 20, null, new Color(0.9f, 0.2f, 0.4f, 0.5f));
        target.EndStep();
        states.Add((byte[])target.texture.pixels.Clone());
        target.BeginStep();
        TextureFill.Fill(target, null, new Color(0.2f, 0.2f, 0.9f, 1));
        target.EndStep();
        states.Add((byte[])target.texture.pixels.Clone());
        Stroke();
        states.Add((byte[])target.texture.pixels.Clone());

        for (int i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(target.Undo());
            Assert.Equal(states[i], target.texture.pixels);
        }
        Assert.False(target.Undo());
        for (int i = 1; i < states.Count; i++)
        {
            Assert.True(target.Redo());
            Assert.Equal(states[i], target.texture.pixels);
        }
        Assert.False(target.Redo());

        // A new step after an undo drops what could have been redone.
        target.Undo();
        Stroke();
        Assert.False(target.Redo());
    }

    /// <summary>
    /// A fill that opens a step keeps the texture's old buffer as its undo and writes into another;
    /// undo and redo swap the buffers back and forth. Dabs before or after it in the same step
    /// must come back exactly too, and each swap must mark the whole texture for upload.
    /// </summary>
    [Theory]
    [InlineData("fill")]
    [InlineData("fill, fill")]
    [InlineData("fill, dab")]
    [InlineData("dab, fill")]
    public void AStepWithAFillUndoesAndRedoesExactlyAndMarksAllOfIt(string actions)
    {
        var (target, map) = PaintCube.Target();
        var picture = new Texture2D(5, 3);
        new Random(7).NextBytes(picture.pixels);
        void Dab(float x) => SphereBrush.Dab(target, map, new Vector3(x, 0.2f, -1), 0.6f, new Color(0.3f, 0.7f, 0.1f, 0.6f));
        target.BeginStep();
        Dab(0.4f);
        target.EndStep();
        var before = (byte[])target.texture.pixels.Clone();
        var fill = new Texture2D(PaintCube.Width, PaintCube.Height);
        ImageResampler.Fit(picture, fill, new Color(0.9f, 0.5f, 1, 1));

        target.BeginStep();
        foreach (var a in actions.Split(", "))
            if (a == "fill") TextureFill.Fill(target, picture, new Color(0.9f, 0.5f, 1, 1));
            else Dab(-0.3f);
        target.EndStep();
        var after = (byte[])target.texture.pixels.Clone();
        if (actions.EndsWith("fill")) Assert.Equal(fill.pixels, after);
        else Assert.NotEqual(fill.pixels, after);

        var tex = target.texture;
        for (int i = 0; i < 2; i++)
        {
            tex.TakeDirty(out _, out _, out _, out _);
            Assert.True(target.Undo());
            Assert.Equal(before, tex.pixels);
            Assert.True(tex.TakeDirty(out int x, out int y, out int w, out int h));
            Assert.Equal((0, 0, PaintCube.Width, PaintCube.Height), (x, y, w, h));
            Assert.True(target.Redo());
            Assert.Equal(after, tex.pixels);
            Assert.True(tex.TakeDirty(out x, out y, out w, out h));
            Assert.Equal((0, 0, PaintCube.Width, PaintCube.Height), (x, y, w, h));
        }
    }

    [Fact]
    public void UndoMarksOnlyTheTilesItRestores()
    {
        var tex = new Texture2D(512, 512);
        var target = new PaintTarget(tex);
        tex.TakeDirty(out _, out _, out _, out _);
        target.BeginStep();
        target.Touch(0);
        target.Touch(target.tileCount - 1);
        target.EndStep();
        var regions = new List<RectInt>();
        tex.TakeDirtyRegions(regions);
        regions.Clear();
        target.Undo();
        tex.TakeDirtyRegions(regions);
        Assert.Equal(new[] { new RectInt(0, 0, 64, 64), new RectInt(448, 448, 64, 64) }, regions);
    }

    [Theory]
    [InlineData(1 << 20, 100)]   // the memory cap binds
    [InlineData(64 << 20, 40)]   // the step count binds
    [InlineData(10_000, 1)]      // a step larger than the whole cap is not kept
    public void TheHistoryStaysUnderItsCapsAndDropsTheOldestFirst(long cap, int maxSteps)
    {
        var (target, map) = PaintCube.Target();
        target.history.memoryCap = cap;
        target.history.maxSteps = maxSteps;
        var states = new List<byte[]>();
        for (int i = 0; i < 60; i++)
        {
            states.Add((byte[])target.texture.pixels.Clone());
            target.BeginStep();
            TextureFill.Fill(target, null, new Color(i / 60f, 0, 0, 1));
            target.EndStep();
            Assert.InRange(target.history.bytes, 0, cap);
            Assert.InRange(target.history.undoCount, 0, maxSteps);
        }
        states.Add((byte[])target.texture.pixels.Clone());
        int kept = target.history.undoCount;
        long stepBytes = kept > 0 ? target.history.bytes / kept : 0;
        // As many steps as fit: one more would break a cap.
        if (kept > 0) Assert.True(kept == maxSteps || target.history.bytes + stepBytes > cap, $"kept only {kept}");
        if (cap == 10_000) Assert.Equal(0, kept);
        while (target.Undo()) { }
        // What is left after undoing all kept steps is the state before the oldest kept one.
        Assert.Equal(states[60 - kept], target.texture.pixels);
    }
}
