/*
 * Tests how an animator moves through time: when clip events fire, when state behaviours are
 * entered, updated and exited, and how speed, pausing, disabling and copying affect them. Each
 * test builds a definition, makes an animator from it inside a Runtime, steps frames and then
 * reads the state info or what the probes recorded. EventProbe counts or lists the events it
 * receives, while JournalBehaviour writes its hooks into a list supplied by the test. Probes sit
 * on the animator's own object.
 */
using System.Numerics;
using Tallgrass.Engine.Animation;
using static Tallgrass.Engine.Tests.Animation.AnimatorFixture;

namespace Tallgrass.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// The total run is 2.9 s at each speed, as the three waits add up to that. Events fall at 0.5,
    /// 1.5 and 2.5 s at speed 1, every half second from 0.25 to 2.75 s at speed 2, and at 1 s at
    /// speed 0.5, whose second event would come at 3 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(2f, 6)]
    [InlineData(0.5f, 1)]
    public void An_event_fires_once_per_pass_at_its_time(float speed, int expected)
    {
        using var rt = new Runtime();
        var clip = Pose("walk", 1f).Event(0.5f, "OnHit");
        var a = Make(new AnimatorDefinition().State("Walk", clip, s => s.WithSpeed(speed)));
        var probe = a.Object.AddComponent<EventProbe>();

        // Dividing by the speed stops at clip time 0.45, just before the event; the next wait ends
        // at 0.55, just after it.
        rt.RunSeconds(0.45f / speed);
        Assert.Equal(0, probe.Hits);
        rt.RunSeconds(0.1f / speed);
        Assert.Equal(1, probe.Hits);
        rt.RunSeconds(2.9f - 0.55f / speed);
        Assert.Equal(expected, probe.Hits);
    }

    [Fact]
    public void No_event_fires_while_the_animator_is_disabled()
    {
        using var rt = new Runtime();
        var clip = Pose("walk", 1f).Event(0.5f, "OnHit");
        var a = Make(new AnimatorDefinition().State("Walk", clip));
        var probe = a.Object.AddComponent<EventProbe>();
        a.Enabled = false;

        rt.RunSeconds(3f);
        Assert.Equal(0, probe.Hits);
        Assert.Equal(0f, a.GetCurrentStateInfo().NormalizedTime);

        a.Enabled = true;
        rt.RunSeconds(1f);
        // The three disabled seconds are not caught up: play starts from zero, so one second
        // passes the 0.5 s mark once.
        Assert.Equal(1, probe.Hits);

        a.Object.SetActive(false);
        rt.RunSeconds(2f);
        Assert.Equal(1, probe.Hits);
    }

    [Fact]
    public void Play_on_a_stopped_animator_enters_the_state_when_it_runs_again()
    {
        using var rt = new Runtime();
        var journal = new List<string>();
        var def = new AnimatorDefinition()
            .State("Idle", Pose("idle"))
            .State("Attack", Pose("attack"), s => s.With(new JournalBehaviour { Journal = journal }));
        var a = Make(def);
        rt.Run(1);
        a.Enabled = false;
        a.Play("Attack");
        // The new state is reported at once, but its enter hook waits until the animator runs,
        // which is why the journal is still empty after three frames.
        Assert.True(a.IsInState("Attack"));
        rt.Run(3);
        Assert.Empty(journal);

        a.Enabled = true;
        rt.Run(2);
        // Two frames give one enter and a single update, so the hooks do not both run on each
        // frame.
        Assert.Equal(["enter Attack", "update Attack"], journal);
    }

    [Fact]
    public void Events_at_the_start_and_end_of_a_one_shot_fire_once_with_their_argument()
    {
        using var rt = new Runtime();
        // Events on the very first and last instant are the edge cases: one has no time before it,
        // the other no time after it in a clip that does not loop.
        var flash = Pose("flash", 0.5f, loop: false).Event(0f, "Mark", "start").Event(0.5f, "Mark", "end");
        var a = Make(new AnimatorDefinition().State("Idle", null).State("Flash", flash));
        var probe = a.Object.AddComponent<EventProbe>();
        rt.Run(5);
        Assert.Empty(probe.Calls);

        a.Play("Flash");
        // Two seconds is four times the clip length, so an end event that repeated while the clip
        // holds its last pose would show up here.
        rt.RunSeconds(2f);
        Assert.Equal(["start", "end"], probe.Calls);

        a.Play("Flash");
        rt.RunSeconds(1f);
        Assert.Equal(4, probe.Calls.Count);
    }

    [Fact]
    public void An_event_that_plays_another_state_stops_the_rest_of_the_pass()
    {
        using var rt = new Runtime();
        // Both events share one time, so they are reached in the same frame. The first one changes
        // the state, and the second must then be dropped because its state has been left.
        var clip = Pose("attack", 1f, loop: false).Event(0.2f, "GoIdle").Event(0.2f, "OnHit");
        var a = Make(new AnimatorDefinition().State("Attack", clip).State("Idle", null));
        var hop = a.Object.AddComponent<PlayOnEvent>();
        var probe = a.Object.AddComponent<EventProbe>();
        rt.RunSeconds(1f);
        Assert.True(a.IsInState("Idle"));
        Assert.Equal(0, probe.Hits);
        Assert.Equal(1, hop.Calls);
    }

    /// <summary>
    /// Receives the GoIdle event by method name and switches state from inside event delivery, the
    /// re-entrant case this test is about.
    /// </summary>
    sealed class PlayOnEvent : Component
    {
        public int Calls;
        void GoIdle() { Calls++; GetComponent<Animator>()!.Play("Idle"); }
    }

    [Fact]
    public void Behaviour_hooks_run_in_order_on_their_own_copies()
    {
        using var rt = new Runtime();
        var journal = new List<string>();
        // One instance is handed to two states and the definition to two animators. The copies
        // still write to this same journal list, so entries from a and b are mixed.
        var proto = new JournalBehaviour { Journal = journal };
        var def = new AnimatorDefinition()
            .Bool("Go")
            .State("Idle", Pose("idle"), s => s.With(proto))
            .State("Walk", Pose("walk"), s => s.With(proto))
            .Transition("Idle", "Walk", t => t.IsTrue("Go"))
            .Transition("Walk", "Idle", t => t.IsFalse("Go"));
        var a = Make(def);
        var b = Make(def, "Other");
        rt.Run(3);
        // Distinct folds together the entries of both animators and the repeated updates, leaving
        // just the order of the first occurrences.
        Assert.Equal(["enter Idle", "update Idle"], journal.Distinct());
        journal.Clear();

        a.SetBool("Go", true);
        rt.Run(3);
        a.SetBool("Go", false);
        rt.Run(2);
        // b stays in Idle and keeps updating; only a's entries are transitions
        var mine = journal.Where(e => !e.StartsWith("update")).ToList();
        // The old state's exit comes before the new state's enter in both directions.
        Assert.Equal(["exit Idle", "enter Walk", "exit Walk", "enter Idle"], mine);

        var aIdle = (JournalBehaviour)a.GetBehaviours(0, "Idle")[0];
        var bIdle = (JournalBehaviour)b.GetBehaviours(0, "Idle")[0];
        Assert.NotSame(proto, aIdle);
        Assert.NotSame(aIdle, bIdle);
        Assert.Equal(0, proto.Updates);
        // Only b stayed in Idle while a was in Walk, so its copy has counted more updates; a
        // shared copy would make the two equal.
        Assert.True(bIdle.Updates > aIdle.Updates);
    }

    [Fact]
    public void An_update_hook_sets_the_playback_speed_and_the_exit_hook_restores_it()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition()
            .Float("Speed", 1f).Bool("Stop")
            .State("Walk", Pose("walk", 1f), s => s.With(new SpeedFromParameter()))
            .State("Stand", Pose("stand", 1f))
            .Transition("Walk", "Stand", t => t.IsTrue("Stop"));
        var a = Make(def);
        a.SetFloat("Speed", 2f);
        // This frame lets the update hook copy the parameter into the animator's speed. The next
        // 0.25 s then plays about 0.5 of the clip, and the range leaves room for this first frame.
        rt.Run(1);
        rt.RunSeconds(0.25f);
        Assert.Equal(2f, a.Speed);
        Assert.InRange(a.GetCurrentStateInfo().NormalizedTime, 0.49f, 0.54f);

        a.SetBool("Stop", true);
        rt.Run(1);
        Assert.True(a.IsInState("Stand"));
        Assert.Equal(1f, a.Speed);
    }

    [Fact]
    public void A_speed_parameter_and_the_machine_speed_scale_the_state()
    {
        using var rt = new Runtime();
        // The factors multiply: 1.5 from the parameter, 2 from the state and 0.5 from the animator
        // give 1.5, so half a second plays 0.75 of the one-second clip.
        var a = Make(new AnimatorDefinition().Float("Rate", 1.5f).State("Run", Pose("run", 1f), s => s.SpeedFrom("Rate").WithSpeed(2f)));
        a.Speed = 0.5f;
        rt.RunSeconds(0.5f);
        Assert.InRange(a.GetCurrentStateInfo().NormalizedTime, 0.7f, 0.78f);
        Assert.Equal(1.5f, a.GetCurrentStateInfo().Speed, 4);
    }

    [Fact]
    public void Unscaled_animators_play_through_a_pause()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition().State("Show", Pose("show", 1f, loop: false).Event(0.5f, "OnHit"));
        var game = Make(def, "InWorld");
        var panel = Make(def, "Panel");
        // Both animators share the definition, so this flag is the only setting that lets the
        // panel advance at time scale 0.
        panel.UnscaledTime = true;
        var probe = panel.Object.AddComponent<EventProbe>();
        Time.TimeScale = 0f;

        rt.RunSeconds(0.75f);
        Assert.Equal(0f, game.GetCurrentStateInfo().NormalizedTime);
        Assert.InRange(panel.GetCurrentStateInfo().NormalizedTime, 0.7f, 0.8f);
        Assert.Equal(1, probe.Hits);
    }

    [Fact]
    public void Copies_get_their_own_machine_with_the_template_parameters()
    {
        using var rt = new Runtime();
        var def = new AnimatorDefinition()
            .Bool("Stand").Trigger("Go")
            .State("Idle", Pose("idle"), s => s.With(new JournalBehaviour()))
            .State("Walk", Pose("walk"))
            .AnyTransition("Walk", t => t.Trigger("Go"));
        var template = Make(def, "Template");
        template.SetBool("Stand", true);
        // With its object inactive the template stays in Idle, and the copy starts inactive too,
        // so it has to be activated before it can run.
        template.Object.SetActive(false);

        var copy = Component.Instantiate(template);
        copy.Object.SetActive(true);
        Assert.Same(def, copy.Definition);
        Assert.True(copy.GetBool("Stand"));
        // Set on the copy only. The definition is shared, but the parameters and the current state
        // belong to each animator.
        copy.SetTrigger("Go");
        rt.Run(2);
        Assert.True(copy.IsInState("Walk"));
        Assert.True(template.IsInState("Idle"));
        Assert.NotSame(template.GetBehaviour<JournalBehaviour>(), copy.GetBehaviour<JournalBehaviour>());
    }
}
