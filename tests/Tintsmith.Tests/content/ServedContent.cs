using System.Text;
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

    public void Dispose()
    {
        host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        dir.Dispose();
    }
}
