/*
 * Holds the wording of missions, quests and achievements to the rules in TextChecks, from both
 * sides. The first test runs the checks over the shipped tables and expects no complaint. The
 * others feed in texts that do not fit their records and expect a complaint that names the row and
 * the reason; a few cases fit and must pass. Missions are altered as JSON and loaded again through
 * LevelsTable, while quests and achievements are built in memory.
 */
using System.Text.Json.Nodes;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Tests;

/// <summary>Every mission, quest and achievement says what counts and where, and counts what it says.</summary>
public class TextTruthLintTests
{
    /// <summary>
    /// Only the messages are selected, so a failing assertion prints the complaints themselves.
    /// </summary>
    [Fact]
    public void Every_text_says_what_its_record_counts()
    {
        Assert.Empty(TextChecks.Missions(LevelsTable.All, WorldMap.Shared).Select(e => e.Message));
        Assert.Empty(TextChecks.Quests(QuestsTable.Table, WorldMap.Shared).Select(e => e.Message));
        Assert.Empty(TextChecks.Achievements(AchievementsTable.Table).Select(e => e.Message));
    }

    // level, field to change, new value, part of the fault
    public static TheoryData<int, string, string, string> Lies() => new()
    {
        // an eat mission without a zone counts any meal: naming a kind is a lie
        { 3, "text", "Catch and eat 2 mice", "names mice, but every meal counts" },
        // a hunt of boars counts only boars
        { 2, "text", "Bite down 3 wolves", "Boar is what counts" },
        { 2, "text", "Bite down 5 boars", "names 5, but the count is 3" },
        // a place named where the zone is not
        { 1, "text", "Walk to the base: follow the arrow", "names the base, but its zone is at start" },
        { 1, "text", "Walk to the meadow: follow the arrow", "" },
        { 9, "text", "Kill 4 snakes in the stony hollow", "" },
        // walking in completes a Reach, carried or not
        { 7, "text", "Carry a kill back to the base before time runs out", "says \"carry\"" },
        { 4, "text", "Walk to the pond", "won by drinking" },
    };

    /// <summary>
    /// Each case changes one field of one mission and leaves the rest of the table as shipped.
    /// Cases therefore lean on the shipped records: "Bite down 5 boars" is a lie only while level 2
    /// counts 3. Changing that record in the levels file means changing its cases in Lies too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lies))]
    public void A_mission_whose_text_says_what_does_not_count_is_named(int level, string field, string value, string fault)
    {
        // Parsed anew for each case, so an edit never reaches the next one.
        var table = JsonNode.Parse(ContentFiles.Read(ContentFiles.Levels))!;
        // The level number serves as the index into the array, so the table must stay in level
        // order from 0.
        table["levels"]![level]!["mission"]![field] = value;
        var bad = TextChecks.Missions(LevelsTable.Load(table.ToJsonString()).Levels, WorldMap.Shared);
        // An empty fault marks a text that is true in other words; the whole table must then pass.
        if (fault.Length == 0) { Assert.Empty(bad); return; }
        // Exactly one complaint may contain the fault; complaints with other wording do not fail
        // the case.
        var e = Assert.Single(bad, e => e.Problem.Contains(fault));
        Assert.Equal($"#{level} (level {level})", e.Row);
        Assert.Equal("text", e.Field);
    }

    [Fact]
    public void A_quest_or_achievement_that_names_the_wrong_kind_or_place_is_named()
    {
        // Each row has one mismatch: the kind of prey, a kind named for eating, a verb that the
        // action does not count, and a place other than the zone's.
        var quests = new QuestsFile
        {
            Quests =
            {
                new QuestRow { Text = "Catch 3 mice", Action = Game.TaskAction.Kill, Key = "Mouse", Count = 3, Reward = 1 },
                new QuestRow { Text = "Eat 2 zebras", Action = Game.TaskAction.Eat, Key = "Zebra", Count = 2, Reward = 1 },
                new QuestRow { Text = "Drink at the far pond", Action = Game.TaskAction.Reach, Zone = new PlaceRow { Near = "Pond2" }, Radius = 20, Reward = 1 },
                new QuestRow { Text = "Hunt 2 wolves in the swamp", Action = Game.TaskAction.Kill, Key = "Wolf", Count = 2, Zone = new PlaceRow { Near = "Forest" }, Radius = 20, Reward = 1 },
            },
        };
        // Each assertion looks for the row's own words and the reason in the same message, so a
        // complaint about another row cannot satisfy it.
        var q = TextChecks.Quests(quests, WorldMap.Shared).Select(e => e.Message).ToList();
        Assert.Contains(q, m => m.Contains("Catch 3 mice") && m.Contains("small game"));
        Assert.Contains(q, m => m.Contains("Eat 2 zebras") && m.Contains("every meal counts"));
        Assert.Contains(q, m => m.Contains("Drink at the far pond") && m.Contains("\"drink\""));
        Assert.Contains(q, m => m.Contains("in the swamp") && m.Contains("its zone is at Forest"));

        // The same for achievements, found by Name: one kind named where the complaint must speak
        // of small game, a key of "all" that the text leaves unsaid, and a time counted whether
        // the animal is held or not.
        var achievements = new AchievementsFile
        {
            Achievements =
            {
                new AchievementRow { Name = "Mouser", Text = "Catch 10 mice", Type = Game.AchievementType.Kill, Key = "Mouse", Value = 10, Reward = 1 },
                new AchievementRow { Name = "Hunter", Text = "Kill 10 animals", Type = Game.AchievementType.Kill, Key = "all", Value = 10, Reward = 1 },
                new AchievementRow { Name = "Hold on", Text = "Hold an animal for a minute", Type = Game.AchievementType.TimeGrap, Key = "all", Value = 1, Reward = 1 },
            },
        };
        var a = TextChecks.Achievements(achievements).Select(e => e.Message).ToList();
        Assert.Contains(a, m => m.Contains("Mouser") && m.Contains("small game"));
        Assert.Contains(a, m => m.Contains("Hunter") && m.Contains("does not say so"));
        Assert.Contains(a, m => m.Contains("Hold on") && m.Contains("held or not"));
    }
}
