namespace Tallgrass.Engine.Tests.Core;

/// <summary>Runs side by side in one process (the tests do it all the time) never see each other's state.</summary>
public class RunLocalTests
{
    static readonly RunLocal<List<int>> seen = new(() => new());

    // One run: its frames, the draws of its random source, and a value of its own, all checked at the end.
    static int[] Play(int frames, int seed)
    {
        using var rt = new Runtime();
        Rand.Reseed(seed);
        var draws = new int[frames];
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(1f / 60f);
            draws[i] = Rand.Range(0, 1_000_000);
            seen.Value.Add(i);
            Thread.Yield();
        }
        Assert.Equal(frames, Time.FrameCount);
        Assert.Equal(frames / 60.0, Time.RealTimeExact, 3);
        Assert.Equal(frames, seen.Value.Count);
        return draws;
    }

    [Fact]
    public async Task Two_runtimes_on_two_threads_at_once_keep_their_own_clock_random_source_and_values()
    {
        var alone = Play(400, 3);
        var together = await Task.WhenAll(Task.Run(() => Play(400, 3)), Task.Run(() => Play(600, 5)), Task.Run(() => Play(500, 3)));
        Assert.Equal(alone, together[0]);
        Assert.Equal(alone, together[2][..400]);
        Assert.NotEqual(alone, together[1][..400]);
        Assert.False(Runtime.HasCurrent);
    }
}
