using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>
/// A round bar centred on its origin and lying along an axis. The side is shaded smooth; the caps
/// stay flat. Without caps it is an open tube end to end.
/// </summary>
public sealed class CylinderPart : IPartShape
{
    public float Radius { get; }
    public float Length { get; }
    public int Segments { get; }
    public Axis Axis { get; }
    public bool Caps { get; }

    public CylinderPart(float radius, float length, int segments = 12, Axis axis = Axis.X, bool caps = true)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        Radius = radius;
        Length = length;
        Segments = segments;
        Axis = axis;
        Caps = caps;
    }

    public List<Chart> BuildCharts()
    {
        var ring = new Vector2[Segments];
        for (int i = 0; i < Segments; i++)
        {
            // Half a step round so a flat faces straight down, which keeps the silhouette level.
            float a = (i + 0.5f) * 2 * MathF.PI / Segments - MathF.PI / 2;
            ring[i] = new Vector2(Radius * MathF.Cos(a), Radius * MathF.Sin(a));
        }
        var charts = Extrusion.Build(ring, Length, caps: Caps, smooth: true);
        var turn = Axis switch
        {
            Axis.X => Matrix4x4.CreateRotationY(MathF.PI / 2),
            Axis.Y => Matrix4x4.CreateRotationX(-MathF.PI / 2),
            _ => Matrix4x4.Identity,
        };
        foreach (var c in charts) c.Transform(turn);
        return charts;
    }
}
