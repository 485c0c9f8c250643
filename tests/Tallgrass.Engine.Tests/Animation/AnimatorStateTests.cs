/*
 * Tests the state machine itself: triggers, conditions, exit times, direct Play calls, layers and
 * the handling of unknown names. Parameters set on the animator are read when a frame runs, so
 * most tests set them, step the Runtime and then ask which state is current; Play is the exception
 * and takes effect at once. The clips come from the fixture's Pose and matter here mainly for
 * their length and whether they loop. A second class covers definitions built from a single clip.
 */
using Tallgrass.Engine.Animation;
using static Tallgrass.Engine.Tests.Animation.AnimatorFixture;

namespace Tallgrass.Engine.Tests.Animation;

public class AnimatorStateTests
{
    [Fact]
    public void A_trigger_fires_exactly_one_transition_and_is_consumed()
    {
        using var rt = new Runtime();
        var journal = new List<string>();
        // The transition into Attack1 may start from any state, Attack1 included. A trigger that
        // was not consumed could therefore enter it again, which the count of enter entries would
        // reveal.
        var def = new AnimatorDefinition()
            .Trigger("Attack")
            .State("Idle", Pose("idle"))
            .State("Attack1", Pose("attack", 0.5f, loop: false), s => s.With(new JournalBehaviour { Journal = journal }))
            .AnyTransition("Attack1", t => t.Trigger("Attack"))
            .Transition("Attack1", "Idle", t => t.ExitAt(1f));
        var a = Make(def);
        rt.Run(3);

        a.SetTrigger("Attack");
        Assert.True(a.GetTrigger("Attack"));
        rt.Run(1);
        Assert.True(a.IsInState(0, "Attack1"));
        Assert.False(a.GetTrigger("Attack"));

        // Two seconds covers the 0.5 s attack and the return to Idle, with time left for an
        // unwanted second attack.
        rt.RunSeconds(2f);
        Assert.True(a.IsInState(0, "Idle"));
        Assert.Equal(1, journal.Count(e => e == "enter Attack1"));
    }

    [Fact]
    public void A_trigger_waits_for_the_rest_of_its_conditions_until_reset()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition()
            .Trigger("Jump").Bool("Grounded")
            .State("Idle", Pose("idle"))
            .State("Jump", Pose("jump", 0.5f, loop: false))
            .Transition("Idle", "Jump", t => t.Trigger("Jump").IsTrue("Grounded"));
        var a = Make(def);

        a.SetTrigger("Jump");
        // Grounded is still false, so the transition fails as a whole and the trigger stays set
        // instead of being used up.
        rt.Run(10);
        Assert.True(a.IsInState("Idle"));
        Assert.True(a.GetTrigger("Jump"));

        // The reset has to come before Grounded turns true; otherwise the waiting trigger would
        // fire on the next frame.
        a.ResetTrigger("Jump");
        a.SetBool("Grounded", true);
        rt.Run(10);
        Assert.True(a.IsInState("Idle"));

