using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>A built part: its charts around the node's origin and the node's place in the model.</summary>
public sealed class ModelPart
{
    public string Name { get; init; }
    public Finish Finish { get; init; }
    public Vector3 Translation { get; init; }
    public Quaternion Rotation { get; init; }
    public List<Chart> Charts { get; init; }

    public Matrix4x4 LocalMatrix => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Translation);

    public int TriangleCount => Charts.Sum(c => c.TriangleCount);
}
