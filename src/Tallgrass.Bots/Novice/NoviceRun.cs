namespace Tallgrass.Bots.Novice;

/// <summary>
/// The novice's run as the report tells it: kept by the stand-in for the whole run, so a restart of the level
/// (a new scene, a new bot on the new player) adds to the same tally.
/// </summary>
public sealed class NoviceRun
{
    /// <summary>No change in the mission box for this long counts as stuck.</summary>
    public const float StuckAfter = 60f;

    /// <summary>Game seconds spent in each activity.</summary>
    public readonly SortedDictionary<string, float> TimeIn = new(StringComparer.Ordinal);
    public int Deaths, Restarts;
    public float WonAt = -1f, StuckSeconds;
    public string Doing = "";
    /// <summary>How it hunts small prey, and what it was told to do instead of the mission box (null: the box).</summary>
    public string Style = "stalk";
    public string? Goal;
    public string? MissionActedOn;
    public Reading Understood = Reading.Nothing;
    string lastText = "", lastCount = "";
    float lastProgress;

    /// <summary>After each look: what it does now, and whether the mission box moved on.</summary>
    public void Note(NoviceMind mind, IPerception eyes, float gameTime)
    {
        var doing = mind.Doing;
        if (!ReferenceEquals(doing, Doing))
        {
            if (doing == "revive" && Doing != "revive") Deaths++;
            if (doing == "restart" && Doing != "restart") Restarts++;
            if (doing == "won" && WonAt < 0f) WonAt = gameTime;
            Doing = doing;
        }
        MissionActedOn = mind.MissionActedOn ?? MissionActedOn;
        if (mind.Understood.Act != Act.None) Understood = mind.Understood;
        var text = eyes.MissionText ?? "";
        if (text != lastText || eyes.MissionCount != lastCount)
        {
            lastText = text;
            lastCount = eyes.MissionCount;
            lastProgress = gameTime;
        }
    }

    /// <summary>Every frame of play.</summary>
    public void Frame(float gameTime, float dt)
    {
        if (Doing.Length > 0) TimeIn[Doing] = (TimeIn.TryGetValue(Doing, out float t) ? t : 0f) + dt;
        if (WonAt < 0f && gameTime - lastProgress > StuckAfter) StuckSeconds += dt;
    }

    public Dictionary<string, object?> Report()
    {
        string most = "";
        float longest = -1f;
        foreach (var (k, v) in TimeIn) if (v > longest) { longest = v; most = k; }
        var d = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["kind"] = BotStandIn.Novice,
            ["style"] = Style,
            ["goal"] = Goal,
            ["wonAt"] = WonAt >= 0f ? MathF.Round(WonAt, 1) : null,
            ["deaths"] = Deaths,
            ["restarts"] = Restarts,
            ["stuckSeconds"] = MathF.Round(StuckSeconds, 1),
            ["doingMost"] = most,
            ["doing"] = Doing,
            ["lastMission"] = MissionActedOn,
            ["understood"] = $"{Understood.Act} {Understood.Kind} {Understood.Place}".Replace("  ", " ", StringComparison.Ordinal),
        };
        foreach (var (k, v) in TimeIn) d["s_" + k] = MathF.Round(v, 1);
        return d;
    }
}
