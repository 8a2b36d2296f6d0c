/*
 * Builds the part list of a compact submachine gun. Describe fills a new ModelBuilder and returns
 * it, mixing parts placed by their centres with outlines drawn directly in gun coordinates.
 * Neighbouring parts meet at shared x values, 15 at the receiver's front and -19 at its back, so
 * moving one end means moving what joins it.
 */
using System.Numerics;
using Tintsmith.Content.Kit;

namespace Tintsmith.Content.Models;

/// <summary>A compact submachine gun with a fixed stock, offered as a download. Same frame as the rifle.</summary>
public static class Smg
{
    public const string Name = "mp-5";

    public static ModelBuilder Describe()
    {
        var m = new ModelBuilder(Name);
        m.Add("Receiver", new BoxPart(34, 4.4f, 3.0f, bevel: 0.5f), new(-2, 0.3f, 0));
        m.Add("Barrel", new CylinderPart(0.7f, 19, 10), new(24.5f, 0, 0));
        m.Add("CockingTube", new CylinderPart(0.8f, 16, 10), new(23, 1.6f, 0));
        m.Add("CockingHandle", new CylinderPart(0.35f, 2.2f, 8, Axis.Y), new(26, 2.9f, -0.9f), finish: Finish.Dark);
        m.Add("Handguard", ProfilePart.Of(4.4f, 0.7f, (15, 0.9f), (15, -2.2f), (16.5f, -3.0f), (27, -2.7f), (28.5f, -1.8f), (28.5f, 0.9f)), Vector3.Zero, finish: Finish.Furniture);
        m.Add("FrontSight", ProfilePart.Of(2.2f, 0.2f, (29.5f, 0.6f), (32, 0.6f), (32, 3.2f), (31.2f, 4.3f), (30.3f, 4.3f), (29.5f, 3.2f)), Vector3.Zero);
        m.Add("RearSight", new CylinderPart(1.1f, 1.8f, 12, Axis.Z), new(-15, 3.2f, 0));
        m.Add("TriggerHousing", ProfilePart.Of(3.2f, 0.3f, (-13, -1.8f), (1, -1.8f), (1, -3.4f), (-1, -6.6f), (-7, -6.6f), (-8.5f, -4.2f), (-13, -4.2f)), Vector3.Zero, finish: Finish.Furniture);
        // Unlike the other outlines, this one is drawn around its own origin, then tilted and
        // moved into place.
        m.Add("PistolGrip", ProfilePart.Of(3.0f, 0.5f, (-2.4f, 0.5f), (2.4f, 0.5f), (2.0f, -9.5f), (1.0f, -10.4f), (-2.4f, -10.2f), (-2.8f, -1)), new(-10.5f, -4.0f, 0), tiltDegrees: -20, finish: Finish.Furniture);
        m.Add("MagazineWell", new BoxPart(5.2f, 3.4f, 3.3f, bevel: 0.3f), new(5.4f, -3.2f, 0));
        var centre = new Vector2(41, -2.5f);
        // Two arcs round one centre make the curved magazine, 38 - 34.4 = 3.6 deep. The second
        // runs from 205 back to 180 so the joined points go round the outline without crossing. At
        // 180 degrees they start at x = 3 and 6.6, inside the well's 2.8 to 8.
        var magazine = ProfilePart.Arc(centre, 38, 180, 205, 6).Concat(ProfilePart.Arc(centre, 34.4f, 205, 180, 6)).ToArray();
        m.Add("Magazine", new ProfilePart(magazine, 2.2f, 0.3f), Vector3.Zero, finish: Finish.Dark);
        m.Add("Stock", ProfilePart.Of(3.6f, 0.6f, (-19, 2.2f), (-19, -1.8f), (-26, -4.4f), (-33.5f, -6.0f), (-34.5f, -5.2f), (-34.5f, 1.6f), (-33.5f, 2.4f)), Vector3.Zero, finish: Finish.Furniture);
        return m;
    }
}
