/*
 * Describe records the pistol's parts in a new ModelBuilder, and Build later turns them into
 * geometry. Parts know nothing of each other, so those that touch agree only through their
 * numbers.
 */
using Tintsmith.Content.Kit;

namespace Tintsmith.Content.Models;

/// <summary>A service pistol with a polymer frame: slide on top, grip raked back. About 20 units long.</summary>
public static class Pistol
{
    public const string Name = "p-9";

    public static ModelBuilder Describe()
    {
        var m = new ModelBuilder(Name, textureSize: 512);
        m.Add("Slide", ProfilePart.Of(2.6f, 0.3f, (-9, 0.6f), (10, 0.6f), (10, 3.4f), (9.4f, 3.9f), (-8.4f, 3.9f), (-9, 3.3f)), new(0, 0, 0));
        m.Add("Barrel", new CylinderPart(0.55f, 1.2f, 10), new(10.5f, 2.2f, 0), finish: Finish.Dark);
        m.Add("Frame", ProfilePart.Of(2.4f, 0.3f, (-8.5f, 0.6f), (9.5f, 0.6f), (9.5f, -0.4f), (2.5f, -0.6f), (1.5f, -1.2f), (-8.5f, -1.2f)), new(0, 0, 0), finish: Finish.Furniture);
        m.Add("Grip", ProfilePart.Of(2.8f, 0.5f, (-2.4f, 0.5f), (2.2f, 0.5f), (1.8f, -9.5f), (1.0f, -10.3f), (-2.6f, -10.0f), (-3.0f, -1)), new(-5.6f, -1.4f, 0), tiltDegrees: -16, finish: Finish.Furniture);
        // The arms end at different heights, -1.2 and -0.6, to meet the step in the underside of
        // Frame.
        m.Add("TriggerGuard", ProfilePart.Of(1.2f, 0, (-3.5f, -1.2f), (-3.5f, -3.6f), (-2.9f, -4.2f), (2.6f, -4.2f), (3.2f, -3.6f), (3.2f, -0.6f),
            (2.6f, -0.6f), (2.6f, -3.3f), (2.2f, -3.6f), (-2.5f, -3.6f), (-2.9f, -3.2f), (-2.9f, -1.2f)), new(0, 0, 0), finish: Finish.Furniture);
        m.Add("Trigger", ProfilePart.Of(0.7f, 0, (-0.6f, -1.2f), (0.3f, -1.2f), (0.2f, -2.2f), (-0.5f, -3.2f), (-0.9f, -2.9f), (-0.5f, -2.2f)), new(0, 0, 0), finish: Finish.Dark);
        m.Add("FrontSight", new BoxPart(0.7f, 0.6f, 0.6f), new(8.9f, 4.2f, 0), finish: Finish.Dark);
        m.Add("RearSight", new BoxPart(0.9f, 0.7f, 2.0f, bevel: 0.15f), new(-7.6f, 4.25f, 0), finish: Finish.Dark);
        // Shares Grip's tilt of -16 and must follow it if Grip moves or turns. Grip's local point
        // (0, -10) lands near (-8.4, -11.0), close to this position.
        m.Add("MagazineBase", new BoxPart(3.6f, 0.7f, 2.9f, bevel: 0.2f), new(-8.6f, -11.1f, 0), tiltDegrees: -16, finish: Finish.Dark);
        return m;
    }
}
