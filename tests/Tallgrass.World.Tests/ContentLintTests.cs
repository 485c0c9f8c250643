/*
 * Checks the species, levels and opening tables in two ways. The shipped tables must be free of
 * faults and match the files in the repository character for character. Then each case in Broken
 * edits a parsed copy of one table, and the loader for that table must throw a ContentException
 * naming the file, row and field. Row and Level find the spot to damage, by key for species and by
 * position for levels.
 */
using System.Text.Json.Nodes;
using Tallgrass.World.Content;

namespace Tallgrass.World.Tests;

/// <summary>The content tables as the game reads them, and the faults the reader must name (file, row, field).</summary>
public class ContentLintTests
{
    [Fact]
    public void The_species_and_levels_tables_have_no_faults()
    {
        // Parse followed by Check, rather than Load, because Load throws at a fault while Check
        // hands back a list, so one failing run can show the faults of both tables together.
        var species = ContentFiles.Parse(ContentFiles.Animals, ContentFiles.Read(ContentFiles.Animals), ContentJson.Default.AnimalFile);
        var levels = ContentFiles.Parse(ContentFiles.Levels, ContentFiles.Read(ContentFiles.Levels), ContentJson.Default.LevelsFile);
        // Made into a list because it is read twice, for the count and for the message.
        var faults = AnimalTable.Check(species, ContentFiles.Animals, out _).Concat(LevelsTable.Check(levels, ContentFiles.Levels)).Select(e => e.Message).ToList();
        Assert.True(faults.Count == 0, "content faults:\n" + string.Join("\n", faults));
        // The files in content/ are the ones built in.
        _ = OpeningTable.Table;
        // Plain text comparison, so even a changed comment or line ending counts as a difference.
        // The opening table gets no Check call in this test; reading OpeningTable.Table just above
        // makes it load.
        foreach (var file in new[] { ContentFiles.Animals, ContentFiles.Levels, ContentFiles.Opening })
            Assert.Equal(File.ReadAllText(Path.Combine(SoundTests.RepoRoot(), file)), ContentFiles.Read(file));
    }

    /// <summary>
    /// A null row means the fault belongs to the whole file, such as a species with no row at all.
    /// Labels are built from the damaged data: Wolf's row given the key "Lion" is reported as "#4
    /// (Lion)".
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string?, string, string> Broken() => new()
    {
        // file, break it, row, field, part of the problem
        { ContentFiles.Animals, t => Row(t, "Lion")["type"] = "Unicorn", "#2 (Lion)", "type", "\"Unicorn\" is not a kind of the game" },
        { ContentFiles.Animals, t => Row(t, "Wolf")["key"] = "Lion", "#4 (Lion)", "key", "already a row" },
        { ContentFiles.Animals, t => Row(t, "Zebra")["big"]!["Beach"] = new JsonArray(0), "#0 (Zebra)", "big.Beach", "not a kind of ground" },
        { ContentFiles.Animals, t => Row(t, "Boar")["big"]!["Grassland"] = new JsonArray(0), "#7 (Boar)", "big.Grassland", "lot 0 is also Zebra's" },
        { ContentFiles.Animals, t => Row(t, "Hippo")["shape"]!["main"] = "brown", "#9 (Hippo)", "shape.main", "not a colour" },
        { ContentFiles.Animals, t => Row(t, "Snake")["shape"]!["wings"] = 2, "#5 (Snake)", "shape.wings", "wings" },
        { ContentFiles.Animals, t => Row(t, "Elephant")["npc"]!["maxHp"] = 0, "#1 (Elephant)", "npc.maxHp", "above 0" },
        { ContentFiles.Animals, t => Row(t, "Rhinoceros")["npc"]!["aggroRange"] = 31, "#8 (Rhinoceros)", "npc.aggroRange", "below calmDownDistance" },
        { ContentFiles.Animals, t => Row(t, "Lion")["npc"]!["fleeRange"] = 6, "#2 (Lion)", "npc.fleeRange", "only a timid kind" },
        { ContentFiles.Animals, t => Row(t, "Mouse")["npc"]!["fleeRange"] = 20, "#6 (Mouse)", "npc.fleeRange", "below calmDownDistance" },
        { ContentFiles.Animals, t => Row(t, "Rat")["voice"]!["seed"] = 1000, "#11 (Rat)", "voice.seed", "overlaps" },
        { ContentFiles.Animals, t => t["player"] = "Dragon", null, "player", "\"Dragon\" is not a row" },
        { ContentFiles.Animals, t => AnimalRow(t).RemoveAt(10), null, "species", "\"Human\" has no row" },
        { ContentFiles.Levels, t => Level(t, 3).AsObject().Remove("start"), "#3 (level 3)", "start", "every level needs a start point" },
        { ContentFiles.Levels, t => Level(t, 7)["level"] = 8, "#7 (level 8)", "level", "should be level 7" },
        { ContentFiles.Levels, t => Level(t, 9)["start"]!["x"] = 900, "#9 (level 9)", "start", "outside the walls" },
        { ContentFiles.Levels, t => Level(t, 2)["night"] = "dark", "#2 (level 2)", "night", "" },
        { ContentFiles.Opening, t => t["calmSeconds"] = -5, null, "calmSeconds", "0 to 600" },
        { ContentFiles.Opening, t => t["freshProfileCalmSeconds"] = 10, null, "freshProfileCalmSeconds", "at least calmSeconds" },
        { ContentFiles.Opening, t => t["keepAway"] = "far", null, "keepAway", "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_row_is_named_by_file_row_and_field(string file, Action<JsonNode> breakIt, string? row, string field, string problem)
    {
        // Comments have to be skipped because JsonNode.Parse refuses them by default; the text
        // written back for the loader has none.
        var table = JsonNode.Parse(ContentFiles.Read(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        breakIt(table);
        string text = table.ToJsonString();
        var e = Assert.Throws<ContentException>(() =>
        {
            // The file name picks the loader, and whatever is neither Animals nor Opening goes to
            // LevelsTable. A case for a new table needs a branch here.
            if (file == ContentFiles.Animals) AnimalTable.Load(text);
            else if (file == ContentFiles.Opening) OpeningTable.Load(text);
            else LevelsTable.Load(text);
        });
        Assert.Equal(file, e.File);
        Assert.Equal(row, e.Row);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        // The message has to open with the file name, so that a printed fault shows where to look.
        Assert.StartsWith(file, e.Message);
    }

    /// <summary>
    /// Returns the whole species array, not one row, which lets a case remove an entry by index.
    /// </summary>
    static JsonArray AnimalRow(JsonNode t) => t["species"]!.AsArray();
    /// <summary>
    /// Single throws when the key is missing or doubled, so a row must be fetched before an edit
    /// that changes its key.
    /// </summary>
    static JsonNode Row(JsonNode t, string key) => AnimalRow(t).Single(r => (string?)r!["key"] == key)!;
    /// <summary>
    /// Goes by position and not by the "level" value, so it still finds a row whose number has been
    /// damaged.
    /// </summary>
    static JsonNode Level(JsonNode t, int n) => t["levels"]![n]!;
}