        a.SetTrigger("Jump");
        rt.Run(1);
        Assert.True(a.IsInState("Jump"));
        Assert.False(a.GetTrigger("Jump"));
    }

    [Theory]
    [InlineData(false, 0f, 0, "Idle")]
    [InlineData(true, 0.5f, 0, "Walk")]
    [InlineData(true, 1.5f, 0, "Run")]
    [InlineData(true, 1.5f, 2, "Swim")]
    [InlineData(false, 3f, 0, "Idle")]
    [InlineData(false, -1f, 1, "Back")]
    public void Conditions_choose_the_transition(bool moving, float speed, int ground, string expected)
    {
        using var rt = new Runtime();
        // Transitions are tried in the order they were added. With moving true, speed 1.5 and
        // ground 2, both Swim and Run hold, and Swim wins because it comes first. Back needs speed
        // below 0 and ground strictly between 0 and 2, so ground 1 fits.
        var def = new AnimatorDefinition()
            .Bool("Moving").Float("Speed", 0.3f).Int("Ground")
            .State("Idle", Pose("idle"))
            .State("Walk", Pose("walk")).State("Run", Pose("run")).State("Swim", Pose("swim")).State("Back", Pose("back"))
            .Transition("Idle", "Swim", t => t.IsTrue("Moving").Equal("Ground", 2))
            .Transition("Idle", "Walk", t => t.IsTrue("Moving").Less("Speed", 1f))
            .Transition("Idle", "Run", t => t.IsTrue("Moving").Greater("Speed", 1f))
            .Transition("Idle", "Back", t => t.IsFalse("Moving").Less("Speed", 0f).Greater("Ground", 0).Less("Ground", 2));
        var a = Make(def);
        // The default values satisfy no transition, so these frames leave the machine in Idle
        // before the case's values are set.
        rt.Run(2);

        a.SetBool("Moving", moving);
        a.SetFloat("Speed", speed);
        a.SetInteger("Ground", ground);
        rt.Run(2);

        Assert.True(a.IsInState(0, expected), $"in {a.GetCurrentStateInfo().Name}");
    }

    [Fact]
    public void Exit_time_holds_a_transition_until_the_fraction_is_played()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition()
            .Bool("Done")
            .State("Attack", Pose("attack", 1f, loop: false))
            .State("Idle", Pose("idle"))
            .Transition("Attack", "Idle", t => t.ExitAt(0.75f).IsTrue("Done"));
        var a = Make(def);
        // True from the start, so the exit time alone is what holds the transition back.
        a.SetBool("Done", true);

        rt.RunSeconds(0.5f);
        Assert.True(a.IsInState("Attack"));
        Assert.InRange(a.GetCurrentStateInfo().NormalizedTime, 0.45f, 0.55f);

        // Reaches about 0.7 of the one-second clip, still short of 0.75; the next step takes it to
        // about 0.8.
        rt.RunSeconds(0.2f);
        Assert.True(a.IsInState("Attack"));

        rt.RunSeconds(0.1f);
        Assert.True(a.IsInState("Idle"));
    }

    [Theory]
    [InlineData(1.2f, 0.5f, 1.5f)]   // past the point in this pass: wait for the next pass's point
    [InlineData(1.6f, 0.5f, 1.6f)]   // already past it in this pass: leave now
    [InlineData(0.2f, 0.9f, 0.9f)]
    public void A_looping_state_leaves_at_its_exit_point_of_a_pass(float releaseAt, float exit, float leavesAt)
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition()
            .Bool("Moving", true)
            .State("Walk", Pose("walk", 1f))
            .State("Idle", Pose("idle"))
            .Transition("Walk", "Idle", t => t.IsFalse("Moving").ExitAt(exit));
        var a = Make(def);
        rt.RunSeconds(releaseAt);
        a.SetBool("Moving", false);
        rt.Run(1);
        // Zero for the row released at 1.6, which must leave within the single frame above, so the
        // branch is skipped.
        float waited = leavesAt - releaseAt;
        if (waited > 0.05f)
        {
            // Stops a little before the exit point and then goes just beyond it. For release at
            // 1.2 and exit at 1.5 the checks come at about 1.45 and 1.53, plus the one frame
            // already run.
            rt.RunSeconds(waited - 0.05f);
            Assert.True(a.IsInState("Walk"));
            rt.RunSeconds(0.08f);
        }
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void A_long_frame_that_wraps_past_the_exit_point_still_leaves()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition()
            .Bool("Moving")
            .State("Walk", Pose("walk", 1f))
            .State("Idle", Pose("idle"))
            .Transition("Walk", "Idle", t => t.IsFalse("Moving").ExitAt(0.95f));
        var a = Make(def);
        // A frame of zero length starts the machine without advancing the clip, so the sums below
        // begin at exactly 0.
        rt.Run(1, 0f);
        rt.Run(3, 0.2f);   // 0.6 of the pass (frames are capped at 0.25 s)
        Assert.True(a.IsInState("Walk"));
        // The second of these frames goes from 0.8 to 1.0, where a looping clip is back at its
        // start. Comparing only the new position with 0.95 would miss the exit point, so the whole
        // span of the frame has to be considered.
        rt.Run(2, 0.2f);   // 1.0: crossed 0.95 inside the frame
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void Exit_time_alone_moves_on_when_the_clip_ends_even_at_double_speed()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition()
            .State("Flash", Pose("flash", 1f, loop: false), s => s.WithSpeed(2f))
            .State("Hidden", null)
            .Transition("Flash", "Hidden", t => t.ExitAt(1f));
        var a = Make(def);
        // At double speed 0.4 s plays 0.8 of the clip. The next 0.15 s brings it to 1.1, past the
        // end, and the transition needs no other condition.
        rt.RunSeconds(0.4f);
        Assert.True(a.IsInState("Flash"));
        rt.RunSeconds(0.15f);
        Assert.True(a.IsInState("Hidden"));
    }

    [Fact]
    public void Play_switches_at_once_and_the_state_is_reported()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition()
            .Bool("Moving")
            .State("Idle", Pose("idle"))
            .State("Walk", Pose("walk"))
            .State("Death", Pose("death", 2f, loop: false))
            .Transition("Idle", "Walk", t => t.IsTrue("Moving").Blend(0.25f));
        var a = Make(def);
        a.SetBool("Moving", true);
        rt.Run(2);
        // Makes sure a blend is really under way, so that the checks after Play show it being cut
        // off.
        Assert.True(a.IsInTransition());

        // No frame is run between this call and the checks below: the switch, the end of the blend
        // and the reset time must be visible immediately.
        a.Play("Death");
        Assert.True(a.IsInState(0, "Death"));
        Assert.False(a.IsInTransition());
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal("Death", info.Name);
        Assert.True(info.IsName("Death"));
        Assert.Equal(0f, info.NormalizedTime);

        rt.RunSeconds(1f);
        Assert.True(a.IsInState(0, "Death"));
        Assert.InRange(a.GetCurrentStateInfo(0).NormalizedTime, 0.45f, 0.55f);

        // The third argument is a fraction of the clip, not seconds: 0.25 here means 0.5 s into
        // the 2 s clip. Playing the state that is already current moves it to that point.
        a.Play("Death", 0, 0.25f);
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Unknown_names_are_logged_once_and_ignored()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition("Ghost")
            .Bool("Moving")
            .State("Idle", Pose("idle"))
            .Transition("Idle", "Nowhere")
            .Transition("Idle", "Idle", t => t.IsTrue("Missing"));
        var a = Make(def);
        // Taken after Make, so the warnings for the two broken transitions count towards the six
        // only because they are logged later than this line.
        int before = Log.WarningCount;

        // Repeats each mistake three times, as a warning per call would push the count far above
        // six. SetBool and GetBool share the name Nope and so count once.
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("Nope", true);
            a.SetTrigger("Nope2");
            a.Play("NoSuchState");
            Assert.False(a.GetBool("Nope"));
            // Moving is a bool; reading it as a float yields 0 and a warning instead of an
            // exception.
            Assert.Equal(0f, a.GetFloat("Moving"));
            rt.Run(1);
        }
        Assert.True(a.IsInState("Idle"));
        // two broken transitions, two unknown parameters, one unknown state, one type mix-up
        Assert.Equal(6, Log.WarningCount - before);

        // An animator with no definition must accept the same calls and a frame without throwing,
        // and reports that it is in no such state.
        var empty = new SceneObject("Empty").AddComponent<Animator>();
        empty.SetBool("x", true);
        empty.Play("y");
        Assert.False(empty.IsInState("y"));
        rt.Run(1);
    }

    [Fact]
    public void Layers_run_their_own_states()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition()
            .Trigger("Wave")
            .State("Idle", Pose("idle"))
            .Layer("Upper")
            .State("Empty", null)
            .State("Wave", Pose("wave", 0.5f, loop: false))
            .AnyTransition("Wave", t => t.Trigger("Wave"))
            .Transition("Wave", "Empty", t => t.ExitAt(1f));
        var a = Make(def);
        Assert.Equal(2, a.LayerCount);
        Assert.Equal(1, a.GetLayerIndex("Upper"));

        a.SetTrigger("Wave");
        rt.Run(2);
        Assert.True(a.IsInState(0, "Idle"));
        Assert.True(a.IsInState(1, "Wave"));
        Assert.False(a.IsInState(1, "Idle"));

        a.Play("Idle", 1);   // not in that layer: ignored
        Assert.True(a.IsInState(1, "Wave"));
        rt.RunSeconds(1f);
        Assert.True(a.IsInState(1, "Empty"));
    }

    [Fact]
    public void A_frozen_definition_refuses_changes()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition().State("Idle", Pose("idle"));
        var a = Make(def);
        rt.Run(1);
        Assert.True(def.IsFrozen);
        // Animators made from a definition share it, so adding a parameter once one is running is
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => def.Bool("Late"));
    }
}

/// <summary>
/// Covers the shortcut that wraps one clip in a definition. Asking again for the same clip returns
/// the same definition object, and IsPlaying turns false once the non-looping clip has run out.
/// PlayDefault then restarts it from time 0 with no frame needed in between.
/// </summary>
public class ClipPlayerTests
{
    [Fact]
    public void A_one_clip_machine_reports_when_it_has_played_and_restarts()
    {
        using var rt = new Runtime();
        var bling = new Clip("bling", 0.5f, loop: false);
        var def = AnimatorDefinition.ForClip(bling);
        Assert.Same(def, AnimatorDefinition.ForClip(bling));
        var a = AnimatorFixture.Make(def);
        Assert.True(a.IsPlaying());
        rt.RunSeconds(0.6f);
        Assert.False(a.IsPlaying());
        a.PlayDefault();
        Assert.True(a.IsPlaying());
        Assert.Equal(0f, a.GetCurrentStateInfo().NormalizedTime);
    }
}
