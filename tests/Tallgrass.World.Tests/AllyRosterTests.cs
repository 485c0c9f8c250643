using Tallgrass.World.Allies;

namespace Tallgrass.World.Tests;

public class AllyRosterTests
{
    /// <summary>
    /// The stored herd of every saved game names allies by their place in the roster. These are the rows
    /// players may already have tamed: the roster may grow at the end, but these stay first and in this order.
    /// </summary>
    static readonly string[] Stored = { "Sandy", "Shadow", "Frost", "Ember", "Stripe", "Mane", "Grey", "Dusk" };

    [Fact]
    public void The_shipped_roster_is_sound_and_keeps_its_order()
    {
        var roster = AllyRoster.Shared;
        Assert.True(roster.Count >= 8, $"{roster.Count} allies");
        Assert.Equal(Stored, roster.Take(Stored.Length).Select(r => r.Name));
        Assert.Empty(AllyRoster.Check(roster, AllyRoster.FileName));
        // The first six are the presets of the late levels: they must be able to keep up with the player.
        Assert.All(roster.Take(6), r => Assert.True(r.MoveSpeed >= 7f, r.Name));
    }

    const string Row = """
        { "name": "A", "kind": "Wolf", "hp": 10, "damage": 2, "moveSpeed": 7, "turnSpeed": 5, "attackRange": 2,
          "followRange": 4, "agrroTime": 5, "attackCd": 1, "regen": 1, "downTime": 10, "meet": { "level": 1, "ahead": 5, "right": 2 } }
        """;

    static string File(params string[] rows) => "// a comment, as the shipped file has\n{ \"allies\": [ " + string.Join(", ", rows) + " ] }";

    static readonly string Good = File(Row);

    [Theory]
    [InlineData("\"kind\": \"Wolf\"", "\"kind\": \"Dragon\"", "ally 0 (A): kind: 'Dragon' is not an animal kind")]
    [InlineData("\"kind\": \"Wolf\"", "\"kind\": \"Snake\"", "ally 0 (A): kind: Snake cannot walk with the herd")]
    [InlineData("\"hp\": 10", "\"hp\": -5", "ally 0 (A): hp: must be above 0")]
    [InlineData("\"level\": 1", "\"level\": 31", "ally 0 (A): meet.level: must be 0 to 30")]
    [InlineData("\"regen\": 1", "\"regen\": 1, \"coat\": { \"main\": \"red\" }", "ally 0 (A): coat.main: 'red' is not a #rrggbb colour")]
    [InlineData("\"regen\": 1", "\"regen\": 1, \"wings\": 2", "wings")]
    [InlineData("\"moveSpeed\": 7,", "", "moveSpeed")]
    [InlineData("\"hp\": 10", "\"hp\": \"ten\"", "(line 2)")]
    public void A_broken_row_is_refused_naming_the_file_row_and_field(string from, string to, string expected)
    {
        Assert.Equal("A", Assert.Single(AllyRoster.Parse(Good, "test.json")).Name);
        var bad = Good.Replace(from, to);
        Assert.NotEqual(Good, bad);
        var e = Assert.Throws<AllyRosterException>(() => AllyRoster.Parse(bad, "test.json"));
        Assert.StartsWith("test.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Two_allies_of_one_name_are_refused()
    {
        var e = Assert.Throws<AllyRosterException>(() => AllyRoster.Parse(File(Row, Row), "test.json"));
        Assert.Contains("ally 1 (A): name: used by an earlier ally", e.Message);
    }
}
