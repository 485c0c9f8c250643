using Tallgrass.Game;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Content;

/// <summary>content/quests.json: the side quests, with the givers that offer them (who stand on the levels: content/levels.json).</summary>
public sealed class QuestsFile
{
    public List<GiverRow> Givers { get; set; } = new();
    public List<QuestRow> Quests { get; set; } = new();
}

/// <summary>A quest giver on a level.</summary>
public sealed class GiverRow
{
    public int Level { get; set; } = -1;
    /// <summary>How far a player has come who meets this giver: it offers the quests of that level and before (its own level unless written).</summary>
    public int? Stage { get; set; }
    public PlaceRow? At { get; set; }

    public int OffersUpTo => Stage ?? Level;
}

/// <summary>One side quest: what to do, to which kind and how many, an optional zone at a place, and the gold it pays.</summary>
public sealed class QuestRow
{
    public string Text { get; set; } = "";
    public TaskAction Action { get; set; }
    /// <summary>A pool kind or a kind of animal; quests have no "all".</summary>
    public string Key { get; set; } = "";
    public int Count { get; set; }
    public PlaceRow? Zone { get; set; }
    public float Radius { get; set; }
    public int Reward { get; set; }
    /// <summary>The first level whose giver may offer it: a player who has come that far can win it.</summary>
    public int Level { get; set; }
}

/// <summary>The quests table, read and checked once per process.</summary>
public static class QuestsTable
{
    static readonly Lazy<QuestsFile> table = new(() => Load(ContentFiles.Read(ContentFiles.Quests), givers: LevelsTable.Givers));

    public static QuestsFile Table => table.Value;

    static readonly TaskAction[] QuestActions = [TaskAction.Kill, TaskAction.Save, TaskAction.KillThemAll, TaskAction.Eat, TaskAction.Reach, TaskAction.Bring];

    /// <summary>Reads a quests file; <paramref name="givers"/> (the levels table's) stand beside any the file has.</summary>
    public static QuestsFile Load(string text, string file = ContentFiles.Quests, IEnumerable<GiverRow>? givers = null)
    {
        var parsed = ContentFiles.Parse(file, text, ContentJson.Default.QuestsFile);
        if (givers != null) parsed.Givers.AddRange(givers);
        var bad = Check(parsed, file);
        if (bad.Count > 0) throw bad[0];
        return parsed;
    }

