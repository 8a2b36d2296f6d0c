/*
 * Carries four side insets by value and sums them per axis; changing a copy leaves the source
 * unchanged.
 */
namespace Tintsmith.Engine.UI;

/// <summary>Insets on four sides, canvas units.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;

    /// <summary>
    /// Sides go in pairs by axis, unlike RectTransform.Stretch, which takes left, top, right,
    /// bottom.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public static RectOffset All(float v) => new(v, v, v, v);

    public float horizontal => left + right;
    public float vertical => top + bottom;
}
