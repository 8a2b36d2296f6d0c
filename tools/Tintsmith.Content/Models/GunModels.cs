using Tintsmith.Content.Kit;

namespace Tintsmith.Content.Models;

/// <summary>Every model the tool writes: the built-in rifle first, then the downloadable ones.</summary>
public static class GunModels
{
    public static readonly IReadOnlyList<Func<ModelBuilder>> All = [Rifle.Describe, Smg.Describe];
}
