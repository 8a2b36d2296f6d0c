using Tintsmith.Desktop.Rendering;

namespace Tintsmith.EndToEnd.Desktop;

/// <summary>Whether a context's version string allows a newer GL call: the number leads, whatever the vendor writes after it.</summary>
public sealed class GlVersionTests
{
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 24.0.5", 4, 2, true)]
    [InlineData("4.2.0 NVIDIA 535.104", 4, 2, true)]
    [InlineData("4.1 Metal - 88", 4, 2, false)]
    [InlineData("3.3 (Core Profile) Mesa 21.2.6", 4, 2, false)]
    [InlineData("4.10 Future", 4, 2, true)] // minor versions compare as numbers, not digits
    [InlineData("10.0", 4, 2, true)]
    [InlineData("3.0", 3, 0, true)]
    [InlineData("2.1 Mesa", 3, 0, false)]
    [InlineData("OpenGL ES 3.2", 3, 0, false)] // not a desktop context
    [InlineData("4", 4, 2, false)]
    [InlineData("4.", 4, 2, false)]
    [InlineData("", 1, 0, false)]
    [InlineData(null, 1, 0, false)]
    public void A_version_string_is_at_least_the_version_asked_for(string version, int major, int minor, bool expected) =>
        Assert.Equal(expected, GlProcAddress.AtLeast(version, major, minor));
}
