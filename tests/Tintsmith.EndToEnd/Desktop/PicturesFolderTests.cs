using Tintsmith.Desktop.Gallery;

namespace Tintsmith.EndToEnd.Desktop;

/// <summary>Where the window's file chooser starts.</summary>
public sealed class PicturesFolderTests
{
    [Theory]
    // xdg-user-dir's answer wins when it exists; it answers the home folder when nothing is set.
    [InlineData("/h/Bilder", "/h/Env", "/h/Bilder", "/h/Bilder")]
    [InlineData("/h", "/h/Env", "/h/Env", "/h/Env")]
    [InlineData(null, null, "/h/Pictures", "/h/Pictures")]
    [InlineData("/h/Gone", "relative/dir", "", "/h")]
    public void The_chooser_starts_in_the_pictures_folder_else_at_home(string xdg, string env, string existing, string expected)
    {
        var start = PicturesFolder.Default(() => xdg, name => name == "XDG_PICTURES_DIR" ? env : null, p => p == existing, "/h");
        Assert.Equal(expected, start);
    }
}
