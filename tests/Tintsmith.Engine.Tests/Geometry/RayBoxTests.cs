using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Engine.Tests.Geometry;

public class RayBoxTests
{
    private static readonly Vector3 Min = new(-1, -1, -1), Max = new(1, 1, 1);

    public static TheoryData<Vector3, Vector3, bool, float> AabbCases => new()
    {
        { new(-5, 0, 0), new(1, 0, 0), true, 4f },
        { new(-5, 0, 0), new(20, 0, 0), true, 4f },                    // unnormalized direction
        { new(-5, -5, -5), new(1, 1, 1), true, 4f * MathF.Sqrt(3f) },   // through the corner
        { new(0, 0, 0), new(0, 0, 1), true, 0f },                       // starts inside
        { new(-5, 0, 0), new(-1, 0, 0), false, 0f },                    // box behind
        { new(-5, 2, 0), new(1, 0, 0), false, 0f },                     // passes above
        { new(-5, 1, 0), new(1, 0, 0), true, 4f },                      // slides along the top face
        { new(-5, 1, 1), new(1, -0f, 0), true, 4f },                    // along an edge, negative zero
        { new(-5, 1.0001f, 0), new(1, 0, 0), false, 0f },
        { new(-5, 0, 0), Vector3.Zero, false, 0f },
    };

    [Theory]
    [MemberData(nameof(AabbCases))]
    public void Aabb(Vector3 origin, Vector3 direction, bool expectHit, float expectedEnter)
    {
        bool hit = RayBox.IntersectAabb(origin, direction, Min, Max, out float tEnter);

        Assert.Equal(expectHit, hit);
        if (hit)
            Assert.Equal(expectedEnter, tEnter, 5);
    }

    public static TheoryData<Vector3, Vector3, bool, float> OrientedCases => new()
    {
        // Box scaled by 2 and turned 45 degrees about Y, centred at x = 10: the X axis runs through
        // opposite vertical edges, half a diagonal (2 * sqrt 2) from the centre.
        { new(0, 0, 0), new(1, 0, 0), true, 10f - 2f * MathF.Sqrt(2f) },
        { new(0, 0, 0), new(0.5f, 0, 0), true, 10f - 2f * MathF.Sqrt(2f) },
        { new(20, 0, 0), new(-1, 0, 0), true, 10f - 2f * MathF.Sqrt(2f) },
        { new(10, 0, 0), new(0, 0, 1), true, 0f },
        { new(0, 1.9f, 0), new(1, 0, 0), true, 10f - 2f * MathF.Sqrt(2f) },
        { new(0, 2.1f, 0), new(1, 0, 0), false, 0f },
        { new(10, 10, 0), new(0, -1, 0), true, 8f },
        { new(10 + 2.9f, 10, 0), new(0, -1, 0), false, 0f },            // inside the AABB of the turned box, outside the box
    };

    [Theory]
    [MemberData(nameof(OrientedCases))]
    public void OrientedBox(Vector3 origin, Vector3 direction, bool expectHit, float expectedEnter)
    {
        Matrix4x4 localToWorld = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(10, 0, 0);
        Assert.True(Matrix4x4.Invert(localToWorld, out Matrix4x4 worldToLocal));

        bool hit = RayBox.IntersectOrientedBox(origin, direction, worldToLocal, Min, Max, out float tEnter);

        Assert.Equal(expectHit, hit);
        if (hit)
            Assert.Equal(expectedEnter, tEnter, 4);
    }
}
