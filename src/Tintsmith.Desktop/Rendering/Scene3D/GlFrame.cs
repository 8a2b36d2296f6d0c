using System.Numerics;

namespace Tintsmith.Desktop.Rendering.Scene3D;

/// <summary>
/// Moves engine values (left-handed, row vectors) into raylib's frame (right-handed, column
/// vectors) by mirroring Z. Every position, direction and matrix goes through here, so the two
/// mirrors cancel out and a model keeps its handedness on screen.
/// </summary>
public static class GlFrame
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// An engine matrix (p' = p * m) as raylib wants it: S * m * S with S = diag(1, 1, -1, 1),
    /// transposed, because raylib's matrices act on column vectors.
    /// </summary>
    public static Matrix4x4 Matrix(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>
    /// View matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.
    /// The engine camera looks along its +Z; mirroring its local Z as well makes it look along
    /// -Z, which is what GL expects. Scale on the camera's transform is ignored.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var camToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camToWorld, out var worldToCam);
        return Matrix(worldToCam);
    }
}
