using System.Text;
using Tallgrass.World.Content;
using Xunit.Abstractions;

namespace Tallgrass.Game.Tests.Balance;

/// <summary>
/// A new player (level 1, nothing upgraded) against each kind, alone on an early level's open ground: the small
/// game of the first levels can be caught, a boar, a wolf or a human can be outrun or beaten, big game wins a fight.
/// </summary>
public class DuelTests(ITestOutputHelper output) : GameTest
{
    static readonly string[] Deadly = { "Lion", "Crocodile", "Rhinoceros", "Elephant", "Hippo" };
    static readonly string[] Outrun = { "Boar", "Wolf", "Human" };
    // Open ground whose mission (two meals) no fight can win: a won mission would stop the game.
    const int DuelLevel = 3;

    public override void Dispose()
    {
        Tallgrass.World.GameComposer.WithAnimals = true;
        base.Dispose();
    }

    [Fact]
    public void A_new_player_catches_small_game_gets_away_from_a_boar_and_loses_to_big_game()
    {
        var duel = new Duel(rt, stick, LoadGame(DuelLevel).player!);
        var table = new StringBuilder("| kind | fight won by | s | health left | then | player got it | s | health left |\n");
        var faults = new List<string>();
        foreach (var row in AnimalTable.Spawned)
        {
            string kind = row.Key;
            var fight = duel.Fight(kind);
            var then = row.Npc!.Coward ? duel.Chase(kind) : duel.Escape(kind);
            table.AppendLine($"| {kind} | {(fight.PlayerWon ? "player" : "animal")} | {fight.Seconds:0.0} | {fight.HealthLeft} | {then.Test} | {(then.PlayerWon ? "yes" : "no")} | {then.Seconds:0.0} | {then.HealthLeft} |");
            if (kind is "Mouse" or "Rat" && !(fight.PlayerWon && then.PlayerWon)) faults.Add($"{fight}; {then}");
            // A fair fight: won, but it costs something.
            if (kind == "Boar" && !(fight.PlayerWon && fight.HealthLeft is >= 20 and < 90)) faults.Add(fight.ToString());
            if (Outrun.Contains(kind) && !then.PlayerWon) faults.Add(then.ToString());
            if (Deadly.Contains(kind) && fight.PlayerWon) faults.Add(fight.ToString());
        }
        output.WriteLine(table.ToString());
        Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n" + table);
    }
}
