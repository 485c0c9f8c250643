using System.Text;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.World.Content;
using Xunit.Abstractions;

namespace Tallgrass.Game.Tests.Balance;

/// <summary>
/// A new player (level 1, nothing upgraded) against each kind, alone on an early level's open ground: the small
/// game of the first levels can be caught by stalking it, a boar, a wolf or a human can be outrun or beaten, big game
/// wins a fight.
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
        var keys = new ScriptedInput();
        var duel = new Duel(rt, stick, LoadGame(DuelLevel, keys: keys).player!, keys);
        var table = new StringBuilder("| kind | fight | won by | s | health left | then | player got it | s | health left |\n");
        var faults = new List<string>();
        foreach (var row in AnimalTable.Spawned)
        {
            string kind = row.Key;
            // Prey that runs from a cat it sees is met farther off and stalked; charged, it is gone (the chase test below).
            var fight = row.Npc!.FleeRange > 0f ? duel.Stalk(kind, 12f, 0f) : duel.Fight(kind);
            var then = row.Npc!.Coward ? duel.Chase(kind) : duel.Escape(kind);
            table.AppendLine($"| {kind} | {fight.Test} | {(fight.PlayerWon ? "player" : "animal")} | {fight.Seconds:0.0} | {fight.HealthLeft} | {then.Test} | {(then.PlayerWon ? "yes" : "no")} | {then.Seconds:0.0} | {then.HealthLeft} |");
            if (kind is "Mouse" or "Rat" && !fight.PlayerWon) faults.Add($"{fight}; {then}");
            // A fair fight: won, but it costs something.
            if (kind == "Boar" && !(fight.PlayerWon && fight.HealthLeft is >= 20 and < 90)) faults.Add(fight.ToString());
            if (Outrun.Contains(kind) && !then.PlayerWon) faults.Add(then.ToString());
            if (Deadly.Contains(kind) && fight.PlayerWon) faults.Add(fight.ToString());
        }
        output.WriteLine(table.ToString());
        Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n" + table);
    }

    // Seeds and starts: how far off the animal is met, and how far off the player's facing.
    static readonly (int Seed, float Distance, float Bearing)[] Starts =
    {
        (1, 12f, 0f), (2, 10f, 20f), (3, 14f, -25f), (4, 11f, 40f), (5, 13f, -10f), (6, 9f, 0f),
    };

    [Theory]
    [InlineData("Mouse")]
    [InlineData("Rat")]
    public void A_stalking_player_gets_within_reach_of_small_prey_and_catches_it_where_a_charging_one_does_not(string kind)
    {
        var keys = new ScriptedInput();
        var duel = new Duel(rt, stick, LoadGame(DuelLevel, keys: keys).player!, keys);
        var table = new StringBuilder($"| {kind} | seed | m | bearing | stalk: reached | caught | s | charge: reached | caught | s |\n");
        int stalked = 0, charged = 0, charging = 0;
        foreach (var (seed, distance, bearing) in Starts)
        {
            Rand.Reseed(seed);
            var stalk = duel.Stalk(kind, distance, bearing);
            Rand.Reseed(seed);
            var charge = duel.Charge(kind, distance, bearing);
            table.AppendLine($"| | {seed} | {distance} | {bearing} | {stalk.Reached} | {stalk.PlayerWon} | {stalk.Seconds:0.0} | {charge.Reached} | {charge.PlayerWon} | {charge.Seconds:0.0} |");
            if (stalk.Reached && stalk.PlayerWon) stalked++;
            if (charge.Reached) charging++;
            if (charge.PlayerWon) charged++;
        }
        output.WriteLine(table.ToString());
        Assert.True(stalked == Starts.Length, $"every stalk reaches and catches it\n{table}");
        Assert.True(charging == 0 && charged == 0, $"no charge reaches it\n{table}");
    }
}
