using System.Numerics;
using Tintsmith.Content.Kit;

namespace Tintsmith.Content.Models;

/// <summary>
/// The built-in low-poly assault rifle. Side view in XY, muzzle toward +X, bore on y = 0, the right
/// side of the gun facing +Z; one unit is about a centimetre, 89 long overall.
/// </summary>
public static class Rifle
{
    public const string Name = "ak-47";

    public static ModelBuilder Describe()
    {
        var m = new ModelBuilder(Name);
        m.Add("Receiver", new BoxPart(28, 5.5f, 3.0f, bevel: 0.3f), new(-5, -1.25f, 0));
        m.Add("DustCover", ProfilePart.Of(2.8f, 0.3f, (-19.5f, 1.5f), (8, 1.5f), (8, 2.5f), (7.2f, 3.1f), (-17.5f, 3.1f), (-19, 2.6f)), Vector3.Zero);
        m.Add("Barrel", new CylinderPart(0.9f, 32, 12), new(25, 0, 0));
        m.Add("MuzzleBrake", new CylinderPart(1.15f, 3.5f, 12), new(42.5f, 0, 0));
        m.Add("GasTube", new CylinderPart(0.85f, 18, 10), new(20, 2.1f, 0));
        m.Add("GasBlock", ProfilePart.Of(2.4f, 0.2f, (28.5f, -1.0f), (31.5f, -1.0f), (31.5f, 2.9f), (29.5f, 2.9f), (28.5f, 2.3f)), Vector3.Zero);
        m.Add("FrontSight", ProfilePart.Of(2.2f, 0.2f, (36.5f, -1.2f), (39.5f, -1.2f), (39.5f, 1.0f), (38.6f, 4.6f), (37.8f, 4.6f), (37.0f, 1.4f), (36.5f, 1.0f)), Vector3.Zero);
        m.Add("RearSight", ProfilePart.Of(2.6f, 0.2f, (8, 1.5f), (11.5f, 1.5f), (11.5f, 2.9f), (9, 3.9f), (8, 3.7f)), Vector3.Zero);
        m.Add("UpperHandguard", ProfilePart.Of(3.2f, 0.5f, (11.5f, 1.0f), (24, 1.0f), (24, 2.4f), (23.2f, 3.2f), (12.3f, 3.3f), (11.5f, 2.8f)), Vector3.Zero, finish: Finish.Furniture);
        m.Add("LowerHandguard", ProfilePart.Of(4.0f, 0.5f, (9.5f, 0.8f), (9.5f, -2.0f), (10.5f, -2.7f), (18, -2.9f), (25.5f, -2.4f), (27, -1.6f), (27, 0.8f)), Vector3.Zero, finish: Finish.Furniture);
        m.Add("Stock", ProfilePart.Of(3.4f, 0.5f, (-19, 1.2f), (-19, -3.4f), (-30, -7.0f), (-43.5f, -11.0f), (-44.5f, -10.2f), (-44.5f, -1.8f), (-43.5f, -1.2f), (-32, -0.6f)), Vector3.Zero, finish: Finish.Furniture);
        // Drawn upright from its top edge, then raked back like the real thing.
        m.Add("PistolGrip", ProfilePart.Of(2.8f, 0.4f, (-2.2f, 0.5f), (2.2f, 0.5f), (2.0f, -10), (1.2f, -11), (-2.3f, -10.8f), (-2.6f, -1)), new(-10.5f, -3.6f, 0), tiltDegrees: -18, finish: Finish.Furniture);
        m.Add("TriggerGuard", ProfilePart.Of(1.2f, 0, (-8, -3.8f), (-8, -6.6f), (-7.2f, -7.4f), (0.2f, -7.4f), (1.0f, -6.6f), (1.0f, -3.8f),
            (0.4f, -3.8f), (0.4f, -6.4f), (-0.1f, -6.8f), (-6.9f, -6.8f), (-7.4f, -6.3f), (-7.4f, -3.8f)), Vector3.Zero);
        m.Add("Trigger", ProfilePart.Of(0.8f, 0, (-4.4f, -3.9f), (-3.4f, -3.9f), (-3.5f, -5.0f), (-4.4f, -6.2f), (-4.8f, -5.9f), (-4.3f, -5.0f)), Vector3.Zero, finish: Finish.Dark);
        // A band between two arcs about a centre ahead of the gun, so it bends forward as it drops.
        var centre = new Vector2(31, -3.5f);
        var magazine = ProfilePart.Arc(centre, 28.6f, 180, 222, 10).Concat(ProfilePart.Arc(centre, 22.1f, 222, 180, 10)).ToArray();
        m.Add("Magazine", new ProfilePart(magazine, 2.6f, 0.3f), Vector3.Zero, finish: Finish.Dark);
        m.Add("ChargingHandle", new CylinderPart(0.45f, 1.8f, 8, Axis.Z), new(6, 0.6f, 2.2f));
        return m;
    }
}
