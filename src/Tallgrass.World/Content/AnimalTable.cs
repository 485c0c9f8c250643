/*
 * Turns the JSON text of the species rows into a lookup by key and, for each ground, an ordered
 * list of the kinds that spawn there. Load parses the text and hands it to Check, which goes
 * through the rows, fills the lookup as it goes, then tests what concerns the table as a whole and
 * has Draws build the ground lists. Faults are gathered rather than thrown one by one, and Load
 * refuses a table with any. The static members all read one shared table, loaded at first use.
 */
using Tallgrass.Game;
using Tallgrass.World.Animals;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Content;

/// <summary>The species table (content/animals.json), read and checked once per process.</summary>
public static class AnimalTable
{
    /// <summary>
    /// Lazy keeps an exception thrown by its factory, so after a failed load each later access
    /// throws the same fault again; there is no empty table to fall back on, unlike the ally
    /// roster.
    /// </summary>
    static readonly Lazy<Loaded> table = new(() => Load(ContentFiles.Read(ContentFiles.Animals)));

    /// <summary>A checked table with its lookups.</summary>
    public sealed class Loaded
    {
        public required AnimalFile File { get; init; }
        /// <summary>
        /// Filled by Check with exact-case keys. Where a key is repeated, the first row keeps the
        /// entry.
        /// </summary>
        internal readonly Dictionary<string, AnimalRow> byKey = new(StringComparer.Ordinal);
        /// <summary>Index = ground kind: the kinds of each ground's draw, lot by lot.</summary>
        public string[][] BigGameByGround { get; internal set; } = [];
        /// <summary>
        /// Indexed by ground number, then by lot, like the big-game lists.
        /// </summary>
        public string[][] SmallGameByGround { get; internal set; } = [];
        public AnimalRow? Find(string key) => byKey.GetValueOrDefault(key);
    }

    public static Loaded Table => table.Value;
    /// <summary>Every kind, in table order.</summary>
    public static IReadOnlyList<AnimalRow> All => Table.File.Species;
    /// <summary>The kinds the spawners use (rows with tuning), in table order: one pool kind each.</summary>
    public static IEnumerable<AnimalRow> Spawned => All.Where(s => s.Npc != null);
    public static AnimalRow? Find(string key) => Table.Find(key);
    /// <summary>
    /// For keys that must exist: an unknown one throws here, where Find returns null and leaves the
    /// decision to the caller, as the ally check does.
    /// </summary>
    public static AnimalRow Get(string key) =>
        Table.Find(key) ?? throw new ContentException(ContentFiles.Animals, null, null, $"no species \"{key}\"");
    /// <summary>
    /// Check has made sure that this key names a row, so the lookup succeeds on a loaded table.
    /// </summary>
    public static AnimalRow Player => Get(Table.File.Player);
    public static string FallbackKind => Table.File.FallbackKind;
    public static string ShortcutKind => Table.File.ShortcutKind;
    public static string[][] BigGameByGround => Table.BigGameByGround;
    public static string[][] SmallGameByGround => Table.SmallGameByGround;

    /// <summary>Parses and checks a species table; the first fault found is thrown as a <see cref="ContentException"/>.</summary>
    public static Loaded Load(string text, string file = ContentFiles.Animals)
    {
        var parsed = ContentFiles.Parse(file, text, ContentJson.Default.AnimalFile);
        var problems = Check(parsed, file, out var loaded);
        // The order of the list decides which fault is reported: row faults come first, in table
        // order, then missing kinds and named keys, then the grounds' lots.
        if (problems.Count > 0) throw problems[0];
        return loaded;
    }

