using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// The player's progress in this run (held by its <see cref="GameSession"/>): gold, experience, levels, stat
/// upgrades, the mission level being played, the ally counts and the sound table. Filled once by <see cref="Init"/>;
/// callers change the values directly and call <see cref="Save"/> for what they want kept.
/// </summary>
public static class StaticData
{
    // Declared first: the fields below are built from them.
    static readonly StatType[] statOrder =
        { StatType.health, StatType.hunger, StatType.energy, StatType.damage, StatType.armor, StatType.regenHp };

    #region Stored keys and their ranges
    // Every stored number, the range it is held to on load and on every write, and what a missing or bad one
    // reads as. Keys other parts store go in this table too.
    public static readonly StoredInt GoldKey = new("GoldCurrent", 0, int.MaxValue, 200);
    public static readonly StoredInt ExpKey = new("GoldTotal", 0, int.MaxValue, 0); // holds experience
    public static readonly StoredInt PlayerLevelKey = new("PlayerLevel", 1, int.MaxValue, 1);
    /// <summary>The highest level reached: up to the last level of the levels table (handed over at boot).</summary>
    public static StoredInt HigestLevelKey => new("HigestLevel", 1, Math.Max(1, LevelRules.MaxLevel), 1);
    public static readonly StoredInt TutorialKey = new("TutorialCompleted", 0, 1, 0);
    /// <summary>The first-time hints already given (one bit each, <see cref="FirstTimeHints.Hint"/>).</summary>
    public static readonly StoredInt HintsKey = new("HintsShown", 0, FirstTimeHints.All, 0);
    public static readonly StoredInt ChildCountKey = new("ChildCount", 0, int.MaxValue, 0);
    public static readonly StoredInt AllyCountKey = new("AllyCount", 0, int.MaxValue, 0);
    public const int MinStatLevel = 1, MaxStatLevel = 11;

    static readonly (StatType type, StoredInt key)[] levelKeys =
    {
        (StatType.health, Level("HealthLevel")), (StatType.hunger, Level("HungerLevel")), (StatType.energy, Level("EnergyLevel")),
        (StatType.damage, Level("DamageLevel")), (StatType.armor, Level("ArmorLevel")), (StatType.regenHp, Level("RegenHpLevel")),
    };

    static StoredInt Level(string key) => new(key, MinStatLevel, MaxStatLevel, MinStatLevel);

    /// <summary>The keys this store reads and writes, in writing order.</summary>
    public static IEnumerable<StoredInt> StoredKeys =>
        new[] { GoldKey, ExpKey, PlayerLevelKey, HigestLevelKey, TutorialKey, HintsKey, ChildCountKey, AllyCountKey }.Concat(levelKeys.Select(l => l.key));

    /// <summary>The stored value of <paramref name="key"/> when it is there and in range, else its default (and a log line saying why).</summary>
    public static int Read(StoredInt key, bool logMissing = true)
    {
        if (Prefs.Store.TryGetInt(key.Key, out int v))
        {
            if (v >= key.Min && v <= key.Max) return v;
            Log.Warn($"progress: {key.Key} = {v} is outside {key.Min}..{key.Max}; using {key.Default}");
        }
        else if (Prefs.HasKey(key.Key)) Log.Warn($"progress: {key.Key} is not a whole number; using {key.Default}");
        else if (logMissing) Log.Warn($"progress: {key.Key} is missing; using {key.Default}");
        return key.Default;
    }

    /// <summary>Stores <paramref name="value"/> held to the key's range.</summary>
    public static void Write(StoredInt key, int value) => Prefs.SetInt(key.Key, key.Clamp(value));

    /// <summary><paramref name="a"/> + <paramref name="b"/> held to 0..int.MaxValue instead of wrapping.</summary>
    public static int AddSaturating(int a, int b) => (int)Math.Clamp((long)a + b, 0, int.MaxValue);
    #endregion

