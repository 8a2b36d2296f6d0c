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
    public int triangleIndex;
    // Null only in the empty value a missed cast leaves behind.
    public Transform? transform => collider?.transform;
}
