/*
 * Checks the path and filter rules behind the chooser without opening one. Resolve turns typed
 * text into a full path, FileFilter.From turns a caller's extension list into filters, and Matches
 * tests a name against one filter.
 */
using Tintsmith.Engine.UI.Dialogs;

namespace Tintsmith.Engine.Tests.UI.Dialogs;

/// <summary>Where typed paths lead and which filters a caller's extensions make.</summary>
public sealed class FolderListingTests
{
    /// <summary>
    /// Null marks text that cannot be a path, here an empty string or one with a control character.
    /// The "../other/" case also shows that dot segments are folded and the last slash is dropped.
    /// </summary>
    [Theory]
    [InlineData("sub", "/pics/sub")]
    [InlineData("../other/", "/other")]
    [InlineData("/abs/x.png", "/abs/x.png")]
    [InlineData("  /trimmed  ", "/trimmed")]
    [InlineData("", null)]
    [InlineData("bad\nname", null)]
    public void Typed_paths_are_taken_from_the_current_folder(string typed, string expected)
    {
        Assert.Equal(expected, FolderListing.Resolve(typed, "/pics"));
    }

    [Fact]
    public void A_tilde_is_the_home_folder() =>
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures"), FolderListing.Resolve("~/Pictures", "/pics"));

    [Theory]
    [InlineData(new[] { "png" }, "PNG=png")]
    [InlineData(new[] { ".png", "*.JPG" }, "PNG, JPG=png,JPG")]
    [InlineData(new[] { "Pictures:png,jpg", "Models: glb, gltf" }, "All (PNG, JPG, GLB, GLTF)=png,jpg,glb,gltf|Pictures=png,jpg|Models=glb,gltf")]
    [InlineData(new[] { "png", "Models:glb" }, "All (PNG, GLB)=png,glb|PNG=png|Models=glb")]
    [InlineData(new string[0], "All files=")]
    public void Extensions_make_filters_with_one_for_all_when_there_are_several(string[] extensions, string expected)
    {
        // Flattens the filters to "Label=ext,ext" joined by bars, so one string checks their
        // order, labels and extensions. "*.JPG" loses its star and dot but keeps its capitals.
        var shown = string.Join("|", FileFilter.From(extensions).Select(f => f.Label + "=" + string.Join(",", f.Extensions)));
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// The dot is part of the match, which is why "png" and "apng" are refused.
    /// </summary>
    [Theory]
    [InlineData("a.png", true)]
    [InlineData("A.PNG", true)]
    [InlineData("a.png.txt", false)]
    [InlineData("png", false)]
    [InlineData("apng", false)]
    public void A_filter_matches_by_the_name_s_end_in_any_case(string name, bool expected) =>
        Assert.Equal(expected, new FileFilter("PNG", ["png"]).Matches(name));
}
