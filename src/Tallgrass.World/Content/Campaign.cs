using System.Runtime.CompilerServices;
using Tallgrass.Game;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Content;

/// <summary>
/// A level's mission as written in content/levels.json: what to do, to which kind and how many, where (a zone
/// around a place, or around one of the level's own animals, which it then follows), the gold it pays, and the
/// time allowed on a timed level.
/// </summary>
public sealed class MissionRow
{
    /// <summary>The text of the mission box and the popup.</summary>
    public string Text { get; set; } = "";
    public TaskAction Action { get; set; }
    /// <summary>A pool kind, a kind of animal (an NPC type), "all", or empty for no particular kind.</summary>
    public string Key { get; set; } = "";
    /// <summary>How many (minutes for TimeGrap).</summary>
    public int Count { get; set; }
    /// <summary>Where the zone stands; absent with <see cref="Target"/> or without a zone.</summary>
    public PlaceRow? Zone { get; set; }
    /// <summary>The name of an animal of the level's container: the zone travels with it.</summary>
    public string? Target { get; set; }
    public float Radius { get; set; }
    /// <summary>For Take: the zone's place is where it must be taken to.</summary>
    public bool TakeHere { get; set; }
    public int Reward { get; set; }
    /// <summary>Seconds on the clock of a timed level.</summary>
    public float TimeLimit { get; set; }
}

/// <summary>A spot of the map: a named place ("start", "Base", "Den1", "Pond1", "RiverFord", ...) moved by (dx, dz) metres, or plain (x, z).</summary>
public sealed class PlaceRow
{
    public string? Near { get; set; }
    public float Dx { get; set; }
    public float Dz { get; set; }
    public float? X { get; set; }
    public float? Z { get; set; }

    public override string ToString() =>
        Near != null ? $"{Near} {Dx:+0;-0} {Dz:+0;-0}" : $"({X}, {Z})";
}

/// <summary>What a level's container holds: its own animals, small props and food, and spawn zones.</summary>
public sealed class ContainerRow
{
    public List<PieceRow> Animals { get; set; } = new();
    public List<PropRow> Props { get; set; } = new();
    public List<SpawnZoneRow> SpawnZones { get; set; } = new();
}

public enum PieceRole
{
    /// <summary>An ordinary animal of its kind, dormant until the player comes near.</summary>
    Wild,
    /// <summary>A body left to be eaten or carried off (meant to be eaten).</summary>
    Carcass,
    /// <summary>A live animal that lets itself be carried (not meant to be eaten).</summary>
    Stray,
    /// <summary>A lost young that follows the player to its mother.</summary>
    Young,
    /// <summary>The mother a lost young is looking for.</summary>
    Mother,
}

/// <summary>Hand-placed animals: <see cref="Count"/> of a kind scattered within <see cref="Spread"/> metres of a place.</summary>
public sealed class PieceRow
{
    public string Name { get; set; } = "";
    public string Kind { get; set; } = "";
    public PieceRole Role { get; set; } = PieceRole.Wild;
    public PlaceRow? At { get; set; }
    public int Count { get; set; } = 1;
    public float Spread { get; set; } = 6f;
    public float Scale { get; set; } = 1f;
    public int? Hp { get; set; }
    public int? Damage { get; set; }
    public int? Reward { get; set; }
    /// <summary>How near the player must come to wake it.</summary>
    public float Wake { get; set; } = 100f;
}

public enum LevelProp
{
    Berries,
    Meat,
    Flag,
    Stones,
    Bones,
}

/// <summary>Small things of a level: food that counts for its meals (berries, meat) and markers that make the place its own.</summary>
public sealed class PropRow
{
    public LevelProp Kind { get; set; }
    public PlaceRow? At { get; set; }
    public int Count { get; set; } = 1;
    public float Spread { get; set; } = 4f;
}

/// <summary>A spot filled from the pool while the player is inside.</summary>
public sealed class SpawnZoneRow
{
    public PlaceRow? At { get; set; }
    public float Radius { get; set; } = 12f;
    public List<string> Kinds { get; set; } = new();
    public int Count { get; set; } = 3;
}

/// <summary>The checks of the campaign's rows: the shape of each row here, the places against the map in <see cref="AgainstMap"/>.</summary>
public static class CampaignChecks
{
    /// <summary>Actions that count something down: they need a positive count.</summary>
    static bool Counts(TaskAction a) => a is not (TaskAction.Reach or TaskAction.Bring);

    static bool NeedsZone(TaskAction a) => a is TaskAction.Reach or TaskAction.Bring or TaskAction.Take or TaskAction.Grap or TaskAction.GrapEat;

