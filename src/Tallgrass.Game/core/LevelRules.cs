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
}
