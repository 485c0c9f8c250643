/*
 * Checks how far an exception spreads. One thrown in a component hook, a routine or a physics
 * callback switches off just that piece, while one thrown by a scene system ends the run and is
 * kept in rt.Fault. Each test plants a small class that throws, usually beside a healthy one, runs
 * frames or steps, then compares counters and log lines. The constructor points the static
 * Log.Listener at this instance's list, and Dispose must clear it again so later tests don't write
 * into it.
 */
using System.Collections;
using System.Numerics;
using Tallgrass.Engine.Physics;
using static Tallgrass.Engine.Tests.PhysicsFixture;

namespace Tallgrass.Engine.Tests.Core;

/// <summary>What an exception costs: the piece that threw (logged once, with its stack), or, from the loop's own machinery, the run.</summary>
public class FaultTests : IDisposable
{
    readonly Runtime rt = new();
    readonly List<string> lines = new();

    public FaultTests() => Log.Listener = lines.Add;

    public void Dispose()
    {
        Log.Listener = null;
        rt.Dispose();
    }

    /// <summary>
    /// Counts log entries, not occurrences, so a result of 1 means the error was reported once,
    /// however often its text appears within that entry.
    /// </summary>
    int Logged(string what) => lines.Count(l => l.Contains(what));

    /// <summary>
    /// Counts before it throws, so a hook that failed on its first call shows 1 and one that was
    /// never called shows 0.
    /// </summary>
    sealed class Counter : Component
    {
        public int Updates, Lates, Fixed;
        public bool ThrowInUpdate, ThrowInFixed;
        protected override void OnUpdate()
        {
            Updates++;
            if (ThrowInUpdate) throw new InvalidOperationException("update broke");
        }
        protected override void OnFixedUpdate()
        {
            Fixed++;
            if (ThrowInFixed) throw new InvalidOperationException("step broke");
        }
        protected override void OnLateUpdate() => Lates++;
    }

    [Fact]
    public void A_throwing_step_hook_is_logged_once_with_its_stack_and_switched_off_while_the_rest_goes_on()
    {
        var broken = new SceneObject("broken").AddComponent<Counter>();
        broken.ThrowInUpdate = true;
        broken.ThrowInFixed = true;
        var fine = new SceneObject("fine").AddComponent<Counter>();
        for (int i = 0; i < 30; i++) rt.Frame(1 / 60f);
        // Switched off and back on: a hook that threw stays off.
        broken.Enabled = false;
        broken.Enabled = true;
        for (int i = 0; i < 30; i++) rt.Frame(1 / 60f);

        // Hooks fail separately: the throw in OnUpdate did not stop OnFixedUpdate from running,
        // failing and being logged on its own. Had re-enabling cleared the fault, both counts
        // would be 2.
        Assert.Equal((1, 1), (broken.Updates, broken.Fixed));
        Assert.Equal(60, broken.Lates); // its other hooks go on
        Assert.Equal(60, fine.Updates);
        Assert.True(broken.Faulted);
        Assert.False(fine.Faulted);
        Assert.Equal(1, Logged("update broke"));
        Assert.Equal(1, Logged("step broke"));
        // The stack has to be in the same entry as the message, which the search for " at "
        // confirms.
        Assert.Contains(lines, l => l.Contains("broken (Counter).OnUpdate: switched off") && l.Contains(" at "));
        Assert.Null(rt.Fault);
    }

    sealed class Host : Component
    {
        public int Ticks;
        public IEnumerator Breaks()
        {
            // StartRoutine runs up to the first wait at once, so this yield makes the exception
            // come from a later frame and not from the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        public IEnumerator Ticking()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    [Fact]
    public void A_throwing_routine_stops_and_the_others_go_on()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        host.StartRoutine(host.Breaks(), "Breaks");
        host.StartRoutine(host.Ticking(), "Ticking");
        for (int i = 0; i < 10; i++) rt.Frame(1 / 60f);
        Assert.Equal(1, Logged("routine broke"));
        Assert.DoesNotContain("Breaks", rt.ActiveScene.Routines.NamesOf(host));
        Assert.Contains("Ticking", rt.ActiveScene.Routines.NamesOf(host));
        // Ticks once at the start and again as frames resume it, so ten frames give at least 10.
        Assert.True(host.Ticks >= 10);
        Assert.Null(rt.Fault);
    }

    /// <summary>
    /// Both callbacks throw and share one counter. A total of 1 therefore shows that the failure in
    /// OnTriggerEnter silences OnTriggerStay too, unlike the step hooks, which are switched off one
    /// by one.
    /// </summary>
    sealed class BrokenTrigger : Component
    {
        public int Calls;
        protected internal override void OnTriggerEnter(Collider other) { Calls++; throw new InvalidOperationException("callback broke"); }
        protected internal override void OnTriggerStay(Collider other) { Calls++; throw new InvalidOperationException("callback broke"); }
    }

    [Fact]
    public void A_throwing_physics_callback_is_switched_off_for_that_component_only()
    {
        var zone = TriggerSphere(Vector3.Zero, 2f);
        var broken = zone.Object.AddComponent<BrokenTrigger>();
        var log = zone.Object.AddComponent<EventLog>();
        var ball = Ball(Vector3.Zero, 0.25f);
        // Without gravity the ball stays at the centre of the trigger, so it is inside for the
        // whole run.
        ball.GetComponent<RigidBody>()!.UseGravity = false;
        rt.Steps(20);
        Assert.Equal(1, broken.Calls);
        Assert.Equal(1, Logged("callback broke"));
        Assert.Equal("enter Ball", log.Lines[0]);
        Assert.True(log.Count("stay") >= 18); // the other component on the same object still hears every step
        Assert.Null(rt.Fault);
    }

    sealed class BrokenStep : ISceneSystem
    {
        public int Steps;
        public void FixedStep(Scene scene, float dt)
        {
            // Throws on the third step only. A fourth step would succeed and raise Steps to 4, so
            // a count that stays at 3 proves the loop stopped calling it.
            if (++Steps == 3) throw new InvalidOperationException("the step broke");
        }
    }

    [Fact]
    public void An_error_in_the_loop_itself_stops_the_run_once_and_progress_is_still_saved()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tg-fault-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The hour-long delay keeps the store from writing by itself during the test, so the
            // saved value can only come from the shutdown.
            var store = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName)) { CoalesceSeconds = 3600 };
            rt.AddSystem(store);
            var counter = new SceneObject("c").AddComponent<Counter>();
            var step = rt.ActiveScene.Service<BrokenStep>();
            store.SetInt("gold", 500);
            // Twenty frames are about 0.33 s, ample for three physics steps; the loop leaves as
            // soon as the fault asks to quit.
            for (int i = 0; i < 20 && !rt.QuitRequested; i++) rt.Frame(1 / 60f);

            Assert.True(rt.QuitRequested);
            Assert.IsType<InvalidOperationException>(rt.Fault);
            Assert.Equal("the physics step", rt.FaultPhase);
            int updates = counter.Updates;
            rt.Frame(1 / 60f); // later frames do nothing
            Assert.Equal((3, updates), (step.Steps, counter.Updates));
            Assert.Equal(1, Logged("the step broke"));
            Assert.Contains(lines, l => l.Contains("the run stops here"));

            // Dispose of the test class calls this again afterwards, so a second call has to be
            // harmless.
            rt.Dispose(); // the host's way out: the store's shutdown writes what is still unsaved
            // A new store on the same path has to read the file, which proves that 500 reached the
            // disk.
            Assert.Equal(500, new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName)).GetInt("gold"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
