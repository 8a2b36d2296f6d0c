/*
 * Describe only records parts in a fresh ModelBuilder; charts, atlas and texture are made when its
 * Build is called. Most outlines are drawn in model coordinates and placed at zero, while
 * PistolGrip is drawn round a local origin so that it can be tilted there. Part names must be
 * unique, or Add throws.
 */
using Tintsmith.Content.Kit;

namespace Tintsmith.Content.Models;

/// <summary>A gas-operated carbine: flat-top upper on a rail, round handguard, straight magazine, sliding stock. About 80 units long.</summary>
public static class Carbine
{
    public const string Name = "carbine";

    public static ModelBuilder Describe()
    {
        var m = new ModelBuilder(Name, textureSize: 512);
        m.Add("UpperReceiver", new BoxPart(22, 3.6f, 2.8f, bevel: 0.3f), new(-2, 0.4f, 0));
        m.Add("Rail", new BoxPart(20, 0.9f, 2.0f, bevel: 0.15f), new(-2, 2.65f, 0), finish: Finish.Dark);
        // Placed at zero, yet Build still moves the node to the centre of the bounds, here (-2,
        // -2.9, 0).
        m.Add("LowerReceiver", ProfilePart.Of(2.6f, 0.3f, (-13, -1.4f), (9, -1.4f), (9, -3.0f), (7.5f, -4.4f), (-1, -4.4f), (-3, -3.0f), (-13, -3.0f)), new(0, 0, 0));
        m.Add("Handguard", new CylinderPart(1.8f, 19, 12), new(18.5f, 0.4f, 0), finish: Finish.Furniture);
        m.Add("Barrel", new CylinderPart(0.7f, 14, 10), new(33, 0.4f, 0));
        m.Add("FlashHider", new CylinderPart(0.9f, 3, 10), new(41.5f, 0.4f, 0), finish: Finish.Dark);
        m.Add("FrontSight", ProfilePart.Of(1.6f, 0.2f, (27.5f, 0.4f), (29.5f, 0.4f), (29.5f, 2.4f), (28.9f, 5.0f), (28.2f, 5.0f), (27.5f, 2.4f)), new(0, 0, 0), finish: Finish.Dark);
        // The top at y = -3.5 sits inside LowerReceiver, which reaches down to -4.4, so no gap
        // shows at the joint.
        m.Add("Magazine", ProfilePart.Of(2.2f, 0.3f, (1, -3.5f), (6.5f, -3.5f), (7.4f, -15.5f), (2.2f, -16.0f)), new(0, 0, 0), finish: Finish.Dark);
        // A negative tilt turns clockwise, swinging the lower end toward the stock.
        m.Add("PistolGrip", ProfilePart.Of(2.8f, 0.5f, (-2.2f, 0.5f), (2.2f, 0.5f), (2.0f, -9), (1.2f, -10), (-2.3f, -9.8f), (-2.6f, -1)), new(-8.5f, -3.6f, 0), tiltDegrees: -22, finish: Finish.Furniture);
        // An outline can't hold a hole, so this one runs round the outside and back along the
        // inside, leaving a strip 0.6 wide that is open at the top.
        m.Add("TriggerGuard", ProfilePart.Of(1.2f, 0, (-6, -3.0f), (-6, -5.4f), (-5.4f, -6.0f), (0, -6.0f), (0.6f, -5.4f), (0.6f, -3.0f),
            (0, -3.0f), (0, -5.1f), (-0.3f, -5.4f), (-5.1f, -5.4f), (-5.4f, -5.1f), (-5.4f, -3.0f)), new(0, 0, 0), finish: Finish.Dark);
        m.Add("Trigger", ProfilePart.Of(0.8f, 0, (-3.2f, -3.1f), (-2.3f, -3.1f), (-2.4f, -4.1f), (-3.2f, -5.0f), (-3.6f, -4.7f), (-3.1f, -4.1f)), new(0, 0, 0), finish: Finish.Dark);
        m.Add("BufferTube", new CylinderPart(1.2f, 14, 12), new(-20, 0.0f, 0), finish: Finish.Dark);
        m.Add("Stock", ProfilePart.Of(3.4f, 0.5f, (-21, 1.6f), (-21, -2.0f), (-32, -6.4f), (-33.5f, -5.8f), (-33.5f, 1.4f), (-32.5f, 2.2f)), new(0, 0, 0), finish: Finish.Furniture);
        return m;
    }
}
