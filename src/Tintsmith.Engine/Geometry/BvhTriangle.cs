using System.Numerics;

namespace Tintsmith.Engine.Geometry;

/// <summary>Triangle stored in leaf order with its edges precomputed for the hit test.</summary>
internal struct BvhTriangle
{
    public Vector3 V0;
    public Vector3 Edge1;
    public Vector3 Edge2;
    public int Index;
}
