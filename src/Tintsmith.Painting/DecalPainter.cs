using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// Stamps a sticker once per press where the press lands on the model, facing the view and
/// turned by <see cref="angle"/> degrees (counter-clockwise on screen). The radius is half the
/// sticker's longer side, in world units. Without a texture it stamps a square of the colour.
/// </summary>
public sealed class DecalPainter : Painter
{
    public float radius = 0.1f;
    public float angle;
    public Texture2D texture;

    protected override void OnPress(PaintableTexture paintable, Vector3 localPoint, Vector2 screen)
    {
        if (paintable == null) return;
        var map = paintable.texelMap;
        var cam = Camera.main;
        if (map == null || cam == null) return;
        var t = paintable.transform;
        var worldPoint = t.TransformPoint(localPoint);
        var view = Vector3.Normalize(worldPoint - cam.transform.position);
        var toLocal = t.worldToLocalMatrix;
        var localView = Vector3.TransformNormal(view, toLocal);
        var localUp = Vector3.TransformNormal(cam.transform.up, toLocal);
        var target = paintable.paintTarget;
        target.BeginStep();
        DecalProjector.Stamp(target, map, localPoint, localView, localUp, ToLocal(paintable, radius), angle, texture, color);
        target.EndStep();
    }
}
