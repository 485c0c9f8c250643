using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallgrass.World.Content;

/// <summary>content/levels.json: the mission levels 0, 1, 2... in order, one row each.</summary>
public sealed class LevelsFile
{
    public List<LevelRow> Levels { get; set; } = new();
}

/// <summary>
/// One mission level: where the player starts, night or day, against the clock or not, open from the start or
/// behind a lock, and the slots the missions, the level containers, the allies and the quest givers fill in.
/// </summary>
public sealed class LevelRow
{
    [JsonPropertyName("level")] public int Number { get; set; } = -1;
    public StartSpot? Start { get; set; }
    public bool Night { get; set; }
    public bool Timed { get; set; }
    /// <summary>Playable without unlocking it first.</summary>
    public bool Free { get; set; }
    // Filled by the missions, level objects, allies and quests; read by their owners.
    public MissionRow? Mission { get; set; }
    public ContainerRow? Container { get; set; }
    public LevelAllies? Allies { get; set; }
    /// <summary>The quest givers standing on this level (their level is this row's).</summary>
    public List<GiverRow>? QuestGivers { get; set; }
}

/// <summary>The herd a level starts with.</summary>
public sealed class LevelAllies
{
    /// <summary>How many of the roster's first animals are in the herd from the start.</summary>
    public int Tamed { get; set; }
}

/// <summary>Where on the map a level starts (metres; the height is the ground's), and what the player faces there.</summary>
public sealed class StartSpot
{
    public float X { get; set; }
    public float Z { get; set; }
    public Facing Face { get; set; } = Facing.Base;
}

public enum Facing
{
    /// <summary>The base's centre.</summary>
    Base,
    /// <summary>The pond nearest the start (levels played at the water).</summary>
    Pond,
}

/// <summary>The levels table, read and checked once per process.</summary>
public static class LevelsTable
{
    static readonly Lazy<LevelsFile> table = new(() => Load(ContentFiles.Read(ContentFiles.Levels)));

    public static IReadOnlyList<LevelRow> All => table.Value.Levels;
    public static int Count => All.Count;
    /// <summary>The highest level number.</summary>
    public static int MaxLevel => Count - 1;
    public static LevelRow Get(int level) => All[Math.Clamp(level, 0, MaxLevel)];
    public static bool IsNight(int level) => level >= 0 && level < Count && All[level].Night;
    /// <summary>Levels that start at the water, facing a pond.</summary>
    public static int[] WaterLevels => All.Where(l => l.Start?.Face == Facing.Pond).Select(l => l.Number).ToArray();
    /// <summary>How many of the roster's first animals each level starts with in the herd.</summary>
    public static int TamedAtStart(int level) => level >= 0 && level < Count ? All[level].Allies?.Tamed ?? 0 : 0;
    /// <summary>Every level's quest givers, level by level.</summary>
    public static IEnumerable<GiverRow> Givers => All.SelectMany(l => l.QuestGivers ?? []);

    public static LevelsFile Load(string text, string file = ContentFiles.Levels)
    {
        var parsed = ContentFiles.Parse(file, text, ContentJson.Default.LevelsFile);
        // A giver stands on the level whose row holds it.
        foreach (var l in parsed.Levels)
            foreach (var g in l.QuestGivers ?? [])
                if (g.Level < 0) g.Level = l.Number;
        var problems = Check(parsed, file);
        if (problems.Count > 0) throw problems[0];
        return parsed;
    }

    /// <summary>Every fault of a parsed table. Whether a start stands on dry land is the map's to say (see the lint test).</summary>
    public static List<ContentException> Check(LevelsFile f, string file)
    {
        var bad = new List<ContentException>();
        if (f.Levels.Count == 0) bad.Add(new ContentException(file, null, "levels", "no levels"));
        for (int i = 0; i < f.Levels.Count; i++)
        {
            var l = f.Levels[i];
            string row = ContentFiles.RowName(i, l.Number >= 0 ? "level " + l.Number : null);
            if (l.Number != i) bad.Add(new ContentException(file, row, "level", $"levels run 0, 1, 2... in order; this row should be level {i}"));
            if (l.Start == null) bad.Add(new ContentException(file, row, "start", "missing: every level needs a start point"));
            else if (MathF.Abs(l.Start.X) > Landscape.WorldMap.PlayableHalf || MathF.Abs(l.Start.Z) > Landscape.WorldMap.PlayableHalf)
                bad.Add(new ContentException(file, row, "start", $"({l.Start.X}, {l.Start.Z}) is outside the walls"));
            if (l.Allies is { Tamed: < 0 }) bad.Add(new ContentException(file, row, "allies.tamed", "cannot be below 0"));
            foreach (var g in l.QuestGivers ?? [])
                if (g.Level >= 0 && g.Level != l.Number) bad.Add(new ContentException(file, row, "questGivers.level", $"a giver on this row stands on level {l.Number}, not {g.Level}"));
        }
        if (f.Levels.Count > 0 && !f.Levels[0].Free) bad.Add(new ContentException(file, ContentFiles.RowName(0, "level 0"), "free", "the first level must be open"));
        return bad;
    }
}
