namespace Tintsmith.Engine;

/// <summary>
/// The "manifest.json" of a package: which records it holds. Each record has a name (what
/// <see cref="AssetPackage.LoadAssetAsync{T}"/> asks for), a type (a name registered with
/// <see cref="AssetPackage.RegisterRecordType{T}"/>), its text fields, and the archive entry of
/// its model (a binary glTF with its textures inside), if it has one.
/// </summary>
public sealed class PackageManifest
{
    public const string EntryName = "manifest.json";
    public const int CurrentFormat = 1;

    public int format = CurrentFormat;
    public List<PackageRecord> records = new();
}

public sealed class PackageRecord
{
    public string name = "";
    public string type = "";
    public Dictionary<string, string> fields = new();
    // The entry of the record's model; null for a record without one.
    public string? model;
}
