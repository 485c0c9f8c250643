/*
 * Holds real keys through scripted input in a loaded level and checks the player's speed, energy
 * and body scale as time passes. Running brings the player to a steady run and hands back that
 * speed, which the speed tests multiply by the player's own factors. The keys stay down between
 * checks, so changes of state come from timers or from letting go of another key.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

/// <summary>The sprint (faster than a run for a few seconds, paid in energy, then a rest) and the crouch-walk.</summary>
public class SprintTests : GameTest
{
    // Level 1 with W held half a second: the keys, the player and its running speed.
    (ScriptedInput keys, PlayerController p, float run) Running()
    {
        var keys = new ScriptedInput();
        var p = LoadGame(1, keys: keys).player!;
        Seconds(0.5f);
        keys.SetKey(Key.W);
        Seconds(0.5f);
        return (keys, p, p.motion_speed);
    }

    [Fact]
    public void Holding_shift_outruns_a_run_for_a_burst_costs_energy_and_then_rests()
    {
        var (keys, p, run) = Running();
        int energy = p.stats[StatType.energy];
        keys.SetKey(Key.LeftShift);
        Seconds(1f);
        Assert.True(p.sprinting);
        Assert.Equal(run * p.sprint_factor, p.motion_speed, 2);
        Assert.True(p.motion_speed > 7f, $"a sprint at {p.motion_speed:F1} m/s beats a mouse's dash");
        Assert.True(p.stats[StatType.energy] < energy, "it costs energy");
        // One second of the burst is already spent, so this ends a second into the rest.
        Seconds(p.sprint_seconds);
        Assert.False(p.sprinting);   // the burst is over: a rest before the next
        Assert.Equal(run, p.motion_speed, 2);
        // Shift was held throughout: the next burst must start without a new press.
        Seconds(p.sprint_rest + 0.2f);
        Assert.True(p.sprinting);
    }

    [Fact]
    public void Holding_ctrl_crouch_walks_slower_than_a_run_and_holds_off_a_sprint()
    {
        var (keys, p, run) = Running();
        // Both keys go down together, so the crouch has to win while the two are held.
        keys.SetKey(Key.LeftControl).SetKey(Key.LeftShift);
        Seconds(0.5f);
        Assert.True(p.crouching);
        Assert.False(p.sprinting);
        Assert.Equal(run * p.crouch_factor, p.motion_speed, 2);
        keys.SetKey(Key.LeftControl, false);
        Seconds(0.5f);
        Assert.False(p.crouching);
        Assert.True(p.sprinting);
    }

    [Fact]
    public void A_crouch_shows_the_body_low_to_the_ground_and_it_stands_up_again()
    {
        var (keys, p, _) = Running();
        var model = p.anim!.Transform;
        var standing = model.LocalScale;
        keys.SetKey(Key.LeftControl);
        Seconds(0.5f);
        Assert.True(model.LocalScale.Y < standing.Y * 0.8f, $"crouched at {model.LocalScale.Y:F2} of {standing.Y:F2}");
        keys.SetKey(Key.LeftControl, false);
        Seconds(0.5f);
        // Compared exactly, so the old scale must be put back and not merely approached.
        Assert.Equal(standing, model.LocalScale);
    }
}
