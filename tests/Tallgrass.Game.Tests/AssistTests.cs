/*
 * Compares play with an assist on against the same play without it, setting GameSettings and
 * reading the timer or the player's stats. The clock is set before the level loads, while the
 * damage and needs assists are switched on mid-level, after the plain costs have been measured.
 */
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

/// <summary>The assists: off by default, each doing what its row says when on, and named in the run report.</summary>
public class AssistTests : GameTest
{
    const int TimedLevel = 7;

    [Theory]
    [InlineData(ClockAssist.Normal, 1f)]
    [InlineData(ClockAssist.Longer, 1.5f)]
    [InlineData(ClockAssist.Longest, 2f)]
    [InlineData(ClockAssist.Off, 0f)]
    public void The_clock_assist_stretches_a_timed_levels_clock_or_takes_it_away(ClockAssist assist, float times)
    {
        GameSettings.AssistClock.Value = assist;
        var mc = LoadGame(TimedLevel);
        Step(2);
        var timer = mc.Scene.FindAll<Timer>(includeInactive: true).Single(t => t.levels.Contains(TimedLevel));
        // levels and time run in parallel: the level's index in one gives its limit in the other.
        float limit = timer.time[timer.levels.IndexOf(TimedLevel)];
        Assert.Equal(times > 0f, timer.timerActive);
        if (times > 0f) Assert.Equal(limit * times, timer.totalTime, 2);
        else
        {
            Seconds(limit + 2f);
            Assert.False(mc.dead_screen!.ActiveSelf, "no clock, no death when it would have run out");
        }
    }

    [Fact]
    public void Damage_and_needs_assists_halve_what_a_bite_and_an_attack_cost_and_the_report_names_them()
    {
        var p = LoadGame(1).player!;
        Step(2);
        Assert.Empty(GameSettings.AssistsOn());
        // Refills the stat first, so that each cost is measured from a full bar and not cut short
        // at zero.
        int Cost(Action act, StatType stat)
        {
            p.stats[stat] = p.stats.GetMaxValue(stat);
            int before = p.stats[stat];
            act();
            return before - p.stats[stat];
        }
        int bite = Cost(() => p.TakeDamege(30, null), StatType.health);
        int attack = Cost(p.Attack, StatType.energy);
        GameSettings.AssistHalfDamage.Value = true;
        GameSettings.AssistSlowNeeds.Value = true;
        // Half is rounded up: a cost of 5 becomes 3, not 2.
        Assert.Equal((bite + 1) / 2, Cost(() => p.TakeDamege(30, null), StatType.health));
        Assert.Equal((attack + 1) / 2, Cost(p.Attack, StatType.energy));
        // The names come in the report's own order, not the order of switching on.
        Assert.Equal(new[] { "assistSlowNeeds", "assistHalfDamage" }, GameSettings.AssistsOn());
    }
}
