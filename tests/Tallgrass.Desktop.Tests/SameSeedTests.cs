using Tallgrass.Engine;

namespace Tallgrass.Desktop.Tests;

/// <summary>Headless runs of the built game, each a process of its own, compared by their reports.</summary>
public class SameSeedTests
{
    /// <summary>
    /// Level 16 opens with the herd of five stacked at the start, so contacts, islands and sleeping bodies come at
    /// once. Each process has its own hash seed, and the physics package's pair table is laid out by it: two runs of
    /// one seed used to part within a second. Three processes at once, so the machine is busy as well.
    /// </summary>
    [Fact]
    public async Task Two_processes_with_the_same_seed_play_the_same_run()
    {
        using var dir = new TempDir();
        var runs = new[] { ("a", 5), ("b", 5), ("c", 6) }.Select(r => Task.Run(() =>
        {
            string report = dir.File(r.Item1 + ".json");
            var result = GameProcess.Run(["--headless", "--bot", "--level", "16", "--frames", "1800", "--seed", r.Item2.ToString(),
                "--profile", dir.File(r.Item1), "--report", report]);
            Assert.True(result.Exit == 0, result.Err);
            return RunReport.WithoutMachineFigures(File.ReadAllText(report));
        })).ToArray();
        var reports = await Task.WhenAll(runs);
        Assert.Equal(reports[0], reports[1]);
        // The seed is what decides: another one plays another game.
        Assert.NotEqual(reports[0], reports[2]);
    }
}
