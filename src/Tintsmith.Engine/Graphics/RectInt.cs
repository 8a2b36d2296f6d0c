/*
 * Whole-pixel bounds arithmetic with which Texture2D merges its changed regions.
 */
namespace Tintsmith.Engine;

/// <summary>A rectangle of whole pixels: its minimum corner and its size.</summary>
public readonly record struct RectInt(int x, int y, int width, int height)
{
    public int xMax => x + width;
    public int yMax => y + height;
    /// <summary>
    /// Widened to long before multiplying, since 65536 x 65536 would overflow an int.
    /// </summary>
    public long area => (long)width * height;

    /// <summary>
    /// The result also covers any gap between the two.
    /// </summary>
    public static RectInt Union(RectInt a, RectInt b)
    {
        int x0 = Math.Min(a.x, b.x), y0 = Math.Min(a.y, b.y);
        return new RectInt(x0, y0, Math.Max(a.xMax, b.xMax) - x0, Math.Max(a.yMax, b.yMax) - y0);
    }

    public bool Contains(RectInt o) => o.x >= x && o.y >= y && o.xMax <= xMax && o.yMax <= yMax;
}
