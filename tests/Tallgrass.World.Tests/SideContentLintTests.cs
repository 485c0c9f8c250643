/*
 * Tests quests and achievements on two levels. The authored tables must pass both Check, which
 * looks at the rows themselves, and AgainstMap, which looks up their places in the shared world.
 * Small files built by the helpers Quests and Kill then carry one fault each, and the returned
 * messages must name it. Load differs from these two in that it throws on bad text.
 */
using Tallgrass.Game;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Tests;

/// <summary>The quests and achievements as authored, and the faults their reader names.</summary>
public class SideContentLintTests
{
    [Fact]
    public void The_quests_are_written_right_and_stand_on_reachable_ground()
    {
        var f = QuestsTable.Table;
        // Comparing the messages instead of the count makes a failure print what is wrong with the
        // content.
        Assert.Empty(QuestsTable.Check(f).Select(e => e.Message));
        Assert.Empty(QuestsTable.AgainstMap(f, WorldMap.Shared).Select(e => e.Message));
        Assert.True(f.Quests.Count >= 20, $"{f.Quests.Count} quests");
        // Only these four actions are required to appear; the others may be missing from the
        // quests.
        foreach (var a in new[] { TaskAction.Kill, TaskAction.Eat, TaskAction.Reach, TaskAction.Bring })
            Assert.Contains(f.Quests, q => q.Action == a);
        // There must be a giver at level 0 and at least three at higher levels.
        Assert.Contains(f.Givers, g => g.Level == 0);
        Assert.True(f.Givers.Count(g => g.Level > 0) >= 3);
    }

    [Fact]
    public void The_achievements_cover_every_kind_and_every_spot_is_in_the_world()
    {
        var f = AchievementsTable.Table;
        Assert.Empty(AchievementsTable.Check(f).Select(e => e.Message));
        Assert.Empty(AchievementsTable.AgainstMap(f, WorldMap.Shared).Select(e => e.Message));
        Assert.True(f.Achievements.Count >= 24, $"{f.Achievements.Count} achievements");
        // The loop takes its values from the enum, so adding an achievement type fails this test
        // until some achievement uses it.
        foreach (var t in Enum.GetValues<AchievementType>()) Assert.Contains(f.Achievements, a => a.Type == t);
        // The steps of 10, 50 and 200 kills must each exist for a particular key; achievements
        // that count "all" kills don't satisfy them.
        foreach (int n in new[] { 10, 50, 200 }) Assert.Contains(f.Achievements, a => a.Type == AchievementType.Kill && a.Key != "all" && a.Value == n);
        Assert.True(f.Achievements.Count(a => a.Type == AchievementType.Find) >= 4);
    }

    /// <summary>
    /// Wraps one quest in a file with a single giver at level 0 near the start, so a test only has
    /// to spell out the quest row it is about.
    /// </summary>
    static QuestsFile Quests(QuestRow q) => new() { Quests = { q }, Givers = { new GiverRow { Level = 0, At = new PlaceRow { Near = "start" } } } };

    /// <summary>
    /// Each row pairs a quest with the field its message must mention. The Reach row leaves out its
    /// zone, and the Kill rows show that both an unknown key and "all" are refused for a quest.
    /// </summary>
    public static TheoryData<QuestRow, string> BadQuests => new()
    {
        { new QuestRow { Text = "x", Action = TaskAction.Kill, Key = "Unicorn", Count = 1, Reward = 1 }, "field \"key\"" },
        { new QuestRow { Text = "x", Action = TaskAction.Kill, Key = "all", Count = 1, Reward = 1 }, "field \"key\"" },
        { new QuestRow { Text = "x", Action = TaskAction.Kill, Key = "Wolf", Count = 0, Reward = 1 }, "field \"count\"" },
        { new QuestRow { Text = "x", Action = TaskAction.Reach, Reward = 1 }, "field \"zone\"" },
        { new QuestRow { Text = "x", Action = TaskAction.Sleep, Key = "Wolf", Count = 1, Reward = 1 }, "field \"action\"" },
        { new QuestRow { Text = "", Action = TaskAction.Eat, Key = "Wolf", Count = 1, Reward = 1 }, "field \"text\"" },
        { new QuestRow { Text = "x", Action = TaskAction.Eat, Key = "Wolf", Count = 1, Reward = 0 }, "field \"reward\"" },
    };

