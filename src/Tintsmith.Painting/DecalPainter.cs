using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// Stamps a sticker once per press where the press lands on the model, facing the view and
/// turned by <see cref="angle"/> degrees (counter-clockwise on screen). The radius is half the
/// sticker's longer side, in world units. Without a texture it stamps a square of the colour.
/// Each mirror image is stamped too, at the mirrored point seen from the mirrored view, in the
/// same undo step. The outline shows the sticker itself, see-through, where it will land.
/// </summary>
public sealed class DecalPainter : Painter
{
    public float radius = 0.1f;
    public float angle;
    public Texture2D? texture;

    /// <summary>How opaque the sticker's preview under the pointer is, of the colour's own alpha.</summary>
    public const float PreviewAlpha = 0.6f;

    protected override void OnPress(PaintableTexture? paintable, Vector3 localPoint, Vector2 screen)
    {
        if (paintable == null) return;
        var map = paintable.texelMap;
        var cam = camera;
        if (map == null || cam == null) return;
        var t = paintable.transform;
        var worldPoint = t.TransformPoint(localPoint);
        var view = Vector3.Normalize(worldPoint - cam.transform.position);
        var toLocal = t.worldToLocalMatrix;
        var localView = Vector3.TransformNormal(view, toLocal);
        var localUp = Vector3.TransformNormal(cam.transform.up, toLocal);
        // A press comes only on a ready paintable, whose target is there.
        var target = paintable.paintTarget!;
        target.BeginStep();
        Span<int> images = stackalloc int[Mirror.MaxImages];
        int n = Mirror.Images(mirror, images);
        var centre = Mirror.Centre(map);
        float r = ToLocal(paintable, LimitRadius(paintable, radius));
        for (int i = 0; i < n; i++)
            DecalProjector.Stamp(target, map, Mirror.Point(localPoint, centre, images[i]), Mirror.Direction(localView, images[i]),
                Mirror.Direction(localUp, images[i]), r, angle, texture, color);
        target.EndStep();
    }

    protected override bool hasOutline => true;

    /// <summary>The sticker's rectangle as it would be stamped: facing the view, turned by the angle, its aspect kept.</summary>
    protected override bool BuildOutline(RaycastHit hit, Camera camera, List<Vector3> loop)
    {
        var forward = Vector3.Normalize(hit.point - camera.transform.position);
        var right = Vector3.Cross(camera.transform.up, forward);
        if (!(right.LengthSquared() > 1e-12f)) right = Perpendiculars(forward).a;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        float a = angle * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        (right, up) = (right * cos + up * sin, up * cos - right * sin);
        var p = hit.collider.GetComponent<PaintableTexture>();
        float radius = p != null ? LimitRadius(p, this.radius) : this.radius;
        int w = texture?.width ?? 1, h = texture?.height ?? 1;
        float longer = Math.Max(w, h);
        var hw = right * (radius * w / longer);
        var hh = up * (radius * h / longer);
        // Just in front of the hit, so the rectangle reads as lying on the surface.
        var c = hit.point - forward * (radius * 0.02f);
        loop.Add(c - hw + hh); loop.Add(c + hw + hh); loop.Add(c + hw - hh); loop.Add(c - hw - hh);
        // The picture on the same corners, tinted by the colour it is stamped with.
        outline.picture = texture;
        for (int i = 0; i < 4; i++) outline.pictureCorners[i] = loop[i];
        outline.pictureTint = new Color(color.r, color.g, color.b, color.a * PreviewAlpha);
        return true;
    }
}
