/*
 * Checks how progress is read from a damaged store, capped as it grows and written back. The tests
 * fill the preference store or the static progress directly, call Init to load, AddGold or AddExp
 * to change and Save to write, then compare the results. A bad value met on loading takes that
 * key's default with a log line, while one met on saving moves to the nearest end of its range.
 */
using Tallgrass.Engine;

namespace Tallgrass.Game.Tests.Core;

/// <summary>Progress read back from a damaged or crafted store: each key on its own, held to its range.</summary>
public class StoredProgressTests : GameTest
{
    static readonly string[] StatKeys = ["HealthLevel", "HungerLevel", "EnergyLevel", "DamageLevel", "ArmorLevel", "RegenHpLevel"];

    /// <summary>
    /// Stores values that mostly differ from the defaults, such as 5000 gold against 200, so a key
    /// that was wrongly reset stands out.
    /// </summary>
    void StoreGoodProgress()
    {
        Prefs.SetInt("GoldCurrent", 5000);
        Prefs.SetInt("GoldTotal", 40);
        Prefs.SetInt("PlayerLevel", 9);
        Prefs.SetInt("HigestLevel", 12);
        Prefs.SetInt("TutorialCompleted", 1);
        Prefs.SetInt("AllyCount", 2);
        Prefs.SetInt("ChildCount", 0);
        foreach (var k in StatKeys) Prefs.SetInt(k, 4);
        // Written after the loop so that it replaces the 4 given there: 11 still loads, while 12
        // is already out of range.
        Prefs.SetInt("DamageLevel", 11);
    }

    [Fact]
    public void A_bit_flipped_gold_key_costs_only_the_gold()
    {
        StoreGoodProgress();
        Prefs.DeleteKey("GoldCurrent");
        Prefs.SetInt("GoldCurrant", 5000); // one bit flipped in the name
        StaticData.Init();
        Assert.Equal(200, StaticData.GoldCurrent);
        Assert.Equal(9, StaticData.PlayerLevel);
        Assert.Equal(11, StaticData.StatLevels[StatType.damage]);
        Assert.Equal(12, StaticData.HigestLevel);
        Assert.Single(log, l => l.Contains("GoldCurrent"));
        Assert.DoesNotContain("Default Load", log);
    }

    public static TheoryData<string, int, int> OutOfRange => new()
    {
        // key, crafted value, what it loads as
        { "GoldCurrent", -5, 200 },
        { "GoldTotal", -1, 0 },
        { "PlayerLevel", 0, 1 },
        { "PlayerLevel", int.MinValue, 1 },
        { "HigestLevel", Tallgrass.World.Content.LevelsTable.MaxLevel + 1, 1 }, // past the levels table
        { "HigestLevel", 0, 1 },
        { "TutorialCompleted", 2, 0 },
        { "AllyCount", -1, 0 },
        { "ChildCount", -3, 0 },
        { "HealthLevel", -9, 1 },
        { "ArmorLevel", -17, 1 },
        { "EnergyLevel", -5, 1 },
        { "DamageLevel", 12, 1 },
        { "RegenHpLevel", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_takes_its_default_with_a_line_and_the_rest_is_kept(string key, int crafted, int loaded)
    {
        StoreGoodProgress();
        Prefs.SetInt(key, crafted);
        StaticData.Init();
        // Loading corrects the value in memory; Save then has to put the corrected value in the
        // store, which is where the next assert reads it.
        StaticData.Save();
        Assert.Equal(loaded, Prefs.GetInt(key));
        Assert.Single(log, l => l.Contains(key) && l.Contains("outside"));
        if (key != "GoldCurrent") Assert.Equal(5000, StaticData.GoldCurrent);
        if (key != "PlayerLevel") Assert.Equal(9, StaticData.PlayerLevel);
        // What the stats give stays sane: no zero health, no healing hits, no negative energy.
        foreach (var t in Enum.GetValues<StatType>()) Assert.True(StaticData.GetStatValue(t) > 0, $"{t} {StaticData.GetStatValue(t)}");
    }

    [Fact]
    public void A_value_of_the_wrong_type_takes_its_default()
    {
        StoreGoodProgress();
        Prefs.SetString("PlayerLevel", "nine");
        StaticData.Init();
        Assert.Equal(1, StaticData.PlayerLevel);
        Assert.Equal(5000, StaticData.GoldCurrent);
        Assert.Single(log, l => l.Contains("PlayerLevel is not a whole number"));
    }

    [Fact]
    public void Gold_and_experience_saturate_instead_of_wrapping()
    {
        StoreGoodProgress();
        // Ten below the top, so adding 1000 would wrap to a negative number in plain int
        // arithmetic; the sum has to stop at int.MaxValue.
        Prefs.SetInt("GoldCurrent", int.MaxValue - 10);
        StaticData.Init();
        StaticData.AddGold(1000);
        Assert.Equal(int.MaxValue, StaticData.GoldCurrent);
        Assert.Equal(int.MaxValue, Prefs.GetInt("GoldCurrent"));
        // int.MaxValue + int.MinValue is -1, which is held at 0.
        StaticData.AddGold(int.MinValue);
        Assert.Equal(0, StaticData.GoldCurrent);

        StaticData.PlayerLevel = int.MaxValue;
        // With the level already at its top, the experience must neither wrap nor be spent on
        // another level: both stay at int.MaxValue.
        StaticData.ExpCurrent = int.MaxValue - 1;
        StaticData.AddExp(500);
        Assert.Equal((int.MaxValue, int.MaxValue), (StaticData.PlayerLevel, StaticData.ExpCurrent));
        StaticData.Save();
        Assert.Equal(int.MaxValue, Prefs.GetInt("PlayerLevel"));
    }

    [Fact]
    public void Values_set_out_of_range_in_memory_are_held_to_the_range_when_written()
    {
        StaticData.Init();
        // Saving clamps instead of using defaults: -40 gold becomes 0 and not 200, and armor 30
        // becomes 11. Save also corrects the copy in memory, as the last assert shows.
        StaticData.GoldCurrent = -40;
        StaticData.StatLevels[StatType.armor] = 30;
        StaticData.HigestLevel = 99;
        StaticData.Save();
        Assert.Equal((0, 11, Tallgrass.World.Content.LevelsTable.MaxLevel), (Prefs.GetInt("GoldCurrent"), Prefs.GetInt("ArmorLevel"), Prefs.GetInt("HigestLevel")));
        Assert.Equal(0, StaticData.GoldCurrent);
    }

    [Fact]
    public void Restoring_a_backup_reads_its_progress_back_into_memory()
    {
        string dir = Directory.CreateTempSubdirectory("tallgrass-restore-").FullName;
        try
        {
            // Backups are files beside the save, so this test needs a store with a path instead of
            // the in-memory one.
            Prefs.Store = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName));
            Assert.False(StaticData.RestoreBackup());
            StaticData.Init();
            StaticData.AddGold(300); // 500
            Prefs.Store.Checkpoint();
            StaticData.AddGold(-450); // 50
            Prefs.Store.Checkpoint();
            // The restore must bring back the 500 of the first checkpoint, not the 50 that was
            // current at the second, and must refresh StaticData as well as the store.
            Assert.True(StaticData.RestoreBackup());
            Assert.Equal(500, StaticData.GoldCurrent);
        }
        finally { Directory.Delete(dir, true); }
    }
}
