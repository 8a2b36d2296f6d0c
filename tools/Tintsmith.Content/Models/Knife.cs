/*
 * Describe records the knife's parts in a new ModelBuilder, with the blade along +X and the handle
 * along -X; geometry is made only in Build.
 */
using Tintsmith.Content.Kit;

namespace Tintsmith.Content.Models;

/// <summary>A combat knife: clip-point blade, cross guard, ribbed handle, round pommel. About 30 units long.</summary>
public static class Knife
{
    public const string Name = "combat-knife";

    public static ModelBuilder Describe()
    {
        var m = new ModelBuilder(Name, textureSize: 512);
        m.Add("Blade", ProfilePart.Of(0.5f, 0.1f, (0, -1.6f), (12, -1.4f), (16.5f, 0.2f), (12.5f, 0.9f), (10, 1.6f), (0, 1.6f)), new(0, 0, 0));
        m.Add("Guard", new BoxPart(0.8f, 5.4f, 1.6f, bevel: 0.2f), new(-0.4f, 0, 0), finish: Finish.Dark);
        // Mirrored about y = 0: the half-height goes 1.3, 1.5, 1.2, 1.5, 1.3, and the waist at x =
        // -7 forms the ribs.
        m.Add("Handle", ProfilePart.Of(2.4f, 0.5f, (-0.8f, 1.3f), (-0.8f, -1.3f), (-5, -1.5f), (-7, -1.2f), (-9, -1.5f), (-11.5f, -1.3f),
            (-11.5f, 1.3f), (-9, 1.5f), (-7, 1.2f), (-5, 1.5f)), new(0, 0, 0), finish: Finish.Furniture);
        m.Add("Pommel", new CylinderPart(1.4f, 1.2f, 12), new(-12.1f, 0, 0), finish: Finish.Dark);
        return m;
    }
}
