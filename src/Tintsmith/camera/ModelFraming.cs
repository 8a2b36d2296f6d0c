using System.Numerics;

namespace Tintsmith;

/// <summary>Fits a model's bounds into a view: where the camera goes and the clip planes that hold the model.</summary>
public static class ModelFraming
{
    public readonly record struct Framing(Vector3 position, Vector3 target, float near, float far);

    /// <summary>Part of the view's height and width the model may fill.</summary>
    public const float Fill = 0.9f;

    /// <summary>
    /// The camera turned by <paramref name="rotation"/> (looking along its +Z; none: along world +Z)
    /// at the bounds' centre, just far enough back that every corner of the bounds is inside the
    /// vertical field of view and the horizontal one that <paramref name="aspect"/> gives.
    /// </summary>
    public static Framing Fit(Vector3 min, Vector3 max, float verticalFovDegrees, float aspect, Quaternion? rotation = null)
    {
        var centre = (min + max) * 0.5f;
        var turn = rotation ?? Quaternion.Identity;
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        float tanV = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 170f) * MathF.PI / 360f) * Fill;
        float tanH = tanV * MathF.Max(aspect, 1e-3f);
        float distance = 1e-4f, depth = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - centre;
            float x = Vector3.Dot(corner, right), y = Vector3.Dot(corner, up), z = Vector3.Dot(corner, forward);
            // A corner nearer the camera (z < 0) needs the camera further back to stay in view.
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(x) / tanH, MathF.Abs(y) / tanV) - z);
            depth = MathF.Max(depth, MathF.Abs(z));
        }
        float reach = (max - min).Length() * 0.5f;
        return new Framing(centre - forward * distance, centre,
            MathF.Max(distance - reach * 1.5f, distance * 0.01f), distance + reach * 1.5f + depth);
    }
}
