using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Tests.paint;

/// <summary>The paint atlas kept beside a model's painting: written whole, read back the same, and a bad file never stops the model loading.</summary>
public sealed class AtlasFilesTests : IDisposable
{
    readonly TempDir temp = new();

    public void Dispose() => temp.Dispose();

    static readonly AtlasLayout Layout = new(2048, 8,
    [
        new AtlasIsland(0, 0, 12, new Vector2(0, 0), new Vector2(1, 1), false, 512.5f, 0, 0, 530, 530),
        new AtlasIsland(1, 4, 2, new Vector2(-0.5f, 0.25f), new Vector2(0.5f, 2), true, 100, 530, 0, 216, 116),
    ]);

    [Fact]
    public async Task A_layout_is_read_back_as_it_was_written_beside_the_painting()
    {
        await AtlasFiles.Write(temp.path, "Ray Blaster/2", Layout);
        Assert.True(File.Exists(Path.Combine(temp.path, PaintingKeeper.SafeName("Ray Blaster/2"), AtlasFiles.FileName)));
        var read = AtlasFiles.Read(temp.path, "Ray Blaster/2");
        Assert.NotNull(read);
        Assert.Equal(Layout.size, read.size);
        Assert.Equal(Layout.margin, read.margin);
        Assert.Equal(Layout.islands, read.islands);
        Assert.Null(AtlasFiles.Read(temp.path, "another model"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"size\": 2048, \"margin\": 8}")]
    [InlineData("[1, 2, 3]")]
    public void A_layout_that_cannot_be_read_gives_none_and_the_model_is_laid_out_afresh(string text)
    {
        Debug.toStandardError = false;
        var path = AtlasFiles.PathOf(temp.path, "ray");
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, text);
        Assert.Null(AtlasFiles.Read(temp.path, "ray"));
        Assert.True(File.Exists(path)); // left where it is: the painting beside it is the user's
    }
}
