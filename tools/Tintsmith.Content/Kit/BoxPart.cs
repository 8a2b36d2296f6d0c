/*
 * Checks a box's size and bevel, then builds its charts by extruding an XY outline along Z.
 */
using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>A box centred on its origin; a bevel chamfers all twelve edges by that size.</summary>
public sealed class BoxPart : IPartShape
{
    public Vector3 Size { get; }
    public float Bevel { get; }

    public BoxPart(Vector3 size, float bevel = 0)
    {
        // The bevel must stay below half the shortest side, so opposite chamfers never meet: a 4
        // by 2 by 6 box rejects 1.
        float limit = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) / 2;
        if (bevel < 0 || bevel >= limit) throw new ArgumentOutOfRangeException(nameof(bevel));
        Size = size;
        Bevel = bevel;
    }

    public BoxPart(float x, float y, float z, float bevel = 0) : this(new Vector3(x, y, z), bevel) { }

    public List<Chart> BuildCharts()
    {
        float x = Size.X / 2, y = Size.Y / 2, b = Bevel;
        // Cutting the corners here chamfers the four edges along Z; Extrusion bevels the eight
        // around the caps.
        Vector2[] outline = b > 0
            ? [new(-x + b, -y), new(x - b, -y), new(x, -y + b), new(x, y - b),
               new(x - b, y), new(-x + b, y), new(-x, y - b), new(-x, -y + b)]
            : [new(-x, -y), new(x, -y), new(x, y), new(-x, y)];
        return Extrusion.Build(outline, Size.Z, b);
    }
}
