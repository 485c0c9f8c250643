/*
 * Checks the player's lasting progress: experience, gold, upgrade levels and prices, ally and
 * child slots, and how they are saved and loaded. StaticData holds all of this in static fields,
 * so the formula tests simply write a level and read the derived number. The storage tests go
 * through Init, which fills those fields from Prefs or from defaults and then refuses to load
 * again until Reset. To prove that a value really came from the store, a test must therefore save,
 * call Reset and call Init in that order. AllyInfo takes its limits from the current player level
 * and saves its counts when they are written.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class ProgressionTests : GameTest
{
    /// <summary>
    /// Up to level 5 the need is 100 per level. Level 6 jumps to 650 and each later level adds 50,
    /// so level 10 needs 650 + 4 * 50 = 850 and level 40 needs 650 + 34 * 50 = 2350.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 200)]
    [InlineData(5, 500)]
    [InlineData(6, 650)]
    [InlineData(7, 700)]
    [InlineData(10, 850)]
    [InlineData(40, 2350)]
    public void Experience_thresholds_follow_the_table_then_grow_by_fifty(int level, int needed)
    {
        StaticData.PlayerLevel = level;
        Assert.Equal(needed, StaticData.ExpTotal);
    }

    /// <summary>
    /// Reaching the threshold is not enough: 100 of 100 stays at level 1, while 101 gives level 2
    /// with 1 left over. One call rises one level at most, so 1000 at level 1 leaves 900 at level
    /// 2, although level 2 needs just 200.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 100, 1, 100)]
    [InlineData(1, 0, 101, 2, 1)]
    [InlineData(1, 0, 1000, 2, 900)]
    [InlineData(1, 99, 2, 2, 1)]
    [InlineData(6, 600, 51, 7, 1)]
    [InlineData(6, 0, 650, 6, 650)]
    public void AddExp_rises_at_most_one_level_and_only_past_the_threshold(int level, int exp, int add, int newLevel, int newExp)
    {
        StaticData.PlayerLevel = level;
        StaticData.ExpCurrent = exp;
        StaticData.AddExp(add);
        Assert.Equal(newLevel, StaticData.PlayerLevel);
        Assert.Equal(newExp, StaticData.ExpCurrent);
    }

    [Fact]
    public void AddExp_never_saves_but_AddGold_does()
    {
        StaticData.Init();
        StaticData.AddExp(50);
        // The stored experience is still the 0 that Init wrote, since AddExp changes memory alone.
        // AddGold then saves everything, so the 50 arrives in the store along with the gold, 200 -
        // 30 = 170.
        Assert.Equal(0, Prefs.GetInt("GoldTotal"));
        StaticData.AddGold(-30);
        Assert.Equal(170, Prefs.GetInt("GoldCurrent"));
        Assert.Equal(50, Prefs.GetInt("GoldTotal"));
    }

    /// <summary>
    /// Each value is a base plus a fixed step for every level above 1: energy at level 11 is 100 +
    /// 10 * 20 = 300, and damage is 15 + 10 * 2 = 35. The last number of a row is that step, not
    /// the value at the next level.
    /// </summary>
    [Theory]
    [InlineData(StatType.health, 1, 100, 10)]
    [InlineData(StatType.health, 11, 200, 10)]
    [InlineData(StatType.hunger, 1, 100, 10)]
    [InlineData(StatType.hunger, 11, 200, 10)]
    [InlineData(StatType.energy, 1, 100, 20)]
    [InlineData(StatType.energy, 2, 120, 20)]
    [InlineData(StatType.energy, 11, 300, 20)]
    [InlineData(StatType.damage, 1, 15, 2)]
    [InlineData(StatType.damage, 11, 35, 2)]
    [InlineData(StatType.armor, 1, 1, 1)]
    [InlineData(StatType.armor, 11, 11, 1)]
    [InlineData(StatType.regenHp, 1, 5, 2)]
    [InlineData(StatType.regenHp, 11, 25, 2)]
    public void Stat_values_and_increments_by_upgrade_level(StatType type, int level, int value, int next)
    {
        StaticData.StatLevels[type] = level;
        Assert.Equal(value, StaticData.GetStatValue(type));
        Assert.Equal(next, StaticData.GetStatValueNext(type));
    }

    [Theory]
    [InlineData(1, 200)]
    [InlineData(5, 1000)]
    [InlineData(11, 2200)]
    public void Upgrade_price_is_200_per_level(int level, int price)
    {
        // Runs over every enum member, so a newly added stat without prices would fail here.
        foreach (StatType t in Enum.GetValues<StatType>())
        {
            StaticData.StatLevels[t] = level;
            Assert.Equal(price, StaticData.GetUpgradePrice(t));
        }
    }

    [Fact]
    public void Each_stat_has_its_own_price_table()
    {
        StaticData.Init();
        // Index 0 is the price at level 1. If the stats shared one array, armor would now cost 1
        // as well.
        StaticData.StatUpgradePrices[StatType.health][0] = 1;
        Assert.Equal(200, StaticData.GetUpgradePrice(StatType.armor));
    }

    /// <summary>
    /// Ally slots open at levels 1, 3, 6 and 9, and child slots at 10, 20 and 30. The last two
    /// numbers are the level at which the next slot opens: at level 5 there are 2 ally slots and
    /// the third comes at 6. Once no gate is left the answer is -1, which callers must not treat as
    /// a level.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 3, 10)]
    [InlineData(2, 1, 0, 3, 10)]
    [InlineData(3, 2, 0, 6, 10)]
    [InlineData(5, 2, 0, 6, 10)]
    [InlineData(6, 3, 0, 9, 10)]
    [InlineData(8, 3, 0, 9, 10)]
    [InlineData(9, 4, 0, -1, 10)]
    [InlineData(10, 4, 1, -1, 20)]
    [InlineData(19, 4, 1, -1, 20)]
    [InlineData(20, 4, 2, -1, 30)]
    [InlineData(29, 4, 2, -1, 30)]
    [InlineData(30, 4, 3, -1, -1)]
    [InlineData(99, 4, 3, -1, -1)]
    public void Ally_and_child_gates_follow_the_player_level(int level, int allyCap, int childCap, int nextAlly, int nextChild)
    {
        StaticData.PlayerLevel = level;
        var info = new AllyInfo();
        Assert.Equal(allyCap, info.AllyCapacity);
        Assert.Equal(childCap, info.ChildCapacity);
        Assert.Equal(nextAlly, info.NextAllyLevel);
        Assert.Equal(nextChild, info.NextChildLevel);
    }

    [Fact]
    public void Ally_and_child_allowed_while_a_slot_is_free()
    {
        StaticData.PlayerLevel = 2;
        var info = new AllyInfo();
        Assert.True(info.AllyAllowed);
        Assert.False(info.ChildAllowed);
        // One ally fills the single slot of level 2. Raising the level afterwards frees slots on
        // the same object, because the capacity is worked out from StaticData.PlayerLevel at each
        // read and not kept from construction.
        info.Init(1, 0);
        Assert.False(info.AllyAllowed);
        StaticData.PlayerLevel = 10;
        Assert.True(info.AllyAllowed);
        Assert.True(info.ChildAllowed);
    }

    [Fact]
    public void Writing_a_count_saves_it()
    {
        StaticData.Init();
        // No Save call follows, so the values found in Prefs can come from the property setters
        // alone.
        StaticData.ally_info.AllyCount = 2;
        StaticData.ally_info.ChildCount = 1;
        Assert.Equal(2, Prefs.GetInt("AllyCount"));
        Assert.Equal(1, Prefs.GetInt("ChildCount"));
    }

    [Fact]
    public void A_first_run_starts_from_the_defaults_and_writes_them_back()
    {
        StaticData.Init();
        Assert.Equal(200, StaticData.GoldCurrent);
        Assert.Equal(0, StaticData.ExpCurrent);
        Assert.Equal(1, StaticData.PlayerLevel);
        Assert.Equal(1, StaticData.HigestLevel);
        Assert.Equal(1, StaticData.MissionLevel);
        Assert.False(StaticData.TutorialCompleted);
        Assert.All(StaticData.StatLevels.Values, l => Assert.Equal(1, l));
        Assert.Contains(log, l => l.Contains("Default Load"));
        Assert.Equal(200, Prefs.GetInt("GoldCurrent"));
        // The -1 fallback tells a key that was not written from one that holds a level.
        foreach (var key in new[] { "HealthLevel", "HungerLevel", "EnergyLevel", "DamageLevel", "ArmorLevel", "RegenHpLevel" })
            Assert.Equal(1, Prefs.GetInt(key, -1));
    }

    [Fact]
    public void Saving_writes_every_key_and_loading_reads_them_back()
    {
        StaticData.Init();
        StaticData.GoldCurrent = 1234;
        StaticData.ExpCurrent = 77;
        StaticData.PlayerLevel = 4;
        StaticData.HigestLevel = 9;
        StaticData.TutorialCompleted = true;
        StaticData.ally_info.Init(2, 1);
        // Two stats get different levels and the rest stay at 1, so a key read into the wrong stat
        // would show up below.
        StaticData.StatLevels[StatType.armor] = 7;
        StaticData.StatLevels[StatType.regenHp] = 3;
        StaticData.Save();

        Assert.Equal(77, Prefs.GetInt("GoldTotal")); // the key holds experience
        Assert.Equal(1, Prefs.GetInt("TutorialCompleted"));
        Assert.Equal(7, Prefs.GetInt("ArmorLevel"));

        // Without Reset the next Init would keep the values in memory, and the checks would pass
        // without reading the store.
        StaticData.Reset();
        log.Clear();
        StaticData.Init();
        Assert.Equal(1234, StaticData.GoldCurrent);
        Assert.Equal(77, StaticData.ExpCurrent);
        Assert.Equal(4, StaticData.PlayerLevel);
        Assert.Equal(9, StaticData.HigestLevel);
        Assert.True(StaticData.TutorialCompleted);
        Assert.Equal(2, StaticData.ally_info.AllyCount);
        Assert.Equal(1, StaticData.ally_info.ChildCount);
        Assert.Equal(7, StaticData.StatLevels[StatType.armor]);
        Assert.Equal(3, StaticData.StatLevels[StatType.regenHp]);
        Assert.Equal(1, StaticData.StatLevels[StatType.health]);
        Assert.DoesNotContain(log, l => l.Contains("Default Load"));
    }

    [Fact]
    public void Missing_keys_beside_the_gold_take_their_own_defaults_with_a_line_each()
    {
        // The gold key alone marks the store as used, so Init does not take the full default load.
        // Each other key then falls back separately, and a missing level must become 1, not 0, for
        // the values, thresholds and prices below to come out right.
        Prefs.SetInt("GoldCurrent", 50);
        StaticData.Init();
        Assert.Equal(50, StaticData.GoldCurrent);
        Assert.Equal(1, StaticData.PlayerLevel);
        Assert.Equal(1, StaticData.HigestLevel);
        Assert.Equal(1, StaticData.StatLevels[StatType.health]);
        Assert.Equal(100, StaticData.GetStatValue(StatType.health));
        Assert.False(StaticData.TutorialCompleted);
        Assert.Equal(100, StaticData.ExpTotal);
        Assert.Equal(200, StaticData.GetUpgradePrice(StatType.health));
        Assert.Contains(log, l => l.Contains("PlayerLevel is missing"));
        Assert.DoesNotContain("Default Load", log);
    }

    [Fact]
    public void A_second_Init_keeps_what_is_in_memory_and_reads_nothing()
    {
        StaticData.Init();
        StaticData.GoldCurrent = 999;
        // A second read would bring in this 5, so 999 surviving shows that Init returned early.
        Prefs.SetInt("GoldCurrent", 5);
        StaticData.Init();
        Assert.Equal(999, StaticData.GoldCurrent);
    }

    [Fact]
    public void LoadDefault_keeps_the_ally_counts()
    {
        StaticData.Init();
        StaticData.ally_info.Init(3, 1);
        StaticData.GoldCurrent = 5000;
        // Gold goes back from 5000 to 200, but the ally counts are outside the defaults and are
        // written to the store as they stand.
        StaticData.LoadDefault();
        Assert.Equal(200, StaticData.GoldCurrent);
        Assert.Equal(3, StaticData.ally_info.AllyCount);
        Assert.Equal(3, Prefs.GetInt("AllyCount"));
    }

    [Fact]
    public void Of_two_clips_named_alike_the_first_loaded_is_kept()
    {
        var first = AudioClip.FromSamples("eat", new float[10]);
        var second = AudioClip.FromSamples("eat", new float[20]);
        var other = AudioClip.FromSamples("drink", new float[5]);
        // The repeated name comes last and must be skipped without an exception, leaving two
        // entries for three clips.
        StaticData.InitAudio(new[] { first, other, second });
        Assert.Same(first, StaticData.Audio["eat"]);
        Assert.Equal(2, StaticData.Audio.Count);
    }
}
