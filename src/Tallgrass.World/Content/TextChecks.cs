using System.Text.RegularExpressions;
using Tallgrass.Game;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Content;

/// <summary>
/// Every mission, quest and achievement text read against its own record: the number it names is the count,
/// the kinds it names are the kinds that count, the place it names is where its zone is, and its verb is
/// the deed that is counted. A player reads the text and nothing else, so the text has to be the rule.
/// </summary>
public static partial class TextChecks
{
    #region Words
    /// <summary>The words a text may use for a kind, singular and plural.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> KindWords = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["Zebra"] = ["zebra", "zebras"],
        ["Elephant"] = ["elephant", "elephants"],
        ["Lion"] = ["lion", "lions"],
        ["Crocodile"] = ["crocodile", "crocodiles"],
        ["Wolf"] = ["wolf", "wolves"],
        ["Snake"] = ["snake", "snakes"],
        ["Mouse"] = ["mouse", "mice"],
        ["Rat"] = ["rat", "rats"],
        ["Boar"] = ["boar", "boars"],
        ["Rhinoceros"] = ["rhinoceros", "rhinoceroses", "rhino", "rhinos"],
        ["Hippo"] = ["hippo", "hippos"],
        ["Human"] = ["human", "humans", "hunter", "hunters", "people", "poacher", "poachers"],
    };

    /// <summary>The plural a message uses for a kind ("boars"), or the key itself for a kind without words.</summary>
    public static string Plural(string key) => KindWords.TryGetValue(key, out var w) ? w[Math.Min(1, w.Length - 1)] : key.ToLowerInvariant();

    // Place words and the places of the map they stand for; a prop word stands for a prop of the level.
    static readonly (string word, string[] places)[] PlaceWords =
    [
        ("base", ["Base"]), ("pond", ["Pond"]), ("waterhole", ["Pond"]), ("ford", ["RiverFord"]), ("den", ["Den"]),
        ("hilltop", ["Hilltop"]), ("pass", ["Hilltop"]), ("savanna", ["Savanna"]), ("forest", ["Forest", "Den1"]),
        ("swamp", ["Swamp"]), ("rocks", ["Rocks"]),
        // A spot picked out near the start: it must have a zone of its own, out of the base.
        ("meadow", ["start"]), ("clearing", ["start"]), ("wallow", ["start"]), ("hollow", ["start"]),
    ];

    static readonly (string word, LevelProp prop)[] PropWords = [("flag", LevelProp.Flag), ("stones", LevelProp.Stones), ("bones", LevelProp.Bones)];

    static readonly string[] NumberWords = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve"];

    // What a text must say it asks for, by action.
    static string[] Verbs(TaskAction a) => a switch
    {
        TaskAction.Kill or TaskAction.Save or TaskAction.KillThemAll => ["kill", "hunt", "bite", "bring down", "drive off", "defeat", "chase", "clear"],
        TaskAction.Eat => ["eat", "feast"],
        TaskAction.Reach or TaskAction.Bring => ["reach", "find", "walk", "go ", "climb", "visit", "bring the news", "run", "meet"],
        TaskAction.Take => ["drink", "lead", "meet"],
        TaskAction.Grap or TaskAction.GrapEat => ["carry"],
        TaskAction.Sleep => ["sleep"],
        TaskAction.TimeGrap => ["hold"],
        _ => [],
    };

    /// <summary>Words that claim a deed the action does not count (walking in completes a Reach or Bring, whatever is carried).</summary>
    static string[] Claims(TaskAction a) => a switch
    {
        TaskAction.Reach or TaskAction.Bring => ["carry", "prey", "kill", "eat", "drink"],
        TaskAction.Kill or TaskAction.Save or TaskAction.KillThemAll => ["eat", "carry"],
        _ => [],
    };

    [GeneratedRegex("[a-z]+|[0-9]+")]
    private static partial Regex Words();

    static List<string> Tokens(string text) => Words().Matches(text.ToLowerInvariant()).Select(m => m.Value).ToList();

    /// <summary>The kinds a text names.</summary>
    public static HashSet<string> KindsNamed(string text)
    {
        var tokens = Tokens(text);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, words) in KindWords)
            if (words.Any(tokens.Contains)) named.Add(key);
        return named;
    }

    static List<int> Numbers(string text)
    {
        var list = new List<int>();
        foreach (var t in Tokens(text))
        {
            if (int.TryParse(t, out int n)) list.Add(n);
            else if (Array.IndexOf(NumberWords, t) is >= 0 and var w) list.Add(w);
        }
        return list;
    }

    static bool Says(string text, string phrase) => (" " + string.Join(' ', Tokens(text)) + " ").Contains(" " + phrase.Trim() + " ", StringComparison.Ordinal);

    /// <summary>Kinds the small-game spawner brings into the grass: their kills and meals reach neither quests nor achievements.</summary>
    public static HashSet<string> SmallGameKinds()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var ground in AnimalTable.SmallGameByGround) foreach (var k in ground) set.Add(k);
        return set;
    }

    /// <summary>Kinds only the small-game spawner brings (never the big game): a quest of theirs could never be counted.</summary>
    static bool OnlySmallGame(string key)
    {
        foreach (var ground in AnimalTable.BigGameByGround) if (ground.Contains(key)) return false;
        return SmallGameKinds().Contains(key);
    }
    #endregion

    /// <summary>One text against what its record counts, for any table: the faults found go to <paramref name="bad"/>.</summary>
    sealed class Reader(string file, string row, string text, List<ContentException> bad)
    {
        public void Fault(string problem) => bad.Add(new ContentException(file, row, "text", $"\"{text}\": {problem}"));

        public void Count(int count)
        {
            var numbers = Numbers(text);
            if (count > 1 && !numbers.Contains(count)) Fault($"the count is {count} but the text does not say so");
            foreach (int n in numbers)
                if (n != count && n > 1) Fault($"names {n}, but the count is {count}");
        }

        public void Kinds(IReadOnlyCollection<string> allowed, string? required, string why)
        {
            var named = KindsNamed(text);
            if (required != null && !named.Contains(required)) Fault($"{required} is what counts, but the text does not name it");
            foreach (var k in named)
                if (k != required && !allowed.Contains(k)) Fault($"names {Plural(k)}, but {why}");
        }

        public void Verb(TaskAction a)
        {
            var verbs = Verbs(a);
            if (verbs.Length > 0 && !verbs.Any(v => Says(text, v))) Fault($"a {a} is done by {string.Join(" / ", verbs.Select(v => v.Trim()))}, and the text says none of them");
            foreach (var w in Claims(a))
                if (Says(text, w)) Fault($"says \"{w}\", but {a} does not count it");
        }

        /// <summary>The places a text names are where its zone is; a zone is named.</summary>
        public void Places(Vector3? zone, float radius, string? near, Func<LevelProp, Vector3, float, bool> propInside, WorldMap map, bool follows = false)
        {
            var tokens = Tokens(text);
            bool named = false;
            foreach (var (word, places) in PlaceWords)
            {
                if (!tokens.Contains(word)) continue;
                named = true;
                if (zone == null) { Fault($"names the {word}, but it has no zone there"); continue; }
                bool matches = near != null && places.Any(p => near.StartsWith(p, StringComparison.Ordinal));
                if (!matches) Fault($"names the {word}, but its zone is at {near}");
            }
            foreach (var (word, prop) in PropWords)
            {
                if (!tokens.Contains(word)) continue;
                named = true;
                if (zone == null) { Fault($"names the {word}, but it has no zone there"); continue; }
                if (!propInside(prop, zone.Value, radius)) Fault($"names the {word}, but no {word} stands in its zone");
            }
            if (zone is { } z)
            {
                if (!named && !follows) Fault($"has a zone at {near} but names no place: the player would not know where it counts");
                var b = map.Base;
                bool inBase = Vector2.Distance(new(z.X, z.Z), new(b.Center.X, b.Center.Z)) < b.Radius + radius && near != "Base";
                if (inBase && !tokens.Contains("base")) Fault("its zone reaches into the base, but the text does not say so");
            }
        }
    }

    #region Missions
    /// <summary>Every mission text of the levels table against its mission.</summary>
    public static List<ContentException> Missions(IReadOnlyList<LevelRow> levels, WorldMap map, string file = ContentFiles.Levels)
    {
        var bad = new List<ContentException>();
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            if (l.Mission is not { } m) continue;
            var r = new Reader(file, ContentFiles.RowName(i, "level " + l.Number), m.Text, bad);
            var own = l.Container?.Animals ?? new List<PieceRow>();
            // The level's own bodies, strays, young and mothers may be named: they are what the text is about.
            var props = own.Where(a => a.Role != PieceRole.Wild).Select(a => a.Kind).ToHashSet(StringComparer.Ordinal);
            string key = m.Key;
            bool anyKind = key.Length == 0 || key == TaskController.AnyKey;
            bool zoned = (m.Zone != null || m.Target != null) && m.Radius > 0f;
            switch (m.Action)
            {
                case TaskAction.Kill or TaskAction.Save:
                    if (anyKind) r.Kinds(props, null, "any animal counts");
                    else r.Kinds(props, key, $"only {Plural(key)} count");
                    break;
                case TaskAction.KillThemAll:
                    r.Kinds(props, null, "every kill counts, whatever its kind");
                    break;
                case TaskAction.Eat:
                    // Without a zone every meal counts; with one, the kind anywhere and any meal inside it.
                    if (!zoned || anyKind) r.Kinds(props, null, "every meal counts, whatever its kind");
                    else
                    {
                        r.Kinds(props, key, $"only {Plural(key)} count (and any meal in the zone)");
                        if (!Says(m.Text, "any")) r.Fault("any meal inside its zone counts too, and the text does not say so");
                    }
                    break;
                default:
                    r.Kinds(props, null, "no kind is counted for " + m.Action);
                    break;
            }
            if (l.Number > 0) r.Count(m.Action is TaskAction.Reach or TaskAction.Bring ? 0 : m.Count);
            r.Verb(m.Action);
            if (l.Number == PlayerController.DrinkMissionLevel && !Says(m.Text, "drink")) r.Fault("this level is won by drinking, and the text does not say so");

            Vector3? zone = null;
            string? near = null;
            bool follows = false;
            if (m.Zone != null && m.Radius > 0f) { zone = CampaignChecks.Resolve(m.Zone, map, l.Number, out _); near = m.Zone.Near; }
            else if (m.Target != null && m.Radius > 0f && own.Find(a => a.Name == m.Target)?.At is { } at)
            {
                zone = CampaignChecks.Resolve(at, map, l.Number, out _);
                near = at.Near;
                follows = true;   // the zone is the animal it follows, marked by the arrow
            }
            r.Places(zone, m.Radius, near, (kind, centre, radius) => (l.Container?.Props ?? new List<PropRow>()).Any(p =>
                p.Kind == kind && p.At != null && CampaignChecks.Resolve(p.At, map, l.Number, out _) is { } pat
                && Vector2.Distance(new(pat.X, pat.Z), new(centre.X, centre.Z)) <= radius + p.Spread), map, follows);
        }
        return bad;
    }
    #endregion

    #region Quests
    /// <summary>Every quest text against its quest (quests count kills and meals of the big game and the levels' own animals).</summary>
    public static List<ContentException> Quests(QuestsFile f, WorldMap map, string file = ContentFiles.Quests)
    {
        var bad = new List<ContentException>();
        var none = Array.Empty<string>();
        for (int i = 0; i < f.Quests.Count; i++)
        {
            var q = f.Quests[i];
            var r = new Reader(file, ContentFiles.RowName(i, q.Text), q.Text, bad);
            bool zoned = q.Zone != null && q.Radius > 0f;
            switch (q.Action)
            {
                case TaskAction.Kill or TaskAction.Save or TaskAction.KillThemAll:
                    r.Kinds(none, q.Key, $"only {Plural(q.Key)} count");
                    if (OnlySmallGame(q.Key)) r.Fault($"{Plural(q.Key)} are small game, whose kills no quest counts");
                    break;
                case TaskAction.Eat:
                    if (!zoned) r.Kinds(none, null, "every meal counts, whatever its kind");
                    else
                    {
                        r.Kinds(none, q.Key, $"only {Plural(q.Key)} count (and any meal in the zone)");
                        if (!Says(q.Text, "any")) r.Fault("any meal inside its zone counts too, and the text does not say so");
                    }
                    break;
                default:
                    r.Kinds(none, null, "no kind is counted for " + q.Action);
                    break;
            }
            r.Count(q.Action is TaskAction.Reach or TaskAction.Bring ? 0 : q.Count);
            r.Verb(q.Action);
            var zone = zoned ? CampaignChecks.Resolve(q.Zone!, map, 0, out _) : null;
            r.Places(zone, q.Radius, q.Zone?.Near, (_, _, _) => false, map);
        }
        return bad;
    }
    #endregion

    #region Achievements
    /// <summary>
    /// Every achievement text against its goal. Kills and meals are counted from the big-game spawner alone (the
    /// small game in the grass never counts), meals only of animals it brought: a text that counts "all" or a kind
    /// of the small game says so.
    /// </summary>
    public static List<ContentException> Achievements(AchievementsFile f, string file = ContentFiles.Achievements)
    {
        var bad = new List<ContentException>();
        var small = SmallGameKinds();
        for (int i = 0; i < f.Achievements.Count; i++)
        {
            var a = f.Achievements[i];
            var r = new Reader(file, ContentFiles.RowName(i, a.Name), a.Text, bad);
            bool any = a.Key == TaskController.AnyKey;
            switch (a.Type)
            {
                case AchievementType.Kill or AchievementType.Eat:
                    if (any)
                    {
                        // The small game may be named only to say that it does not count.
                        r.Kinds(small, null, "every kind counts");
                        if (!Says(a.Text, "do not count")) r.Fault("small game in the grass never counts, and the text does not say so");
                    }
                    else
                    {
                        r.Kinds(Array.Empty<string>(), a.Key, $"only {Plural(a.Key)} count");
                        if (OnlySmallGame(a.Key)) r.Fault($"{Plural(a.Key)} are small game, which achievements never count");
                    }
                    if (a.Type == AchievementType.Eat && !Says(a.Text, "wild")) r.Fault("only meals of the wild big game count, and the text does not say so");
                    r.Count(a.Value);
                    if (!Says(a.Text, a.Type == AchievementType.Kill ? "kill" : "eat")) r.Fault($"a {a.Type} achievement and the text does not say {a.Type.ToString().ToLowerInvariant()}");
                    break;
                case AchievementType.Grap:
                    r.Kinds(Array.Empty<string>(), any ? null : a.Key, any ? "every kind counts" : $"only {Plural(a.Key)} count");
                    r.Count(a.Value);
                    break;
                case AchievementType.TimeGrap:
                    // Its clock runs from the grab, held or not: a text may not promise a hold.
                    r.Kinds(Array.Empty<string>(), any ? null : a.Key, any ? "every kind counts" : $"only {Plural(a.Key)} count");
                    r.Count(a.Value);
                    if (Says(a.Text, "hold")) r.Fault("its minutes run from the grab whether the animal is held or not");
                    break;
                case AchievementType.Dead or AchievementType.UpLevel or AchievementType.PassQuest:
                    r.Kinds(Array.Empty<string>(), null, "no kind is counted");
                    if (a.Value > 1 && !Numbers(a.Text).Contains(a.Value)) r.Fault($"its number is {a.Value} but the text does not say so");
                    break;
            }
        }
        return bad;
    }
    #endregion
}
