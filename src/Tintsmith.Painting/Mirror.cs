using System.Numerics;

namespace Tintsmith.Painting;

/// <summary>The planes of the model a painter mirrors its paint across; any combination.</summary>
[Flags]
public enum MirrorAxes
{
    None = 0,
    /// <summary>Across the plane at right angles to the model's X axis (left and right swap).</summary>
    X = 1,
    Y = 2,
    Z = 4,
}

/// <summary>
/// Reflections of a point (and of directions) across the model's planes through the middle of its
/// bounds: the point itself first, then one image for every other combination of the axes on.
/// </summary>
public static class Mirror
{
    /// <summary>Most images a point has: itself and seven reflections.</summary>
    public const int MaxImages = 8;

    /// <summary>The middle of the map's bounds, where its mirror planes meet.</summary>
    public static Vector3 Centre(TexelMap map) => (map.boundsMin + map.boundsMax) * 0.5f;

    /// <summary>The scale that reflects across the axes in the mask: -1 on each one, else 1.</summary>
    public static Vector3 Flip(int mask) =>
        new((mask & 1) != 0 ? -1 : 1, (mask & 2) != 0 ? -1 : 1, (mask & 4) != 0 ? -1 : 1);

    /// <summary>The masks of every image, the point itself (0) first; each a combination of the axes on.</summary>
    public static int Images(MirrorAxes axes, Span<int> into)
    {
        int on = (int)axes & 7, n = 0;
        for (int mask = 0; mask < MaxImages; mask++)
            if ((mask & ~on) == 0) into[n++] = mask;
        return n;
    }

    /// <summary>The point reflected across the planes of the mask through the centre.</summary>
    public static Vector3 Point(Vector3 p, Vector3 centre, int mask) => centre + (p - centre) * Flip(mask);

    /// <summary>A direction reflected across the planes of the mask.</summary>
    public static Vector3 Direction(Vector3 d, int mask) => d * Flip(mask);
}
