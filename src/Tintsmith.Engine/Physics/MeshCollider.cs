/*
 * Casts a world-space ray against a mesh by moving it into local space, querying the mesh's
 * hierarchy there and bringing the hit back to world space.
 */
using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Engine;

/// <summary>A triangle mesh, hit through its bounding volume hierarchy; reports UV and triangle.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>
    /// After its vertices or triangles change, MarkChanged must be called, or casts keep using the
    /// hierarchy built before.
    /// </summary>
    public Mesh? sharedMesh;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = sharedMesh;
        if (mesh == null || mesh.triangles.Length == 0) return false;
        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        // Searches without a limit because maxDistance is in world units: at scale 2, a hit 5
        // local units away is 10 away in the world.
        if (!mesh.Bvh.Raycast(o, d, float.MaxValue, out var bh)) return false;
        var toWorld = transform.localToWorldMatrix;
        var world = Vector3.Transform(bh.Point, toWorld);
        float dist = Vector3.Distance(ray.origin, world);
        if (dist > maxDistance) return false;
        int t = bh.TriangleIndex * 3;
        var a = mesh.vertices[mesh.triangles[t]];
        var b = mesh.vertices[mesh.triangles[t + 1]];
        var c = mesh.vertices[mesh.triangles[t + 2]];
        Matrix4x4.Invert(toWorld, out var inv);
        // The inverse transpose keeps the normal perpendicular to the surface under uneven scale.
        var n = Vector3.TransformNormal(Vector3.Cross(b - a, c - a), Matrix4x4.Transpose(inv));
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.direction;
        if (Vector3.Dot(n, ray.direction) > 0) n = -n;
        hit = new RaycastHit
        {
            collider = this, point = world, distance = dist, normal = n, triangleIndex = bh.TriangleIndex,
            textureCoord = mesh.uv.Length == mesh.vertices.Length ? TriangleHitUv.Interpolate(mesh.triangles, mesh.uv, bh) : Vector2.Zero,
        };
        return true;
    }
}
