using System.Text.Json.Nodes;
using Tallgrass.World.Content;

namespace Tallgrass.World.Tests;

public class AllyRosterTests
{
    /// <summary>
    /// Every saved game names its tamed allies by their place in the roster. These rows may already be in
    /// players' herds: the roster may grow at the end, but these stay first and in this order.
    /// </summary>
    static readonly string[] Stored = { "Sandy", "Shadow", "Frost", "Ember", "Stripe", "Mane", "Grey", "Dusk" };

    [Fact]
    public void The_shipped_roster_has_no_faults_and_keeps_its_order()
    {
        var file = ContentFiles.Parse(ContentFiles.Allies, ContentFiles.Read(ContentFiles.Allies), ContentJson.Default.AllyRosterFile);
        Assert.Empty(AllyRoster.Check(file, ContentFiles.Allies).Select(e => e.Message));
        Assert.True(file.Allies.Count >= 8, $"{file.Allies.Count} allies");
        Assert.Equal(Stored, file.Allies.Take(Stored.Length).Select(r => r.Name));
        Assert.Equal(Stored, AllyRoster.Shared.Take(Stored.Length).Select(r => r.Name));
        Assert.Equal(File.ReadAllText(Path.Combine(SoundTests.RepoRoot(), ContentFiles.Allies)), ContentFiles.Read(ContentFiles.Allies));
        // The first six are the late levels' presets: they must keep up with a running player.
        Assert.All(file.Allies.Take(6), r => Assert.True(r.MoveSpeed >= 7f, r.Name));
    }

    public static TheoryData<Action<JsonNode>, string?, string, string> Broken() => new()
    {
        // break it, row, field, part of the problem
        { t => Row(t, 2)["kind"] = "Dragon", "#2 (Frost)", "kind", "\"Dragon\" is not a species" },
        { t => Row(t, 2)["kind"] = "Snake", "#2 (Frost)", "kind", "cannot walk with the herd" },
        { t => Row(t, 4)["name"] = "Sandy", "#4 (Sandy)", "name", "already a row" },
        { t => Row(t, 0)["hp"] = -5, "#0 (Sandy)", "hp", "above 0" },
        { t => Row(t, 1)["meet"]!["level"] = LevelsTable.Count, "#1 (Shadow)", "meet.level", "must be a level" }, // one past the last
        { t => Row(t, 6).AsObject().Remove("meet"), "#6 (Grey)", "meet", "a place to wait" },
        { t => Row(t, 3).AsObject().Remove("moveSpeed"), "#3 (Ember)", "moveSpeed", "above 0" },
        { t => Row(t, 1)["coat"]!["main"] = "black", "#1 (Shadow)", "coat.main", "not a colour" },
        { t => Row(t, 5)["wings"] = 2, "#5 (Mane)", "wings", "wings" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_row_is_named_by_file_row_and_field(Action<JsonNode> breakIt, string? row, string field, string problem)
    {
        var table = JsonNode.Parse(ContentFiles.Read(ContentFiles.Allies), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        breakIt(table);
        var e = Assert.Throws<ContentException>(() => AllyRoster.Load(table.ToJsonString()));
        Assert.Equal(ContentFiles.Allies, e.File);
        Assert.Equal(row, e.Row);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    static JsonNode Row(JsonNode t, int i) => t["allies"]![i]!;
}
