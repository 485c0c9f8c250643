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

    public BotStandIn(string kind)
    {
        if (Array.IndexOf(Kinds, kind) < 0) throw new ArgumentException($"no bot called '{kind}'", nameof(kind));
        Kind = kind;
    }

    /// <summary>The novice's tally over the whole run (its report section), whatever scenes the run goes through.</summary>
    public Bots.Novice.NoviceRun? NoviceRun { get; private set; }

    public Component Join(PlayerController player, WorldMap map)
    {
        if (Kind != Novice) return HunterBot.Join(player, map);
        if (NoviceRun == null)
        {
            NoviceRun = new Bots.Novice.NoviceRun();
            var run = NoviceRun;
            RunReport.Section("bot", () => run.Report());
        }
        return Bots.Novice.NoviceBot.Join(player, map, NoviceRun, Launch.Current.Seed);
    }
}
