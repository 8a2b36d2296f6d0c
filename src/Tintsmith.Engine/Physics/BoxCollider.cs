/*
 * Tests a world-space ray against a box placed by the object's transform and reports the distance
 * by which Physics.Raycast ranks colliders.
 */
using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Engine;

/// <summary>A box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var half = size * 0.5f;
        if (!RayBox.IntersectOrientedBox(ray.origin, ray.direction, transform.worldToLocalMatrix, center - half, center + half, out float dist)
            || dist > maxDistance) return false;
        var world = ray.GetPoint(dist);
        // The normal is the reversed ray direction rather than that of the face hit, and -1 says
        // that no triangle is involved.
        hit = new RaycastHit { collider = this, point = world, distance = dist, normal = -ray.direction, triangleIndex = -1 };
        return true;
    }
}
