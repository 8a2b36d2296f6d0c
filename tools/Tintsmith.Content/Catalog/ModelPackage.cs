/*
 * Wraps a model's binary glTF and a one-record manifest into package bytes, with names derived
 * from the display name.
 */
using Tintsmith.Engine;

namespace Tintsmith.Content.Catalog;

/// <summary>A package holding one model record, named after the catalog entry's shown name.</summary>
public static class ModelPackage
{
    public static byte[] Write(string displayName, byte[] glb, Dictionary<string, string> moreFields = null)
    {
        string baseName = PackageNames.BaseName(displayName);
        string modelEntry = baseName + ".glb";
        // The record's model must equal the entry name given to the writer below. modelName is set
        // after moreFields is copied, so it replaces a caller's value and leaves the caller's
        // dictionary untouched.
        var manifest = new PackageManifest
        {
            records =
            [
                new PackageRecord
                {
                    name = PackageNames.RecordName(displayName),
                    type = ContentBuild.ModelRecordType,
                    fields = new Dictionary<string, string>(moreFields ?? new()) { ["modelName"] = displayName },
                    model = modelEntry,
                },
            ],
        };
        return AssetPackageWriter.Write(manifest, [(modelEntry, glb)]);
    }
}
