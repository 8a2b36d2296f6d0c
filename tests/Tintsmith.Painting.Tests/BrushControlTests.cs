/*
 * Compares painted textures with values worked out independently, on a cube whose faces lie at -1
 * and 1 on each axis. Some tests call SphereBrush directly between BeginStep and EndStep, which
 * bracket one undoable stroke, and predict the bytes with Blend. The others build a scene, click
 * on the model through the camera and check the texture, the undo count or the picked colour.
 * Front face texels are addressed by fractions: a point (x, y) on that face lies at ((x + 1) / 2,
 * (1 - y) / 2), so (0.3, 0.1) is at (0.65, 0.45).
 */
using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting.Tests;

/// <summary>Hardness, opacity, the eraser and the mirror, texel by texel on the cube.</summary>
public sealed class BrushControlTests
{
    static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>A pixel moved from one value towards another by a/255, rounded to nearest (halves away from zero).</summary>
    static int Blend(int from, int to, int a) => (int)Math.Round(from + (to - from) * a / 255.0, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Reads the raw bytes, stored row by row with four per texel, so that comparisons don't pass
    /// through float colours.
    /// </summary>
    static (int r, int g, int b, int a) Bytes(Texture2D t, int x, int y)
    {
        int q = (y * t.width + x) * 4;
        return (t.pixels[q], t.pixels[q + 1], t.pixels[q + 2], t.pixels[q + 3]);
    }

    // Coverage: full inside hardness x radius, none beyond the radius, the smooth fade between,
    // all times the opacity. A texel near a boundary may land a step either side of it.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 0.25f)]
    [InlineData(0.8f, 0.7f)]
    public void HardnessAndOpacityGiveTheTexelsTheirCoverage(float hardness, float opacity)
    {
        var (target, map) = PaintCube.Target();
        var center = new Vector3(0.1f, -0.2f, -1);
        const float radius = 0.6f;
        target.BeginStep();
        SphereBrush.Dab(target, map, center, radius, Red, hardness, opacity, null);
        target.EndStep();

        // Opacity as a byte, rounded to nearest: 0.5 gives 128 and 0.25 gives 64.
        int strength = (int)(opacity * 255 + 0.5f), full = 0;
        float inner = radius * hardness;
        foreach (var (x, y) in PaintCube.Texels())
        {
            // Texels that belong to no surface have no point to measure from, and the other faces
            // are not checked here.
            if (!PaintCube.Surface(x, y, out int face, out var p) || face != PaintCube.FrontFace) continue;
            float d = Vector3.Distance(p, center);
            var px = Bytes(target.texture, x, y);
            // Within 0.02 of either boundary, rounding may put a texel on one side or the other,
            // so those are left out. At hardness 1 both boundaries coincide and the fade below,
            // which would divide by zero, is never reached.
            if (MathF.Abs(d - inner) < 0.02f || MathF.Abs(d - radius) < 0.02f) continue;
            int c;
            if (d < inner) { c = strength; full++; }
            else if (d > radius) c = 0;
            else
            {
                // s runs from 1 at the inner radius to 0 at the outer one, and the cubic smooths
                // both ends. Halfway, s = 0.5 gives 0.5, which is byte 128.
                float s = (radius - d) / (radius - inner);
                c = (int)(s * s * (3 - 2 * s) * 255 + 0.5f);
                // Multiplies two byte fractions with rounding: 128 faded by a strength of 128
                // gives (16384 + 127) / 255 = 64.
                c = (c * strength + 127) / 255;
            }
            int a = c; // an opaque colour
            // Coverage is constant inside and outside, so the bytes must match exactly. In the
            // fade a small difference in distance shifts the result, so red may be off by 2.
            if (d < inner || d > radius)
                Assert.Equal((Blend(128, 255, a), Blend(128, 0, a), Blend(128, 0, a), 255), px);
            else
            {
                Assert.InRange(px.r, Blend(128, 255, a) - 2, Blend(128, 255, a) + 2);
                Assert.Equal(255, px.a);
            }
        }
        // At hardness 0 the inner radius is 0 and no texel can count as full; otherwise this
        // guards against a loop that checked nothing.
        if (hardness > 0) Assert.True(full > 10);
    }

    [Fact]
    public void ASecondStrokeBuildsUpTowardsTheColourWhereOneStrokeStopsAtTheOpacity()
    {
        var (target, map) = PaintCube.Target();
        var (x, y) = PaintCube.Texel(PaintCube.FrontFace, 0.5f, 0.5f);
        target.BeginStep();
        // The four dabs all cover the middle texel within one step, yet it must end up as if
        // dabbed once.
        for (int i = 0; i < 4; i++) SphereBrush.Dab(target, map, new Vector3(0.02f * i, 0, -1), 0.5f, Red, 1, 0.5f, null);
        target.EndStep();
        Assert.Equal((Blend(128, 255, 128), Blend(128, 0, 128)), (Bytes(target.texture, x, y).r, Bytes(target.texture, x, y).g));
        target.BeginStep();
        SphereBrush.Dab(target, map, new Vector3(0, 0, -1), 0.5f, Red, 1, 0.5f, null);
        target.EndStep();
        // One stroke takes red from 128 to 192, and the second takes it from 192 to 224, half of
        // what was left.
        int once = Blend(128, 255, 128);
        Assert.Equal(Blend(once, 255, 128), Bytes(target.texture, x, y).r);
    }

    /// <summary>A paint texture over a base whose every texel differs, with the cube's map and the base's pixels.</summary>
    static (PaintTarget target, TexelMap map, byte[] basePixels) OverBase()
    {
        var tex = new Texture2D(PaintCube.Width, PaintCube.Height);
        foreach (var (x, y) in PaintCube.Texels()) tex.SetPixel(x, y, new Color(x / 95f, y / 63f, (x + y) % 7 / 6f, 1));
        // Copied before any painting, so it keeps the base whatever is later done to the texture.
        var basePixels = (byte[])tex.pixels.Clone();
        return (new PaintTarget(tex), TexelMap.Build(PaintCube.Mesh(), PaintCube.Width, PaintCube.Height), basePixels);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void TheEraserPaintsTheBaseBack(float opacity)
    {
        var (target, map, basePixels) = OverBase();
        target.BeginStep();
        SphereBrush.Dab(target, map, new Vector3(0, 0, -1), 0.7f, Red, 1, 1, null);
        target.EndStep();
        // The eraser's result depends on what lay there before, so the painted state is copied
        // first.
        var painted = (byte[])target.texture.pixels.Clone();

        // The eraser's disc, 0.5 around x = 0.2, lies wholly within the red disc of 0.7 around 0,
        // so it erases only painted texels.
        var center = new Vector3(0.2f, 0, -1);
        target.BeginStep();
        // Passing base pixels makes the dab blend towards them; the white is not part of the
        // expected result.
        SphereBrush.Dab(target, map, center, 0.5f, Color.white, 1, opacity, basePixels);
        target.EndStep();

        int a = (int)(opacity * 255 + 0.5f), erased = 0;
        foreach (var (x, y) in PaintCube.Texels())
        {
            if (!PaintCube.Surface(x, y, out int face, out var p) || face != PaintCube.FrontFace) continue;
            float d = Vector3.Distance(p, center);
            if (MathF.Abs(d - 0.5f) < 0.02f) continue;
            int q = (y * PaintCube.Width + x) * 4;
            for (int k = 0; k < 4; k++)
            {
                // Alpha is checked along with the colours, and outside the disc the paint must be
                // untouched. At opacity 0.5 a painted 255 over a base of 0 goes to 127.
                int want = d < 0.5f ? Blend(painted[q + k], basePixels[q + k], a) : painted[q + k];
                Assert.Equal(want, target.texture.pixels[q + k]);
            }
            if (d < 0.5f) erased++;
        }
        Assert.True(erased > 50);
        Assert.Equal(2, target.history.undoCount);
    }

    [Fact]
    public void TheEraserOfThePainterTakesTheTintedBaseOfTheModel()
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        var brush = new GameObject("brush").AddComponent<BrushPainter>();
        brush.radius = 0.3f;
        brush.color = Red;
        brush.hardness = 1;
        var middle = PaintCube.WindowPoint(host, cam, new Vector3(0, 0, -1));
        host.Click(middle);
        var (x, y) = PaintCube.Texel(PaintCube.FrontFace, 0.5f, 0.5f);
        Assert.Equal(Red, paint.texture.GetPixel(x, y));

        brush.erase = true;
        host.Click(middle);
        Assert.Equal(PaintCube.Grey, paint.texture.GetPixel(x, y));
        // The eraser has the same centre, radius and hardness as the dab, so no pure red may be
        // left anywhere on the texture.
        foreach (var (tx, ty) in PaintCube.Texels()) Assert.NotEqual(Red, paint.texture.GetPixel(tx, ty));
        Assert.Equal(2, paint.paintTarget.history.undoCount);
    }

    // The cube is its own mirror image across each plane through its middle: a mirrored dab paints
    // exactly what a second dab at the mirrored point paints.
    [Theory]
    [InlineData(MirrorAxes.X, 0.5f, 0.3f, -1f)]
    [InlineData(MirrorAxes.Y, 0.2f, 0.6f, -1f)]
    [InlineData(MirrorAxes.Z, 1f, 0.1f, -0.5f)]
    [InlineData(MirrorAxes.X | MirrorAxes.Y, 0.5f, 0.5f, -1f)]
    [InlineData(MirrorAxes.X | MirrorAxes.Y | MirrorAxes.Z, 0.4f, 1f, 0.6f)]
    public void AMirroredStrokePaintsTheMirroredTexelsAndUndoTakesAllBack(MirrorAxes axes, float px, float py, float pz)
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        var brush = new GameObject("brush").AddComponent<BrushPainter>();
        brush.radius = 0.25f;
        brush.color = Red;
        brush.mirror = axes;
        var point = new Vector3(px, py, pz);
        // Seen from the side the point is on.
        var normal = PaintCube.Normal(Enumerable.Range(0, 6).First(f => Vector3.Dot(PaintCube.Normal(f), point) >= 0.999f));
        // The normal is that of the face holding the point: their dot product is 1 there, with
        // 0.999 leaving room for rounding. The camera goes 4 units out along it, so the click
        // meets that face first.
        cam.transform.position = point + normal * 4;
        // The up vector must not be parallel to the line of sight, so a face looking along Y uses
        // Z instead.
        cam.transform.LookAt(point, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        host.Step();
        var before = (byte[])paint.texture.pixels.Clone();
        host.Click(PaintCube.WindowPoint(host, cam, point));

        // The same dabs by hand, at the point and each of its images.
        var (want, map) = PaintCube.Target();
        want.BeginStep();
        Span<int> images = stackalloc int[Mirror.MaxImages];
        int n = Mirror.Images(axes, images);
        // Each axis doubles the images, the point itself included: one axis gives 2, two give 4
        // and three give 8.
        Assert.Equal(1 << System.Numerics.BitOperations.PopCount((uint)axes), n);
        // The painter's hardness and opacity are left alone and Dab's optional arguments omitted,
        // so the match below also needs their defaults to agree.
        for (int i = 0; i < n; i++) SphereBrush.Dab(want, map, Mirror.Point(point, Vector3.Zero, images[i]), 0.25f, Red);
        want.EndStep();
        Assert.Equal(want.texture.pixels, paint.texture.pixels);
        // Equal textures alone would not show that the mirror worked, so the image across all the
        // chosen axes is checked on its own.
        var (mx, my) = MirrorTexel(point, axes);
        Assert.Equal(Red, paint.texture.GetPixel(mx, my));

        Assert.Equal(1, paint.paintTarget.history.undoCount);
        // The images share one step, so a single undo has to bring back every byte.
        Assert.True(paint.Undo());
        Assert.Equal(before, paint.texture.pixels);
    }

    [Fact]
    public void AMirroredStickerIsStampedAtTheMirroredPointInTheSameStep()
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        var decal = new GameObject("decal").AddComponent<DecalPainter>();
        decal.radius = 0.3f;
        decal.color = Red;
        decal.mirror = MirrorAxes.X;
        var point = new Vector3(0.5f, 0.2f, -1);
        host.Click(PaintCube.WindowPoint(host, cam, point));

        // By hand: the stamp as the press makes it (seen from the camera), and its mirror image.
        var (want, map) = PaintCube.Target();
        var view = Vector3.Normalize(point - cam.transform.position);
        want.BeginStep();
        DecalProjector.Stamp(want, map, point, view, cam.transform.up, 0.3f, 0, null, Red);
        // Image 1 is the mirror across X. The view direction is mirrored along with the point,
        // while the up vector is passed unchanged.
        DecalProjector.Stamp(want, map, Mirror.Point(point, Vector3.Zero, 1), Mirror.Direction(view, 1), cam.transform.up, 0.3f, 0, null, Red);
        want.EndStep();
        Assert.Equal(want.texture.pixels, paint.texture.pixels);
        var (mx, my) = MirrorTexel(point, MirrorAxes.X);
        Assert.Equal(Red, paint.texture.GetPixel(mx, my));
        Assert.Equal(1, paint.paintTarget.history.undoCount);
    }

