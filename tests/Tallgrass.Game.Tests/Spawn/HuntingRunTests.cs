using System.Text.Json;
using Tallgrass.Engine;

namespace Tallgrass.Game.Tests.Spawn;

/// <summary>
/// The whole game, headless, with the bot hunting for five minutes of game time: the same run as
/// `--headless --bot --level 1 --frames 18000 --report r.json --profile DIR`.
/// </summary>
public class HuntingRunTests : IDisposable
{
    /// <summary>
    /// A directory of its own for each test instance, so no saved progress is found and the
    /// starting gold of 200 holds.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tallgrass-hunt-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Five_minutes_of_hunting_pay_exactly_the_kills_and_keep_the_pool_bounded()
    {
        string report = Path.Combine(dir, "r.json");
        var o = Tallgrass.Options.Parse(["--headless", "--bot", "--level", "2", "--frames", "18000", "--report", report, "--profile", dir], out var err);
        Assert.Null(err);
        Assert.Equal(0, Tallgrass.GameApp.Run(o!));

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(18000, r.GetProperty("frames").GetInt32());
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        var world = r.GetProperty("world");
        var events = r.GetProperty("events");
        var progress = r.GetProperty("progress");
        int kills = world.GetProperty("kills").GetInt32();
        int rewards = world.GetProperty("killRewards").GetInt32();
        Assert.True(kills > 0, "the bot killed nothing");
        Assert.Equal(kills, events.GetProperty("kills").GetInt32());

        // A fresh profile starts with the first-run defaults: 200 gold, no experience, level 1.
        bool otherPay = events.GetProperty("missionsWon").GetInt32() > 0 || events.GetProperty("questsWon").GetInt32() > 0
            || events.GetProperty("deliveries").GetInt32() > 0;
        int gold = progress.GetProperty("gold").GetInt32() - 200;
        int level = progress.GetProperty("playerLevel").GetInt32();
        int exp = progress.GetProperty("exp").GetInt32();
        for (int l = 1; l < level; l++) exp += StaticData.ExpToLeave(l);
        if (otherPay)
        {
            Assert.True(gold >= rewards);
            Assert.True(exp >= rewards);
        }
        else
        {
            Assert.Equal(rewards, gold);
            Assert.Equal(rewards, exp);
        }

        // The pool only grows while more animals are needed at once than it holds: it stays small.
        int pooled = 0;
        foreach (var kind in world.GetProperty("pooled").EnumerateObject())
        {
            Assert.InRange(kind.Value.GetInt32(), 1, 25);
            pooled += kind.Value.GetInt32();
        }
        int population = Tallgrass.World.Prefabs.SpawnerPrefab.BigGameCount + Tallgrass.World.Prefabs.SpawnerPrefab.SmallGameCount;
        Assert.InRange(pooled, 12, population * 3);
        Assert.InRange(world.GetProperty("animalsOut").GetInt32(), 1, population);

        var log = File.ReadAllText(Path.Combine(dir, Log.FileName));
        Assert.DoesNotContain("[ERR]", log);
    }
}