    /// <summary>Pool kinds and the kinds of animal they count as.</summary>
    static bool KnownKey(string key, out bool pooled)
    {
        pooled = false;
        foreach (var s in AnimalTable.All)
        {
            if (s.Npc == null) continue;
            if (s.Key == key) { pooled = true; return true; }
            if (s.Type == key) return true;
        }
        return false;
    }

    public static void Check(LevelRow l, string file, string row, List<ContentException> bad)
    {
        var m = l.Mission;
        if (m == null)
        {
            bad.Add(new ContentException(file, row, "mission", "missing: every level has exactly one mission"));
            return;
        }
        if (string.IsNullOrWhiteSpace(m.Text)) bad.Add(new ContentException(file, row, "mission.text", "empty: the mission box needs a text"));
        if (!Enum.IsDefined(m.Action)) bad.Add(new ContentException(file, row, "mission.action", $"{(int)m.Action} is not an action"));
        if (m.Key.Length > 0 && m.Key != TaskController.AnyKey && !KnownKey(m.Key, out _))
            bad.Add(new ContentException(file, row, "mission.key", $"\"{m.Key}\" is not a kind of animal (a species key or type) nor \"all\""));
        if (m.Key == TaskController.AnyKey && m.Action is not (TaskAction.Kill or TaskAction.Save))
            bad.Add(new ContentException(file, row, "mission.key", "\"all\" only counts for Kill and Save"));
        if (Counts(m.Action) && m.Count <= 0) bad.Add(new ContentException(file, row, "mission.count", $"must be above 0 for {m.Action}"));
        if (m.Count < 0) bad.Add(new ContentException(file, row, "mission.count", "must not be negative"));
        bool zoned = (m.Zone != null || m.Target != null) && m.Radius > 0f;
        if ((m.Zone != null || m.Target != null) && m.Radius <= 0f) bad.Add(new ContentException(file, row, "mission.radius", "a zone needs a radius above 0"));
        if (m.Zone != null && m.Target != null) bad.Add(new ContentException(file, row, "mission.target", "a zone stands at a place or follows a target, not both"));
        if (NeedsZone(m.Action) && !zoned) bad.Add(new ContentException(file, row, "mission.zone", $"{m.Action} needs a zone"));
        if (m.TakeHere && m.Action != TaskAction.Take) bad.Add(new ContentException(file, row, "mission.takeHere", "only for Take"));
        if (m.TakeHere && m.Target != null) bad.Add(new ContentException(file, row, "mission.takeHere", "a take point does not move: use a zone, not a target"));
        if (l.Number > 0 && m.Reward <= 0) bad.Add(new ContentException(file, row, "mission.reward", "must be above 0"));
        if (l.Timed && m.TimeLimit <= 0f) bad.Add(new ContentException(file, row, "mission.timeLimit", "a timed level needs a time limit above 0"));
        if (!l.Timed && m.TimeLimit != 0f) bad.Add(new ContentException(file, row, "mission.timeLimit", "only timed levels have a time limit"));

        var c = l.Container;
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (c != null)
        {
            for (int i = 0; i < c.Animals.Count; i++)
            {
                var a = c.Animals[i];
                string f = $"container.animals[{i}]";
                if (!KnownKey(a.Kind, out bool pooled) || !pooled) bad.Add(new ContentException(file, row, f + ".kind", $"\"{a.Kind}\" is not a pool kind"));
                if (a.At == null) bad.Add(new ContentException(file, row, f + ".at", "missing: where it stands"));
                if (a.Count <= 0) bad.Add(new ContentException(file, row, f + ".count", "must be above 0"));
                if (a.Scale <= 0f) bad.Add(new ContentException(file, row, f + ".scale", "must be above 0"));
                if (a.Hp is <= 0) bad.Add(new ContentException(file, row, f + ".hp", "must be above 0"));
                if (a.Name.Length > 0 && !names.Add(a.Name)) bad.Add(new ContentException(file, row, f + ".name", $"\"{a.Name}\" is already an animal of this level"));
                if (a.Role is PieceRole.Young or PieceRole.Mother && a.Count != 1) bad.Add(new ContentException(file, row, f + ".count", "a young and its mother are one animal each"));
            }
            for (int i = 0; i < c.Props.Count; i++)
            {
                if (c.Props[i].At == null) bad.Add(new ContentException(file, row, $"container.props[{i}].at", "missing: where it stands"));
                if (c.Props[i].Count <= 0) bad.Add(new ContentException(file, row, $"container.props[{i}].count", "must be above 0"));
            }
            for (int i = 0; i < c.SpawnZones.Count; i++)
            {
                var z = c.SpawnZones[i];
                string f = $"container.spawnZones[{i}]";
                if (z.At == null) bad.Add(new ContentException(file, row, f + ".at", "missing: where it is"));
                if (z.Kinds.Count == 0) bad.Add(new ContentException(file, row, f + ".kinds", "empty: a zone needs kinds to place"));
                foreach (var k in z.Kinds)
                    if (!KnownKey(k, out bool pooled) || !pooled) bad.Add(new ContentException(file, row, f + ".kinds", $"\"{k}\" is not a pool kind"));
                if (z.Radius <= 0f || z.Count <= 0) bad.Add(new ContentException(file, row, f, "radius and count must be above 0"));
            }
        }
        if (m.Target != null && !names.Contains(m.Target))
            bad.Add(new ContentException(file, row, "mission.target", $"\"{m.Target}\" is not an animal of this level's container"));
        if (m.Action == TaskAction.GrapEat && c?.Animals.Exists(a => a.Role == PieceRole.Carcass) != true)
            bad.Add(new ContentException(file, row, "container.animals", "a GrapEat mission needs a carcass to carry"));
        bool young = c?.Animals.Exists(a => a.Role == PieceRole.Young) == true, mother = c?.Animals.Exists(a => a.Role == PieceRole.Mother) == true;
        if (young != mother) bad.Add(new ContentException(file, row, "container.animals", "a lost young needs its mother, and a mother her young"));
        if (m.Action == TaskAction.Take && !m.TakeHere && l.Number > 0 && !CompletedElsewhere(l))
            bad.Add(new ContentException(file, row, "mission.takeHere", "a Take zone without its take point can only be finished by drinking (level 4) or a lost young"));

        // A zone that follows one animal of a hunt follows the kind that is hunted.
        if (m.Target != null && m.Action is TaskAction.Kill or TaskAction.Save && m.Key.Length > 0 && m.Key != TaskController.AnyKey
            && c?.Animals.Find(a => a.Name == m.Target) is { } followed && !CountsAs(followed.Kind, m.Key))
            bad.Add(new ContentException(file, row, "mission.target", $"\"{m.Target}\" is a {followed.Kind}, not a {m.Key}"));
        // A hunt or a meal of one kind brings its own animals: the spawner is not left to supply them.
        if (l.Number > 0 && m.Action is TaskAction.Kill or TaskAction.Save or TaskAction.Eat && m.Key.Length > 0 && m.Key != TaskController.AnyKey
            && KnownKey(m.Key, out _))
        {
            int have = c?.Animals.Where(a => a.Role is PieceRole.Wild or PieceRole.Carcass && CountsAs(a.Kind, m.Key)).Sum(a => a.Count) ?? 0;
            if (have < m.Count)
                bad.Add(new ContentException(file, row, "container.animals", $"{m.Count} {m.Key} wanted but the level holds {have}"));
        }
    }

