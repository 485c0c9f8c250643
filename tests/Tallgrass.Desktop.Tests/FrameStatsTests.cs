namespace Tallgrass.Desktop.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData(1000, 1000)]           // --frames 1000: the second half
    [InlineData(int.MaxValue, 1000)]   // played until the window closed: from the last power of two before the middle
    [InlineData(int.MaxValue, 3)]
    [InlineData(int.MaxValue, 1027)]
    [InlineData(int.MaxValue, 36_000)]
    public void Allocations_are_counted_over_the_later_half_even_without_a_frame_count(int total, int run)
    {
        var stats = new FrameStats();
        var keep = new List<byte[]>(run);
        for (int i = 0; i < run; i++)
        {
            stats.BeforeFrame(i, total);
            // Loading work in the first half, then steady play.
            keep.Add(new byte[i < run / 2 ? 20_000 : 1_000]);
            stats.AfterFrame(i, total);
        }
        Assert.InRange(stats.AllocPerFrame, 1_000.0, 1_100.0);
        GC.KeepAlive(keep);
    }
}
