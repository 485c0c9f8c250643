namespace Tallgrass.Game;

/// <summary>
/// The mission levels as the rules need them, handed over at boot from the levels table (kept by the run's session): how many there are
/// and which are open without unlocking.
/// </summary>
public static class LevelRules
{
    static bool[] free => GameSession.Current.FreeLevels;

    /// <summary>The last level (0 until the levels are handed over).</summary>
    public static int MaxLevel => Math.Max(0, free.Length - 1);

    /// <summary>Playable without unlocking it first.</summary>
    public static bool IsFree(int level) => level >= 0 && level < free.Length && free[level];

    /// <summary>Hands over how many of the roster's first allies each level starts with in the herd.</summary>
    public static void StartHerds(IEnumerable<int> tamedByLevel) => GameSession.Current.TamedAtStart = tamedByLevel.ToArray();

    /// <summary>How many of the roster's first allies <paramref name="level"/> starts with in the herd.</summary>
    public static int TamedAtStart(int level)
    {
        var t = GameSession.Current.TamedAtStart;
        return level >= 0 && level < t.Length ? t[level] : 0;
    }

    static LevelFact[] facts { get => GameSession.Current.LevelFacts; set => GameSession.Current.LevelFacts = value; }

    /// <summary>What the menu and the win screen tell of each level, handed over at boot with the rest.</summary>
    public static void Describe(IEnumerable<LevelFact> byLevel) => facts = byLevel.ToArray();

    public static LevelFact? Fact(int level) => level >= 0 && level < facts.Length ? facts[level] : null;

    /// <summary>What opens a level that is not open yet, in a player's words (empty when it is open).</summary>
    public static string Opens(int level)
    {
        if (LevelLocks.IsPlayable(level)) return "";
        return IsFree(level) ? Texts.F("level.opensFree", level - 1) : Texts.F("level.opens", level - 1, LevelLocks.UnlockPrice);
    }
}

/// <summary>A level as a player picks it: its kind (day, night, timed, herd), its goal in one line, its reward.</summary>
public sealed record LevelFact(string[] Kinds, string Goal, int Reward, string? GoalKey = null)
{
    /// <summary>The goal in the run's language (<see cref="Goal"/> is the content's English).</summary>
    public string ShownGoal => GoalKey == null ? Goal : ContentKeys.Shown(GoalKey, Goal);

    /// <summary>"night · timed", in the run's language.</summary>
    public string Kind => string.Join(" · ", Kinds.Select(k => Texts.T("level.kind." + k)));

    /// <summary>"Level 6 · night · Night falls: find a den and sleep · 180 gold".</summary>
    public string Line(int level) => Texts.F("level.line", level, Kind, ShownGoal, Reward);
}