    /// <summary>An animal of this pool kind counts for a mission of this key (its own key or its kind of animal).</summary>
    static bool CountsAs(string kind, string key)
    {
        if (kind == key) return true;
        foreach (var s in AnimalTable.All) if (s.Key == kind) return s.Type == key;
        return false;
    }

    static bool CompletedElsewhere(LevelRow l) =>
        l.Number == PlayerController.DrinkMissionLevel || l.Container?.Animals.Exists(a => a.Role == PieceRole.Young) == true;

    /// <summary>Every fault of the missions and containers of a parsed table, level by level.</summary>
    public static List<ContentException> All(LevelsFile f, string file = ContentFiles.Levels)
    {
        var bad = new List<ContentException>();
        for (int i = 0; i < f.Levels.Count; i++)
            Check(f.Levels[i], file, ContentFiles.RowName(i, "level " + f.Levels[i].Number), bad);
        return bad;
    }

    /// <summary>The first fault of one level's mission, container or places (one line naming file, level and field), or null.</summary>
    public static string? ForLevel(LevelsFile f, WorldMap map, int level, string file = ContentFiles.Levels)
    {
        if (level < 0 || level >= f.Levels.Count) return $"{file}: there is no level {level}";
        var row = new List<LevelRow> { f.Levels[level] };
        var bad = new List<ContentException>();
        Check(f.Levels[level], file, ContentFiles.RowName(level, "level " + level), bad);
        if (bad.Count == 0) bad.AddRange(AgainstMap(row, map, file, level));
        return bad.Count > 0 ? bad[0].Message : null;
    }

