/*
 * Builds the part list of a scoped bolt-action rifle. Describe fills a new ModelBuilder and
 * returns it; the receiver and barrel share the axis y = 0, and the scope parts share y = 5.2.
 * Many parts overlap their neighbours slightly, so a change of size or position must keep those
 * joints closed.
 */
using Tintsmith.Content.Kit;

namespace Tintsmith.Content.Models;

/// <summary>A bolt-action sniper rifle: round receiver, long barrel, a scope on two rings, a thumbhole-free stock. About 115 units long.</summary>
public static class SniperRifle
{
    public const string Name = "sniper-rifle";

    public static ModelBuilder Describe()
    {
        var m = new ModelBuilder(Name, textureSize: 512);
        m.Add("Receiver", new CylinderPart(1.7f, 24, 14), new(-2, 0, 0));
        m.Add("Barrel", new CylinderPart(0.95f, 62, 12), new(41, 0, 0));
        // Spans 71.5 to 75.5, so it swallows the last 0.5 of the barrel, which ends at 72.
        m.Add("MuzzleBrake", new CylinderPart(1.25f, 4, 12), new(73.5f, 0, 0), finish: Finish.Dark);
        m.Add("ScopeTube", new CylinderPart(1.3f, 26, 14), new(-1, 5.2f, 0), finish: Finish.Dark);
        m.Add("ScopeObjective", new CylinderPart(2.1f, 6, 14), new(14, 5.2f, 0), finish: Finish.Dark);
        m.Add("ScopeEyepiece", new CylinderPart(1.8f, 5, 14), new(-15, 5.2f, 0), finish: Finish.Dark);
        m.Add("ScopeTurret", new CylinderPart(0.8f, 1.4f, 10, Axis.Y), new(0, 7.0f, 0), finish: Finish.Dark);
        // Reaches from y = 1.5 to 4.5, biting into the receiver's top at 1.7 and the scope tube's
        // underside at 3.9.
        m.Add("FrontRing", new BoxPart(1.6f, 3.0f, 2.8f, bevel: 0.3f), new(5, 3.0f, 0), finish: Finish.Dark);
        m.Add("RearRing", new BoxPart(1.6f, 3.0f, 2.8f, bevel: 0.3f), new(-7, 3.0f, 0), finish: Finish.Dark);
        // Runs from z = 1.1, inside the receiver's radius of 1.7, out to 4.5, just past the knob's
        // inner face at 4.35.
        m.Add("BoltHandle", new CylinderPart(0.4f, 3.4f, 8, Axis.Z), new(-9, 0.2f, 2.8f));
        m.Add("BoltKnob", new CylinderPart(0.75f, 1.3f, 10, Axis.Z), new(-9, 0.2f, 5.0f), finish: Finish.Dark);
        m.Add("Stock", ProfilePart.Of(3.8f, 0.6f, (30, -0.6f), (30, -2.6f), (8, -3.4f), (-8, -3.6f), (-13, -8.5f), (-17, -8.5f), (-15, -3.4f),
            (-20, -3.0f), (-42, -8.0f), (-43, -7.0f), (-43, 0.4f), (-42, 1.2f), (-20, 0.4f), (-14, -1.2f)), new(0, 0, 0), finish: Finish.Furniture);
        m.Add("Magazine", new BoxPart(6, 4.2f, 2.4f, bevel: 0.3f), new(0, -5.2f, 0), finish: Finish.Dark);
        m.Add("TriggerGuard", ProfilePart.Of(1.2f, 0, (-12, -3.6f), (-12, -6.0f), (-11.3f, -6.7f), (-6.2f, -6.7f), (-5.5f, -6.0f), (-5.5f, -3.6f),
            (-6.1f, -3.6f), (-6.1f, -5.7f), (-6.5f, -6.1f), (-11.0f, -6.1f), (-11.4f, -5.7f), (-11.4f, -3.6f)), new(0, 0, 0), finish: Finish.Dark);
        m.Add("Trigger", ProfilePart.Of(0.8f, 0, (-9.2f, -3.7f), (-8.3f, -3.7f), (-8.4f, -4.7f), (-9.2f, -5.7f), (-9.6f, -5.4f), (-9.1f, -4.7f)), new(0, 0, 0), finish: Finish.Dark);
        return m;
    }
}
