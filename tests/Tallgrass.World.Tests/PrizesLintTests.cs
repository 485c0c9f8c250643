/*
 * Checks that the built-in prize table matches the repository's file, then that damaged copies of
 * it are refused. Each row of Broken edits a freshly parsed document, which is turned back into
 * text and loaded, so the real reader raises the fault.
 */
using System.Text.Json.Nodes;
using Tallgrass.World.Content;

namespace Tallgrass.World.Tests;

/// <summary>content/prizes.json as the game reads it, and the faults its reader must name.</summary>
public class PrizesLintTests
{
    [Fact]
    public void The_prize_table_reads_and_is_the_one_built_in()
    {
        var t = PrizesTable.Table;
        Assert.InRange(t.Prizes.Count, 2, PrizesTable.MaxPrizes);
        // At least one prize must pay nothing.
        Assert.Contains(t.Prizes, p => p.Count == 0);
        Assert.Equal(File.ReadAllText(Path.Combine(SoundTests.RepoRoot(), ContentFiles.Prizes)), ContentFiles.Read(ContentFiles.Prizes));
    }

    /// <summary>
    /// Each row holds an edit, the row label expected in the error (null where none is checked),
    /// the field, and a piece of the problem text. Labels count from zero: editing prizes[1] must
    /// report "#1".
    /// </summary>
    public static TheoryData<Action<JsonNode>, string?, string, string> Broken() => new()
    {
        { t => t["prizes"]![1]!["count"] = -5, "#1", "count", "0 to" },
        { t => t["prizes"]![0]!["chance"] = -1, "#0", "chance", "0 to" },
        { t => { foreach (var p in t["prizes"]!.AsArray()) p!["chance"] = 0; }, null, "prizes", "every chance is 0" },
        { t => t["prizes"] = new JsonArray(new JsonObject { ["count"] = 1, ["chance"] = 1 }), null, "prizes", "2 to" },
        { t => t["speed"] = 0, null, "speed", "1 to 20" },
        { t => t["formatTitle"]![1] = "You won gold", null, "formatTitle", "{0}" },
        { t => t["spinCurve"]![1]![0] = 0, "#1", "spinCurve", "rise" },
        { t => t["pitchCurve"]![0]![1] = 9, "#0", "pitchCurve", "values" },
        { t => t["prizes"]![0]!["colour"] = "red", null, "colour", "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_prize_file_names_its_row_and_field(Action<JsonNode> breakIt, string? row, string field, string problem)
    {
        // Parsed anew for each case, so one edit can't leak into the next.
        var doc = JsonNode.Parse(ContentFiles.Read(ContentFiles.Prizes), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        breakIt(doc);
        var e = Assert.Throws<ContentException>(() => PrizesTable.Load(doc.ToJsonString()));
        Assert.Equal(ContentFiles.Prizes, e.File);
        if (row != null) Assert.Equal(row, e.Row);
        // A missing field name is turned into empty text, so the assertion fails with a readable
        // message instead of a null error.
        Assert.Contains(field, e.Field ?? "");
        Assert.Contains(problem, e.Problem);
    }
}
