/*
 * Holds the fixed list that ContentBuild.Run walks to write pictures, packages and the catalog,
 * whose entries keep this order.
 */
using Tintsmith.Content.Models;

namespace Tintsmith.Content.Catalog;

/// <summary>Every catalog entry, in list order: the built-in rifle, then the downloadable models.</summary>
public static class ContentItems
{
    public const string BuiltInType = "default";
    const string KitCredits = "Modelled with the Tintsmith model kit";

    /// <summary>
    /// File names must stay distinct after PackageNames.BaseName, since pictures are saved under
    /// that name and a second one would overwrite the first. BuiltInType leaves an entry without a
    /// package or URL.
    /// </summary>
    public static readonly IReadOnlyList<ContentItem> All =
    [
        new(Rifle.Describe, "AK-47", "assault rifle, built in", KitCredits, BuiltInType),
        new(Smg.Describe, "MP-5", "submachine gun, compact", KitCredits, "smg"),
        new(Pistol.Describe, "P-9 Pistol", "pistol, handgun, sidearm", KitCredits, "pistol"),
        new(Shotgun.Describe, "Pump Shotgun", "shotgun, pump action", KitCredits, "shotgun"),
        new(SniperRifle.Describe, "Sniper Rifle", "sniper rifle, bolt action, scope", KitCredits, "sniper"),
        new(Carbine.Describe, "Carbine", "carbine, rifle, flat top", KitCredits, "rifle"),
        new(Knife.Describe, "Combat Knife", "combat knife, melee, blade", KitCredits, "melee"),
    ];
}
