using System.IO.Compression;
using System.Text;

namespace Tintsmith.Engine;

/// <summary>
/// Writes a package: the manifest first, then the entries in the order given, every entry with
/// the same fixed time stamp, so the same content always gives the same bytes.
/// </summary>
public static class AssetPackageWriter
{
    static readonly DateTimeOffset Stamp = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(PackageManifest manifest, IEnumerable<(string Name, byte[] Data)> entries)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, PackageManifest.EntryName, Encoding.UTF8.GetBytes(JsonRecord.ToJson(manifest)));
            foreach (var (name, data) in entries)
            {
                if (!PackageEntryNames.IsSafe(name) || name == PackageManifest.EntryName)
                    throw new ArgumentException($"\"{name}\" cannot be an entry of a package", nameof(entries));
                Add(zip, name, data);
            }
        }
        return output.ToArray();
    }

    static void Add(ZipArchive zip, string name, byte[] data)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = Stamp;
        using var stream = entry.Open();
        stream.Write(data);
    }
}
