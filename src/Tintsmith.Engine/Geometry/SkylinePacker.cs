namespace Tintsmith.Engine.Geometry;

/// <summary>
/// Bottom-left skyline packing of rectangles into a square bin. The caller sorts; rectangles go in
/// the order given. Returns null when one does not fit.
/// </summary>
public static class SkylinePacker
{
    public static (int X, int Y)[]? Pack(IReadOnlyList<(int W, int H)> rects, int size)
    {
        // Each node is a stretch of the skyline: starts at X, is Width wide, sits at height Y.
        var sky = new List<(int X, int Y, int Width)> { (0, 0, size) };
        var placed = new (int, int)[rects.Count];
        for (int r = 0; r < rects.Count; r++)
        {
            var (w, h) = rects[r];
            int bestNode = -1, bestX = 0, bestY = int.MaxValue;
            for (int i = 0; i < sky.Count; i++)
            {
                int x = sky[i].X;
                if (x + w > size) break;
                int y = RestingHeight(sky, i, w);
                if (y + h > size) continue;
                if (y < bestY) (bestNode, bestX, bestY) = (i, x, y);
            }
            if (bestNode < 0) return null;
            placed[r] = (bestX, bestY);
            Raise(sky, bestNode, bestX, bestY + h, w);
        }
        return placed;
    }

    static int RestingHeight(List<(int X, int Y, int Width)> sky, int i, int w)
    {
        int y = 0, right = sky[i].X + w;
        for (int k = i; k < sky.Count && sky[k].X < right; k++) y = Math.Max(y, sky[k].Y);
        return y;
    }

    static void Raise(List<(int X, int Y, int Width)> sky, int i, int x, int top, int w)
    {
        int right = x + w;
        // Drop or trim the stretches now covered by the new rectangle.
        while (i < sky.Count && sky[i].X < right)
        {
            var s = sky[i];
            int end = s.X + s.Width;
            if (end <= right) sky.RemoveAt(i);
            else
            {
                sky[i] = (right, s.Y, end - right);
                break;
            }
        }
        sky.Insert(i, (x, top, w));
        // Merge neighbours at the same height so the list stays short.
        for (int k = sky.Count - 1; k > 0; k--)
            if (sky[k - 1].Y == sky[k].Y)
            {
                sky[k - 1] = (sky[k - 1].X, sky[k - 1].Y, sky[k - 1].Width + sky[k].Width);
                sky.RemoveAt(k);
            }
    }
}
