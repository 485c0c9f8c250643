/*
 * Runs the authored levels through CampaignChecks, then damages copies of the table to see that
 * the right fault comes back. A damaged case parses the levels text into a JSON tree, edits one
 * spot, writes it out and gives it to LevelsTable.Load. CampaignChecks.All judges the missions and
 * containers, AgainstMap judges places on WorldMap.Shared, and ForLevel gives one level's message
 * or null. The cases name levels and animals by position, so reordering the authored table means
 * changing them too.
 */
using System.Text.Json.Nodes;
using Tallgrass.Game;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Tests;

/// <summary>The campaign as authored: one mission per level, every action, places on the map, and the faults the reader names.</summary>
public class CampaignLintTests
{
    /// <summary>
    /// The loaded table itself, not a copy: tests read it, and do their damage on JSON trees
    /// instead.
    /// </summary>
    static IReadOnlyList<LevelRow> Levels => LevelsTable.All;

    [Fact]
    public void Every_mission_and_container_is_written_right()
    {
        // CampaignChecks takes a whole file, so the loaded rows are wrapped in one. Comparing
        // messages rather than counts makes a failure print the faults.
        var f = new LevelsFile();
        f.Levels.AddRange(Levels);
        Assert.Empty(CampaignChecks.All(f).Select(e => e.Message));
        for (int l = 0; l < Levels.Count; l++) Assert.Null(CampaignChecks.ForLevel(f, WorldMap.Shared, l));
    }

    [Fact]
    public void Every_place_of_the_campaign_is_on_ground_the_player_can_reach()
    {
        Assert.Empty(CampaignChecks.AgainstMap(Levels, WorldMap.Shared).Select(e => e.Message));
    }

    [Fact]
    public void The_campaign_holds_what_a_campaign_needs()
    {
        Assert.True(Levels.Count > 1, "a campaign of one level");
        // Comes before the checks below, which read Mission without testing for null.
        Assert.All(Levels, l => Assert.NotNull(l.Mission));
        // Walks the enum, so a new action fails here until some level uses it.
        foreach (var action in Enum.GetValues<TaskAction>())
            Assert.Contains(Levels, l => l.Mission!.Action == action);
        var timed = Levels.Where(l => l.Timed).ToList();
        Assert.True(timed.Count >= 5, $"{timed.Count} timed levels");
        // A limit a player can meet: at least a minute and a half per 100 m to the zone, or a few minutes to hunt.
        Assert.All(timed, l => Assert.InRange(l.Mission!.TimeLimit, 120f, 900f));
        // An exact list in table order: adding, dropping or moving a night level has to be matched
        // here.
        Assert.Equal(new[] { 6, 12, 17, 23, 28 }, Levels.Where(l => l.Night).Select(l => l.Number));
        // A level without a container gives null from the ?. chain, and "== true" counts that as
        // no young. Level 0 may lack one, as the next check allows.
        Assert.True(Levels.Count(l => l.Container?.Animals.Any(a => a.Role == PieceRole.Young) == true) >= 2);
        Assert.All(Levels.Where(l => l.Number > 0), l => Assert.NotNull(l.Container));
        // Rewards rise page by page.
        double Page(int p) => Levels.Where(l => l.Number > 10 * p && l.Number <= 10 * p + 10).Average(l => l.Mission!.Reward);
        // Page(0) averages levels 1 to 10, Page(1) 11 to 20 and Page(2) 21 to 30; level 0 belongs
        // to none. Equal averages fail, and a page with no levels makes Average throw.
        Assert.True(Page(0) < Page(1) && Page(1) < Page(2));
        // Each level starts at a place of its own.
        Assert.Equal(Levels.Count, Levels.Select(l => (l.Start!.X, l.Start.Z)).Distinct().Count());
        Assert.Equal(TaskAction.KillThemAll, Levels[0].Mission!.Action);
    }

    [Fact]
    public void The_levels_that_drink_or_lead_a_young_are_finished_by_doing_so()
    {
        // DrinkMissionLevel is a constant in PlayerController used as an index here, so moving the
        // drinking level in the table means changing it as well.
        Assert.Equal(TaskAction.Take, Levels[PlayerController.DrinkMissionLevel].Mission!.Action);
        Assert.False(Levels[PlayerController.DrinkMissionLevel].Mission!.TakeHere);
        foreach (var l in Levels.Where(l => l.Container?.Animals.Any(a => a.Role == PieceRole.Young) == true))
        {
            // Single demands exactly one mother beside the young. The mission finds her by name,
            // so renaming her in the container alone breaks the level.
            var mother = l.Container!.Animals.Single(a => a.Role == PieceRole.Mother);
            Assert.Equal(mother.Name, l.Mission!.Target);
        }
    }