    /// <summary>Every fault of a parsed table, each naming its row and field.</summary>
    public static List<ContentException> Check(AnimalFile f, string file, out Loaded result)
    {
        var bad = new List<ContentException>();
        // The result is assigned before any test, so a caller gets a table even when faults are
        // returned; it may only be relied on when the list is empty.
        var loaded = result = new Loaded { File = f };
        var lowerKeys = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var types = Enum.GetNames<NPCType>();
        var grounds = Enum.GetNames<GroundKind>();
        var seeds = new List<(int From, string Row)>();
        for (int i = 0; i < f.Species.Count; i++)
        {
            var s = f.Species[i];
            string row = ContentFiles.RowName(i, s.Key.Length > 0 ? s.Key : null);
            void Fault(string field, string problem) => bad.Add(new ContentException(file, row, field, problem));

            if (s.Key.Length == 0) Fault("key", "missing");
            // Sound files are named by the key in lower case, so keys differ in more than case.
            else if (!lowerKeys.Add(s.Key)) Fault("key", $"\"{s.Key}\" is already a row");
            else loaded.byKey[s.Key] = s;
            if (s.Type != null && Array.IndexOf(types, s.Type) < 0)
                Fault("type", $"\"{s.Type}\" is not a kind of the game ({string.Join(", ", types)})");
            // The reverse is allowed: a row may have tuning and no type.
            if (s.Type != null && s.Npc == null) Fault("npc", "a kind the game spawns needs its tuning");

            if (s.Shape == null) Fault("shape", "missing");
            else
            {
                // Checking also completes the row: the figure takes its key from here, so a parsed
                // table that skips Check has figures without it.
                s.Shape.Key = s.Key;
                var sh = s.Shape;
                if (!(sh.BodyLength > 0 && sh.BodyWidth > 0 && sh.BodyHeight > 0)) Fault("shape.bodyLength", "body length, width and height must be above 0");
                if (!(sh.WalkSpeed > 0 && sh.RunSpeed >= sh.WalkSpeed)) Fault("shape.walkSpeed", "walk speed above 0 and run speed at least as fast");
            }

            if (s.Npc is { } n)
            {
                if (!(n.MaxHp > 0)) Fault("npc.maxHp", "must be above 0");
                if (!(n.Reward > 0)) Fault("npc.reward", "must be above 0");
                if (n.Damage < 0) Fault("npc.damage", "must not be negative");
                if (n.Mobility is < 0f or > 1f) Fault("npc.mobility", "must be between 0 and 1");
                // Written as a negated requirement, the test also catches NaN, for which both
                // comparisons are false.
                if (!(n.MinStateTime > 0 && n.MinStateTime <= n.MaxStateTime)) Fault("npc.minStateTime", "must be above 0 and at most maxStateTime");
                if (!(n.WalkSpeed > 0 && n.DashSpeed > n.WalkSpeed)) Fault("npc.dashSpeed", "walk speed above 0 and dash speed faster");
                if (!(n.AttackRange > 0 && n.AttackRange < n.CalmDownDistance)) Fault("npc.attackRange", "must be above 0 and below calmDownDistance");
                // A hostile animal must not calm down at the very distance that provokes it.
                if (!(n.AggroRange < n.CalmDownDistance)) Fault("npc.aggroRange", "must be below calmDownDistance");
                // Kinds that are not hostile must leave the range at 0, so their squared
                // DistanceAgressive is 0 too.
                if (!n.Agressive && n.AggroRange != 0f) Fault("npc.aggroRange", "only a hostile kind has one");
                // Running from the cat on sight is what timid kinds do; a hostile one comes at it instead.
                if (n.FleeRange != 0f && (n.Agressive || !n.Coward)) Fault("npc.fleeRange", "only a timid kind (coward, not hostile) has one");
                if (!(n.FleeRange >= 0f && n.FleeRange < n.CalmDownDistance)) Fault("npc.fleeRange", "must be 0 or more and below calmDownDistance");
                if (!(n.AttackCd > 0 && n.RotationSpeed > 0)) Fault("npc.attackCd", "attack cooldown and rotation speed must be above 0");
                if (!(n.Scale > 0)) Fault("npc.scale", "must be above 0");
                if (n.ReadyMade < 0) Fault("npc.readyMade", "must not be negative");
            }
            else if (s.Big.Count > 0 || s.Small.Count > 0) Fault(s.Big.Count > 0 ? "big" : "small", "only a kind with tuning can be spawned");

            // Draws looks lots up by the ground's exact name, so a misspelt ground would simply be
            // passed over there; this is where it gets reported.
            foreach (var (name, lots) in new[] { ("big", s.Big), ("small", s.Small) })
                foreach (var g in lots.Keys)
                    if (Array.IndexOf(grounds, g) < 0) Fault($"{name}.{g}", $"\"{g}\" is not a kind of ground ({string.Join(", ", grounds)})");

            if (s.Voice is { } v)
            {
                if (v.Recipe == VoiceRecipe.Call && (v.Formants.Length != 3 || v.Pitch <= 0)) Fault("voice.formants", "a call needs a pitch above 0 and three formants");
                // Each voice uses three seeds in a row. Seed 10 takes 10 to 12, so 12 is refused
                // (2 apart) and 13 is accepted (3 apart).
                foreach (var (from, other) in seeds)
                    if (Math.Abs(from - v.Seed) < 3) Fault("voice.seed", $"overlaps the seeds of {other}");
                seeds.Add((v.Seed, row));
            }
        }

        // Each game kind needs a row whose key is its name; a row that merely gives it as its type
        // does not count.
        foreach (var t in types)
            if (!loaded.byKey.ContainsKey(t)) bad.Add(new ContentException(file, null, "species", $"the game's kind \"{t}\" has no row"));
        // These faults belong to the file's top-level fields, so they carry no row name. They can
        // only be tested once the row loop has filled the lookup.
        void Named(string field, string key, bool spawned)
        {
            var s = loaded.Find(key);
            if (s == null) bad.Add(new ContentException(file, null, field, $"\"{key}\" is not a row"));
            else if (spawned && s.Npc == null) bad.Add(new ContentException(file, null, field, $"\"{key}\" has no tuning to be spawned"));
        }
        // The player's animal may lack tuning, since it need not be spawned; the two kinds below
        // must have it.
        Named("player", f.Player, false);
        Named("fallbackKind", f.FallbackKind, true);
        Named("shortcutKind", f.ShortcutKind, true);

        loaded.BigGameByGround = Draws(f, s => s.Big, "big", file, bad);
        loaded.SmallGameByGround = Draws(f, s => s.Small, "small", file, bad);
        return bad;
    }

