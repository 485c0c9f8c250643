/*
 * Checks how PlayerController turns stick input into speed, turning, animation and sound, and how
 * jumps and level start points move the player. Most tests build a scene, set the shared stick,
 * let game time run with Seconds or Step, and compare the player's pose, animator values and audio
 * sources with expected numbers. StepPitch and TurnRate are plain calculations, tested without a
 * scene.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Audio;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class MotionTests : GameTest
{
    /// <summary>
    /// The tests' numbers rest on these defaults: full forward is 6, full backward 3, and turning
    /// is scaled by 100 degrees a second.
    /// </summary>
    MiniGame Game(float baseSpeed = 6f, float backSpeed = 3f, float rotation = 100f) => MiniGame.Build(rt, g =>
    {
        g.player.base_speed = baseSpeed;
        g.player.back_speed = backSpeed;
        g.player.rotation_speed = rotation;
    });

    /// <summary>
    /// Forward speed and animation scale with the stick: half travel gives 0.5 × 6 = 3 and 0.5 ×
    /// 1.2 = 0.6. Full backward uses back_speed, and its animation value stays positive at 0.3, the
    /// same as at rest, so "Moving" is what tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.3f, true, false)]
    [InlineData(1f, 6f, 1.2f, false, true)]
    [InlineData(0.5f, 3f, 0.6f, false, true)]
    [InlineData(-1f, -3f, 0.3f, false, true)]
    public void The_stick_drives_speed_animation_and_sound(float v, float speed, float anim, bool muted, bool motionSound)
    {
        var g = Game();
        stick.Y = v;
        var start = g.player.position;
        Seconds(1f);
        Assert.Equal(speed, g.player.motion_speed, 3);
        Assert.Equal(speed, Vector3.Dot(g.player.position - start, Vector3.UnitZ), 1);
        Assert.Equal(anim, g.player.anim!.GetFloat("Speed"), 3);
        Assert.Equal(v != 0f, g.player.anim.GetBool("Moving"));
        Assert.Equal(muted, g.player.step_snd!.Mute);
        Assert.Equal(motionSound, g.player.playerMotionAudioSource!.Enabled);
    }

    /// <summary>
    /// At the base speed of 6 the pitch is 1.5, and it changes in proportion. Speed 12 would give 3
    /// but stops at 2; standing still and moving backward end at the lower limit of 0.1.
    /// </summary>
    [Theory]
    [InlineData(6f, 1.5f)]
    [InlineData(3f, 0.75f)]
    [InlineData(12f, 2f)]
    [InlineData(-3f, 0.1f)]
    [InlineData(0f, 0.1f)]
    public void Footstep_pitch_follows_speed_within_limits(float speed, float pitch) =>
        Assert.Equal(pitch, new PlayerController { base_speed = 6f }.StepPitch(speed), 4);

    /// <summary>
    /// Up to and including 0.5 the rate is 0. Beyond it the rows fit the travel minus 0.3 with the
    /// sign kept, 0.6 giving 0.3 and 1 giving 0.7, so turning sets in with a jump and not from
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.6f, 0.3f)]
    [InlineData(1f, 0.7f)]
    [InlineData(-1f, -0.7f)]
    [InlineData(-0.6f, -0.3f)]
    public void Turning_has_a_dead_zone_of_half_the_travel(float x, float rate) =>
        Assert.Equal(rate, PlayerController.TurnRate(x), 4);

    [Fact]
    public void A_sideways_push_turns_in_place()
    {
        var g = Game(rotation: 100f);
        stick.X = 1f;
        var start = g.player.position;
        Seconds(1f);
        Assert.True(g.player.anim!.GetBool("Moving"));
        Assert.Equal(start, g.player.position);
        // 0.7 × 100 degrees a second, clockwise seen from above.
        Assert.Equal(70f, MathX.WrapAngle(g.player.Transform.EulerAngles.Y), 0);
    }

    [Fact]
    public void Nothing_moves_while_paused()
    {
        var g = Game();
        stick.Y = 1f;
        stick.X = 1f;
        g.mc.Pause();
        // Taken after Pause with the stick pushed on both axes, so either a step or a turn would
        // change the pose.
        var pose = (g.player.position, g.player.Transform.Rotation);
        Seconds(1f);
        Assert.Equal(pose, (g.player.position, g.player.Transform.Rotation));
    }

    /// <summary>
    /// The same full push gives an animation speed of 1.2 when running; during Attack1 it must be
    /// 1, or the attack would play too fast.
    /// </summary>
    [Fact]
    public void The_attack_state_plays_at_normal_speed()
    {
        var g = Game();
        stick.Y = 1f;
        g.player.anim!.Play("Attack1");
        Step(2);
        Assert.Equal(1f, g.player.anim.GetFloat("Speed"));
    }

    [Fact]
    public void Jump_launches_towards_the_jump_point_and_plays_its_sound()
    {
        var clip = AudioClip.FromSamples("jump", new float[4410]);
        StaticData.InitAudio(new[] { clip });
        var g = MiniGame.Build(rt, m =>
        {
            m.player.jump_speed = 2f;
            m.player.jump_snd = clip;
            var snd = new SceneObject("Sounder");
            snd.AddComponent<Sounder>();
        });
        StaticData.Audio["jump"] = clip;
        g.player.Jump();
        // With a jump_speed of 2 the velocity is 2 × (0, 3, 2), about 7.2 long, so jump_speed is a
        // factor and not the launch speed itself.
        Assert.Equal(new Vector3(0, 6, 4), g.player.rb!.Velocity);
        Assert.Contains(Sounder.Instance!.sources, s => s.Clip == clip && s.IsPlaying);
    }

    [Fact]
    public void Only_the_start_point_of_the_level_moves_the_player()
    {
        StaticData.MissionLevel = 4;
        var g = MiniGame.Build(rt, m =>
        {
            // Both start points exist at once, at x = 10 for level 3 and x = 20 for level 4, so
            // the final x tells which one acted.
            foreach (var (level, x) in new[] { (3, 10f), (4, 20f) })
            {
                var sp = new SceneObject("Start" + level);
                sp.Transform.Position = new Vector3(x, 1, 0);
                sp.Transform.Rotation = MathX.Euler(0, 90, 0);
                var c = sp.AddComponent<PlayerStartPosition>();
                c.levelNumber = level;
                c.startPosition = sp.Transform;
            }
        });
        Step(1);
        Assert.Equal(new Vector3(20, 1, 0), g.player.position);
        Assert.Equal(90f, g.player.Transform.EulerAngles.Y, 1);
    }
}
