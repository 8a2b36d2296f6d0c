namespace Tintsmith.Engine;

/// <summary>A record being loaded from a package: done once it is built; <see cref="asset"/> then gives it, or null.</summary>
public sealed class AssetPackageRequest : AsyncOperation
{
    readonly Task<object?> loading;

    internal AssetPackageRequest(Task<object?> loading) => this.loading = loading;

    public override bool isDone => loading.IsCompleted;

    /// <summary>The record, or null when it could not be loaded; waits if read early.</summary>
    public object? asset => loading.GetAwaiter().GetResult();
}
