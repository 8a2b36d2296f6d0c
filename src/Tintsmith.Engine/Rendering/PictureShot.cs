using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>
/// A picture of the scene's models asked of the backend, drawn off screen: the camera's place and
/// lens, the picture's size, and whether the background is transparent or the studio backdrop.
/// </summary>
public sealed record PictureShot(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far,
    int width, int height, bool transparent, int cullingMask = ~0)
{
    /// <summary>Widest picture asked for; bigger ones are refused.</summary>
    public const int MaxWidth = 4096, MaxHeight = 4096;
}
