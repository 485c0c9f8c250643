using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// The player's progress for the whole process: gold, experience, levels, stat upgrades, the mission level
/// being played, the ally counts and the sound table. Filled once by <see cref="Init"/>; callers change the
/// fields directly and call <see cref="Save"/> for what they want kept.
/// </summary>
public static class StaticData
{
    // Declared first: the fields below are built from them.
    static readonly StatType[] statOrder =
        { StatType.health, StatType.hunger, StatType.energy, StatType.damage, StatType.armor, StatType.regenHp };

    static readonly (StatType type, string key)[] levelKeys =
    {
        (StatType.health, "HealthLevel"), (StatType.hunger, "HungerLevel"), (StatType.energy, "EnergyLevel"),
        (StatType.damage, "DamageLevel"), (StatType.armor, "ArmorLevel"), (StatType.regenHp, "RegenHpLevel"),
    };

    public static Dictionary<StatType, int> StatLevels = NewLevels();
    public static Dictionary<StatType, int[]> StatUpgradePrices = NewPrices();
    public static int ExpCurrent;
    public static int GoldCurrent = 1000;
    public static int PlayerLevel = 1;
    /// <summary>The mission level being played (0–30); never stored.</summary>
    public static int MissionLevel = 1;
    public static int HigestLevel = 1;
    public static bool TutorialCompleted;
    public static Dictionary<string, AudioClip> Audio = new(StringComparer.Ordinal);
    public static AllyInfo ally_info = new();
    public static bool loaded;
    public static readonly int[] ExpToLevel = { 100, 200, 300, 400, 500, 600 };

    /// <summary>Experience needed to leave the current player level.</summary>
    public static int ExpTotal => ExpToLeave(PlayerLevel);

    /// <summary>The number of mission levels.</summary>
    public static int MaxLevel => 30;

    /// <summary>Experience needed to leave level <paramref name="level"/>: the table, then 50 more per level past it.</summary>
    public static int ExpToLeave(int level)
    {
        int n = ExpToLevel.Length;
        if (level < n) return ExpToLevel[Math.Max(level, 1) - 1];
        return ExpToLevel[n - 1] + 50 * (level - n) + 50;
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

    public static void Load()
    {
        if (!Prefs.HasKey("GoldCurrent"))
        {
            LoadDefault();
            return;
        }
        GoldCurrent = Prefs.GetInt("GoldCurrent");
        ExpCurrent = Prefs.GetInt("GoldTotal");
        PlayerLevel = Prefs.GetInt("PlayerLevel");
        HigestLevel = Prefs.GetInt("HigestLevel");
        TutorialCompleted = Prefs.GetInt("TutorialCompleted") == 1;
        ally_info.Init(Prefs.GetInt("AllyCount"), Prefs.GetInt("ChildCount"));
        foreach (var (type, key) in levelKeys) StatLevels[type] = Prefs.GetInt(key);
    }

    public static void LoadDefault()
    {
        Log.Info("progress: Default Load (nothing saved yet: 200 gold, level 1)");
        GoldCurrent = 200;
        ExpCurrent = 0;
        PlayerLevel = 1;
        HigestLevel = 1;
        TutorialCompleted = false;
        foreach (var t in statOrder) StatLevels[t] = 1;
        Save();
    }

    public static void Save()
    {
        Prefs.SetInt("GoldCurrent", GoldCurrent);
        Prefs.SetInt("GoldTotal", ExpCurrent);
        Prefs.SetInt("PlayerLevel", PlayerLevel);
        Prefs.SetInt("HigestLevel", HigestLevel);
        Prefs.SetInt("TutorialCompleted", TutorialCompleted ? 1 : 0);
        Prefs.SetInt("ChildCount", ally_info.child_count);
        Prefs.SetInt("AllyCount", ally_info.ally_count);
        foreach (var (type, key) in levelKeys) Prefs.SetInt(key, StatLevels[type]);
    }

    /// <summary>Forgets everything held in memory so the next <see cref="Init"/> reads the store again (tests, full reset).</summary>
    internal static void ResetForTests()
    {
        loaded = false;
        ExpCurrent = 0;
        GoldCurrent = 1000;
        PlayerLevel = 1;
        MissionLevel = 1;
        HigestLevel = 1;
        TutorialCompleted = false;
        ally_info = new AllyInfo();
        StatLevels = NewLevels();
        StatUpgradePrices = NewPrices();
        Audio = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
    }

    static Dictionary<StatType, int> NewLevels()
    {
        var d = new Dictionary<StatType, int>();
        foreach (var t in statOrder) d[t] = 1;
        return d;
    }

    static Dictionary<StatType, int[]> NewPrices()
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
        ExpCurrent += value;
        int old = PlayerLevel;
        int threshold = ExpTotal;
        if (ExpCurrent > threshold)
        {
            ExpCurrent -= threshold;
            PlayerLevel++;
            if (old < ExpToLevel.Length) PlayerController.Instance?.Gain();
        }
    }

    public static void AddGold(int value)
    {
        GoldCurrent += value;
        Save();
    }
    #endregion

    #region Stat formulas
    public static int GetStatValue(StatType type)
    {
        int l = StatLevels[type];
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