    /// <summary>Where a place is on the map, or null with the reason when it names nothing.</summary>
    public static Vector3? Resolve(PlaceRow p, WorldMap map, int level, out string? why)
    {
        why = null;
        float x, z;
        if (p.Near != null)
        {
            Vector3 at;
            if (p.Near == "start") at = map.StartPoints[Math.Clamp(level, 0, map.StartPoints.Count - 1)].Position;
            else if (!map.Landmarks.TryGetValue(p.Near, out at))
            {
                why = $"\"{p.Near}\" is not a place of the map (\"start\", {string.Join(", ", map.Landmarks.Keys.Select(k => "\"" + k + "\""))})";
                return null;
            }
            x = at.X + p.Dx;
            z = at.Z + p.Dz;
        }
        else if (p.X is float px && p.Z is float pz) { x = px; z = pz; }
        else
        {
            why = "needs \"near\" or both \"x\" and \"z\"";
            return null;
        }
        return map.GroundPoint(x, z);
    }

    /// <summary>Places that name nothing, or lie where the player cannot go.</summary>
    public static List<ContentException> AgainstMap(IReadOnlyList<LevelRow> levels, WorldMap map, string file = ContentFiles.Levels, int firstIndex = 0)
    {
        var bad = new List<ContentException>();
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            string row = ContentFiles.RowName(firstIndex + i, "level " + l.Number);
            if (l.Mission?.Zone is { } zone)
            {
                Place(zone, "mission.zone", l.Mission.Radius);
                if (l.Number > 0 && Resolve(zone, map, l.Number, out _) is { } centre) Far(centre, l.Mission.Radius, "mission.zone", "its zone");
                if (l.Mission.Action == TaskAction.Sleep && Resolve(zone, map, l.Number, out _) is { } bed) NearestDen(bed);
                if (Resolve(zone, map, l.Number, out _) is { } ground) HuntedInside(ground, l.Mission);
            }
            if (l.Container?.Animals.Find(a => a.Role == PieceRole.Mother) is { At: { } mat } && Resolve(mat, map, l.Number, out _) is { } mother)
                Far(mother, 0f, "container.animals", "the mother");
            if (l.Container is { } c)
            {
                for (int a = 0; a < c.Animals.Count; a++) if (c.Animals[a].At is { } at) Place(at, $"container.animals[{a}].at", 0f);
                for (int p = 0; p < c.Props.Count; p++) if (c.Props[p].At is { } at) Place(at, $"container.props[{p}].at", 0f);
                for (int s = 0; s < c.SpawnZones.Count; s++) if (c.SpawnZones[s].At is { } at) Place(at, $"container.spawnZones[{s}].at", c.SpawnZones[s].Radius);
            }

            // The mission starts out there, not where the player stands.
            void Far(Vector3 at, float radius, string field, string what)
            {
                var start = map.StartPoints[Math.Clamp(l.Number, 0, map.StartPoints.Count - 1)].Position;
                float gap = Vector2.Distance(new(start.X, start.Z), new(at.X, at.Z)) - radius;
                if (gap < MinimumWalk) bad.Add(new ContentException(file, row, field, $"{what} is {MathF.Max(gap, 0f):0} m from the start: at least {MinimumWalk:0} m of walking"));
            }

            // Kills and meals of a zone count inside it: the level's own animals of the kind wait there.
            void HuntedInside(Vector3 centre, MissionRow m)
            {
                if (l.Number <= 0 || m.Action is not (TaskAction.Kill or TaskAction.Save or TaskAction.Eat) || m.Key.Length == 0 || m.Key == TaskController.AnyKey) return;
                int inside = 0;
                foreach (var a in l.Container?.Animals ?? new List<PieceRow>())
                    if (a.At != null && CountsAs(a.Kind, m.Key) && Resolve(a.At, map, l.Number, out _) is { } at
                        && Vector2.Distance(new(at.X, at.Z), new(centre.X, centre.Z)) + a.Spread <= m.Radius)
                        inside += a.Count;
                if (inside < m.Count)
                    bad.Add(new ContentException(file, row, "mission.zone", $"{m.Count} {m.Key} wanted inside the zone but {inside} of the level's own wait there"));
            }

            // Any den puts the player to sleep: the den the arrow shows must be the nearest one.
            void NearestDen(Vector3 bed)
            {
                if (map.Dens.Count == 0) return;
                var start = map.StartPoints[Math.Clamp(l.Number, 0, map.StartPoints.Count - 1)].Position;
                float D(Den d, Vector3 p) => Vector2.Distance(new(d.Center.X, d.Center.Z), new(p.X, p.Z));
                var shown = map.Dens.MinBy(d => D(d, bed));
                var nearest = map.Dens.MinBy(d => D(d, start));
                if (D(shown, bed) > shown.Radius + l.Mission!.Radius)
                    bad.Add(new ContentException(file, row, "mission.zone", "a sleep zone stands at a den"));
                else if (nearest.Name != shown.Name)
                    bad.Add(new ContentException(file, row, "mission.zone", $"{nearest.Name} is nearer the start than {shown.Name}: the player would sleep there first"));
            }

            void Place(PlaceRow p, string field, float radius)
            {
                var at = Resolve(p, map, l.Number, out var why);
                if (at == null) { bad.Add(new ContentException(file, row, field, why!)); return; }
                if (!Reachable(map, at.Value, radius))
                    bad.Add(new ContentException(file, row, field, $"{p} is not on ground the player can reach"));
            }
        }
        return bad;
    }

    /// <summary>The least walk from a level's start to its zone's edge or to a lost young's mother.</summary>
    public const float MinimumWalk = 40f;

    #region Standing room
    /// <summary>How far an animal's middle keeps from a trunk or a rock, over the scenery's own radius.</summary>
    public const float AnimalClearance = 0.9f;
    /// <summary>How far round its place a single animal may be moved to find standing room.</summary>
    public const float StandingSearch = 6f;
    const float CellSize = 8f;

    sealed class SceneryGrid
    {
        public readonly Dictionary<(int, int), List<PropInstance>> Cells = new();
        public float Reach;
    }

    static readonly ConditionalWeakTable<WorldMap, SceneryGrid> grids = new();

    static SceneryGrid Grid(WorldMap map) => grids.GetValue(map, static m =>
    {
        var g = new SceneryGrid();
        foreach (var p in m.Props)
        {
            if (p.Radius <= 0f) continue;
            var cell = ((int)MathF.Floor(p.Position.X / CellSize), (int)MathF.Floor(p.Position.Z / CellSize));
            if (!g.Cells.TryGetValue(cell, out var list)) g.Cells[cell] = list = new List<PropInstance>();
            list.Add(p);
            g.Reach = MathF.Max(g.Reach, p.Radius);
        }
        return g;
    });

    /// <summary>The solid piece of scenery (a trunk, a rock) closer than <paramref name="margin"/> to its edge, if any.</summary>
    public static PropInstance? SceneryAt(WorldMap map, float x, float z, float margin)
    {
        var g = Grid(map);
        int reach = (int)MathF.Ceiling((g.Reach + margin) / CellSize);
        int cx = (int)MathF.Floor(x / CellSize), cz = (int)MathF.Floor(z / CellSize);
        for (int j = cz - reach; j <= cz + reach; j++)
            for (int i = cx - reach; i <= cx + reach; i++)
            {
                if (!g.Cells.TryGetValue((i, j), out var list)) continue;
                foreach (var p in list)
                    if (Vector2.Distance(new(x, z), new(p.Position.X, p.Position.Z)) < p.Radius + margin) return p;
            }
        return null;
    }

    /// <summary>Dry ground inside the walls with room for an animal: no water, no trunk or rock in the way.</summary>
    public static bool RoomToStand(WorldMap map, float x, float z) =>
        map.InPlayableArea(x, z) && !map.IsWater(x, z) && SceneryAt(map, x, z, AnimalClearance) == null;

    /// <summary>The spot itself when an animal can stand there, else the nearest such spot within <see cref="StandingSearch"/> metres.</summary>
    public static Vector3? StandingSpot(WorldMap map, Vector3 at)
    {
        if (RoomToStand(map, at.X, at.Z)) return map.GroundPoint(at.X, at.Z);
        for (float r = 1f; r <= StandingSearch; r += 1f)
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.Tau / 12f;
                float x = at.X + MathF.Sin(a) * r, z = at.Z + MathF.Cos(a) * r;
                if (RoomToStand(map, x, z)) return map.GroundPoint(x, z);
            }
        return null;
    }
    #endregion

    /// <summary>The spot, or some of the circle around it, is dry ground inside the walls.</summary>
    static bool Reachable(WorldMap map, Vector3 at, float radius)
    {
        if (map.InPlayableArea(at.X, at.Z) && !map.IsWater(at.X, at.Z)) return true;
        if (radius <= 0f) return false;
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.PI / 8f;
            for (float r = radius * 0.25f; r <= radius * 0.95f; r += radius * 0.2f)
            {
                float x = at.X + MathF.Sin(a) * r, z = at.Z + MathF.Cos(a) * r;
                if (map.InPlayableArea(x, z) && !map.IsWater(x, z)) return true;
            }
        }
        return false;
    }
}
