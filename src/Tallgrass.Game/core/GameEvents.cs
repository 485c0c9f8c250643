namespace Tallgrass.Game;

/// <summary>Tallies of what happened in this run (held by its <see cref="GameSession"/>), kept by <see cref="RunReporter"/> alone (tests read them).</summary>
public static class GameEvents
{
    static EventTally T => GameSession.Current.Events;
    public static int kills { get => T.Kills; set => T.Kills = value; }
    public static int eaten { get => T.Eaten; set => T.Eaten = value; }
    public static int drunk { get => T.Drunk; set => T.Drunk = value; }
    public static int deaths { get => T.Deaths; set => T.Deaths = value; }
    public static int revivals { get => T.Revivals; set => T.Revivals = value; }
    public static int attacks { get => T.Attacks; set => T.Attacks = value; }
    public static int hitsTaken { get => T.HitsTaken; set => T.HitsTaken = value; }
    public static int grabs { get => T.Grabs; set => T.Grabs = value; }
    public static int drops { get => T.Drops; set => T.Drops = value; }
    public static int levelUps { get => T.LevelUps; set => T.LevelUps = value; }
    public static int sleeps { get => T.Sleeps; set => T.Sleeps = value; }
    public static int missionsWon { get => T.MissionsWon; set => T.MissionsWon = value; }
    public static int questsWon { get => T.QuestsWon; set => T.QuestsWon = value; }
    public static int deliveries { get => T.Deliveries; set => T.Deliveries = value; }
    /// <summary>Rewards of the kills, bodies eaten and pooled, kills by pool key.</summary>
    public static int killRewards { get => T.KillRewards; set => T.KillRewards = value; }
    public static int bodiesEaten { get => T.BodiesEaten; set => T.BodiesEaten = value; }
    public static SortedDictionary<string, int> killsByKind => T.KillsByKind;
    /// <summary>Bodies of spawned animals eaten, by pool key.</summary>
    public static SortedDictionary<string, int> eatenByKind => T.EatenByKind;

    /// <summary>Starts the tallies again (a test's second run in one session).</summary>
    public static void Reset() => GameSession.Current.Events = new EventTally();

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
