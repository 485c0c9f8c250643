using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Tallgrass.World.Content;

/// <summary>
/// The data files of content/ at the repository root, built into this assembly, so the game, the bench,
/// the tests and the tools all read the same bytes wherever they run.
/// </summary>
public static partial class ContentFiles
{
    public const string Animals = "content/animals.json";
    public const string Levels = "content/levels.json";
    public const string Allies = "content/allies.json";
    public const string Opening = "content/opening.json";
    public const string Quests = "content/quests.json";
    public const string Achievements = "content/achievements.json";
    public const string Prizes = "content/prizes.json";
    public const string Links = "content/links.json";

    /// <summary>Reads and checks every table now; a fault is thrown as a <see cref="ContentException"/>.</summary>
    public static void LoadAll()
    {
        _ = AnimalTable.Table;
        _ = LevelsTable.All;
        _ = OpeningTable.Table;
        _ = QuestsTable.Table;
        _ = AchievementsTable.Table;
        _ = PrizesTable.Table;
        _ = LinksTable.Table;
    }

    /// <summary>The text of a content file as built in.</summary>
    public static string Read(string file)
    {
        using var stream = typeof(ContentFiles).Assembly.GetManifestResourceStream(file)
            ?? throw new ContentException(file, null, null, "not built into " + typeof(ContentFiles).Assembly.GetName().Name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Parses one file; a malformed value names its row (by index and key) and field.</summary>
    public static T Parse<T>(string file, string text, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(text, type) ?? throw new ContentException(file, null, null, "empty");
        }
        catch (JsonException e)
        {
            var (row, field) = Locate(text, e.Path);
            // The reader's own message repeats the path; keep its first sentence.
            string why = e.Message.Split(". Path:")[0];
            throw new ContentException(file, row, field, why + (e.LineNumber is long l ? $" (line {l + 1})" : ""));
        }
    }

    [GeneratedRegex(@"^\$\.(\w+)\[(\d+)\]\.?(.*)$")]
    private static partial Regex RowPath();

    /// <summary>"$.species[3].shape.main" → row "#3 (Crocodile)", field "shape.main".</summary>
    static (string? Row, string? Field) Locate(string text, string? path)
    {
        if (path == null) return (null, null);
        var m = RowPath().Match(path);
        if (!m.Success) return (null, path.TrimStart('$', '.'));
        int index = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        string? name = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var rows = doc.RootElement.GetProperty(m.Groups[1].Value);
            if (index < rows.GetArrayLength())
            {
                var r = rows[index];
                if (r.TryGetProperty("key", out var k)) name = k.ToString();
                else if (r.TryGetProperty("level", out var l)) name = "level " + l;
                else if (r.TryGetProperty("name", out var nm)) name = nm.ToString();
            }
        }
        catch (Exception) { /* the text does not even parse: the index is all there is */ }
        return (RowName(index, name), m.Groups[3].Value.Length > 0 ? m.Groups[3].Value : null);
    }

    public static string RowName(int index, string? name) => name == null ? $"#{index}" : $"#{index} ({name})";

    internal static Assembly Assembly => typeof(ContentFiles).Assembly;
}
