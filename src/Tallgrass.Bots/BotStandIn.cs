using Tallgrass.World;
using Tallgrass.World.Landscape;

namespace Tallgrass.Bots;

/// <summary>The run's bot, of the kind the command line named; it joins every game scene the run builds.</summary>
public sealed class BotStandIn : IPlayerStandIn
{
    /// <summary>The scripted bot: reads the game and plays it to win (tests, benchmarks, the campaign curve).</summary>
    public const string Scripted = "scripted";
    /// <summary>The player model: sees and does only what a person can.</summary>
    public const string Novice = "novice";
    public static readonly string[] Kinds = [Scripted, Novice];

    public string Kind { get; }
    /// <summary>The novice runs straight at small prey instead of stalking it (to measure what stalking is worth).</summary>
    public bool Charges { get; }
    /// <summary>What the novice was told to do, read instead of the mission box; null: the mission box.</summary>
    public string? Goal { get; }

    public BotStandIn(string kind, bool charges = false, string? goal = null)
    {
        if (Array.IndexOf(Kinds, kind) < 0) throw new ArgumentException($"no bot called '{kind}'", nameof(kind));
        Kind = kind;
        Charges = charges;
        Goal = goal;
    }

    /// <summary>The novice's tally over the whole run (its report section), whatever scenes the run goes through.</summary>
    public Bots.Novice.NoviceRun? NoviceRun { get; private set; }

    public Component Join(PlayerController player, WorldMap map)
    {
        if (Kind != Novice) return HunterBot.Join(player, map);
        if (NoviceRun == null)
        {
            NoviceRun = new Bots.Novice.NoviceRun { Style = Charges ? "charge" : "stalk", Goal = Goal };
            var run = NoviceRun;
            RunReport.Section("bot", () => run.Report());
        }
        return Bots.Novice.NoviceBot.Join(player, map, NoviceRun, Launch.Current.Seed, Charges, Goal);
    }
}