    /// <summary>Every fault of the rows' shape; the places are the map's to judge (<see cref="AgainstMap"/>).</summary>
    public static List<ContentException> Check(QuestsFile f, string file = ContentFiles.Quests)
    {
        var bad = new List<ContentException>();
        if (f.Quests.Count == 0) bad.Add(new ContentException(file, null, "quests", "empty: a giver needs quests to offer"));
        var texts = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < f.Quests.Count; i++)
        {
            var q = f.Quests[i];
            string row = ContentFiles.RowName(i, q.Text.Length > 0 ? q.Text : null);
            if (string.IsNullOrWhiteSpace(q.Text)) bad.Add(new ContentException(file, row, "text", "empty: the window and the list show it"));
            else if (!texts.Add(q.Text)) bad.Add(new ContentException(file, row, "text", "another quest has the same text"));
            if (Array.IndexOf(QuestActions, q.Action) < 0)
                bad.Add(new ContentException(file, row, "action", $"{q.Action} is not counted for quests ({string.Join(", ", QuestActions)})"));
            bool reach = q.Action is TaskAction.Reach or TaskAction.Bring;
            if (!reach)
            {
                if (q.Count <= 0) bad.Add(new ContentException(file, row, "count", $"must be above 0 for {q.Action}"));
                if (!SpeciesKeys.Known(q.Key)) bad.Add(new ContentException(file, row, "key", $"\"{q.Key}\" is not a kind of animal (a species key or type)"));
            }
            if (reach && (q.Zone == null || q.Radius <= 0f)) bad.Add(new ContentException(file, row, "zone", $"{q.Action} needs a zone with a radius"));
            if (q.Zone != null && q.Radius <= 0f) bad.Add(new ContentException(file, row, "radius", "a zone needs a radius above 0"));
            if (q.Reward <= 0) bad.Add(new ContentException(file, row, "reward", "must be above 0"));
            if (q.Level < 0 || q.Level > LevelsTable.MaxLevel) bad.Add(new ContentException(file, row, "level", $"there is no level {q.Level}"));
        }
        for (int i = 0; i < f.Givers.Count; i++)
        {
            var g = f.Givers[i];
            string row = ContentFiles.RowName(i, "level " + g.Level);
            if (g.Level < 0 || g.Level > LevelsTable.MaxLevel) bad.Add(new ContentException(file, row, "level", $"there is no level {g.Level}"));
            if (g.At == null) bad.Add(new ContentException(file, row, "at", "missing: where the giver stands"));
            if (g.Stage is < 0 || g.Stage > LevelsTable.MaxLevel) bad.Add(new ContentException(file, row, "stage", $"there is no level {g.Stage}"));
            else if (!f.Quests.Exists(q => q.Level <= g.OffersUpTo)) bad.Add(new ContentException(file, row, "level", "offers no quest: no quest's level is this giver's stage or before"));
        }
        return bad;
    }

    /// <summary>Places that name nothing, or lie where the player cannot go.</summary>
    public static List<ContentException> AgainstMap(QuestsFile f, WorldMap map, string file = ContentFiles.Quests)
    {
        var bad = new List<ContentException>();
        for (int i = 0; i < f.Quests.Count; i++)
            if (f.Quests[i].Zone is { } z) Places.Check(z, map, 0, f.Quests[i].Radius, file, ContentFiles.RowName(i, f.Quests[i].Text), "zone", bad);
        // The givers stand on the levels: named by their level's row.
        foreach (var g in f.Givers)
            if (g.At is { } at) Places.Check(at, map, g.Level, 0f, ContentFiles.Levels, ContentFiles.RowName(g.Level, "level " + g.Level), "questGivers.at", bad);
        return bad;
    }
}

/// <summary>The quests a giver of a level offers, in table order (the givers of one level share a stage).</summary>
public static class GiverQuests
{
    public static List<QuestRow> For(QuestsFile f, int level)
    {
        int stage = -1;
        foreach (var g in f.Givers) if (g.Level == level) stage = Math.Max(stage, g.OffersUpTo);
        var list = new List<QuestRow>();
        if (stage < 0) return list;
        foreach (var q in f.Quests) if (q.Level <= stage) list.Add(q);
        return list;
    }
}

/// <summary>The kinds the side tables may name: pool kinds and the kinds of animal they count as.</summary>
public static class SpeciesKeys
{
    public static bool Known(string key)
    {
        if (key.Length == 0) return false;
        foreach (var s in AnimalTable.All)
            if (s.Npc != null && (s.Key == key || s.Type == key)) return true;
        return false;
    }

    /// <summary>Pool kinds only (the first of an animal's keys, which the achievements compare with).</summary>
    public static bool Pooled(string key)
    {
        foreach (var s in AnimalTable.All)
            if (s.Npc != null && s.Key == key) return true;
        return false;
    }
}

/// <summary>A place of a side table checked against the map: it names a place, on dry ground inside the walls.</summary>
public static class Places
{
    public static void Check(PlaceRow p, WorldMap map, int level, float radius, string file, string row, string field, List<ContentException> bad)
    {
        var at = CampaignChecks.Resolve(p, map, level, out var why);
        if (at == null) { bad.Add(new ContentException(file, row, field, why!)); return; }
        if (!map.InPlayableArea(at.Value.X, at.Value.Z) || (radius <= 0f && map.IsWater(at.Value.X, at.Value.Z)))
            bad.Add(new ContentException(file, row, field, $"{p} is not on ground the player can reach"));
    }
}
