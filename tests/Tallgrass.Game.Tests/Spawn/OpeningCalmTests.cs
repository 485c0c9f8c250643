/*
 * Plays the composed game with animals to check OpeningCalm, which for a while keeps aggressive
 * animals away from the player. One test lives through a new profile's first two minutes under
 * several seeds; the other lets a shorter calm run out and compares the spawn tables with a copy
 * taken at the start.
 */
using Tallgrass.Engine;
using Tallgrass.Game;
using Tallgrass.World;

namespace Tallgrass.Game.Tests;

/// <summary>A newcomer's first minutes: no hunter comes for the cat while it learns to hunt.</summary>
public class OpeningCalmTests : GameTest
{
    public override void Dispose()
    {
        // This switch is static and outlives the test, so it is put back here.
        GameComposer.WithAnimals = true;
        base.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_fresh_profiles_first_two_minutes_at_level_1_see_no_attack(int seed)
    {
        // Seeded before loading, so that the spawns made while loading repeat too.
        Rand.Reseed(seed);
        var mc = LoadGame(1, animals: true);
        var calm = rt.ActiveScene.FindFirst<OpeningCalm>()!;
        Seconds(1f);
        Assert.True(calm.Calm);
        Assert.True(calm.CalmSeconds >= 120f, "a fresh profile's first level stays calm past two minutes");
        var bot = BotController.Instance!;
        // Together with the first second this makes the full 120.
        Seconds(119f);
        Assert.Equal(0, GameEvents.hitsTaken);
        Assert.Equal(mc.player!.Stats.GetMaxValue(StatType.health), mc.player.Stats[StatType.health]);
        Assert.DoesNotContain(bot.GetSpawnedObjects(), n => n.agressive && !n.isDead);
    }

    [Fact]
    public void When_the_calm_ends_the_spawn_tables_and_the_calmed_animals_get_their_own_values_back()
    {
        StaticData.ExpCurrent = 500; // not a fresh profile, past the lessons: the one-minute calm
        var mc = LoadGame(8, animals: true);
        var calm = rt.ActiveScene.FindFirst<OpeningCalm>()!;
        var bot = BotController.Instance!;
        // Copied from the source rows before time runs. Repeats and order are dropped, so only the
        // set of kinds per layer is compared.
        var full = bot.SL!.Keys.ToDictionary(r => r.layer, r => r.Keys.Distinct().OrderBy(k => k).ToArray());
        Seconds(1f);
        Assert.Equal(60f, calm.CalmSeconds);
        Assert.All(bot.SL.DictKeys.Values.SelectMany(k => k), k => Assert.False(Tallgrass.World.Content.AnimalTable.Find(k)!.Npc!.Agressive, k));
        // 1 + 60 seconds is just past the calm's 60.
        Seconds(60f);
        Assert.False(calm.Calm);
        foreach (var (layer, kinds) in bot.SL.DictKeys)
            Assert.Equal(full[layer], kinds.Distinct().OrderBy(k => k).ToArray());
    }
}
