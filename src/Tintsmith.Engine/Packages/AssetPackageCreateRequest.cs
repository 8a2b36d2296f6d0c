namespace Tintsmith.Engine;

/// <summary>A package being opened: done once the archive is checked; <see cref="assetPackage"/> then gives it, or null.</summary>
public sealed class AssetPackageCreateRequest : AsyncOperation
{
    readonly Task<AssetPackage?> opening;

    internal AssetPackageCreateRequest(Task<AssetPackage?> opening) => this.opening = opening;

    public override bool isDone => opening.IsCompleted;

    /// <summary>The open package, or null when the file is not a readable package; waits if read early.</summary>
    public AssetPackage? assetPackage => opening.GetAwaiter().GetResult();
}