    [Theory]
    [MemberData(nameof(BadQuests))]
    public void A_bad_quest_row_is_named(QuestRow row, string field)
    {
        var bad = QuestsTable.Check(Quests(row));
        // Contains is used because Check may return several faults for one row; only the expected
        // one has to be among them.
        Assert.Contains(bad, e => e.Message.Contains(field));
    }

    [Fact]
    public void A_quest_place_off_the_map_is_named()
    {
        // The place name is looked up only by AgainstMap, so the message must repeat "Atlantis"
        // for an author to find it.
        var f = Quests(new QuestRow { Text = "x", Action = TaskAction.Reach, Zone = new PlaceRow { Near = "Atlantis" }, Radius = 5, Reward = 1 });
        Assert.Contains(QuestsTable.AgainstMap(f, WorldMap.Shared), e => e.Message.Contains("Atlantis"));
        // This text has a member "colour" and no zone, and Load must throw with the content file's
        // path in the message.
        var json = """{ "givers": [], "quests": [ { "text": "x", "action": "Reach", "radius": 5, "reward": 1, "colour": 3 } ] }""";
        var e = Assert.Throws<ContentException>(() => QuestsTable.Load(json));
        Assert.Contains("content/quests.json", e.Message);
    }

    /// <summary>
    /// Builds a kill achievement with its members filled in, leaving name and key to vary. Two
    /// calls with "A" give the duplicate-name case, and the key "Unicorn" gives the unknown-key
    /// case.
    /// </summary>
    static AchievementRow Kill(string name, string key = "Wolf") => new() { Name = name, Text = "t", Type = AchievementType.Kill, Key = key, Value = 10, Reward = 5 };

    /// <summary>
    /// Each row pairs a small file with part of the expected message. The faults reach beyond
    /// single fields: a repeated name, a spot that no achievement finds, and a level that doesn't
    /// exist.
    /// </summary>
    public static TheoryData<AchievementsFile, string> BadAchievements => new()
    {
        { new AchievementsFile { Achievements = { Kill("A"), Kill("A") } }, "must be unique" },
        { new AchievementsFile { Achievements = { Kill("B", "Unicorn") } }, "field \"key\"" },
        { new AchievementsFile { Achievements = { new AchievementRow { Name = "F", Text = "t", Type = AchievementType.Find, Spot = "Nowhere", Reward = 1 } } }, "field \"spot\"" },
        { new AchievementsFile { Spots = { new SpotRow { Name = "Lost", At = new PlaceRow { Near = "Base" } } } }, "found by no achievement" },
        { new AchievementsFile { Achievements = { new AchievementRow { Name = "P", Text = "t", Type = AchievementType.PassQuest, Value = 99, Reward = 1 } } }, "no level 99" },
        { new AchievementsFile { Achievements = { new AchievementRow { Name = "D", Text = "t", Type = AchievementType.Dead, Value = 0, Reward = 1 } } }, "field \"value\"" },
        { new AchievementsFile { Achievements = { new AchievementRow { Name = "Achivka", Text = "t", Type = AchievementType.Dead, Value = 1, Reward = 1 } } }, "store's own mark" },
    };

    [Theory]
    [MemberData(nameof(BadAchievements))]
    public void A_bad_achievement_row_is_named(AchievementsFile f, string problem)
    {
        Assert.Contains(AchievementsTable.Check(f), e => e.Message.Contains(problem));
    }

    [Fact]
    public void A_spot_off_the_map_is_named()
    {
        // X = 5000 is given as a plain coordinate rather than a named place, so this covers range
        // checking instead of name lookup.
        var f = new AchievementsFile { Spots = { new SpotRow { Name = "Far", At = new PlaceRow { X = 5000, Z = 0 } } } };
        Assert.Contains(AchievementsTable.AgainstMap(f, WorldMap.Shared), e => e.Message.Contains("Far"));
    }
}