    // The progress lives in the run's session; these are the names the rules use.
    static ProgressState P => GameSession.Current.Progress;
    public static Dictionary<StatType, int> StatLevels { get => P.StatLevels; set => P.StatLevels = value; }
    public static Dictionary<StatType, int[]> StatUpgradePrices { get => P.StatUpgradePrices; set => P.StatUpgradePrices = value; }
    public static int ExpCurrent { get => P.ExpCurrent; set => P.ExpCurrent = value; }
    public static int GoldCurrent { get => P.GoldCurrent; set => P.GoldCurrent = value; }
    public static int PlayerLevel { get => P.PlayerLevel; set => P.PlayerLevel = value; }
    /// <summary>The mission level being played (0 to the last level); never stored.</summary>
    public static int MissionLevel { get => P.MissionLevel; set => P.MissionLevel = value; }
    public static int HigestLevel { get => P.HigestLevel; set => P.HigestLevel = value; }
    public static bool TutorialCompleted { get => P.TutorialCompleted; set => P.TutorialCompleted = value; }
    /// <summary>The first-time hints already given, one bit each.</summary>
    public static int HintsShown { get => P.HintsShown; set => P.HintsShown = value; }
    public static Dictionary<string, AudioClip> Audio { get => P.Audio; set => P.Audio = value; }
    public static AllyInfo ally_info { get => P.AllyInfo; set => P.AllyInfo = value; }
    public static bool loaded { get => P.Loaded; set => P.Loaded = value; }
    public static readonly int[] ExpToLevel = { 100, 200, 300, 400, 500, 600 };

    /// <summary>Experience needed to leave the current player level.</summary>
    public static int ExpTotal => ExpToLeave(PlayerLevel);

    /// <summary>The number of mission levels.</summary>
    public static int MaxLevel => LevelRules.MaxLevel;

    /// <summary>Experience needed to leave level <paramref name="level"/>: the table, then 50 more per level past it.</summary>
    public static int ExpToLeave(int level)
    {
        int n = ExpToLevel.Length;
        if (level < n) return ExpToLevel[Math.Max(level, 1) - 1];
        return (int)Math.Min(ExpToLevel[n - 1] + 50L * (level - n) + 50, int.MaxValue);
    }

    #region Set-up and storage
    public static void Init()
    {
        if (loaded) return;
        ally_info = new AllyInfo();
        StatLevels = NewLevels();
        StatUpgradePrices = NewPrices();
        InitAudio();
        Load();
        loaded = true;
    }

    static void InitAudio() => InitAudio(AudioLibrary.LoadAll("sound"));

