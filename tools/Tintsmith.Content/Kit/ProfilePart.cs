using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>
/// A side outline in the XY plane pushed out to a thickness along Z, centred on z = 0: stocks, grips,
/// curved magazines, sight blocks. The outline must be simple; either winding is accepted.
/// </summary>
public sealed class ProfilePart : IPartShape
{
    public IReadOnlyList<Vector2> Points { get; }
    public float Thickness { get; }
    public float Bevel { get; }

    public ProfilePart(IReadOnlyList<Vector2> points, float thickness, float bevel = 0)
    {
        if (points.Count < 3) throw new ArgumentException("an outline needs three points", nameof(points));
        Points = points;
        Thickness = thickness;
        Bevel = bevel;
    }

    /// <summary>Short form for model descriptions: thickness, bevel, then the outline as (x, y) pairs.</summary>
    public static ProfilePart Of(float thickness, float bevel, params (float X, float Y)[] points) =>
        new(points.Select(p => new Vector2(p.X, p.Y)).ToArray(), thickness, bevel);

    public List<Chart> BuildCharts() => Extrusion.Build(Points, Thickness, Bevel);

    /// <summary>Points along a circular arc, both ends included; angles in degrees, counter-clockwise.</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180;
            yield return centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }
}