    /// <summary>Each ground's draw from the rows' lots: lots 0, 1, 2... with none missing or taken twice.</summary>
    static string[][] Draws(AnimalFile f, Func<AnimalRow, Dictionary<string, int[]>> lotsOf, string name, string file, List<ContentException> bad)
    {
        // Sized by the number of grounds but indexed by enum value, so the values must stay below
        // that count.
        var result = new string[WorldLayers.AllKinds.Length][];
        foreach (var g in WorldLayers.AllKinds)
        {
            // Sorted by lot, which both the gap test and the final order depend on.
            var byLot = new SortedDictionary<int, string>();
            for (int i = 0; i < f.Species.Count; i++)
            {
                var s = f.Species[i];
                if (!lotsOf(s).TryGetValue(g.ToString(), out var lots)) continue;
                // The first row to claim a lot keeps it and the later claim is reported; a row
                // listing the same lot twice is reported against itself.
                foreach (int lot in lots)
                    if (!byLot.TryAdd(lot, s.Key))
                        bad.Add(new ContentException(file, ContentFiles.RowName(i, s.Key), $"{name}.{g}", $"lot {lot} is also {byLot[lot]}'s"));
            }
            // With lots 0, 1 and 3, the loop meets 3 while expecting 2; the increment has already
            // run, so expected - 1 names 2 as missing. Only the first gap of a ground is reported.
            int expected = 0;
            foreach (int lot in byLot.Keys)
                if (lot != expected++)
                {
                    bad.Add(new ContentException(file, null, name, $"{g}: lots must run 0, 1, 2... without a gap; {expected - 1} is missing"));
                    break;
                }
            // An empty ground passes the gap loop untouched, so it needs its own test.
            if (byLot.Count == 0) bad.Add(new ContentException(file, null, name, $"no kind lives on {g}"));
            // Without gaps, position equals lot: a kind with lots 0 and 2 and another with lot 1
            // give first, second, first. A kind thus appears once for each lot it holds.
            result[(int)g] = byLot.Values.ToArray();
        }
        return result;
    }
}
