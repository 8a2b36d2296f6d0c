using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tintsmith.Engine.Geometry;

/// <summary>
/// Ray against boxes. Directions need not be normalized; every distance is measured along the
/// normalized world direction, so it is a world-space length. Box faces count as inside, and a
/// ray starting inside a box reports an entry distance of 0.
/// </summary>
public static class RayBox
{
    /// <summary>Ray against an axis-aligned box [min, max].</summary>
    public static bool IntersectAabb(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float tEnter)
    {
        tEnter = 0;
        if (!IsFinite(origin) || !TryNormalize(direction, out Vector3 dir))
            return false;
        return Slab(origin, Vector3.One / dir, min, max, float.PositiveInfinity, out tEnter);
    }

    /// <summary>
    /// Ray against a box given as [localMin, localMax] in its own space. The world ray is moved
    /// into that space with <paramref name="worldToLocal"/> (the inverse of the box's affine
    /// local-to-world matrix); scale and shear are fine, the distance stays in world units.
    /// </summary>
    public static bool IntersectOrientedBox(
        Vector3 origin, Vector3 direction, in Matrix4x4 worldToLocal, Vector3 localMin, Vector3 localMax,
        out float tEnter)
    {
        tEnter = 0;
        if (!IsFinite(origin) || !TryNormalize(direction, out Vector3 dir))
            return false;

        // An affine map keeps the ray parameter, so t found in local space is the world distance
        // as long as the local direction is left unnormalized.
        Vector3 localOrigin = Vector3.Transform(origin, worldToLocal);
        Vector3 localDir = Vector3.TransformNormal(dir, worldToLocal);
        return Slab(localOrigin, Vector3.One / localDir, localMin, localMax, float.PositiveInfinity, out tEnter);
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool TryNormalize(Vector3 direction, out Vector3 normalized)
    {
        float lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 0f) || !float.IsFinite(lengthSquared))
        {
            normalized = default;
            return false;
        }
        normalized = direction / MathF.Sqrt(lengthSquared);
        return true;
    }

    /// <summary>
    /// Slab test over [0, tMax]. A zero direction component gives an infinite inverse; when the
    /// origin then sits exactly on that slab's plane the product is NaN, and the "t > tNear"
    /// style updates skip it, which keeps face-grazing rays counted as inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Slab(Vector3 origin, Vector3 invDir, Vector3 min, Vector3 max, float tMax, out float tEnter)
    {
        float tNear = 0f, tFar = tMax;
        Axis(origin.X, invDir.X, min.X, max.X, ref tNear, ref tFar);
        Axis(origin.Y, invDir.Y, min.Y, max.Y, ref tNear, ref tFar);
        Axis(origin.Z, invDir.Z, min.Z, max.Z, ref tNear, ref tFar);
        tEnter = tNear;
        return tNear <= tFar;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Axis(float origin, float invDir, float min, float max, ref float tNear, ref float tFar)
    {
        bool negative = invDir < 0f;
        float a = ((negative ? max : min) - origin) * invDir;
        float b = ((negative ? min : max) - origin) * invDir;
        if (a > tNear) tNear = a;
        if (b < tFar) tFar = b;
    }
}
