using Tintsmith.Content.Kit;
using Tintsmith.Engine;

namespace Tintsmith.Content.Catalog;

/// <summary>
/// Writes a content folder (the catalog "zorvsetup2020/dlc.json" and one package per
/// downloadable model beside it) and the app's side of it (the built-in catalog text and each
/// entry's picture). Same input, same bytes: packages have fixed time stamps and a fixed
/// order, pictures and catalogs are written from the models alone.
/// </summary>
public static class ContentBuild
{
    public const string ServerFolder = "zorvsetup2020";
    public const string CatalogName = "dlc.json";
    /// <summary>Below the app's assets: the built-in catalog text and the pictures.</summary>
    public const string BuiltInCatalogPath = "catalog/packages.json";
    public const string PicturesFolder = "pictures";
    public const int PictureWidth = 256, PictureHeight = 128;
    public const string ModelRecordType = "AssetScriptable";

    public static void Run(string outDir, string assetsDir, TextWriter output)
    {
        var serverDir = Path.Combine(outDir, ServerFolder);
        var picturesDir = Path.Combine(assetsDir, PicturesFolder);
        Directory.CreateDirectory(serverDir);
        Directory.CreateDirectory(picturesDir);

        var catalog = new CatalogFile();
        foreach (var item in ContentItems.All)
        {
            var built = item.Describe().Build();
            string baseName = PackageNames.BaseName(item.FileName);
            var picture = ModelPicture.Render(built, PictureWidth, PictureHeight);
            File.WriteAllBytes(Path.Combine(picturesDir, baseName + ".png"), Png.EncodeRgba(picture, PictureWidth, PictureHeight));

            string url = "";
            if (!item.IsBuiltIn)
            {
                url = PackageNames.PackageFileName(item.FileName);
                var package = ModelPackage.Write(item.FileName, GlbWriter.Write(built));
                File.WriteAllBytes(Path.Combine(serverDir, url), package);
                output.WriteLine($"{Path.Combine(serverDir, url)}: {built.Parts.Count} parts, {built.TriangleCount} triangles, {package.Length} bytes");
            }
            catalog.Items.Add(new CatalogEntry
            {
                fileName = item.FileName,
                URL = url,
                searchTerms = item.SearchTerms,
                displayImageLoc = PicturesFolder + "/" + baseName,
                modelCredits = item.Credits,
                modelType = item.ModelType,
            });
        }

        // The app ships the same catalog it would fetch, for a first run without a network.
        var text = JsonRecord.ToJson(catalog) + "\n";
        File.WriteAllText(Path.Combine(serverDir, CatalogName), text);
        var builtIn = Path.Combine(assetsDir, BuiltInCatalogPath);
        Directory.CreateDirectory(Path.GetDirectoryName(builtIn));
        File.WriteAllText(builtIn, text);
        output.WriteLine($"{Path.Combine(serverDir, CatalogName)}: {catalog.Items.Count} entries");
    }
}
