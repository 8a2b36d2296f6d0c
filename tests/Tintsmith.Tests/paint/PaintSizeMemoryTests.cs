/*
 * Checks, with no app started, which texture sizes a given amount of device memory rules out.
 */
namespace Tintsmith.Tests;

public sealed class PaintSizeMemoryTests
{
    [Theory]
    [InlineData(16000, "")]
    [InlineData(8000, "")]
    [InlineData(7999, "4096")]
    [InlineData(4000, "4096")]
    [InlineData(3999, "4096 2048")]
    [InlineData(2000, "4096 2048")]
    [InlineData(1999, "4096 2048 1024")]
    [InlineData(1000, "4096 2048 1024")]
    [InlineData(999, "4096 2048 1024 512")]
    [InlineData(0, "4096 2048 1024 512")]
    [InlineData(-5, "4096 2048 1024 512")]
    public void DeviceMemoryRulesOutTheLargerSizes(int memoryMB, string disabled)
    {
        // The enum's number is the size in pixels, and joining keeps the order, so the largest
        // size must come first.
        var got = string.Join(" ", UIManager.DisabledSizes(memoryMB).Select(s => ((int)s).ToString()));
        Assert.Equal(disabled, got);
    }
}
