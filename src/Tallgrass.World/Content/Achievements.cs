/*
 * Holds the hidden spots and achievements and refuses a table that breaks their rules. Table reads
 * the file on first use through Load, which parses the text, runs Check and throws the first
 * fault. Check gathers all the faults it finds, going through spots before achievements because
 * Find rows refer to spots by name. AgainstMap is a separate step for the places, since it needs a
 * WorldMap.
 */
using Tallgrass.Game;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Content;

/// <summary>content/achievements.json: the hidden spots placed in the world and the long-term goals.</summary>
public sealed class AchievementsFile
{
    public List<SpotRow> Spots { get; set; } = new();
    public List<AchievementRow> Achievements { get; set; } = new();
}

/// <summary>A hidden spot: walking into it finds the Find achievements that name it.</summary>
public sealed class SpotRow
{
    public string Name { get; set; } = "";
    /// <summary>
    /// Nullable so that a missing place can be reported by Check and not taken for a real position.
    /// </summary>
    public PlaceRow? At { get; set; }
    public float Radius { get; set; } = 5f;
}

/// <summary>
/// One achievement. <see cref="Value"/>: how many for Kill, Eat, Grap and Dead; the player level for UpLevel;
/// the mission level for PassQuest; minutes for TimeGrap; unused for Find (which names its <see cref="Spot"/>).
/// </summary>
public sealed class AchievementRow
{
    public string Name { get; set; } = "";
    public string Text { get; set; } = "";
    public AchievementType Type { get; set; }
    /// <summary>A pool kind or "all" for Kill, Eat, Grap and TimeGrap.</summary>
    public string Key { get; set; } = "";
    public int Value { get; set; }
    /// <summary>
    /// Must match a spot's Name exactly, including case.
    /// </summary>
    public string? Spot { get; set; }
    public int Reward { get; set; }
}

public static class AchievementsTable
{
    /// <summary>
    /// Loaded once, on first access. If loading throws, Lazy keeps the exception and throws it
    /// again on later accesses, so a corrected file needs a new process.
    /// </summary>
    static readonly Lazy<AchievementsFile> table = new(() => Load(ContentFiles.Read(ContentFiles.Achievements)));

    public static AchievementsFile Table => table.Value;

    /// <summary>
    /// Endings of the keys stored per achievement: the name "Hunter" gives Huntervalue,
    /// HuntervalueMAX, Hunterbool and HunterboolActive.
    /// </summary>
    static readonly string[] Suffixes = ["value", "valueMAX", "bool", "boolActive"];

    /// <summary>
    /// Stops at the first fault; call Check for the full list.
    /// </summary>
    public static AchievementsFile Load(string text, string file = ContentFiles.Achievements)
    {
        var parsed = ContentFiles.Parse(file, text, ContentJson.Default.AchievementsFile);
        var bad = Check(parsed, file);
        if (bad.Count > 0) throw bad[0];
        return parsed;
    }

    /// <summary>
    /// The types that count a kind and so need a Key. The others must leave it empty, and Check
    /// enforces both sides.
    /// </summary>
    static bool Keyed(AchievementType t) => t is AchievementType.Kill or AchievementType.Eat or AchievementType.Grap or AchievementType.TimeGrap;

