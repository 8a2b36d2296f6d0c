/*
 * Builds the part list of a shotgun model. Describe adds named solids to one new ModelBuilder and
 * returns it, so each call starts afresh. The gun lies along x with the muzzle at the positive
 * end; outlines with a zero offset are drawn directly in gun coordinates, while cylinders and
 * boxes are placed by their centres.
 */
using Tintsmith.Content.Kit;

namespace Tintsmith.Content.Models;

/// <summary>A pump-action shotgun: long barrel over a magazine tube, a sliding forend, a full stock. About 100 units long.</summary>
public static class Shotgun
{
    public const string Name = "pump-shotgun";

    public static ModelBuilder Describe()
    {
        var m = new ModelBuilder(Name, textureSize: 512);
        m.Add("Receiver", ProfilePart.Of(3.2f, 0.4f, (-12, -3.2f), (8, -3.2f), (8, 2.2f), (6.5f, 3.0f), (-10, 3.0f), (-12, 1.5f)), new(0, 0, 0));
        // Length 50 centred at 33 spans x = 8, the receiver's front face, to 58; a new length
        // needs the centre moved by half the change.
        m.Add("Barrel", new CylinderPart(1.1f, 50, 14), new(33, 1.3f, 0));
        m.Add("MagazineTube", new CylinderPart(1.0f, 40, 12), new(28, -1.3f, 0), finish: Finish.Dark);
        m.Add("Forend", ProfilePart.Of(4.0f, 0.8f, (14, 0.4f), (14, -2.6f), (15, -3.4f), (30, -3.4f), (31, -2.6f), (31, 0.4f)), new(0, 0, 0), finish: Finish.Furniture);
        m.Add("Bead", new CylinderPart(0.35f, 0.7f, 8, Axis.Y), new(57.4f, 2.6f, 0), finish: Finish.Dark);
        m.Add("Stock", ProfilePart.Of(3.6f, 0.6f, (-12, 2.6f), (-12, -3.0f), (-17, -6.0f), (-21, -6.0f), (-44, -9.5f), (-45, -8.7f),
            (-45, 0.8f), (-44, 1.8f), (-24, 1.4f)), new(0, 0, 0), finish: Finish.Furniture);
        // The points follow the outer edge, then return along the inner one, which leaves the
        // finger opening empty.
        m.Add("TriggerGuard", ProfilePart.Of(1.2f, 0, (-8, -3.2f), (-8, -6.0f), (-7.2f, -6.8f), (-0.8f, -6.8f), (0, -6.0f), (0, -3.2f),
            (-0.6f, -3.2f), (-0.6f, -5.8f), (-1.1f, -6.2f), (-6.9f, -6.2f), (-7.4f, -5.7f), (-7.4f, -3.2f)), new(0, 0, 0), finish: Finish.Dark);
        m.Add("Trigger", ProfilePart.Of(0.8f, 0, (-4.6f, -3.3f), (-3.6f, -3.3f), (-3.7f, -4.4f), (-4.6f, -5.6f), (-5.0f, -5.3f), (-4.5f, -4.4f)), new(0, 0, 0), finish: Finish.Dark);
        m.Add("ButtPad", new BoxPart(1.2f, 11.5f, 3.7f, bevel: 0.3f), new(-45.6f, -3.9f, 0), tiltDegrees: -4, finish: Finish.Dark);
        return m;
    }
}
