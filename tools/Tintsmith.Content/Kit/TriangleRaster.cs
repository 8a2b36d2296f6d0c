using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>Visits the pixels whose centres fall inside a triangle given in pixel coordinates.</summary>
public static class TriangleRaster
{
    /// <summary>Calls visit(x, y, w0, w1, w2) with the barycentric weights of each covered pixel centre.</summary>
    public static void Fill(Vector2 a, Vector2 b, Vector2 c, int width, int height, Action<int, int, float, float, float> visit)
    {
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-12f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 >= 0 && w1 >= 0 && w2 >= 0) visit(x, y, w0, w1, w2);
            }
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
