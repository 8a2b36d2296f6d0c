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
    public Transform transform => collider?.transform;
}