    /// <summary>
    /// Adds a fault for each broken rule and goes on, so one row can appear several times. An empty
    /// list means the table passed.
    /// </summary>
    public static List<ContentException> Check(AchievementsFile f, string file = ContentFiles.Achievements)
    {
        var bad = new List<ContentException>();
        var spots = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < f.Spots.Count; i++)
        {
            var s = f.Spots[i];
            string row = ContentFiles.RowName(i, s.Name);
            if (string.IsNullOrWhiteSpace(s.Name)) bad.Add(new ContentException(file, row, "name", "empty"));
            else if (!spots.Add(s.Name)) bad.Add(new ContentException(file, row, "name", "another spot has this name"));
            if (s.At == null) bad.Add(new ContentException(file, row, "at", "missing: where the spot is"));
            if (s.Radius <= 0f) bad.Add(new ContentException(file, row, "radius", "must be above 0"));
        }
        // Every stored key of every achievement: a name must not make another's keys (they are name + suffix).
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        // Spots named by some Find achievement, compared with the whole spot list at the end.
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < f.Achievements.Count; i++)
        {
            var a = f.Achievements[i];
            string row = ContentFiles.RowName(i, a.Name.Length > 0 ? a.Name : null);
            // A row without a name has no stored keys to test, so its other fields are not looked
            // at until it gets one.
            if (string.IsNullOrWhiteSpace(a.Name)) { bad.Add(new ContentException(file, row, "name", "empty: it names the stored keys")); continue; }
            foreach (var suffix in Suffixes)
            {
                string key = a.Name + suffix;
                // The first owner keeps the key. A second row with the same name is reported four
                // times, once per suffix.
                if (keys.TryGetValue(key, out var other)) bad.Add(new ContentException(file, row, "name", $"its stored key {key} is also {other}'s: names must be unique"));
                else keys[key] = a.Name;
            }
            if (a.Name == AchievementController.SeededKey) bad.Add(new ContentException(file, row, "name", $"\"{a.Name}\" is the store's own mark"));
            if (string.IsNullOrWhiteSpace(a.Text)) bad.Add(new ContentException(file, row, "text", "empty: the list shows it"));
            if (!Enum.IsDefined(a.Type)) bad.Add(new ContentException(file, row, "type", $"{(int)a.Type} is not a kind of achievement"));
            // The kind must be AnyKey or one that SpeciesKeys accepts as pooled; an empty key
            // fails here too unless it is one of these.
            if (Keyed(a.Type) && a.Key != AchievementController.AnyKey && !SpeciesKeys.Pooled(a.Key))
                bad.Add(new ContentException(file, row, "key", $"\"{a.Key}\" is not a pool kind nor \"all\""));
            if (!Keyed(a.Type) && a.Key.Length > 0) bad.Add(new ContentException(file, row, "key", $"{a.Type} counts no kind"));
            // Find is exempt because it uses its spot and no number.
            if (a.Type != AchievementType.Find && a.Value <= 0) bad.Add(new ContentException(file, row, "value", "must be above 0"));
            // With the rule above, a PassQuest value must lie from 1 to MaxLevel.
            if (a.Type == AchievementType.PassQuest && a.Value > LevelsTable.MaxLevel) bad.Add(new ContentException(file, row, "value", $"there is no level {a.Value}"));
            // The lowest level that can be reached is 2. A value of 1 gives this fault alone,
            // while 0 gives the one above as well.
            if (a.Type == AchievementType.UpLevel && a.Value < 2) bad.Add(new ContentException(file, row, "value", "the player starts at level 1"));
            if (a.Type == AchievementType.Find)
            {
                // A missing spot and an unknown one are reported alike; a valid one is marked as
                // used.
                if (a.Spot == null || !spots.Contains(a.Spot)) bad.Add(new ContentException(file, row, "spot", $"\"{a.Spot}\" is not a spot of the table"));
                else found.Add(a.Spot);
            }
            else if (a.Spot != null) bad.Add(new ContentException(file, row, "spot", "only Find achievements have a spot"));
            if (a.Reward <= 0) bad.Add(new ContentException(file, row, "reward", "must be above 0"));
        }
        // Runs after all achievements are read, since any of them may use the spot. Spots with an
        // empty name are left out, as they already have a fault.
        foreach (var s in f.Spots)
            if (s.Name.Length > 0 && !found.Contains(s.Name)) bad.Add(new ContentException(file, null, "spots", $"\"{s.Name}\" is found by no achievement"));
        return bad;
    }

    /// <summary>
    /// Tests the spots' places against a given map and collects the faults. Spots without a place
    /// are skipped, because Check reports those.
    /// </summary>
    public static List<ContentException> AgainstMap(AchievementsFile f, WorldMap map, string file = ContentFiles.Achievements)
    {
        var bad = new List<ContentException>();
        for (int i = 0; i < f.Spots.Count; i++)
            if (f.Spots[i].At is { } at) Places.Check(at, map, 0, 0f, file, ContentFiles.RowName(i, f.Spots[i].Name), "at", bad);
        return bad;
    }
}
