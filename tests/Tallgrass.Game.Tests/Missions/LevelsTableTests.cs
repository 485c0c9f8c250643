using Tallgrass.Engine;
using Tallgrass.World.Content;

namespace Tallgrass.Game.Tests.Missions;

/// <summary>Everything the game counts in levels comes from content/levels.json: a row more or less needs no code.</summary>
public class LevelsTableTests : GameTest
{
    [Fact]
    public void The_rules_take_the_number_of_levels_their_locks_herds_and_quest_givers_from_the_levels_table()
    {
        var rows = LevelsTable.All;
        Assert.Equal(rows.Count - 1, LevelRules.MaxLevel);
        Assert.Equal(LevelRules.MaxLevel, StaticData.MaxLevel);
        Assert.Equal((1, LevelRules.MaxLevel), (StaticData.HigestLevelKey.Min, StaticData.HigestLevelKey.Max));
        Assert.Equal(rows.Select(r => r.Free), rows.Select(r => LevelRules.IsFree(r.Number)));
        Assert.Equal(rows.Select(r => r.Allies?.Tamed ?? 0), rows.Select(r => AllyController.PresetCount(r.Number)));
        Assert.All(rows, r => Assert.InRange(AllyController.PresetCount(r.Number), 0, AllyRoster.Shared.Count));
        Assert.Equal(rows.SelectMany(r => (r.QuestGivers ?? []).Select(_ => r.Number)), QuestsTable.Table.Givers.Select(g => g.Level));
        Assert.Contains(QuestsTable.Table.Givers, g => g.Level == 0);
    }

    // A table of more rows than the game ships with: each level opens by winning the one before, up to the table's last.
    [Theory]
    [InlineData(30, 31)]
    [InlineData(31, 32)]
    [InlineData(32, 32)]
    public void With_a_longer_levels_table_winning_opens_the_next_level_up_to_its_last(int won, int opened)
    {
        GameSession.Begin(rt, new GameSession(new LaunchSettings(), Enumerable.Repeat(false, 33)));
        StaticData.MissionLevel = won;
        var g = MiniGame.Build(rt);
        StaticData.HigestLevel = won;
        g.task.Win();
        Assert.Equal(opened, StaticData.HigestLevel);
        Assert.Equal(opened, Prefs.GetInt("HigestLevel"));
        Assert.True(LevelLocks.IsPlayable(opened));
        StaticData.Load();
        Assert.Equal(opened, StaticData.HigestLevel);
    }
}
