/*
 * Runs PaintWork.For with different item counts and texel amounts, and checks that its items
 * complete and that their exceptions reach the caller.
 */
namespace Tintsmith.Painting.Tests;

public sealed class PaintWorkTests
{
    /// <summary>Inline and on several threads, every item runs exactly once and all have run when For returns.</summary>
    [Theory]
    [InlineData(1, 1L << 30)]
    [InlineData(5, 1000)]
    [InlineData(7, 1L << 30)]
    [InlineData(1000, 1L << 30)]
    public void Every_item_runs_once_before_the_job_returns(int count, long texels)
    {
        // Twenty rounds give a scheduling race more chances to show.
        for (int round = 0; round < 20; round++)
        {
            var runs = new int[count];
            // If an item ran twice at once, a plain increment could lose one count and hide it.
            PaintWork.For(count, texels, i => { Thread.SpinWait(200); Interlocked.Increment(ref runs[i]); });
            Assert.All(runs, n => Assert.Equal(1, n));
        }
    }

    [Fact]
    public void A_failing_item_throws_to_the_caller()
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            PaintWork.For(200, 1L << 30, i => { if (i == 150) throw new InvalidOperationException("item 150"); }));
        Assert.Equal("item 150", e.Message);
    }
}
