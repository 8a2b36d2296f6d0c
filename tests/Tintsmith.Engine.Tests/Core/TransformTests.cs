/*
 * Checks how transforms convert between local and world values, read back Euler angles, aim with
 * LookAt and change parents, against results worked out by hand. No frame is stepped: a test makes
 * objects with Make, sets values and reads others at once. The helpers allow for rounding and for
 * one rotation having several spellings, such as angles a full turn apart or a negated quaternion.
 */
using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Core;

public class TransformTests : SceneTest
{
    /// <summary>
    /// A NaN anywhere makes the distance NaN, which fails the comparison and so fails the test.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Angles equal modulo 360, within a hundredth of a degree.</summary>
    static void SameAngles(Vector3 expected, Vector3 actual)
    {
        for (int i = 0; i < 3; i++)
        {
            // The difference is taken the short way round the circle: 359.995 against 0 gives d =
            // 359.995, and 360 - d = 0.005 passes.
            float d = MathF.Abs(expected[i] - actual[i]) % 360f;
            Assert.True(MathF.Min(d, 360f - d) < 0.01f, $"expected {expected}, got {actual}");
        }
    }

    static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation, hence the absolute value. The dot is the cosine of half
        // the angle between the two, so the limit of 1e-6 allows about 0.16 degrees.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 1f - 1e-6f, $"expected {expected}, got {actual} (dot {dot})");
    }

    static void NoNaN(Vector3 v) => Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z), $"NaN in {v}");

    GameObject Make(string name, GameObject parent = null)
    {
        // The scene is passed in because these objects are made outside scene.Build.
        var go = new GameObject(name, scene);
        if (parent != null) go.transform.SetParent(parent.transform);
        return go;
    }

    [Fact]
    public void World_values_pass_through_a_rotated_scaled_parent_both_ways()
    {
        var root = Make("root");
        root.transform.localPosition = new Vector3(10, 0, 0);
        root.transform.localEulerAngles = new Vector3(0, 90, 0);
        root.transform.localScale = new Vector3(2, 2, 2);
        var child = Make("child", root);
        child.transform.localPosition = new Vector3(1, 0, 0);
        child.transform.localEulerAngles = new Vector3(0, 90, 0);
        var grandchild = Make("grandchild", child);
        grandchild.transform.localPosition = new Vector3(0, 0, 1);

        // Scale, then turn, then move: (1,0,0) doubles to (2,0,0), a heading of 90 takes x to -z
        // giving (0,0,-2), and adding (10,0,0) gives (10,0,-2).
        Near(new Vector3(10, 0, -2), child.transform.position);
        SameAngles(new Vector3(0, 180, 0), child.transform.eulerAngles);
        Near(new Vector3(0, 0, -1), child.transform.forward);
        // Headings add up to 180, so the doubled offset (0,0,2) becomes (0,0,-2) and is added to
        // the child's (10,0,-2).
        Near(new Vector3(10, 0, -4), grandchild.transform.position);
        Near(grandchild.transform.position, child.transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), child.transform.InverseTransformPoint(grandchild.transform.position));

        child.transform.position = new Vector3(10, 3, 0);
        // The world offset from the root is (0,3,0). The turn about Y leaves it alone and the
        // scale of 2 halves it.
        Near(new Vector3(0, 1.5f, 0), child.transform.localPosition);
        Near(new Vector3(10, 3, 0), child.transform.position);

        child.transform.rotation = Euler.ToQuaternion(0, 45, 0);
        // 45 in the world less the parent's 90 is -45, read back as 315.
        SameAngles(new Vector3(0, 315, 0), child.transform.localEulerAngles);
        SameAngles(new Vector3(0, 45, 0), child.transform.eulerAngles);
    }

    /// <summary>
    /// Each row gives the angles set, then the angles expected back. 735 is two full turns plus 15,
    /// -355 becomes 5 and 380 becomes 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(0, 90, 0, 0, 90, 0)]
    [InlineData(0, 180, 0, 0, 180, 0)]
    [InlineData(0, 270, 0, 0, 270, 0)]
    [InlineData(10, 200, 350, 10, 200, 350)]
    [InlineData(359.9f, 359.9f, 359.9f, 359.9f, 359.9f, 359.9f)]
    [InlineData(-0.1f, 0, 0, 359.9f, 0, 0)]
    [InlineData(-30, -90, -45, 330, 270, 315)]
    [InlineData(735, -355, 380, 15, 5, 20)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(270, 120, 0, 270, 120, 0)]
    // Straight up or down, heading and roll turn about the same axis: the roll folds into the heading.
    [InlineData(90, 30, 20, 90, 10, 0)]
    [InlineData(-90, 30, 20, 270, 50, 0)]
    // Past the vertical the same rotation is read back the short way round.
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(120, 10, 0, 60, 190, 180)]
    public void Euler_angles_read_back_normalised_into_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = Make("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        var back = t.localEulerAngles;

        SameAngles(new Vector3(ex, ey, ez), back);
        // SameAngles would accept -30 for 330, so the range needs its own check.
        for (int i = 0; i < 3; i++) Assert.InRange(back[i], 0f, 359.99999f);
        // Whatever angles come back, they must still describe the rotation that was set.
        SameRotation(Euler.ToQuaternion(x, y, z), Euler.ToQuaternion(back));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 0)]
    [InlineData(0, 90)]
    [InlineData(-20, 270)]
    [InlineData(45, 135)]
    [InlineData(60, 300)]
    [InlineData(89, 10)]
    public void Forward_follows_pitch_down_and_heading_from_z_toward_x(float pitch, float heading)
    {
        double p = pitch * Math.PI / 180, h = heading * Math.PI / 180;
        // Positive pitch looks down, hence the minus on Y: pitch 30 with heading 0 gives (0, -0.5,
        // 0.866).
        var expected = new Vector3((float)(Math.Cos(p) * Math.Sin(h)), (float)-Math.Sin(p), (float)(Math.Cos(p) * Math.Cos(h)));
        var t = Make("t").transform;

        t.eulerAngles = new Vector3(pitch, heading, 0);
        Near(expected, t.forward);
        // Roll turns about the forward axis itself.
        t.eulerAngles = new Vector3(pitch, heading, 37);
        Near(expected, t.forward);
    }

    /// <summary>
    /// From (0,100,100) the origin lies along (0,-1,-1): 45 degrees down, with the heading turned
    /// to 180.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0, 0, 270, 0)]
    [InlineData(-100, 0, 0, 0, 90, 0)]
    [InlineData(0, 0, -50, 0, 0, 0)]
    [InlineData(0, 0, 50, 0, 180, 0)]
    [InlineData(0, 100, 100, 45, 180, 0)]
    [InlineData(0, -10, -10, 315, 0, 0)]
    public void LookAt_the_origin_gives_the_matching_euler_angles(float px, float py, float pz, float ex, float ey, float ez)
    {
        var t = Make("eye").transform;
        t.position = new Vector3(px, py, pz);
        t.LookAt(Vector3.Zero);

        SameAngles(new Vector3(ex, ey, ez), t.eulerAngles);
        Near(Vector3.Normalize(-t.position), t.forward);
        Assert.True(t.up.Y >= -1e-5f, "the up axis should not flip below the horizon");
    }

    [Theory]
    [InlineData(10f, 90f)]
    [InlineData(-10f, 270f)]
    public void LookAt_straight_down_or_up_stays_finite(float height, float pitch)
    {
        var t = Make("eye").transform;
        t.position = new Vector3(3, height, -2);
        // The target shares X and Z with the eye, so the direction has no horizontal part to take
        // a heading from.
        t.LookAt(new Vector3(3, 0, -2));

        NoNaN(t.eulerAngles);
        NoNaN(t.up);
        Near(new Vector3(0, -MathF.Sign(height), 0), t.forward);
        // The heading is free when looking along the vertical, so the angle read back serves as
        // its own expectation; only pitch and roll are tested.
        SameAngles(new Vector3(pitch, t.eulerAngles.Y, 0), t.eulerAngles);
    }

    [Fact]
    public void LookAt_at_its_own_position_leaves_the_rotation_alone_and_works_under_a_turned_parent()
    {
        var parent = Make("parent");
        parent.transform.eulerAngles = new Vector3(20, 70, 10);
        parent.transform.localScale = new Vector3(3, 3, 3);
        var eye = Make("eye", parent).transform;
        eye.localPosition = new Vector3(1, 2, 3);
        eye.localEulerAngles = new Vector3(5, 6, 7);
        var before = eye.rotation;

        // The direction has zero length here, and the old rotation must survive it.
        eye.LookAt(eye.position);
        SameRotation(before, eye.rotation);

        var target = new Vector3(-4, 9, 2);
        eye.LookAt(target);
        // Compared in world space: the parent's turn and its scale of 3 must not leak into the
        // aim.
        Near(Vector3.Normalize(target - eye.position), eye.forward);
    }

    [Fact]
    public void SetParent_keeps_local_values_orders_children_and_refuses_cycles()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        a.transform.localPosition = new Vector3(5, 0, 0);
        b.transform.localPosition = new Vector3(1, 1, 1);

        b.transform.SetParent(a.transform);
        // Index 0 places c ahead of b, which was attached first.
        c.transform.SetParent(a.transform, 0);
        Assert.Equal(new[] { "c", "b" }, a.transform.Children.Select(t => t.name));
        Assert.Equal(new Vector3(1, 1, 1), b.transform.localPosition);
        // The local (1,1,1) is kept rather than the world position, so b moves by a's (5,0,0).
        Assert.Equal(new Vector3(6, 1, 1), b.transform.position);
        Assert.DoesNotContain(b, scene.RootObjects);

        b.transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "b", "c" }, a.transform.Children.Select(t => t.name));
        // b is already a child of a, so this would close a loop; the next line tries the shortest
        // loop, an object under itself.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(a.transform));

        b.transform.SetParent(null);
        Assert.Contains(b, scene.RootObjects);
        Assert.Same(a.transform, c.transform.root);
    }
}
