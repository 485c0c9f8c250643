namespace Tallgrass.Game;

/// <summary>Counts of what happened in this run, for the run report.</summary>
public static class GameEvents
{
    public static int kills, eaten, drunk, deaths, revivals, attacks, hitsTaken, grabs, drops, levelUps, sleeps, missionsWon, questsWon, deliveries;

    public static void Reset() =>
        kills = eaten = drunk = deaths = revivals = attacks = hitsTaken = grabs = drops = levelUps = sleeps = missionsWon = questsWon = deliveries = 0;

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
