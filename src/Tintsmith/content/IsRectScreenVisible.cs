using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>Whether UI rectangles are on the screen, told by their corners.</summary>
public static class IsRectScreenVisible
{
    /// <summary>
    /// How many of the rectangle's four corners lie on the screen, 0 to 4. Without a camera a
    /// corner's position is its screen position, as for the app's panels, drawn in screen space.
    /// A rectangle that has not been laid out yet has no corners anywhere.
    /// </summary>
    public static int CountCornersVisibleFrom(RectTransform rectTransform, Camera camera)
    {
        var r = rectTransform.screenRect;
        if (r.width <= 0 || r.height <= 0) return 0;
        int width = Screen.width, height = Screen.height, count = 0;
        Span<Vector2> corners = [new(r.x, r.y), new(r.xMax, r.y), new(r.x, r.yMax), new(r.xMax, r.yMax)];
        foreach (var corner in corners)
        {
            var p = corner;
            if (camera != null)
            {
                var s = camera.WorldToScreenPoint(new Vector3(corner, 0));
                p = new Vector2(s.X, s.Y);
            }
            if (p.X >= 0 && p.X < width && p.Y >= 0 && p.Y < height) count++;
        }
        return count;
    }

    /// <summary>Active, and at least two corners on the screen: an entry half scrolled out still counts.</summary>
    public static bool IsFullyVisibleFrom(RectTransform rectTransform, Camera camera)
        => rectTransform.gameObject.activeInHierarchy && CountCornersVisibleFrom(rectTransform, camera) > 1;
}
