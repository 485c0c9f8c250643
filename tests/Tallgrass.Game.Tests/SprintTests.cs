using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

/// <summary>The sprint: faster than a run for a few seconds, paid in energy, then a rest.</summary>
public class SprintTests : GameTest
{
    [Fact]
    public void Holding_shift_outruns_a_run_for_a_burst_costs_energy_and_then_rests()
    {
        var keys = new ScriptedInput();
        var p = LoadGame(1, keys: keys).player!;
        Seconds(0.5f);
        keys.SetKey(Key.W);
        Seconds(0.5f);
        float run = p.motion_speed;
        int energy = p.stats[StatType.energy];
        keys.SetKey(Key.LeftShift);
        Seconds(1f);
        Assert.True(p.sprinting);
        Assert.Equal(run * p.sprint_factor, p.motion_speed, 2);
        Assert.True(p.motion_speed > 7f, $"a sprint at {p.motion_speed:F1} m/s beats a mouse's dash");
        Assert.True(p.stats[StatType.energy] < energy, "it costs energy");
        Seconds(p.sprint_seconds);
        Assert.False(p.sprinting);   // the burst is over: a rest before the next
        Assert.Equal(run, p.motion_speed, 2);
        Seconds(p.sprint_rest + 0.2f);
        Assert.True(p.sprinting);
    }
}
