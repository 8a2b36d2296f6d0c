/*
 * Copies a glTF mesh into plain arrays, so the model tests can compare vertices and triangles
 * directly.
 */
using System.Numerics;

namespace Tintsmith.Engine.Tests.Content;

/// <summary>One primitive's vertices and triangles read back from a loaded file.</summary>
public sealed record MeshData(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Indices)
{
    public int TriangleCount => Indices.Length / 3;

    public static MeshData Of(SharpGLTF.Schema2.Mesh mesh)
    {
        // Single throws when a mesh has no primitive or more than one.
        var p = mesh.Primitives.Single();
        return new MeshData(
            p.GetVertexAccessor("POSITION").AsVector3Array().ToArray(),
            p.GetVertexAccessor("NORMAL").AsVector3Array().ToArray(),
            p.GetVertexAccessor("TEXCOORD_0").AsVector2Array().ToArray(),
            p.GetIndices().Select(i => (int)i).ToArray());
    }

    /// <summary>
    /// Returns a new record but shares the UV and index arrays; the normal maths holds for rotation
    /// and uniform scale.
    /// </summary>
    public MeshData Transformed(Matrix4x4 m) => this with
    {
        Positions = Positions.Select(v => Vector3.Transform(v, m)).ToArray(),
        Normals = Normals.Select(v => Vector3.Normalize(Vector3.TransformNormal(v, m))).ToArray(),
    };
}
