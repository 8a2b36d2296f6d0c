/*
 * Defines the shapes a ray can hit and the record a hit fills in. Enabling a collider lists it
 * with its scene through Physics, and disabling takes it out again. Physics.Raycast passes each
 * candidate the nearest distance so far as its limit. Box and mesh both take a world-space ray and
 * report a world-space point and distance, so their hits can be compared.
 */
using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Engine;

/// <summary>What a ray cast reports about the nearest collider it hit.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Vector2 textureCoord;
    /// <summary>
    /// Counts whole triangles, so triangle 4 starts at index 12 of Mesh.triangles; -1 for a box.
    /// </summary>
    public int triangleIndex;
    public Transform transform => collider?.transform;
}

/// <summary>A shape that ray casts can hit. Colliders of active objects register with the scene's physics.</summary>
public abstract class Collider : Component
{
    internal override bool WantsUpdate => false;

    protected internal override void OnEnable() => Physics.Register(this);
    protected internal override void OnDisable() => Physics.Unregister(this);

    /// <summary>
    /// Implementations return false for a hit beyond maxDistance, and measure distance from the
    /// ray's origin in world units.
    /// </summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);
}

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
        // No face normal is worked out for a box; the reversed ray direction is given, and
        // textureCoord stays zero.
        hit = new RaycastHit { collider = this, point = world, distance = dist, normal = -ray.direction, triangleIndex = -1 };
        return true;
    }
}

/// <summary>A triangle mesh, hit through its bounding volume hierarchy; reports UV and triangle.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh sharedMesh;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = sharedMesh;
        if (mesh == null || mesh.triangles.Length == 0) return false;
        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        if (!mesh.Bvh.Raycast(o, d, float.MaxValue, out var bh)) return false;
        var toWorld = transform.localToWorldMatrix;
        var world = Vector3.Transform(bh.Point, toWorld);
        float dist = Vector3.Distance(ray.origin, world);
        // The limit can be applied only now, once the local hit point is back in world space,
        // because scale changes lengths.
        if (dist > maxDistance) return false;
        int t = bh.TriangleIndex * 3;
        var a = mesh.vertices[mesh.triangles[t]];
        var b = mesh.vertices[mesh.triangles[t + 1]];
        var c = mesh.vertices[mesh.triangles[t + 2]];
        Matrix4x4.Invert(toWorld, out var inv);
        var n = Vector3.TransformNormal(Vector3.Cross(b - a, c - a), Matrix4x4.Transpose(inv));
        // A triangle without area gives a zero cross product, which Normalize would turn into NaN.
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.direction;
        // Turns the normal against the ray, so the triangle's winding does not decide which way it
        // faces.
        if (Vector3.Dot(n, ray.direction) > 0) n = -n;
        // UVs are interpolated only when there is one per vertex; otherwise the coordinate is
        // zero.
        hit = new RaycastHit
        {
            collider = this, point = world, distance = dist, normal = n, triangleIndex = bh.TriangleIndex,
            textureCoord = mesh.uv.Length == mesh.vertices.Length ? TriangleHitUv.Interpolate(mesh.triangles, mesh.uv, bh) : Vector2.Zero,
        };
        return true;
    }
}
