namespace Tallgrass.Game;

/// <summary>Tallies of what happened in this run, kept by <see cref="RunReporter"/> alone (tests read them).</summary>
public static class GameEvents
{
    public static int kills, eaten, drunk, deaths, revivals, attacks, hitsTaken, grabs, drops, levelUps, sleeps, missionsWon, questsWon, deliveries;
    /// <summary>Rewards of the kills, bodies eaten and pooled, kills by pool key.</summary>
    public static int killRewards, bodiesEaten;
    public static SortedDictionary<string, int> killsByKind = new(StringComparer.Ordinal);

    public static void Reset()
    {
        kills = eaten = drunk = deaths = revivals = attacks = hitsTaken = grabs = drops = levelUps = sleeps = missionsWon = questsWon = deliveries = 0;
        killRewards = bodiesEaten = 0;
        killsByKind = new SortedDictionary<string, int>(StringComparer.Ordinal);
    }

    public static Dictionary<string, int> Snapshot() => new()
    {
        ["kills"] = kills,
        ["eaten"] = eaten,
        ["drunk"] = drunk,
        ["deaths"] = deaths,
        ["revivals"] = revivals,
        ["attacks"] = attacks,
        ["hitsTaken"] = hitsTaken,
        ["grabs"] = grabs,
        ["drops"] = drops,
        ["levelUps"] = levelUps,
        ["sleeps"] = sleeps,
        ["missionsWon"] = missionsWon,
        ["questsWon"] = questsWon,
        ["deliveries"] = deliveries,
    };
}
