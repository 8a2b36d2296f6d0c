using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// Free painting with the sphere brush. While the pointer is held, dabs follow its path over the
/// surface at most a quarter of the radius apart, however far it moved since the last frame:
/// the path between two frames is cast again at its halves until the hits are close enough
/// (or a pixel apart on the screen where it leaves the model). One press is one undo step.
/// </summary>
public sealed class BrushPainter : Painter
{
    /// <summary>Radius of the brush sphere in world units.</summary>
    public float radius = 0.05f;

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
        target.BeginStep();
        lastPoint = localPoint;
        Dab(localPoint);
        target.Flush();
    }

    protected override void OnHold(Vector2 screen)
    {
        if (screen == lastScreen) return;
        // A press that began off the model starts painting where the pointer first reaches it.
        if (painting == null)
        {
            if (!Cast(screen, out var p, out var local)) { lastScreen = screen; return; }
            OnPress(p, local, screen);
            return;
        }
        casts = 0;
        bool hit = CastPainting(screen, out var point);
        Walk(lastScreen, lastHit, lastPoint, screen, hit, point, 24);
        lastScreen = screen;
        lastHit = hit;
        if (hit) lastPoint = point;
        // The model may have made a fresh texture during the stroke; its pixels are not in yet.
        painting.paintTarget?.Flush();
    }

    protected override void OnRelease()
    {
        if (painting != null && painting.paintTarget != null) painting.paintTarget.EndStep();
        painting = null;
        map = null;
    }

    /// <summary>Dabs along the screen segment a to b; a has been dabbed already.</summary>
    void Walk(Vector2 a, bool hitA, Vector3 pa, Vector2 b, bool hitB, Vector3 pb, int depth)
    {
        // Only within a stroke on a model.
        float spacing = ToLocal(painting!, radius) * 0.25f;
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
        var c = hit.point + n * (radius * 0.02f);
        const int Segments = 40;
        for (int i = 0; i < Segments; i++)
        {
            float t = i * MathF.Tau / Segments;
            loop.Add(c + (a * MathF.Cos(t) + b * MathF.Sin(t)) * radius);
        }
        return true;
    }

    /// <summary>One dab, only within a stroke on a model (which keeps its map with it).</summary>
    void Dab(Vector3 local)
    {
        var p = painting!;
        if (p.texture == null || p.paintTarget == null) return;
        if (dabInto != null) { dabInto(local, ToLocal(p, radius)); return; }
        SphereBrush.Dab(p.paintTarget, map!, local, ToLocal(p, radius), color);
    }
}
