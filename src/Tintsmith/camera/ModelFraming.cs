using System.Numerics;

namespace Tintsmith;

/// <summary>Fits a model's bounds into a view: where the camera goes and the clip planes that hold the model.</summary>
public static class ModelFraming
{
    public readonly record struct Framing(Vector3 position, Vector3 target, float near, float far);

    /// <summary>
    /// The camera looking along <paramref name="forward"/> (+Z when not given) at the bounds'
    /// centre, just far enough back that the bounds' sphere fits both the vertical field of view
    /// and the horizontal one that <paramref name="aspect"/> gives.
    /// </summary>
    public static Framing Fit(Vector3 min, Vector3 max, float verticalFovDegrees, float aspect, Vector3? forward = null)
    {
        var centre = (min + max) * 0.5f;
        float radius = MathF.Max((max - min).Length() * 0.5f, 1e-4f);
        float half = Math.Clamp(verticalFovDegrees, 1f, 170f) * MathF.PI / 360f;
        float horizontal = MathF.Atan(MathF.Tan(half) * MathF.Max(aspect, 1e-3f));
        float distance = radius / MathF.Sin(MathF.Min(half, horizontal));
        var dir = forward is { } f && f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
        return new Framing(centre - dir * distance, centre, MathF.Max(distance - radius * 1.5f, distance * 0.01f), distance + radius * 1.5f);
    }
}
