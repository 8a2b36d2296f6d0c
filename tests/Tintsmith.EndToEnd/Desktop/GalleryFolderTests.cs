/*
 * Checks the picture chooser's folder logic in three parts: listing a folder, resolving a typed
 * path, and choosing the starting folder. Listing works on a real temporary directory that is made
 * for each test and deleted with its contents in Dispose. The other two are given their current
 * folder, lookups and home as arguments, apart from the tilde case, which uses the real user
 * profile.
 */
using Tintsmith.Desktop.Gallery;

namespace Tintsmith.EndToEnd.Desktop;

/// <summary>What the picture chooser lists, where typed paths lead, and where it starts.</summary>
public sealed class GalleryFolderTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("tintsmith-gallery-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void Folders_come_first_then_pictures_by_name_and_the_rest_is_left_out()
    {
        foreach (var d in new[] { "zeta", "Alpha", ".hidden" }) Directory.CreateDirectory(Path.Combine(root, d));
        // The names probe the filter: A.PNG must match despite its case, while a file called just
        // png has no extension and must be left out, as must the dot file.
        foreach (var f in new[] { "b.png", "A.PNG", "c.jpg", "notes.txt", ".secret.png", "png" }) File.WriteAllText(Path.Combine(root, f), "");

        var list = GalleryFolder.List(root, ["png"], out var problem);

        Assert.Null(problem);
        Assert.Equal(["Alpha", "zeta", "A.PNG", "b.png"], list.Select(e => e.Name));
        Assert.Equal([true, true, false, false], list.Select(e => e.IsFolder));
        Assert.Equal(Path.Combine(root, "b.png"), list[3].Path);
    }

    [Fact]
    public void A_folder_that_cannot_be_read_gives_a_reason_and_no_list()
    {
        Assert.Null(GalleryFolder.List(Path.Combine(root, "missing"), ["png"], out var problem));
        Assert.Contains("cannot read", problem);
    }

    [Theory]
    [InlineData("sub", "/pics/sub")]
    [InlineData("../other/", "/other")]
    [InlineData("/abs/x.png", "/abs/x.png")]
    [InlineData("  /trimmed  ", "/trimmed")]
    [InlineData("", null)]
    [InlineData("bad\nname", null)]
    public void Typed_paths_are_taken_from_the_current_folder(string typed, string expected)
    {
        Assert.Equal(expected, GalleryFolder.Resolve(typed, "/pics"));
    }

    [Fact]
    public void A_tilde_is_the_home_folder() =>
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures"), GalleryFolder.Resolve("~/Pictures", "/pics"));

    [Theory]
    // xdg-user-dir's answer wins when it exists; it answers the home folder when nothing is set.
    [InlineData("/h/Bilder", "/h/Env", "/h/Bilder", "/h/Bilder")]
    [InlineData("/h", "/h/Env", "/h/Env", "/h/Env")]
    [InlineData(null, null, "/h/Pictures", "/h/Pictures")]
    [InlineData("/h/Gone", "relative/dir", "", "/h")]
    public void The_chooser_starts_in_the_pictures_folder_else_at_home(string xdg, string env, string existing, string expected)
    {
        // The existence check accepts exactly one path. In the last row that path is empty, so
        // neither /h/Gone nor relative/dir is accepted and the result falls back to /h.
        var start = GalleryFolder.DefaultPictures(() => xdg, name => name == "XDG_PICTURES_DIR" ? env : null, p => p == existing, "/h");
        Assert.Equal(expected, start);
    }
}
