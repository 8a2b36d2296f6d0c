using System.Numerics;

namespace Tintsmith.Engine.Geometry;

/// <summary>
/// 32-byte node: Count > 0 marks a leaf whose triangles start at LeftOrFirst;
/// otherwise the children sit side by side at LeftOrFirst and LeftOrFirst + 1.
/// </summary>
internal struct BvhNode
{
    public Vector3 Min;
    public int LeftOrFirst;
    public Vector3 Max;
    public int Count;

    public readonly bool IsLeaf => Count > 0;
}
