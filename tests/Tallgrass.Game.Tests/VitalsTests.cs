/*
 * Pins the rules of the player's vital stats: armour, hunger, starvation, energy, health
 * regeneration, death, sleep and growth. Apart from the two pure armour calculations, each test
 * builds a small game with MiniGame.Build, sets the stats or the static levels, advances it with
 * Seconds, and reads back stats, bars and screens. Levels live in the static StaticData, so they
 * are set after the build and before the call that has to see them. Waits run 0.01 s past a whole
 * tick so that the last tick is certain to have landed.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class VitalsTests : GameTest
{
    /// <summary>
    /// The steps between levels are uneven (6 to 11 is five points, 30 to 32 is two), so a single
    /// linear formula would not satisfy these rows.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 11)]
    [InlineData(3, 15)]
    [InlineData(4, 19)]
    [InlineData(5, 23)]
    [InlineData(6, 26)]
    [InlineData(7, 30)]
    [InlineData(8, 32)]
    [InlineData(9, 35)]
    [InlineData(10, 38)]
    [InlineData(11, 40)]
    public void Armour_percentage_by_level(int level, int percent) => Assert.Equal(percent, PlayerController.ArmorPercent(level));

    /// <summary>
    /// The two half cases work as a pair: 10.5 must give 10, which rules out rounding halves up,
    /// and 23.5 must give 24, which rules out cutting the fraction off. The row with 1 damage shows
    /// that a small hit still costs a point under 40 percent armour.
    /// </summary>
    [Theory]
    [InlineData(15, 30, 10)] // 10.5 rounds to even
    [InlineData(25, 6, 24)]  // 23.5 rounds to even
    [InlineData(10, 6, 9)]   // 9.4
    [InlineData(10, 38, 6)]  // 6.2
    [InlineData(0, 40, 0)]
    [InlineData(1, 40, 1)]   // 0.6
    [InlineData(100, 6, 94)]
    public void Damage_after_armour_rounds_half_to_even(int dmg, int percent, int taken) =>
        Assert.Equal(taken, PlayerController.DamageAfterArmor(dmg, percent));

    /// <summary>
    /// Joins the two rules above: level 1 is 6 percent, so 10 becomes 9.4 and costs 9; level 10 is
    /// 38 percent, so 10 becomes 6.2 and costs 6.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 9)]
    [InlineData(10, 10, 6)]
    public void A_hit_is_reduced_by_the_stored_armour_level(int armor, int dmg, int lost)
    {
        var g = MiniGame.Build(rt);
        StaticData.StatLevels[StatType.armor] = armor;
        g.player.TakeDamege(dmg, null);
        Assert.Equal(100 - lost, g.player.Stats[StatType.health]);
        // The bar holds a fraction of the maximum of 100, not the points themselves: 91 health
        // reads 0.91.
        Assert.Equal((100 - lost) / 100f, g.hp.Value, 3);
        Assert.True(g.player.damage_popup!.Object.ActiveSelf);
    }

    [Fact]
    public void Hunger_falls_one_every_two_seconds_and_starvation_is_outpaced_by_regeneration()
    {
        var g = MiniGame.Build(rt);
        // Ten ticks of two seconds, taking hunger from 100 to 90; the next 180 seconds hold the
        // ninety ticks that empty it.
        Seconds(20.01f);
        Assert.Equal(90, g.player.Stats[StatType.hunger]);
        Assert.Equal(0.9f, g.hunger.Value, 3);
        Seconds(180f);
        Assert.Equal(0, g.player.Stats[StatType.hunger]);
        Assert.True(g.hunger.Panic); // up the moment the bar empties
        Seconds(2f);
        Assert.True(g.hunger.Panic);
        Seconds(60f);
        // A range, because the reading may fall between a starvation hit and the regeneration that
        // makes up for it.
        Assert.InRange(g.player.Stats[StatType.health], 99, 100);
    }

    [Fact]
    public void Starvation_takes_health_down_without_killing()
    {
        // With a net loss of 8 every two seconds, 100 health is used up after about 26 seconds, so
        // the 30 second wait ends with health already at its floor.
        var g = MiniGame.Build(rt, m => m.player.out_of_food_damage = 10);
        g.player.Stats.SetCurrentValue(StatType.hunger, 0);
        // Each two seconds: -10 from hunger, +2 from regeneration; health bottoms out near 0.
        Seconds(30.01f);
        Assert.InRange(g.player.Stats[StatType.health], 0, 4);
        Assert.True(g.hunger.Panic);
        Assert.False(g.deadScreen.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        g.player.Stats.SetCurrentValue(StatType.health, 0);
        // A hit of zero damage with health at 0 is enough to bring up the death screen, which
        // starvation alone did not do.
        g.player.TakeDamege(0, null);
        Assert.True(g.deadScreen.ActiveSelf);
    }

    /// <summary>
    /// Ten seconds hold five ticks, so 16 gains 25 and reaches 41, 15 is below the threshold and
    /// stays put, and 90 would reach 115 but stops at the maximum of 100.
    /// </summary>
    [Theory]
    [InlineData(16, 10, 41)]
    [InlineData(15, 10, 15)]
    [InlineData(90, 10, 100)]
    public void Energy_recovers_five_every_two_seconds_only_from_sixteen(int start, float seconds, int expected)
    {
        var g = MiniGame.Build(rt);
        g.player.Stats.SetCurrentValue(StatType.energy, start);
        Seconds(seconds + 0.01f);
        Assert.Equal(expected, g.player.Stats[StatType.energy]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    public void Health_regenerates_by_the_health_value_over_a_hundred(int healthLevel, int perSecond)
    {
        var g = MiniGame.Build(rt);
        StaticData.StatLevels[StatType.health] = healthLevel;
        g.player.StatIncreased(StatType.health);
        // Must follow StatIncreased, which refills the stat. Starting from 10 leaves room below
        // the maximum, so five seconds at 2 a second read as 20 and not as a capped value.
        g.player.Stats.SetCurrentValue(StatType.health, 10);
        Seconds(5.01f);
        Assert.Equal(10 + 5 * perSecond, g.player.Stats[StatType.health]);
    }

    [Fact]
    public void Routines_stand_still_while_paused()
    {
        var g = MiniGame.Build(rt);
        g.mc.Pause();
        // Unpaused, this wait would cost 15 hunger. After Play a single tick brings it to 99, so
        // the paused time is not caught up later.
        Seconds(30f);
        Assert.Equal(100, g.player.Stats[StatType.hunger]);
        g.mc.Play(true);
        Seconds(2.01f);
        Assert.Equal(99, g.player.Stats[StatType.hunger]);
    }

    [Fact]
    public void Death_pauses_and_shows_the_death_screen_and_revival_resumes_with_full_health()
    {
        var g = MiniGame.Build(rt);
        // An unusual hunger value, so that the check after Revival can tell that only health is
        // refilled.
        g.player.Stats.SetCurrentValue(StatType.hunger, 40);
        // Far more damage than there is health, which also shows that health stops at 0 instead of
        // going negative.
        g.player.TakeDamege(1000, null);
        Assert.Equal(0, g.player.Stats[StatType.health]);
        Assert.True(g.deadScreen.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(g.joystick.Shown);
        Assert.True(g.player.step_snd!.Mute);
        Assert.True(g.player.playerMotionAudioSource!.Mute);
        Assert.Contains(log, l => l.EndsWith("AdManager.adnum:0"));
        Assert.Equal(1, GameEvents.deaths);

        g.player.Revival();
        Assert.Equal(100, g.player.Stats[StatType.health]);
        Assert.Equal(40, g.player.Stats[StatType.hunger]);
        Assert.False(g.deadScreen.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(g.joystick.Shown);
        Assert.False(g.player.step_snd.Mute);
    }

    [Fact]
    public void A_hit_from_an_npc_turns_the_herd_on_it_and_a_null_sender_does_not()
    {
        var g = MiniGame.Build(rt);
        var wolf = MiniGame.MakeNpc("Wolf");
        var seen = new List<NPCBehaviour>();
        g.player.OnAttackEnemy += seen.Add;
        g.player.TakeDamege(5, null);
        g.player.TakeDamege(5, wolf);
        // Two hits but one entry: the hit with a null sender must not raise the event at all, not
        // even with a null argument.
        Assert.Equal(new[] { wolf }, seen);
    }

    [Fact]
    public void An_upgrade_refills_the_upgraded_stat()
    {
        var g = MiniGame.Build(rt);
        g.player.Stats.SetCurrentValue(StatType.energy, 30);
        // The level has to be raised first, because StatIncreased takes the new maximum from it;
        // the current value then jumps from 30 to 120 and the bar reads full.
        StaticData.StatLevels[StatType.energy] = 2;
        g.player.StatIncreased(StatType.energy);
        Assert.Equal(120, g.player.Stats.GetMaxValue(StatType.energy));
        Assert.Equal(120, g.player.Stats[StatType.energy]);
        Assert.Equal(1f, g.energy.Value);
    }

    [Fact]
    public void Sleeping_fills_energy_after_five_seconds_and_tells_the_mission()
    {
        var g = MiniGame.Build(rt);
        // Energy of 3 is below the 16 that passive recovery needs, so the later 100 can only come
        // from the sleep. The waits of 4.9 and 0.2 seconds bracket its five second length.
        g.player.Stats.SetCurrentValue(StatType.energy, 3);
        g.player.Sleep();
        Assert.True(g.sleepImage.ActiveSelf);
        Assert.False(g.joystick.Shown);
        Seconds(4.9f);
        Assert.Equal(0, g.task.slept);
        Seconds(0.2f);
        Assert.Equal(1, g.task.slept);
        Assert.Equal(100, g.player.Stats[StatType.energy]);
        Assert.False(g.sleepImage.ActiveSelf);
        Assert.False(g.sleepButton.Object.ActiveSelf);
        Assert.True(g.joystick.Shown);
    }

    /// <summary>
    /// On mission 0 the scale starts at 0.5 and gains 0.25 for each full seven levels: 13 holds one
    /// step and gives 0.75, 21 holds three and gives 1.25. Level 22 and mission 3 leave the scale
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0.5f)]
    [InlineData(0, 6, 0.5f)]
    [InlineData(0, 7, 0.75f)]
    [InlineData(0, 13, 0.75f)]
    [InlineData(0, 14, 1f)]
    [InlineData(0, 21, 1.25f)]
    [InlineData(0, 22, 1f)]
    [InlineData(3, 7, 1f)]
    public void Gain_grows_the_animal_only_on_the_growing_level(int mission, int level, float scale)
    {
        var g = MiniGame.Build(rt);
        StaticData.MissionLevel = mission;
        StaticData.PlayerLevel = level;
        // Gives the untouched cases a known scale, so the rows for level 22 and mission 3 can
        // expect exactly 1.
        g.player.Transform.LocalScale = Vector3.One;
        g.player.Gain();
        Assert.Equal(scale, g.player.Transform.LocalScale.X);
        Assert.Equal(scale, g.player.Transform.LocalScale.Z);
        Assert.Equal(level.ToString(), g.player.UiLevelText!.Text);
    }
}
