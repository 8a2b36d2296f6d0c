using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// Free painting with the sphere brush. While the pointer is held, dabs follow its path over the
/// surface at most a quarter of the radius apart, however far it moved since the last frame:
/// the path between two frames is cast again at its halves until the hits are close enough
/// (or a pixel apart on the screen where it leaves the model). Every position the window reported
/// between two frames is a point of the path. One press is one undo step, its mirror images
/// included. A Shift+press on the model draws a straight line (straight on the screen, following
/// the surface) from the last dab of the stroke before to the press. As an eraser it paints the
/// model's base back instead of the colour.
/// </summary>
public sealed class BrushPainter : Painter
{
    /// <summary>Radius of the brush sphere in world units.</summary>
    public float radius = 0.05f;
    /// <summary>The part of the radius painted fully (0 to 1); the rest fades out.</summary>
    public float hardness = SphereBrush.DefaultHardness;
    /// <summary>The most a stroke covers a texel (0 to 1), apart from the colour's own alpha.</summary>
    public float opacity = 1;
    /// <summary>Paints the model's base (as it was before any paint) back instead of the colour.</summary>
    public bool erase;

    // Where the last stroke ended, for a Shift+press's straight line.
    PaintableTexture? lineOn;
    Vector3 lineFrom;
    byte[]? erasePixels;

    /// <summary>
    /// Where the dabs go instead of the paint while set (the wear mask): the centre in the
    /// painting's model space and the radius there.
    /// </summary>
    public Action<Vector3, float>? dabInto;

    /// <summary>Most ray casts the path may cost in one frame.</summary>
    const int MaxCastsPerFrame = 4096;

    // The model and map of the stroke under way; null between strokes and while off the model.
    PaintableTexture? painting;
    TexelMap? map;
    Vector2 lastScreen;
    bool lastHit;
    Vector3 lastPoint;
    int casts;

    protected override void OnPress(PaintableTexture? paintable, Vector3 localPoint, Vector2 screen)
    {
        lastScreen = screen;
        lastHit = paintable != null;
        painting = paintable;
        if (paintable == null) return;
        map = paintable.texelMap;
        if (map == null) { painting = null; return; }
        // A press comes only on a ready paintable, whose target is there.
        var target = paintable.paintTarget!;
        erasePixels = erase ? paintable.BasePixels() : null;
        target.BeginStep();
        var cam = camera;
        if (pressShift && lineOn == paintable && cam != null
            && cam.WorldToScreenPoint(paintable.transform.TransformPoint(lineFrom)) is { Z: > 0 } from)
        {
            // The line starts where the last stroke ended: that dab is there already.
            casts = 0;
            Walk(new Vector2(from.X, from.Y), true, lineFrom, screen, true, localPoint, 24);
        }
        else Dab(localPoint);
        lastPoint = localPoint;
        target.Flush();
    }

    protected override void OnHold(Vector2 screen)
    {
        casts = 0;
        Follow(screen);
        // The model may have made a fresh texture during the stroke; its pixels are not in yet.
        painting?.paintTarget?.Flush();
    }

    /// <summary>Every position since the last call, in order: a fast flick paints its whole path, not a line to its end.</summary>
    protected override void OnHold(IReadOnlyList<Vector2> path)
    {
        casts = 0;
        for (int i = 0; i < path.Count; i++) Follow(path[i]);
        painting?.paintTarget?.Flush();
    }

    void Follow(Vector2 screen)
    {
        if (screen == lastScreen) return;
        // A press that began off the model starts painting where the pointer first reaches it.
        if (painting == null)
        {
            if (!Cast(screen, out var p, out var local)) { lastScreen = screen; return; }
            OnPress(p, local, screen);
            return;
        }
        bool hit = CastPainting(screen, out var point);
        Walk(lastScreen, lastHit, lastPoint, screen, hit, point, 24);
        lastScreen = screen;
        lastHit = hit;
        if (hit) lastPoint = point;
    }

    protected override void OnRelease()
    {
        if (painting != null && painting.paintTarget != null) painting.paintTarget.EndStep();
        if (painting != null) { lineOn = painting; lineFrom = lastPoint; }
        painting = null;
        map = null;
        erasePixels = null;
    }

    protected override bool takesShiftPress => true;

    /// <summary>Dabs along the screen segment a to b; a has been dabbed already.</summary>
    void Walk(Vector2 a, bool hitA, Vector3 pa, Vector2 b, bool hitB, Vector3 pb, int depth)
    {
        // Only within a stroke on a model.
        float spacing = ToLocal(painting!, LimitRadius(painting!, radius)) * 0.25f;
        bool close = hitA && hitB && Vector3.DistanceSquared(pa, pb) <= spacing * spacing;
        if (close || depth == 0 || casts >= MaxCastsPerFrame || Vector2.DistanceSquared(a, b) <= 1f)
        {
            if (hitB) Dab(pb);
            return;
        }
        var m = (a + b) * 0.5f;
        casts++;
        bool hitM = CastPainting(m, out var pm);
        Walk(a, hitA, pa, m, hitM, pm, depth - 1);
        Walk(m, hitM, pm, b, hitB, pb, depth - 1);
    }

    bool CastPainting(Vector2 screen, out Vector3 local)
    {
        bool ok = Cast(screen, out var p, out local);
        return ok && p == painting;
    }

    protected override bool hasOutline => true;

    /// <summary>A circle of the brush radius in the surface's tangent plane at the hit, lifted a little off it.</summary>
    protected override bool BuildOutline(RaycastHit hit, Camera camera, List<Vector3> loop)
    {
        var n = hit.normal.LengthSquared() > 1e-12f ? Vector3.Normalize(hit.normal) : -camera.transform.forward;
        var (a, b) = Perpendiculars(n);
        var p = hit.collider.GetComponent<PaintableTexture>();
        float r = p != null ? LimitRadius(p, radius) : radius;
        var c = hit.point + n * (r * 0.02f);
        const int Segments = 40;
        for (int i = 0; i < Segments; i++)
        {
            float t = i * MathF.Tau / Segments;
            loop.Add(c + (a * MathF.Cos(t) + b * MathF.Sin(t)) * r);
        }
        return true;
    }

    /// <summary>One dab and its mirror images, only within a stroke on a model (which keeps its map with it).</summary>
    void Dab(Vector3 local)
    {
        var p = painting!;
        if (p.texture == null || p.paintTarget == null) return;
        float r = ToLocal(p, LimitRadius(p, radius));
        Span<int> images = stackalloc int[Mirror.MaxImages];
        int n = Mirror.Images(mirror, images);
        var centre = Mirror.Centre(map!);
        if (dabInto != null)
        {
            for (int i = 0; i < n; i++) dabInto(Mirror.Point(local, centre, images[i]), r);
            return;
        }
        if (erase && erasePixels == null) return;
        for (int i = 0; i < n; i++)
            SphereBrush.Dab(p.paintTarget, map!, Mirror.Point(local, centre, images[i]), r, color, hardness, opacity, erasePixels);
    }
}
