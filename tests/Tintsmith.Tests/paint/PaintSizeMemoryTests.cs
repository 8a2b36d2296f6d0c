namespace Tintsmith.Tests;

public sealed class PaintSizeMemoryTests
{
    [Theory]
    [InlineData(8000, "")]
    [InlineData(4000, "")]
    [InlineData(3999, "2048")]
    [InlineData(2000, "2048")]
    [InlineData(1999, "2048 1024")]
    [InlineData(1000, "2048 1024")]
    [InlineData(999, "2048 1024 512")]
    [InlineData(0, "2048 1024 512")]
    [InlineData(-5, "2048 1024 512")]
    public void DeviceMemoryRulesOutTheLargerSizes(int memoryMB, string disabled)
    {
        var got = string.Join(" ", UIManager.DisabledSizes(memoryMB).Select(s => ((int)s).ToString()));
        Assert.Equal(disabled, got);
    }
}
