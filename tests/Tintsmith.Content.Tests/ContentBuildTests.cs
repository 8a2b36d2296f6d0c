/*
 * Builds the whole content folder once and checks the result from several sides: against the
 * committed copy, through the catalog's entries, by opening each package, and by counting one
 * picture's pixels. BuiltContent is the class fixture: xUnit makes it before the first test,
 * passes the same instance to each and disposes it after the last. The tests therefore share its
 * folders and must only read them, and an exception in the build fails them all.
 */
using Tintsmith.Content.Catalog;
using Tintsmith.Engine;

namespace Tintsmith.Content.Tests;

/// <summary>The content folder the tool builds: what it holds, that every package works, and that the committed copy is current.</summary>
public sealed class ContentBuildTests(BuiltContent built) : IClassFixture<BuiltContent>
{
    string ContentDir => built.ContentDir;
    string AssetsDir => built.AssetsDir;

    /// <summary>
    /// Relative paths with forward slashes, in sorted order, so two folders compare equal wherever
    /// they lie and whatever the platform's separator.
    /// </summary>
    static string[] Files(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).Order().ToArray();

    [Fact]
    public void The_committed_content_and_pictures_are_what_build_writes_now_byte_for_byte()
    {
        // Comparing bytes works only while the build is repeatable: a time stamp or an unsorted
        // listing that found its way into the output would fail this test on unchanged sources.
        var pairs = new[]
        {
            (Fresh: ContentDir, Committed: Path.Combine(Repo.Assets, "content")),
            (Fresh: Path.Combine(AssetsDir, ContentBuild.PicturesFolder), Committed: Path.Combine(Repo.Assets, ContentBuild.PicturesFolder)),
            (Fresh: Path.Combine(AssetsDir, "catalog"), Committed: Path.Combine(Repo.Assets, "catalog")),
        };
        foreach (var (fresh, committed) in pairs)
        {
            // The names come first: a file that is missing or left over on either side fails here,
            // so the loop can open each committed path without checking that it exists.
            Assert.Equal(Files(fresh), Files(committed));
            foreach (var file in Files(fresh))
                Assert.True(File.ReadAllBytes(Path.Combine(fresh, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(committed, file))),
                    $"{file} is stale: run `dotnet run --project tools/Tintsmith.Content -- build --out assets/content` and commit");
        }
    }

    CatalogFile Catalog() =>
        JsonRecord.FromJson<CatalogFile>(File.ReadAllText(Path.Combine(ContentDir, ContentBuild.ServerFolder, ContentBuild.CatalogName)));

    [Fact]
    public void The_catalog_lists_the_built_in_rifle_a_knife_and_at_least_six_packages_and_ships_as_the_built_in_catalog()
    {
        var text = File.ReadAllText(Path.Combine(ContentDir, ContentBuild.ServerFolder, ContentBuild.CatalogName));
        // The copy for the server and the copy for the app must be the same text, so the entries
        // checked below stand for both.
        Assert.Equal(text, File.ReadAllText(Path.Combine(AssetsDir, ContentBuild.BuiltInCatalogPath)));
        // Every entry carries all six keys as strings, as the app's reader expects.
        using (var doc = System.Text.Json.JsonDocument.Parse(text))
            foreach (var entry in doc.RootElement.GetProperty("Items").EnumerateArray())
                Assert.Equal(["fileName", "URL", "searchTerms", "displayImageLoc", "modelCredits", "modelType"],
                    entry.EnumerateObject().Where(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.String).Select(p => p.Name));

        var items = Catalog().Items;
        // Single fails on none as well as on two, so exactly one entry may have the type
        // "default".
        var builtIn = Assert.Single(items, i => i.modelType == "default");
        Assert.Equal("AK-47", builtIn.fileName);
        Assert.Contains(items, i => i.searchTerms.Contains("knife"));
        Assert.True(items.Count(i => i.modelType != "default") >= 6);
        // A name has to be a single path segment, so both separators are ruled out besides what
        // IsSafe checks. The failing name is the assertion's message.
        Assert.All(items, i => Assert.True(PackageNames.IsSafe(i.fileName) && !i.fileName.Contains('/') && !i.fileName.Contains('\\'), i.fileName));
        // The built-in entry needs its picture too. displayImageLoc is a path below the assets
        // folder without the extension.
        Assert.All(items, i => Assert.True(File.Exists(Path.Combine(AssetsDir, i.displayImageLoc + ".png")), i.displayImageLoc));
    }

    [Fact]
    public void Every_package_holds_its_record_by_the_base_name_with_a_paintable_model_and_its_parts()
    {
        // The built-in entry is left out. For the others the display name is the key to
        // everything: the package's file name, which is also the URL, and the record's name inside
        // the package both derive from it.
        foreach (var item in Catalog().Items.Where(i => i.modelType != "default"))
        {
            var path = Path.Combine(ContentDir, ContentBuild.ServerFolder, item.URL);
            Assert.Equal(PackageNames.PackageFileName(item.fileName), item.URL);
            var record = ModelRecords.Load(path, PackageNames.RecordName(item.fileName));
            Assert.NotNull(record);
            Assert.Equal(item.fileName, record.modelName);
            Assert.NotNull(ModelRecords.Paintable(record));
            var parts = ModelRecords.Parts(record);
            Assert.True(parts.Count >= 4, $"{item.fileName} has {parts.Count} parts");
            // This is the child on which Paintable finds the paint mesh, and it must not be
            // offered as a part.
            Assert.DoesNotContain("noRender", parts);
        }
    }

    [Fact]
    public void A_picture_is_the_model_on_a_clear_background()
    {
        var png = File.ReadAllBytes(Path.Combine(AssetsDir, ContentBuild.PicturesFolder, "carbine.png"));
        var picture = ImageCodec.Decode(png, "carbine");
        Assert.Equal((ContentBuild.PictureWidth, ContentBuild.PictureHeight), (picture.width, picture.height));
        // Rows of RGBA: every fourth byte is a pixel's cover.
        var alpha = picture.pixels.Where((_, i) => i % 4 == 3).ToArray();
        // Half-covered edge pixels fall in neither count, so the two need not add up to the whole.
        // Of 1000 pixels, 100 to 900 must be opaque and more than 100 clear.
        int opaque = alpha.Count(a => a == 255), clear = alpha.Count(a => a == 0);
        // The first value belongs to a corner pixel, which the model must not reach.
        Assert.Equal(0, alpha[0]);
        Assert.InRange(opaque, alpha.Length / 10, alpha.Length * 9 / 10);
        Assert.True(clear > alpha.Length / 10);
    }
}

/// <summary>One run of the build into a temporary folder, shared by the tests that read it.</summary>
public sealed class BuiltContent : IDisposable
{
    readonly TempDir temp = new();
    public string ContentDir => Path.Combine(temp.path, "content");
    public string AssetsDir => Path.Combine(temp.path, "assets");

    /// <summary>
    /// Neither folder is made here, so the build has to create both. Its messages are discarded.
    /// </summary>
    public BuiltContent() => ContentBuild.Run(ContentDir, AssetsDir, TextWriter.Null);

    public void Dispose() => temp.Dispose();
}