    /// <summary>
    /// The row label joins the position in the list and the level's own number. Some cases break
    /// one value against another: asking for 9 Boar is a fault because the container holds 6,
    /// though 9 is a fine count by itself.
    /// </summary>
    public static TheoryData<Action<JsonNode>, string, string, string> Broken() => new()
    {
        // break it, row, field, part of the problem
        { t => Level(t, 2)["mission"]!["key"] = "Dragon", "#2 (level 2)", "mission.key", "\"Dragon\" is not a kind" },
        { t => Level(t, 2)["mission"]!["count"] = 0, "#2 (level 2)", "mission.count", "above 0 for Kill" },
        { t => Level(t, 1)["mission"]!.AsObject().Remove("zone"), "#1 (level 1)", "mission.zone", "Reach needs a zone" },
        { t => Level(t, 1)["mission"]!["radius"] = 0, "#1 (level 1)", "mission.radius", "radius above 0" },
        { t => Level(t, 5).AsObject().Remove("mission"), "#5 (level 5)", "mission", "exactly one mission" },
        { t => Level(t, 7)["mission"]!.AsObject().Remove("timeLimit"), "#7 (level 7)", "mission.timeLimit", "time limit above 0" },
        { t => Level(t, 8)["mission"]!["timeLimit"] = 60, "#8 (level 8)", "mission.timeLimit", "only timed levels" },
        { t => Level(t, 9)["mission"]!["reward"] = 0, "#9 (level 9)", "mission.reward", "above 0" },
        { t => Level(t, 14)["mission"]!["target"] = "Nobody", "#14 (level 14)", "mission.target", "not an animal of this level" },
        { t => Level(t, 10)["container"]!["animals"]![0]!["role"] = "Wild", "#10 (level 10)", "container.animals", "carcass to carry" },
        { t => Level(t, 12)["container"]!["animals"]![0]!["kind"] = "Griffin", "#12 (level 12)", "container.animals[0].kind", "not a pool kind" },
        { t => Level(t, 12)["mission"]!["action"] = "Swim", "#12 (level 12)", "mission.action", "" },
        { t => Level(t, 13)["mission"]!["key"] = "all", "#13 (level 13)", "mission.key", "only counts for Kill and Save" },
        { t => Level(t, 15)["mission"]!["takeHere"] = false, "#15 (level 15)", "mission.takeHere", "drinking" },
        { t => Level(t, 18)["container"]!["animals"]!.AsArray().RemoveAt(0), "#18 (level 18)", "container.animals", "needs its mother" },
        { t => Level(t, 2)["mission"]!["count"] = 9, "#2 (level 2)", "container.animals", "9 Boar wanted but the level holds 6" },
        { t => Level(t, 13)["container"]!["animals"]![0]!["kind"] = "Boar", "#13 (level 13)", "container.animals", "3 Zebra wanted but the level holds 0" },
        { t => Level(t, 30)["mission"]!["key"] = "Rhinoceros", "#30 (level 30)", "mission.target", "\"Old lion\" is a Lion, not a Rhinoceros" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_mission_is_named_by_file_level_and_field(Action<JsonNode> breakIt, string row, string field, string problem)
    {
        // Parsed afresh for each case, so one case's damage does not reach the next.
        var table = JsonNode.Parse(ContentFiles.Read(ContentFiles.Levels))!;
        breakIt(table);
        // Stays null when Load throws, which later tells the test that there are no levels to ask
        // about.
        LevelsFile? file = null;
        // Filled either by what Load throws or by the first fault from All. If the damage goes
        // unnoticed, First throws a different exception, which the catch lets through to fail the
        // test.
        ContentException e;
        // A value the reader cannot take (an unknown action) fails the file; the rest fail their level.
        try { file = LevelsTable.Load(table.ToJsonString()); e = CampaignChecks.All(file).First(); }
        catch (ContentException thrown) { e = thrown; }
        Assert.Equal(ContentFiles.Levels, e.File);
        Assert.Equal(row, e.Row);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        // The game refuses that level with the same line, and only that one.
        if (file == null) return;
        // Takes the number back out of the label: "#12 (level 12)" leaves "12)" after the split,
        // then 12.
        int level = int.Parse(row.Split("level ")[1].TrimEnd(')'));
        Assert.Equal(e.Message, CampaignChecks.ForLevel(file, WorldMap.Shared, level));
        // Asks about an undamaged neighbour: level 1, or level 2 when level 1 is the broken one.
        Assert.Null(CampaignChecks.ForLevel(file, WorldMap.Shared, level == 1 ? 2 : 1));
    }

    // place, field, part of the problem
    [Theory]
    [InlineData("{\"near\": \"Atlantis\"}", "mission.zone", "not a place of the map")]
    [InlineData("{\"x\": 900, \"z\": 0}", "mission.zone", "not on ground the player can reach")]
    [InlineData("{\"near\": \"Pond1\"}", "mission.zone", "not on ground the player can reach")]   // all water within 12 m
    [InlineData("{\"near\": \"Pond1\", \"dx\": 14}", "mission.zone", "")]   // over water, but its edge is dry
    [InlineData("{\"dx\": 4}", "mission.zone", "needs \"near\"")]
    [InlineData("{\"near\": \"start\", \"dz\": 30}", "mission.zone", "its zone is 18 m from the start: at least 40 m")]
    public void A_zone_must_be_somewhere_the_player_can_go(string place, string field, string problem)
    {
        var table = JsonNode.Parse(ContentFiles.Read(ContentFiles.Levels))!;
        // Replaces the whole zone of level 1, so nothing of the authored place remains. The start
        // case shows that distance is taken to the zone's edge: 30 m away is reported as 18 m, 12
        // less for the radius.
        Level(table, 1)["mission"]!["zone"] = JsonNode.Parse(place);
        var file = LevelsTable.Load(table.ToJsonString());
        var bad = CampaignChecks.AgainstMap(file.Levels, WorldMap.Shared);
        // An empty problem marks a place that must be accepted.
        if (problem.Length == 0) { Assert.Empty(bad); return; }
        // Single also proves that one bad place raises one fault and that no other level is
        // blamed.
        var e = Assert.Single(bad);
        Assert.Equal("#1 (level 1)", e.Row);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    // level, zone, part of the problem
    [Theory]
    // any den puts the player to sleep, so the arrow shows the nearest
    [InlineData(6, "{\"near\": \"Den4\"}", "Den2 is nearer the start than Den4")]
    [InlineData(6, "{\"near\": \"Den2\", \"dx\": 60}", "a sleep zone stands at a den")]
    [InlineData(23, "{\"near\": \"Den1\", \"dx\": 2}", "")]
    // a hunt's kills count inside its zone, where its animals must wait
    [InlineData(9, "{\"near\": \"start\", \"dx\": -10, \"dz\": 80}", "4 Snake wanted inside the zone but 0 of the level's own wait there")]
    [InlineData(9, "{\"near\": \"start\", \"dx\": -60, \"dz\": 110}", "4 Snake wanted inside the zone but 0")]
    [InlineData(9, "{\"near\": \"start\", \"dx\": -61, \"dz\": 80}", "")]
    public void A_zone_stands_where_its_mission_is_done(int level, string place, string problem)
    {
        var table = JsonNode.Parse(ContentFiles.Read(ContentFiles.Levels))!;
        // The zone moves but the level's animals stay where they were. That is how the hunt cases
        // fail: at dx -10 the snakes are left outside, while dx -61 with the same dz takes in
        // enough of them.
        Level(table, level)["mission"]!["zone"] = JsonNode.Parse(place);
        var bad = CampaignChecks.AgainstMap(LevelsTable.Load(table.ToJsonString()).Levels, WorldMap.Shared);
        if (problem.Length == 0) { Assert.Empty(bad); return; }
        var e = Assert.Single(bad);
        Assert.Equal($"#{level} (level {level})", e.Row);
        Assert.Equal("mission.zone", e.Field);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_lost_young_is_led_some_way_home()
    {
        var table = JsonNode.Parse(ContentFiles.Read(ContentFiles.Levels))!;
        // With no dz, the offset of 20 is the whole distance from the start, which is the number
        // the message must give.
        Level(table, 18)["container"]!["animals"]![1]!["at"] = JsonNode.Parse("{\"near\": \"start\", \"dx\": 20}");
        var e = Assert.Single(CampaignChecks.AgainstMap(LevelsTable.Load(table.ToJsonString()).Levels, WorldMap.Shared));
        Assert.Equal("#18 (level 18)", e.Row);
        Assert.Contains("the mother is 20 m from the start", e.Problem);
    }

    /// <summary>
    /// Picks by position in the array. That equals the level number because LevelsTable.Check
    /// refuses a row whose number differs from its place.
    /// </summary>
    static JsonNode Level(JsonNode t, int n) => t["levels"]![n]!;
}
