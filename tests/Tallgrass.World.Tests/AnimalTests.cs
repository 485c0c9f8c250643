/*
 * Builds animals from AnimalModels and checks that their parts, far forms, clips and state
 * machines fit what AnimalTable says of them. Kinds feeds the structural tests one species key at
 * a time. The motion tests share one path: Spawn puts a figure into a Runtime, the test sets
 * Animator parameters, runs time forward, then reads the state or the pose. Time must run between
 * setting a parameter and reading the state, since the machine moves on as the scene is stepped. A
 * Runtime belongs to the test that made it, so no scene is shared.
 */
using Tallgrass.World.Content;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Rendering;
using Tallgrass.World.Animals;

namespace Tallgrass.World.Tests;

public class AnimalTests
{
    /// <summary>
    /// Read from the table itself, so a species added there is tested without touching this class.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var d = new TheoryData<string>();
        foreach (var s in AnimalTable.All) d.Add(s.Key);
        return d;
    }

    /// <summary>
    /// Other code finds nodes, clips and parameters by these strings, so a renamed part fails here
    /// by name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_its_skeleton_clips_and_machine(string kind)
    {
        var t = AnimalModels.Template(kind);
        Assert.NotNull(t.Node("Body"));
        Assert.NotNull(t.Node("Head"));
        var shape = AnimalTable.Get(kind).Shape;
        // The limbs asked for depend on the body plan. A plan that is neither Quadruped nor Biped
        // is held to Body and Head alone.
        if (shape.Plan == BodyPlan.Quadruped)
            foreach (var n in (string[])["Neck", "Tail", "LegFL", "LegFR", "LegBL", "LegBR", "ShinFL", "ShinBR"]) Assert.NotNull(t.Node(n));
        if (shape.Plan == BodyPlan.Biped)
            foreach (var n in (string[])["ArmL", "ArmR", "LegL", "LegR"]) Assert.NotNull(t.Node(n));
        // Low-poly: a herd of them stays within the triangle budget.
        Assert.InRange(t.Triangles, 20, 1500);
        var clips = AnimalClips.For(kind);
        foreach (var c in (string[])["Idle", "Idle2", "Idle3", "Walk", "Run", "Attack", "Eat", "Jump", "Hit", "Death", "Sleep"])
            Assert.True(clips.ContainsKey(c), $"{kind} has no {c} clip");
        // The attack event must fall strictly inside the clip: a time of 0 or of the full length
        // fails. Birds are exempt.
        if (shape.Plan != BodyPlan.Bird)
            Assert.Contains(clips["Attack"].Events, e => e.Operation == AnimalClips.AttackEvent && e.Time > 0 && e.Time < clips["Attack"].Length);
        // The NPC and player machines are held to one list of parameters and states. "Agrro" is
        // the parameter's real spelling, and tests below set it by that string, so it has to
        // change everywhere at once.
        foreach (var def in new[] { AnimalAnimators.For(kind), AnimalAnimators.ForPlayer(kind) })
        {
            foreach (var p in (string[])["Moving", "Speed", "Jump", "Attack", "Event", "Idle", "Agrro", "AttackRange", "AttackEnable", "Rnd", "DamageTaken", "Stand"])
                Assert.True(def.HasParameter(p), $"{def.Name} lacks {p}");
            // States are looked for in the first layer alone; one moved to another layer counts as
            // missing.
            var layer = def.Layers[0];
            foreach (var s in (string[])[AnimalAnimators.AttackState, AnimalAnimators.DeathState, "Idle", "Walk", "Run", "Stand"])
                Assert.Contains(layer.States, st => st.Name == s);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Far_forms_are_coarser_and_stand_where_the_parts_stand(string kind)
    {
        var t = AnimalModels.Template(kind);
        var (far, tiny) = t.FarForms;
        // Both comparisons are strict, so a form that saves no triangles over the finer one fails.
        Assert.True(far.TriangleCount < t.Triangles, $"far form {far.TriangleCount} triangles, the parts {t.Triangles}");
        Assert.True(tiny.TriangleCount < far.TriangleCount, $"tiny form {tiny.TriangleCount} triangles, the far one {far.TriangleCount}");
        // The figure at rest in a scene: the forms on its body node cover what its parts cover.
        using var rt = new Runtime();
        // Both are filled inside the Build callback. The figure is built without an animator, so
        // no clip moves its parts away from rest before the bounds are compared.
        SceneObject model = null!;
        LodGroup lod = null!;
        rt.ActiveScene.Build(_ =>
        {
            model = AnimalModels.Build(kind, withAnimator: false);
            lod = AnimalModels.AddFarForms(model, 1f);
        });
        // Joins the world boxes into one. Aggregate has no seed here, so a form with no renderers
        // throws instead of giving an empty box.
        Bounds Of(IEnumerable<MeshRenderer> rs) => rs.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        var parts = Of(lod.Near);
        // The box's diagonal scales the tolerances to the animal: with a diagonal of 2, the far
        // form's corners may be 0.12 off and the tiny form may stick out by 0.1 on an axis.
        float size = (parts.Max - parts.Min).Length();
        var still = lod.Far[0].WorldBounds;
        Assert.True(Vector3.Distance(still.Min, parts.Min) <= 0.06f * size && Vector3.Distance(still.Max, parts.Max) <= 0.06f * size,
            $"far form {still.Min}..{still.Max}, the parts {parts.Min}..{parts.Max}");
        // The coarsest may lose what is thinner than its grid (a tail), never the body, and adds nothing outside.
        var least = lod.Far[1].WorldBounds;
        var grown = new Vector3(0.05f * size);
        static bool AtLeast(Vector3 a, Vector3 b) => a.X >= b.X && a.Y >= b.Y && a.Z >= b.Z;
        // The first two parts keep the tiny form inside the grown box; the third asks for half the
        // parts' size on each axis, so a body 2 long must stay at least 1 long.
        Assert.True(AtLeast(least.Min, parts.Min - grown) && AtLeast(parts.Max + grown, least.Max) && AtLeast(least.Size, parts.Size * 0.5f),
            $"tiny form {least.Min}..{least.Max}, the parts {parts.Min}..{parts.Max}");
    }

    /// <summary>
    /// Runs one frame after activating, so callers can read a state at once. With player set, kind
    /// is not used, because BuildPlayer takes none.
    /// </summary>
    static Animator Spawn(Runtime rt, string kind, bool player)
    {
        SceneObject go = null!;
        rt.ActiveScene.Build(_ => go = player ? AnimalModels.BuildPlayer() : AnimalModels.Build(kind));
        go.SetActive(true);
        rt.Frame(1 / 60f);
        return go.GetComponent<Animator>()!;
    }

    /// <summary>
    /// One long walk through the machine: each step starts from the state and parameters the last
    /// one left, so the steps cannot be reordered.
    /// </summary>
    [Fact]
    public void Npc_machine_follows_the_behaviour_parameters()
    {
        using var rt = new Runtime();
        var a = Spawn(rt, "Zebra", false);
        Assert.True(a.IsInState("Idle"));
        a.SetBool("Idle", false);
        rt.Run(20);
        Assert.True(a.IsInState("Walk"));
        a.SetBool("Agrro", true);
        rt.Run(20);
        Assert.True(a.IsInState("Run"));
        a.SetBool("AttackRange", true);
        rt.Run(5);
        // The first blow needs no cooldown.
        Assert.True(a.IsInState(AnimalAnimators.AttackState) || a.IsInState("Ready"));
        // Long enough for the blow to end. AttackRange is still set, so the machine waits in Ready
        // until AttackEnable is triggered.
        rt.Run(90);
        Assert.True(a.IsInState("Ready"));
        a.SetTrigger("AttackEnable");
        rt.Run(3);
        Assert.True(a.IsInState(AnimalAnimators.AttackState));
        // Play forces the state while Agrro and AttackRange are still set; neither may pull the
        // animal out of death.
        a.Play(AnimalAnimators.DeathState);
        rt.Run(120);
        Assert.True(a.IsInState(AnimalAnimators.DeathState));
    }

    [Fact]
    public void Player_machine_runs_with_the_stick_and_takes_its_rate_from_speed()
    {
        using var rt = new Runtime();
        var a = Spawn(rt, "Cat", true);
        a.SetBool("Moving", true);
        a.SetFloat("Speed", 1.2f);
        rt.Run(20);
        Assert.True(a.IsInState("Run"));
        Assert.Equal(1.2f, a.GetCurrentStateInfo().Speed, 3);
        // Moving stays true, so the drop from Run to Walk comes from Speed alone.
        a.SetFloat("Speed", 0.5f);
        rt.Run(30);
        Assert.True(a.IsInState("Walk"));
        a.SetTrigger("Attack");
        rt.Run(3);
        Assert.True(a.IsInState(AnimalAnimators.AttackState));
        // Cleared during the blow: the attack has to play out and then fall to Idle, not back to a
        // gait.
        a.SetBool("Moving", false);
        rt.Run(90);
        Assert.True(a.IsInState("Idle"));
        a.SetBool("Sleep", true);
        rt.Run(5);
        Assert.True(a.IsInState("Sleep"));
    }

    [Theory]
    [InlineData("Zebra", false)]
    [InlineData("Lion", false)]
    [InlineData("Elephant", false)]
    [InlineData("Wolf", false)]
    [InlineData("Human", false)]
    [InlineData("Zebra", true)]
    [InlineData("Cat", true)]
    public void Feet_on_the_ground_move_back_at_the_gait_speed(string kind, bool run)
    {
        using var rt = new Runtime();
        var a = Spawn(rt, kind, false);
        var shape = AnimalTable.Get(kind).Shape;
        // Drive it as the NPC behaviour does, so the machine stays in the gait.
        if (run) a.SetBool("Agrro", true); else a.SetBool("Idle", false);
        string shin = shape.Plan == BodyPlan.Biped ? "ShinL" : "ShinFL";
        var foot = a.Transform.FindDeep(shin)!;
        // Distance from the shin joint down to the sole, taken from the shape: a leg of 1 gives
        // 0.46 for a biped and 0.48 otherwise.
        float lower = shape.Plan == BodyPlan.Biped ? shape.LegLength * 0.5f - 0.04f : shape.LegLength * 0.48f;
        rt.Run(40);
        Assert.True(a.IsInState(run ? "Run" : "Walk"));
        // Sample one stride: while the foot is at its lowest it is planted, and its speed backwards is the gait's.
        float period = AnimalClips.Period(shape, run);
        // Two samples more than a stride, so the planted phase is caught wherever sampling begins:
        // a period of 0.5 s gives 122 steps.
        int steps = (int)(period * 240) + 2;
        var samples = new List<Vector3>();
        for (int i = 0; i < steps; i++)
        {
            rt.Frame(1 / 240f);
            // Measured in the animal's own space, where a planted foot slides backwards under the
            // body.
            samples.Add(a.Transform.InverseTransformPoint(foot.TransformPoint(new Vector3(0, -lower, 0))));
        }
        float minY = samples.Min(p => p.Y);
        var speeds = new List<float>();
        // Both ends of a step must lie within 4% of the leg length of the lowest point, which
        // leaves out the swing. Samples are 1/240 s apart, so Z falling by 0.01 reads as a speed
        // of 2.4.
        for (int i = 1; i < samples.Count; i++)
            if (samples[i].Y < minY + shape.LegLength * 0.04f && samples[i - 1].Y < minY + shape.LegLength * 0.04f)
                speeds.Add(-(samples[i].Z - samples[i - 1].Z) * 240f);
        Assert.NotEmpty(speeds);
        // The median, so a few odd steps at touch-down or lift-off do not decide the result.
        float v = speeds.OrderBy(x => x).ElementAt(speeds.Count / 2);
        float want = run ? shape.RunSpeed : shape.WalkSpeed;
        Assert.InRange(v, want * 0.7f, want * 1.3f);
    }

    [Fact]
    public void An_animal_that_comes_back_from_the_pool_no_longer_lies_dead()
    {
        using var rt = new Runtime();
        var a = Spawn(rt, "Boar", false);
        a.Play(AnimalAnimators.DeathState);
        rt.Run(90);
        Assert.True(a.IsInState(AnimalAnimators.DeathState));
        // Switching the object off and on is what reuse amounts to here; the same Animator has to
        // start again from Idle.
        a.Object.SetActive(false);
        rt.Run(2);
        a.Object.SetActive(true);
        rt.Run(2);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void Gait_rates_follow_the_speeds_an_animal_is_given()
    {
        using var rt = new Runtime();
        var a = Spawn(rt, "Zebra", false);
        var shape = AnimalTable.Get("Zebra").Shape;
        // The expected playback rate is the given speed over the shape's own, so 1.5 times the
        // walk speed plays Walk at 1.5 and half the run speed plays Run at 0.5.
        AnimalAnimators.MatchGaits(a, "Zebra", shape.WalkSpeed * 1.5f, shape.RunSpeed * 0.5f);
        a.SetBool("Idle", false);
        rt.Run(30);
        Assert.Equal(1.5f, a.GetCurrentStateInfo().Speed, 3);
        a.SetBool("Agrro", true);
        rt.Run(30);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().Speed, 3);
    }
}
