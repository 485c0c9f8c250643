using System.Numerics;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Rendering;
using static Tallgrass.Engine.Tests.Animation.AnimatorFixture;

namespace Tallgrass.Engine.Tests.Animation;

[Collection(Tallgrass.Engine.Tests.Core.ProcessWideTests.Name)]
public class AnimatorLevelOfDetailTests
{
    /// <summary>Idle, and an attack (by trigger) whose bite lands 0.3 s in: the head lunges, the leg swings.</summary>
    static AnimatorDefinition Biter() => new AnimatorDefinition()
        .Trigger("Attack")
        .State("Idle", Pose("idle").Position("Leg", Curve.Sine(1f, 0.2f), null, null))
        .State("Attack", Pose("attack", 0.5f, loop: false)
            .Position("Head", null, null, Curve.Linear(0f, 0f, 0.5f, 1f))
            .Euler("Leg", Curve.Linear(0f, 0f, 0.5f, 60f), null, null)
            .Event(0.3f, "OnHit"))
        .Transition("Idle", "Attack", t => t.Trigger("Attack"))
        .Transition("Attack", "Idle", t => t.ExitAt(1f));

    /// <summary>
    /// The head is created here and registered with KeepSampled, so it goes on being posed while
    /// the rest of the body is skipped. The leg must already exist under the made animator, as Find
    /// has no fallback.
    /// </summary>
    static (Animator Anim, EventProbe Probe, Transform Head, Transform Leg) Animal(AnimatorDefinition def, Vector3 at, bool lod)
    {
        var a = Make(def);
        a.Transform.Position = at;
        var head = new SceneObject("Head", a.Transform).Transform;
        a.SampleWhenSeen = lod;
        if (lod) a.KeepSampled(head);
        return (a, a.Object.AddComponent<EventProbe>(), head, a.Transform.Find("Leg")!);
    }

    [Fact]
    public void Unseen_animators_still_bite_on_time_and_pose_only_the_kept_head()
    {
        var def = Biter();
        using var rt = new Runtime();
        var full = Animal(def, new Vector3(0f, 0f, 10f), lod: false);
        var lod = Animal(def, new Vector3(3f, 0f, 10f), lod: true);
        var camObj = new SceneObject("Camera") { Tag = Camera.MainTag };
        camObj.AddComponent<Camera>();
        var system = rt.ActiveScene.Service<AnimationSystem>();
        try
        {
            // Headless (nothing drawn): the bites land on the same frames, the head lunges alike once read, the leg rests.
            RenderWorld.Drawn = false;
            var hitFrames = new List<(int Full, int Lod)>();
            for (int f = 0; f < 180; f++)
            {
                if (f % 60 == 5) { full.Anim.SetTrigger("Attack"); lod.Anim.SetTrigger("Attack"); }
                int h0 = full.Probe.Hits, h1 = lod.Probe.Hits;
                rt.Frame(Dt);
                if (full.Probe.Hits != h0 || lod.Probe.Hits != h1) hitFrames.Add((full.Probe.Hits - h0 > 0 ? f : -1, lod.Probe.Hits - h1 > 0 ? f : -1));
                lod.Anim.PoseKept();
                Assert.Equal(full.Head.LocalPosition, lod.Head.LocalPosition);
                Assert.Equal(Vector3.Zero, lod.Leg.LocalPosition);
                Assert.Equal(Quaternion.Identity, lod.Leg.LocalRotation);
            }
            Assert.Equal(3, hitFrames.Count);
            Assert.All(hitFrames, h => Assert.Equal(h.Full, h.Lod));
            Assert.True(system.SkippedLastFrame >= 1);

            // Drawn and in view (the camera looks along +Z from the origin): posed in full, as the other.
            RenderWorld.Drawn = true;
            rt.Frame(Dt);
            rt.Frame(Dt);
            Assert.Equal(full.Leg.LocalPosition, lod.Leg.LocalPosition);
            Assert.NotEqual(Vector3.Zero, lod.Leg.LocalPosition);

            // Turned away: the leg keeps its last pose, the head and the bites go on.
            camObj.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
            rt.Frame(Dt);
            var frozen = lod.Leg.LocalPosition;
            lod.Anim.SetTrigger("Attack");
            full.Anim.SetTrigger("Attack");
            int before = lod.Probe.Hits;
            for (int f = 0; f < 40; f++) rt.Frame(Dt);
            Assert.Equal(frozen, lod.Leg.LocalPosition);
            Assert.Equal(before + 1, lod.Probe.Hits);
            Assert.Equal(full.Probe.Hits, lod.Probe.Hits);
        }
        finally { RenderWorld.Drawn = false; }
    }

    [Fact]
    public void A_head_posed_when_read_is_where_the_step_left_it_whatever_was_played_since()
    {
        var def = Biter();
        using var rt = new Runtime();
        var eager = Animal(def, Vector3.Zero, lod: false);
        var later = Animal(def, Vector3.Zero, lod: true);
        var headless = rt.ActiveScene.Service<AnimationSystem>();
        RenderWorld.Drawn = false;
        // Attacks now and then; between the step and the read, a switch of state that the read must not see.
        for (int f = 0; f < 120; f++)
        {
            if (f % 40 == 3) { eager.Anim.SetTrigger("Attack"); later.Anim.SetTrigger("Attack"); }
            rt.Frame(Dt);
            var before = eager.Head.LocalPosition;
            if (f % 7 == 0) { eager.Anim.Play("Idle"); later.Anim.Play("Idle"); }
            if (f % 3 == 0)
            {
                later.Anim.PoseKept();
                Assert.Equal(before, later.Head.LocalPosition);
            }
        }
        // Rebinding reads the rest pose from the nodes: as the last step left them.
        later.Anim.Rebind();
        eager.Anim.Rebind();
        rt.Frame(Dt);
        later.Anim.PoseKept();
        Assert.Equal(eager.Head.LocalPosition, later.Head.LocalPosition);
        Assert.True(headless.SkippedLastFrame >= 1);
    }

    [Theory]
    [InlineData(10f, 60)]    // near: every frame
    [InlineData(45f, 30)]    // past the half-rate distance
    [InlineData(90f, 15)]    // past the quarter-rate distance
    public void Far_animators_in_view_are_posed_less_often(float distance, int expectedPosed)
    {
        var def = new AnimatorDefinition().State("Idle", Pose("idle").Position("Leg", Curve.Sine(1f, 0.2f), null, null));
        using var rt = new Runtime();
        Animal(def, new Vector3(0f, 0f, distance), lod: true);
        var camObj = new SceneObject("Camera") { Tag = Camera.MainTag };
        camObj.AddComponent<Camera>();
        var system = rt.ActiveScene.Service<AnimationSystem>();
        try
        {
            RenderWorld.Drawn = true;
            rt.Frame(Dt);
            int posed = 0;
            // The scene holds a single animator, so the sum is the number of frames in which it
            // was posed: 60 at full rate, 60 / 2 = 30 and 60 / 4 = 15.
            for (int f = 0; f < 60; f++) { rt.Frame(Dt); posed += system.PosedLastFrame; }
            Assert.Equal(expectedPosed, posed);
        }
        finally { RenderWorld.Drawn = false; }
    }
}