    /// <summary>Fills the sound table in load order; of two clips with one name the first wins.</summary>
    internal static void InitAudio(IEnumerable<AudioClip> clips)
    {
        Audio = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var clip in clips) Audio.TryAdd(clip.Name, clip);
    }

    /// <summary>
    /// Reads every key on its own: one that is there and in range is kept, any other takes its default with a
    /// log line. Only a store holding none of the keys (a first run) starts from the defaults as a whole.
    /// </summary>
    public static void Load()
    {
        // Keys of other parts but none of ours: never a first run (those are written together), so a damaged file.
        if (!HasProgress() && !(Prefs.Store.Count > 0 && Prefs.Store.Reject("none of the progress keys in it") && HasProgress()))
        {
            LoadDefault();
            return;
        }
        GoldCurrent = Read(GoldKey);
        ExpCurrent = Read(ExpKey);
        PlayerLevel = Read(PlayerLevelKey);
        HigestLevel = Read(HigestLevelKey);
        TutorialCompleted = Read(TutorialKey) == 1;
        HintsShown = Read(HintsKey, logMissing: false);
        ally_info.Init(Read(AllyCountKey), Read(ChildCountKey));
        foreach (var (type, key) in levelKeys) StatLevels[type] = Read(key);
    }

    static bool HasProgress() => StoredKeys.Any(k => Prefs.HasKey(k.Key));

    /// <summary>
    /// The settings screen's "restore from backup": the newest good backup becomes the progress (the replaced save
    /// is kept as the newest backup) and is read back into memory. False when there is no backup to restore.
    /// </summary>
    public static bool RestoreBackup()
    {
        if (!Prefs.Store.RestoreBackup()) return false;
        Load();
        return true;
    }

    public static void LoadDefault()
    {
        Log.Info("progress: Default Load (nothing saved yet: 200 gold, level 1)");
        GoldCurrent = 200;
        ExpCurrent = 0;
        PlayerLevel = 1;
        HigestLevel = 1;
        TutorialCompleted = false;
        HintsShown = 0;
        foreach (var t in statOrder) StatLevels[t] = 1;
        Save();
    }

    public static void Save()
    {
        // What is kept in memory is held to the same ranges as what is written.
        GoldCurrent = GoldKey.Clamp(GoldCurrent);
        ExpCurrent = ExpKey.Clamp(ExpCurrent);
        PlayerLevel = PlayerLevelKey.Clamp(PlayerLevel);
        HigestLevel = HigestLevelKey.Clamp(HigestLevel);
        ally_info.child_count = ChildCountKey.Clamp(ally_info.child_count);
        ally_info.ally_count = AllyCountKey.Clamp(ally_info.ally_count);
        foreach (var (type, key) in levelKeys) StatLevels[type] = key.Clamp(StatLevels[type]);

        // Gold and levels are what a player misses most: when they changed, write at the end of this frame
        // instead of waiting out the coalescing window.
        var store = Prefs.Store;
        bool progress = Changes(store, GoldKey, GoldCurrent) | Changes(store, ExpKey, ExpCurrent) | Changes(store, PlayerLevelKey, PlayerLevel);
        foreach (var (type, key) in levelKeys) progress |= Changes(store, key, StatLevels[type]);

        Write(GoldKey, GoldCurrent);
        Write(ExpKey, ExpCurrent);
        Write(PlayerLevelKey, PlayerLevel);
        Write(HigestLevelKey, HigestLevel);
        Write(TutorialKey, TutorialCompleted ? 1 : 0);
        Write(HintsKey, HintsShown);
        Write(ChildCountKey, ally_info.child_count);
        Write(AllyCountKey, ally_info.ally_count);
        foreach (var (type, key) in levelKeys) Write(key, StatLevels[type]);
        if (progress) store.SaveSoon();
    }

    static bool Changes(PreferenceStore store, StoredInt key, int value) => !store.TryGetInt(key.Key, out int old) || old != value;

    /// <summary>Forgets everything held in memory so the next <see cref="Init"/> reads the store again (tests, full reset).</summary>
    public static void Reset()
    {
        loaded = false;
        ExpCurrent = 0;
        GoldCurrent = 1000;
        PlayerLevel = 1;
        MissionLevel = 1;
        HigestLevel = 1;
        TutorialCompleted = false;
        HintsShown = 0;
        ally_info = new AllyInfo();
        StatLevels = NewLevels();
        StatUpgradePrices = NewPrices();
        Audio = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
    }

    internal static Dictionary<StatType, int> NewLevels()
    {
        var d = new Dictionary<StatType, int>();
        foreach (var t in statOrder) d[t] = 1;
        return d;
    }

    internal static Dictionary<StatType, int[]> NewPrices()
    {
        var d = new Dictionary<StatType, int[]>();
        foreach (var t in statOrder) d[t] = new[] { 200, 400, 600, 800, 1000, 1200, 1400, 1600, 1800, 2000, 2200 };
        return d;
    }
    #endregion

    #region Experience and gold
    /// <summary>Adds experience and rises at most one level; never saves (callers save, usually through <see cref="AddGold"/>).</summary>
    public static void AddExp(int value)
    {
        ExpCurrent = AddSaturating(ExpCurrent, value);
        int old = PlayerLevel;
        int threshold = ExpTotal;
        if (ExpCurrent > threshold && PlayerLevel < int.MaxValue)
        {
            ExpCurrent -= threshold;
            PlayerLevel++;
            if (old < ExpToLevel.Length) PlayerController.Instance?.Gain();
        }
    }

    public static void AddGold(int value)
    {
        GoldCurrent = AddSaturating(GoldCurrent, value);
        Save();
    }
    #endregion

    #region Stat formulas
    public static int GetStatValue(StatType type)
    {
        int l = Math.Clamp(StatLevels[type], MinStatLevel, MaxStatLevel);
        return type switch
        {
            StatType.health => 90 + 10 * l,
            StatType.hunger => 90 + 10 * l,
            StatType.energy => 80 + 20 * l,
            StatType.damage => 13 + 2 * l,
            StatType.armor => l,
            StatType.regenHp => 3 + 2 * l,
            _ => 0,
        };
    }

    public static int GetStatValueNext(StatType type) => type switch
    {
        StatType.health => 10,
        StatType.hunger => 10,
        StatType.energy => 20,
        StatType.damage => 2,
        StatType.armor => 1,
        StatType.regenHp => 2,
        _ => 0,
    };

    public static int GetUpgradePrice(StatType type)
    {
        var prices = StatUpgradePrices[type];
        return prices[Math.Clamp(StatLevels[type] - 1, 0, prices.Length - 1)];
    }
    #endregion
}

/// <summary>A stored whole number: its key, the range a loaded or written value is held to, and its default.</summary>
public readonly record struct StoredInt(string Key, int Min, int Max, int Default)
{
    public int Clamp(int value) => Math.Clamp(value, Min, Max);
}