    [Fact]
    public void TheMirrorPlaneShowsFaintlyOverTheModelWhileTheMirrorIsOn()
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        var brush = new GameObject("brush").AddComponent<BrushPainter>();
        // The pointer rests on the model from the start, so switching the mirror on is the only
        // change before the planes must show.
        host.MoveTo(PaintCube.WindowPoint(host, cam, new Vector3(0.3f, 0.3f, -1)));
        host.Step();
        Assert.False(brush.mirrorPlanes.visible);

        brush.mirror = MirrorAxes.X;
        host.Step();
        Assert.True(brush.mirrorPlanes.visible);
        Assert.True(brush.mirrorPlanes.color.a < 0.5f);
        // The plane through the cube's middle, across its whole extent.
        Assert.All(brush.mirrorPlanes.points, p => Assert.Equal(0, p.X, 4));
        // Opposite corners at 1 and -1 show that the plane spans the whole cube.
        Assert.Contains(brush.mirrorPlanes.points, p => p.Y == 1 && p.Z == 1);
        Assert.Contains(brush.mirrorPlanes.points, p => p.Y == -1 && p.Z == -1);

        brush.mirror = MirrorAxes.None;
        host.Step();
        Assert.False(brush.mirrorPlanes.visible);
    }

    /// <summary>The texel whose surface point is nearest the point mirrored across all the axes.</summary>
    static (int x, int y) MirrorTexel(Vector3 point, MirrorAxes axes)
    {
        // The axes serve directly as the image number, one bit per axis, so X and Y together are
        // image 3.
        var m = Mirror.Point(point, Vector3.Zero, (int)axes);
        // Searches the texels that have a surface point, which works for any face without knowing
        // how the faces are laid out.
        return PaintCube.Texels().Where(t => PaintCube.Surface(t.x, t.y, out _, out _))
            .MinBy(t => { PaintCube.Surface(t.x, t.y, out _, out var p); return Vector3.DistanceSquared(p, m); });
    }

    [Fact]
    public void AShiftClickDrawsAStraightLineFromTheLastStrokeInOneStep()
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        var brush = new GameObject("brush").AddComponent<BrushPainter>();
        brush.radius = 0.08f;
        brush.color = Red;
        host.Click(PaintCube.WindowPoint(host, cam, new Vector3(-0.8f, -0.4f, -1)));
        host.input.SetKey(KeyCode.LeftShift, true);
        // With Shift held, this click joins up with the end of the previous stroke instead of
        // making a lone dab.
        host.Click(PaintCube.WindowPoint(host, cam, new Vector3(0.8f, 0.4f, -1)));
        host.input.SetKey(KeyCode.LeftShift, false);

        var tex = paint.texture;
        // Every texel on the segment is red; texels well off it stay grey.
        for (float t = 0; t <= 1; t += 0.01f)
        {
            // Follows the segment from (-0.8, -0.4) to (0.8, 0.4) in face fractions: t = 0 is
            // (0.1, 0.7) and t = 0.5 is the middle of the face.
            var (x, y) = PaintCube.Texel(PaintCube.FrontFace, 0.1f + 0.8f * t, 0.7f - 0.4f * t);
            Assert.Equal(Red, tex.GetPixel(x, y));
        }
        // This is the point (-0.6, 0.4); the line passes x = -0.6 at y = -0.3, far outside the
        // radius of 0.08.
        var (ox, oy) = PaintCube.Texel(PaintCube.FrontFace, 0.2f, 0.3f);
        Assert.Equal(PaintCube.Grey, tex.GetPixel(ox, oy));
        Assert.Equal(2, paint.paintTarget.history.undoCount);
        // Undo takes back the line alone: the middle is grey again while the first dab at its
        // start stays red.
        paint.Undo();
        var (lx, ly) = PaintCube.Texel(PaintCube.FrontFace, 0.5f, 0.5f);
        Assert.Equal(PaintCube.Grey, tex.GetPixel(lx, ly));
        var (sx, sy) = PaintCube.Texel(PaintCube.FrontFace, 0.1f, 0.7f);
        Assert.Equal(Red, tex.GetPixel(sx, sy));
    }

    [Fact]
    public void AShiftClickWithNoStrokeBeforeIsOneDab()
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        var brush = new GameObject("brush").AddComponent<BrushPainter>();
        brush.radius = 0.08f;
        brush.color = Red;
        host.input.SetKey(KeyCode.LeftShift, true);
        host.Click(PaintCube.WindowPoint(host, cam, new Vector3(0.5f, 0, -1)));
        var (x, y) = PaintCube.Texel(PaintCube.FrontFace, 0.75f, 0.5f);
        Assert.Equal(Red, paint.texture.GetPixel(x, y));
        // The middle of the face is 0.5 away from the click, so it would be red only if a line had
        // been drawn from there.
        var (ox, oy) = PaintCube.Texel(PaintCube.FrontFace, 0.5f, 0.5f);
        Assert.Equal(PaintCube.Grey, paint.texture.GetPixel(ox, oy));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheEyedropperTakesThePaintedColourUnderThePointer(bool alt, bool armed)
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        var brush = new GameObject("brush").AddComponent<BrushPainter>();
        brush.radius = 0.3f;
        brush.color = new Color(0.2f, 0.6f, 0.4f, 1);
        var dropper = new GameObject("dropper").AddComponent<Eyedropper>();
        Color? picked = null;
        dropper.Picked += c => picked = c;
        var middle = PaintCube.WindowPoint(host, cam, new Vector3(0.3f, 0.1f, -1));
        host.Click(middle);
        // Counted after the painting click, so that a pick which painted would show as one step
        // more.
        int steps = paint.paintTarget.history.undoCount;

        // Either way of picking has to work alone: the armed flag or a held Alt.
        dropper.armed = armed;
        if (alt) host.input.SetKey(KeyCode.LeftAlt, true);
        host.Click(middle);
        host.input.SetKey(KeyCode.LeftAlt, false);
        var (x, y) = PaintCube.Texel(PaintCube.FrontFace, 0.65f, 0.45f);
        Assert.Equal(paint.texture.GetPixel(x, y), picked);
        // Compared as bytes, since the picked colour comes from the texture and need not equal the
        // brush's floats exactly.
        Assert.Equal(brush.color.ToRgba32(), picked.Value.ToRgba32());
        // The pick paints nothing, and the picker button's arming is spent.
        Assert.Equal(steps, paint.paintTarget.history.undoCount);
        Assert.False(dropper.armed);

        // Cleared so that a second pick would be noticed. With Alt up and the arming spent, the
        // next click must paint as usual.
        picked = null;
        host.Click(PaintCube.WindowPoint(host, cam, new Vector3(-0.5f, -0.5f, -1)));
        Assert.Null(picked);
        var (gx, gy) = PaintCube.Texel(PaintCube.FrontFace, 0.25f, 0.75f);
        Assert.Equal(brush.color.ToRgba32(), paint.texture.GetPixel(gx, gy).ToRgba32());
    }
}
