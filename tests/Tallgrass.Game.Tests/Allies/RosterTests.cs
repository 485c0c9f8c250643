/*
 * Checks which allies a level begins with and what is written back to Prefs. The starting herd
 * joins the level's presets with the stored list of ids, an id being an index into roster.allies,
 * and the child count adds babies. Start prepares level, store and counts, then builds the game,
 * and most tests read the roster straight after it without running a frame.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests.Allies;

public class RosterTests : GameTest
{
    /// <summary>
    /// Empty until Start runs, which fills it from the callback it hands to MiniGame.Build.
    /// </summary>
    AllyController roster = null!;

    /// <summary>
    /// The order matters: level, stored list and child count must be in place before Build, because
    /// the herd is restored and the babies are made during it. A null stored leaves the key unset
    /// altogether.
    /// </summary>
    MiniGame Start(int level = 1, string? stored = null, int children = 0, int allies = 6)
    {
        StaticData.MissionLevel = level;
        if (stored != null) Prefs.SetString(AllyController.TamedKey, stored);
        StaticData.Init();
        StaticData.ally_info.Init(0, children);
        return MiniGame.Build(rt, g => roster = Herd.Roster(g, allies));
    }

    [Fact]
    public void Nothing_stored_on_a_normal_level_tames_nothing_and_writes_nothing()
    {
        Start();
        Assert.Empty(Herd.TamedIds(roster));
        Assert.Empty(roster.babies);
        Assert.False(Prefs.HasKey(AllyController.TamedKey));
    }

    [Fact]
    public void Stored_ids_0_and_3_restore_exactly_those_and_taming_2_stores_0_2_3()
    {
        var g = Start(stored: "0,3");
        Assert.Equal(new[] { 0, 3 }, Herd.TamedIds(roster));
        Assert.Equal("0,3", Prefs.GetString(AllyController.TamedKey)); // restoring writes nothing
        roster.allies[2].AddToHerd();
        // The ids are written in ascending order, not in the order of taming: 2 came last but
        // stands between 0 and 3.
        Assert.Equal("0,2,3", Prefs.GetString(AllyController.TamedKey));
        Assert.DoesNotContain(log, l => l.Contains(AllyController.TamedKey));
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(11, 2)]
    [InlineData(14, 2)]
    [InlineData(19, 2)]
    [InlineData(21, 2)]
    [InlineData(16, 5)]
    [InlineData(25, 5)]
    [InlineData(30, 6)]
    [InlineData(1, 0)]
    [InlineData(15, 0)]
    public void Levels_start_with_their_preset_allies(int level, int preset)
    {
        // Eight allies, so that even the largest preset of 6 leaves id 7 wild for the taming
        // below.
        Start(level, allies: 8);
        Assert.Equal(Enumerable.Range(0, preset), Herd.TamedIds(roster));
        // The first taming in play stores the presets too.
        roster.allies[7].AddToHerd();
        // Level 5 gives "0,1,7", and level 1, with no presets, just "7".
        Assert.Equal(string.Join(",", Enumerable.Range(0, preset).Append(7)), Prefs.GetString(AllyController.TamedKey));
    }

    [Fact]
    public void Level_16_with_ids_0_and_1_lines_five_allies_up_behind_the_player()
    {
        var g = Start(16, stored: "0,1");
        var p = g.player.Transform;
        // The stored 0 and 1 are already among the five presets, so the two sources overlap and do
        // not add up to seven.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Herd.TamedIds(roster));
        for (int k = 0; k < 5; k++)
        {
            // A row 2 units behind the player and 1 up, centred on its back: k = 0 stands 2 to the
            // left, k = 2 straight behind, k = 4 2 to the right.
            var want = p.Position - 2f * p.Forward + (k - 2) * p.Right + Vector3.UnitY;
            Assert.True(Vector3.Distance(want, roster.allies[k].Transform.Position) < 1e-4f, $"ally {k}");
        }
        // Herd.Roster puts ally i at x = 20 * i, hence 100 for id 5.
        Assert.Equal(new Vector3(100, 0, 40), roster.allies[5].Transform.Position); // the untamed one stays put
        // Tamed twice (preset and store), each still answers a fight once and checks its range once.
        var npc = MiniGame.MakeNpc(hp: 1000);
        var first = roster.allies[0];
        g.Enter(npc);
        g.player.Attack();
        Assert.Same(npc, first.enemy);
        Assert.Single(rt.ActiveScene.Routines.NamesOf(first), n => n == "cr_CheckRange");
    }

    [Fact]
    public void A_child_count_of_two_makes_babies_of_allies_0_and_1_far_behind_the_player()
    {
        var g = Start(children: 2);
        var p = g.player.Transform;
        Assert.Equal(2, roster.babies.Count);
        for (int i = 0; i < 2; i++)
        {
            var b = roster.babies[i];
            Assert.True(b.ally && b.child_flag);
            Assert.True(roster.allies[i].child_flag);
            Assert.False(roster.allies[i].ally); // made from the ally whether or not it is tamed
            // Babies stand 50 units back and 10 apart: the first straight behind, the second 10 to
            // the right.
            var want = p.Position - 50f * p.Forward + 10f * i * p.Right;
            Assert.True(Vector3.Distance(want, b.Transform.Position) < 1e-4f, $"baby {i}");
        }
        Assert.False(roster.allies[2].child_flag);
    }

    [Fact]
    public void More_children_than_allies_make_one_baby_per_ally()
    {
        Start(children: 5, allies: 3);
        Assert.Equal(3, roster.babies.Count);
    }

    /// <summary>
    /// With six allies the valid ids are 0 to 5, so -1 and 99 are dropped, as is 2147483648, one
    /// more than an int holds. Spaces round a number are accepted, a plus sign or hex is not.
    /// Repeated ids and empty entries count as damage too, and several bad entries still give a
    /// single log line.
    /// </summary>
    [Theory]
    [InlineData("0,x,3", new[] { 0, 3 })]
    [InlineData("-1,2", new[] { 2 })]
    [InlineData("1,99,2147483648,4", new[] { 1, 4 })]
    [InlineData("2,2,2,1", new[] { 1, 2 })]
    [InlineData(",,5,", new[] { 5 })]
    [InlineData("+1, 3 ,0x2", new[] { 3 })]
    [InlineData("zebra;lion", new int[0])]
    public void A_damaged_stored_list_restores_what_can_be_read_with_one_log_line(string stored, int[] tamed)
    {
        Start(stored: stored);
        Assert.Equal(tamed, Herd.TamedIds(roster));
        Assert.Single(log, l => l.Contains(AllyController.TamedKey));
    }

    [Fact]
    public void An_over_long_stored_list_reads_its_first_part_only()
    {
        // About 4000 characters. The 5 at the very end must not be restored, which shows that
        // reading stops before it, while the many 3s tame one ally.
        var text = "1,4," + string.Concat(Enumerable.Repeat("3,", 2000)) + "5";
        Start(stored: text);
        Assert.Equal(new[] { 1, 3, 4 }, Herd.TamedIds(roster));
        Assert.Single(log, l => l.Contains(AllyController.TamedKey));
    }

    [Fact]
    public void Clearing_and_the_developer_full_herd_write_the_keys()
    {
        Start();
        roster.MaxAllies();
        Assert.Equal("0,1,2,3,4", Prefs.GetString(AllyController.TamedKey));
        Assert.Equal(3, Prefs.GetInt("ChildCount"));
        Assert.Equal(5, Prefs.GetInt("AllyCount"));
        roster.ClearAllyData();
        Assert.Equal("", Prefs.GetString(AllyController.TamedKey));
        Assert.Equal(0, Prefs.GetInt("ChildCount"));
        Assert.Equal(0, Prefs.GetInt("AllyCount"));
    }

    [Fact]
    public void The_run_report_counts_the_herd()
    {
        // Level 16 tames ids 0 to 4 and the child count adds one baby. The sixth ally stays wild
        // and is not counted, so alive is 5 + 1.
        Start(16, children: 1);
        var herd = (Dictionary<string, int>)RunReport.Build(1, 1, 1, 0)["herd"]!;
        Assert.Equal(5, herd["tamed"]);
        Assert.Equal(1, herd["children"]);
        Assert.Equal(6, herd["alive"]);
        Assert.Equal(5, herd["following"]); // the baby starts 50 behind
        Assert.Equal(0, herd["kills"]);
    }
}
