namespace Tintsmith.Content.Kit;

/// <summary>How a part's islands are toned in the base texture.</summary>
public enum Finish
{
    /// <summary>Blued steel: barrel, receiver, sights.</summary>
    Metal,
    /// <summary>Furniture: stock, grip, handguards, in an olive grey.</summary>
    Furniture,
    /// <summary>Darker fittings: magazine, small pins and blocks.</summary>
    Dark,
}
