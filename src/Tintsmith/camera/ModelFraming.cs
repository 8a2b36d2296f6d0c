using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>An axis-aligned box in world space, given by its two corners.</summary>
public readonly record struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;
    /// <summary>Half the diagonal: the radius of the sphere through the corners.</summary>
    public float radius => size.Length() * 0.5f;

    public Vector3 Corner(int i) => new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);

    /// <summary>The box around every mesh below <paramref name="root"/> that is drawn, in world space; null when none is.</summary>
    public static Bounds? OfModel(GameObject root)
    {
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        bool any = false;
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
        {
            var renderer = filter.GetComponent<MeshRenderer>();
            if (filter.sharedMesh == null || renderer == null || !renderer.enabled) continue;
            var (min, max) = filter.sharedMesh.bounds;
            var m = filter.transform.localToWorldMatrix;
            var box = new Bounds(min, max);
            for (int i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(box.Corner(i), m);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            any = true;
        }
        return any ? new Bounds(lo, hi) : null;
    }
}

/// <summary>
/// Where the camera goes to show a model whole: the orbit centre and distance, the sideways
/// shift of the view (a share of the distance, so the centre stays in the middle of the free
/// view at any zoom), and the limits and clip planes that go with the model's size.
/// </summary>
public readonly record struct FramingResult(
    Vector3 target, float distance, Vector2 viewShift,
    float minDistance, float maxDistance, float nearClip, float farClip, float panRadius);

/// <summary>
/// Fits a model's box into the part of the window that the side panels leave free. Pure: the
/// caller hands in the camera's turn, its field of view and the layout's free rect.
/// </summary>
public static class ModelFraming
{
    /// <summary>Share of the free view's half-size kept clear on each side.</summary>
    public const float DefaultMargin = 0.06f;
    /// <summary>How far in and out of the framed distance the view may zoom.</summary>
    public const float ZoomInLimit = 0.04f, ZoomOutLimit = 4f;

    /// <param name="bounds">the model's box in world space</param>
    /// <param name="rotation">the camera's turn; the box is fitted as seen from there</param>
    /// <param name="verticalFovDeg">the camera's vertical field of view</param>
    /// <param name="freeView">the free part of the window in pixels, origin top left, y down</param>
    /// <param name="screenSize">the window's size in pixels (the camera draws into all of it)</param>
    /// <param name="margin">share of the free view's half-size left clear on each side</param>
    public static FramingResult Fit(Bounds bounds, Quaternion rotation, float verticalFovDeg, Rect freeView, Vector2 screenSize, float margin = DefaultMargin)
    {
        float w = MathF.Max(1, screenSize.X), h = MathF.Max(1, screenSize.Y);
        // A free rect outside the window or empty (the panels fill a tiny window) falls back to the window.
        var view = freeView.Intersect(new Rect(0, 0, w, h));
        if (view.width < 1 || view.height < 1) view = new Rect(0, 0, w, h);

        float t = MathF.Tan(Math.Clamp(verticalFovDeg, 1f, 170f) * MathF.PI / 360f);
        float aspect = w / h;
        // The free rect in normalised device coordinates (y up), shrunk by the margin.
        float cx = (view.center.X / w) * 2 - 1, cy = 1 - (view.center.Y / h) * 2;
        float hx = view.width / w * (1 - margin), hy = view.height / h * (1 - margin);

        float radius = MathF.Max(bounds.radius, 1e-6f);
        var inverse = Quaternion.Inverse(rotation);

        // The camera sits at centre - forward * d + (right * sx + up * sy) * d, which puts the
        // centre at (cx, cy). A corner at (a, b, c) from the centre in view space then shows at
        // x = (a / (t * aspect) + cx * d) / (c + d); each edge of the rect bounds d from below.
        float d = 0;
        for (int i = 0; i < 8; i++)
        {
            var o = Vector3.Transform(bounds.Corner(i) - bounds.center, inverse);
            float a = o.X / (t * aspect), b = o.Y / t, c = o.Z;
            d = MathF.Max(d, (a - (cx + hx) * c) / hx);
            d = MathF.Max(d, ((cx - hx) * c - a) / hx);
            d = MathF.Max(d, (b - (cy + hy) * c) / hy);
            d = MathF.Max(d, ((cy - hy) * c - b) / hy);
            // Every corner stays well in front of the camera.
            d = MathF.Max(d, 0.05f * radius - c);
        }
        d = MathF.Max(d, radius * 1e-3f);

        var shift = new Vector2(-cx * t * aspect, -cy * t);
        float minDistance = MathF.Min(d * ZoomInLimit, radius * 0.2f);
        float maxDistance = d * ZoomOutLimit;
        // The far plane reaches past the model from the farthest the camera may be, the shift included.
        float far = maxDistance * (1 + shift.Length()) + 4 * radius;
        float near = MathF.Min(minDistance * 0.25f, radius * 0.01f);
        return new FramingResult(bounds.center, d, shift, minDistance, maxDistance, near, far, panRadius: radius);
    }
}
