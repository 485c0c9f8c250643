/*
 * Checks the small HUD parts on a world made by MiniGame.Build: button cooldowns, the indicator
 * alarm, the damage flash and the clouds around the player. Each test calls the part directly or
 * moves the player, lets time pass where the part depends on it, and reads the state of the
 * button, animator or emitter.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class HudTests : GameTest
{
    [Fact]
    public void A_cooldown_locks_the_button_and_shows_the_time_left()
    {
        var g = MiniGame.Build(rt);
        // With 2 s the fill starts at 1 and is about 0.5 after 1 s. At 1.95 s the button is still
        // locked and at 2.05 s it is free, which brackets the end without relying on an exact
        // frame.
        g.jump.Init(2f);
        g.jump.StartCD();
        Assert.False(g.jump.button!.Interactable);
        Assert.True(g.jump.fill!.Enabled);
        Assert.Equal(1f, g.jump.fill.FillAmount);
        Seconds(1f);
        Assert.Equal(0.5f, g.jump.fill.FillAmount, 1);
        Seconds(0.95f);
        Assert.False(g.jump.button.Interactable);
        Seconds(0.1f);
        Assert.True(g.jump.button.Interactable);
        Assert.False(g.jump.fill.Enabled);
    }

    [Fact]
    public void A_cooldown_of_zero_ends_at_once()
    {
        var g = MiniGame.Build(rt);
        g.jump.Init(0f);
        g.jump.StartCD();
        // No frame is stepped after StartCD, so a zero cooldown has to finish inside that call.
        Assert.True(g.jump.button!.Interactable);
        Assert.False(g.jump.fill!.Enabled);
    }

    [Fact]
    public void Indicator_alarm_changes_only_on_a_new_state()
    {
        var g = MiniGame.Build(rt);
        g.hunger.Panic = true;
        Assert.True(g.hunger.anim!.GetBool("LOW"));
        g.hunger.anim.SetBool("LOW", false); // someone else reset it: a repeated true must not set it again
        g.hunger.Panic = true;
        Assert.False(g.hunger.anim.GetBool("LOW"));
        g.hunger.Panic = false;
        Assert.False(g.hunger.Panic);
    }

    [Fact]
    public void The_damage_flash_plays_and_hides_itself()
    {
        var g = MiniGame.Build(rt);
        var flash = g.player.damage_popup!;
        // Hidden first, so that the active state checked below can only come from Show.
        flash.AE_Hide();
        flash.Show();
        Assert.True(flash.Object.ActiveSelf);
        Assert.True(flash.anim!.IsInState(0, "Flash"));
        flash.AE_Hide();
        Assert.False(flash.Object.ActiveSelf);
    }

    [Fact]
    public void Clouds_play_only_above_seventy_and_keep_their_rotation()
    {
        var g = MiniGame.Build(rt, m =>
        {
            // The emitter hangs under the player and would turn with it. The identity rotation
            // expected after the 90 degree turn means PlayerClouds has to undo the parent's
            // rotation.
            var c = new SceneObject("Clouds", m.player.Transform);
            c.AddComponent<ParticleEmitter>();
            c.AddComponent<PlayerClouds>();
        });
        var clouds = g.player.GetComponentInChildren<PlayerClouds>()!;
        Step(1);
        Assert.False(clouds.clouds!.IsPlaying);
        g.player.Transform.Position = new System.Numerics.Vector3(0, 71, 0);
        g.player.Transform.Rotate(System.Numerics.Vector3.UnitY, 90f);
        Step(1);
        Assert.True(clouds.clouds.IsPlaying);
        Assert.Equal(System.Numerics.Quaternion.Identity, clouds.Transform.Rotation);
        // Coming down, 70 itself still counts as playing: 71 starts the clouds, 70 leaves them on
        // and 69 stops them.
        g.player.Transform.Position = new System.Numerics.Vector3(0, 70, 0);
        Step(1);
        Assert.True(clouds.clouds.IsPlaying);
        g.player.Transform.Position = new System.Numerics.Vector3(0, 69, 0);
        Step(1);
        Assert.False(clouds.clouds.IsPlaying);
    }
}
