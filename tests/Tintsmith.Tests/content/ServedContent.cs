using System.IO.Compression;
using System.Text;
using Tintsmith.Engine;
using Tintsmith.ContentHosting;

namespace Tintsmith.Tests;

/// <summary>A content folder of the test's own in a temporary folder, served by the real content server on a loopback port.</summary>
public sealed class ServedContent : IDisposable
{
    readonly TempDir dir = new();
    readonly ContentHost host;

    public ServedContent(string catalog = null)
    {
        Directory.CreateDirectory(Path.Combine(dir.path, "zorvsetup2020"));
        if (catalog != null) Catalog = catalog;
        host = ContentHost.StartAsync(dir.path).GetAwaiter().GetResult();
    }

    public string BaseUrl => host.BaseUrl;

    /// <summary>The shipped content folder, as the app serves it itself.</summary>
    public static string ShippedFolder => Path.Combine(ContentFolder.Shipped(), "zorvsetup2020");

    public string Catalog
    {
        set => Put("dlc.json", Encoding.UTF8.GetBytes(value));
    }

    /// <summary>A file below the package folder; <paramref name="name"/> may hold folders.</summary>
    public void Put(string name, byte[] bytes)
    {
        var path = Path.Combine(dir.path, "zorvsetup2020", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A package of the shipped folder, under a name of the test's choice.</summary>
    public byte[] PutShipped(string shippedName, string name = null)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ShippedFolder, shippedName));
        Put(name ?? shippedName, bytes);
        return bytes;
    }

    /// <summary>
    /// A package that passes the download check for the entry of <paramref name="fileName"/>:
    /// the shipped MP-5 model under that entry's record name.
    /// </summary>
    public static byte[] ModelPackage(string fileName)
    {
        using var shipped = ZipFile.OpenRead(Path.Combine(ShippedFolder, "mp-5.dlc"));
        using var glb = new MemoryStream();
        using (var s = shipped.GetEntry("mp-5.glb")!.Open()) s.CopyTo(glb);
        var manifest = new PackageManifest();
        manifest.records.Add(new PackageRecord
        {
            name = PackageNames.RecordName(fileName), type = "AssetScriptable",
            fields = new() { ["modelName"] = fileName }, model = "mp-5.glb",
        });
        return AssetPackageWriter.Write(manifest, [("mp-5.glb", glb.ToArray())]);
    }

    /// <summary>A checked package of the entry <paramref name="fileName"/> at <paramref name="name"/>.</summary>
    public byte[] PutModel(string name, string fileName)
    {
        var bytes = ModelPackage(fileName);
        Put(name, bytes);
        return bytes;
    }

    public void Dispose()
    {
        host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        dir.Dispose();
    }
}
