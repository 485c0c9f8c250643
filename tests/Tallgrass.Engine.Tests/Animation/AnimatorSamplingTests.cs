/*
 * Exercises how an animator writes clips into nodes and component properties, by running short
 * clips and reading back the child "Leg" or a fake widget. Most tests build a definition, pass it
 * to Make, set the starting values and only then run frames, because those starting values are the
 * rest pose that uncurved axes and unanimated targets are expected to show. The allocation test
 * calls the animation system directly instead, and the last one goes through Copier. Expected
 * numbers come from simple linear or constant curves, with tolerances where the exact frame time
 * matters.
 */
using System.Numerics;
using Tallgrass.Engine.Animation;
using static Tallgrass.Engine.Tests.Animation.AnimatorFixture;

namespace Tallgrass.Engine.Tests.Animation;

public class AnimatorSamplingTests
{
    /// <summary>A stand-in widget with an alpha and a colour.</summary>
    sealed class FakeWidget : Component, IAnimatable
    {
        public float Alpha = 1f;
        public Vector4 Color = Vector4.One;

        /// <summary>
        /// The animator reaches the fields through these getter and setter pairs, so a test can
        /// read the animated value straight from the field. An unknown name gives null, which the
        /// "nothing" track below depends on.
        /// </summary>
        public IAnimatableProperty? FindAnimatableProperty(string name) => name switch
        {
            "alpha" => AnimatableProperty.Scalar(() => Alpha, v => Alpha = v),
            "color" => new AnimatableProperty(4, () => Color, v => Color = v),
            _ => null,
        };
    }

    static Transform Leg(Animator a) => a.Transform.Find("Leg")!;

    [Fact]
    public void Node_tracks_move_the_named_child()
    {
        using var rt = new Runtime();
        var swing = Pose("swing", 1f)
            .Position("Leg", null, Curve.Linear(0f, 0f, 1f, 2f), null)
            .Euler("Leg", Curve.Linear(0f, 0f, 1f, 90f), null, null)
            .Scale("Leg", Curve.Constant(2f));
        var a = Make(new AnimatorDefinition().State("Swing", swing));
        // Set after Make but before the first frame: the 5 and 1 expected on X and Z below hold
        // only if the rest pose is read after this line.
        Leg(a).LocalPosition = new Vector3(5f, 0f, 1f);

        rt.RunSeconds(0.5f);
        var leg = Leg(a);
        Assert.Equal(5f, leg.LocalPosition.X, 4);   // axes without a curve keep the rest value
        // Halfway through the one-second clip, 0 to 2 gives 1 and 0 to 90 degrees gives 45. The
        // loose precision allows for the clip time being a frame or so off 0.5 s.
        Assert.Equal(1f, leg.LocalPosition.Y, 1);
        Assert.Equal(1f, leg.LocalPosition.Z, 4);
        Assert.Equal(45f, leg.LocalEulerAngles.X, 0);
        Assert.Equal(new Vector3(2f), leg.LocalScale);
    }

    [Fact]
    public void Quaternion_keys_slerp()
    {
        using var rt = new Runtime();
        var turn = Pose("turn", 1f, loop: false).Rotation("Leg", (0f, Quaternion.Identity), (1f, MathX.Euler(0f, 90f, 0f)));
        var a = Make(new AnimatorDefinition().State("Turn", turn));
        rt.RunSeconds(0.5f);
        Assert.InRange(Leg(a).LocalEulerAngles.Y, 43f, 47f);
        // Now 1.5 s in total, past the end of a clip that does not loop, so the last key must hold
        // at 90 degrees.
        rt.RunSeconds(1f);
        Assert.Equal(90f, Leg(a).LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_then_settles()
    {
        using var rt = new Runtime();
        var low = Pose("low").Position("Leg", Curve.Constant(0f), null, null);
        var high = Pose("high").Position("Leg", Curve.Constant(10f), null, null);
        // "Low" is added first and nothing calls Play, so the test also relies on the first state
        // being the one that starts.
        var def = new AnimatorDefinition()
            .Bool("Up")
            .State("Low", low).State("High", high)
            .Transition("Low", "High", t => t.IsTrue("Up").Blend(0.5f));
        var a = Make(def);
        rt.Run(2);
        Assert.Equal(0f, Leg(a).LocalPosition.X);

        a.SetBool("Up", true);
        rt.Run(1);
        Assert.True(a.IsInTransition());
        Assert.True(a.GetPreviousStateInfo().IsName("Low"));
        // About half of the 0.5 s fade has passed, so X is near 0 * 0.5 + 10 * 0.5 = 5. The range
        // of 4 to 6 leaves room for the frame already run above.
        rt.RunSeconds(0.25f);
        Assert.InRange(Leg(a).LocalPosition.X, 4f, 6f);
        // Brings the total past 0.5 s, so the fade must be over and "High" alone must decide the
        // pose.
        rt.RunSeconds(0.5f);
        Assert.False(a.IsInTransition());
        Assert.Equal(10f, Leg(a).LocalPosition.X, 4);
    }

    [Fact]
    public void Targets_no_state_animates_go_back_to_rest()
    {
        using var rt = new Runtime();
        var lift = Pose("lift").Position("Leg", null, Curve.Constant(3f), null);
        var a = Make(new AnimatorDefinition().State("Lift", lift).State("Rest", null));
        Leg(a).LocalPosition = new Vector3(0f, 1f, 0f);
        rt.Run(2);
        Assert.Equal(3f, Leg(a).LocalPosition.Y);

        // "Rest" has no clip, so nothing writes the leg any more. One frame must bring Y back to
        // the 1 it had before the first step, not leave it at the 3 that "Lift" wrote.
        a.Play("Rest");
        rt.Run(1);
        Assert.Equal(1f, Leg(a).LocalPosition.Y);
    }

    [Fact]
    public void Widget_properties_are_animated_through_their_binding()
    {
        using var rt = new Runtime();
        // The empty path reaches the animator's own object and "Leg" its child. Null curves leave
        // their components alone, so only the first of the four colour values changes. The
        // "nothing" track finds no property and must be passed over without stopping the others.
        var fade = Pose("fade", 1f, loop: false)
            .Property("", "alpha", Curve.Linear(0f, 1f, 1f, 0f))
            .Property("Leg", "color", Curve.Constant(0.5f), null, null, null)
            .Property("Leg", "nothing", Curve.Constant(1f));
        var a = Make(new AnimatorDefinition().State("Fade", fade));
        var panel = a.Object.AddComponent<FakeWidget>();
        var bar = Leg(a).Object.AddComponent<FakeWidget>();
        bar.Color = new Vector4(1f, 0.2f, 0.3f, 0.4f);

        rt.RunSeconds(0.5f);
        Assert.InRange(panel.Alpha, 0.45f, 0.55f);
        Assert.Equal(new Vector4(0.5f, 0.2f, 0.3f, 0.4f), bar.Color);
        rt.RunSeconds(1f);
        Assert.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void A_later_layer_overrides_by_its_weight()
    {
        using var rt = new Runtime();
        // States added after Layer belong to that layer, which has index 1. At weight 0.5 the leg
        // lands at 2 + (4 - 2) * 0.5 = 3; weight 1 gives the top layer's 4 and weight 0 the base
        // layer's 2.
        var def = new AnimatorDefinition()
            .State("Base", Pose("base").Position("Leg", Curve.Constant(2f), null, null))
            .Layer("Top", 0.5f)
            .State("Top", Pose("top").Position("Leg", Curve.Constant(4f), null, null));
        var a = Make(def);
        rt.Run(1);
        Assert.Equal(3f, Leg(a).LocalPosition.X, 4);
        a.SetLayerWeight(1, 1f);
        rt.Run(1);
        Assert.Equal(4f, Leg(a).LocalPosition.X, 4);
        a.SetLayerWeight(1, 0f);
        rt.Run(1);
        Assert.Equal(2f, Leg(a).LocalPosition.X, 4);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var rt = new Runtime();
        var walk = Pose("walk", 1f)
            .Position("Leg", Curve.Sine(1f, 0.2f), null, null)
            .Euler("Leg", Curve.Sine(1f, 30f), null, null)
            .Rotation("", (0f, Quaternion.Identity), (1f, MathX.Euler(0f, 10f, 0f)))
            .Event(0.5f, "OnHit");
        var def = new AnimatorDefinition()
            .Float("Speed", 1f).Bool("Moving").Trigger("Jump")
            .State("Walk", walk, s => s.SpeedFrom("Speed").With(new SpeedFromParameter()))
            .State("Idle", Pose("idle").Position("Leg", Curve.Constant(0f), null, null))
            .Transition("Walk", "Idle", t => t.IsFalse("Moving").Blend(0.2f))
            .Transition("Idle", "Walk", t => t.IsTrue("Moving").Blend(0.2f));
        var a = Make(def);
        a.Object.AddComponent<EventProbe>();
        var system = rt.ActiveScene.Service<AnimationSystem>();
        // Steps the animation system alone, so allocations elsewhere in a frame do not count.
        // "Moving" flips every 30 frames, which is 0.5 s and longer than the 0.2 blend, so the run
        // covers steady states as well as fades, while "Speed" cycles through 1, 2 and 3.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                a.SetBool("Moving", (i / 30) % 2 == 0);
                a.SetFloat("Speed", 1f + i % 3);
                system.AfterUpdate(rt.ActiveScene, Dt);
            }
        }
        // Warm-up: these 200 frames already switch state both ways, so whatever is allocated on
        // first use exists before the count starts. The counter covers this thread only, so tests
        // running on other threads cannot disturb it.
        Frames(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_copy_made_ahead_takes_its_rest_pose_when_it_first_steps()
    {
        using var rt = new Runtime();
        var lift = Pose("lift").Position("Leg", null, Curve.Constant(3f), null);
        var template = Make(new AnimatorDefinition().State("Lift", lift).State("Rest", null), "Template");
        template.Object.SetActive(false);

        var ahead = Copier.Prepare(template.Object, rt.ActiveScene, null);
        var copy = Copier.Commit(ahead);
        // Placed between being taken and its first step, as a spawner places an animal.
        copy.Transform.Find("Leg")!.LocalPosition = new Vector3(0f, 1f, 2f);
        copy.SetActive(true);
        var a = copy.GetComponent<Animator>()!;
        rt.Run(2);
        Assert.Equal(3f, Leg(a).LocalPosition.Y);
        a.Play("Rest");
        rt.Run(1);
        // The rest pose must be the position given to the copy after Commit, not the one the
        // template's leg had when Prepare ran.
        Assert.Equal(new Vector3(0f, 1f, 2f), Leg(a).LocalPosition);
    }
}
