/*
 * Checks how routines wait, nest, stop and get reused, and how delayed calls and calls by name
 * behave. The constructor puts a Host component on an object in the Runtime's scene, and that host
 * owns the routines the tests start. Steps is the shared probe: it logs a start, waits as told and
 * logs a done, so the log shows when a wait ended. Tests move forward with Frame, Run or
 * RunSeconds and check just before and just after the moment a wait should end.
 */
using System.Collections;
using Tallgrass.Engine;

namespace Tallgrass.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly Runtime rt = new();
    readonly Host host;

    public RoutineTests() => host = new SceneObject("host").AddComponent<Host>();
    public void Dispose() => rt.Dispose();

    public sealed class Host : Component
    {
        public readonly List<string> Log = new();
        public int Ticks;

        public IEnumerator cr_Tick()
        {
            while (true)
            {
                // The wait comes first, so the first tick falls one second after the start, and
                // 2.05 s give two ticks.
                yield return Wait.Seconds(1f);
                Ticks++;
            }
        }

        public void Ping() => Log.Add("ping");
        public void Say(string what) => Log.Add(what);
    }

    IEnumerator Steps(List<string> log, Wait wait, string tag)
    {
        log.Add(tag + ":start");
        yield return wait;
        log.Add(tag + ":done");
    }

    [Fact]
    public void Game_time_waits_stand_still_while_paused_and_real_time_waits_go_on()
    {
        var log = new List<string>();
        host.StartRoutine(Steps(log, Wait.Seconds(0.5f), "game"));
        host.StartRoutine(Steps(log, Wait.RealTime(0.5f), "real"));
        Time.TimeScale = 0f;
        rt.RunSeconds(2f);
        // Both routines log their start at once. Two seconds of frames at time scale 0 finish the
        // real-time wait but leave game time at 0.
        Assert.Equal(new[] { "game:start", "real:start", "real:done" }, log);
        Assert.Equal(0f, Time.GameTime);

        Time.TimeScale = 1f;
        // The paused seconds must not count: 0.45 s of game time is still short of the 0.5 s wait,
        // and the next 0.1 s passes it.
        rt.RunSeconds(0.45f);
        Assert.DoesNotContain("game:done", log);
        rt.RunSeconds(0.1f);
        Assert.Contains("game:done", log);
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_and_frame_waits_resume_next_frame()
    {
        var log = new List<string>();
        // Yielding null means "wait for the next frame", so the null wait is deliberate.
        host.StartRoutine(Steps(log, null!, "f"));
        Assert.Equal(new[] { "f:start" }, log);
        rt.Frame(1 / 60f);
        Assert.Equal(new[] { "f:start", "f:done" }, log);
    }

    [Fact]
    public void Nested_routines_run_inline_and_waiting_on_another_routine_holds_until_it_ends()
    {
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Steps(log, Wait.Seconds(0.1f), "inner");
            log.Add("outer:after");
        }
        host.StartRoutine(Outer());
        // The nested routine starts within the same StartRoutine call and runs up to its own wait;
        // Outer goes on only when it has ended.
        Assert.Equal(new[] { "outer", "inner:start" }, log);
        rt.RunSeconds(0.2f);
        Assert.Equal(new[] { "outer", "inner:start", "inner:done", "outer:after" }, log);

        var waited = host.StartRoutine(Steps(log, Wait.Seconds(0.3f), "long"));
        bool after = false;
        // Yielding a routine that was already started waits for its end without running it again:
        // 0.2 s is too early for the 0.3 s wait, 0.4 s is enough.
        IEnumerator Waiter() { yield return waited; after = true; }
        host.StartRoutine(Waiter());
        rt.RunSeconds(0.2f);
        Assert.False(after);
        rt.RunSeconds(0.2f);
        Assert.True(after);
    }

    [Fact]
    public void Physics_step_and_condition_waits()
    {
        long steps = 0;
        int flag = 0;
        IEnumerator OnStep() { yield return Wait.FixedStep; steps = Time.FixedStepCount; }
        // The condition is checked again as frames pass. The routine sets flag to 2 itself, which
        // tells its resumption apart from the test's own 1.
        IEnumerator Until() { yield return Wait.Until(() => flag == 1); flag = 2; }
        host.StartRoutine(OnStep());
        host.StartRoutine(Until());
        rt.Run(3);
        Assert.Equal(1, steps); // resumed inside the first physics step
        Assert.Equal(0, flag);
        flag = 1;
        rt.Frame(1 / 60f);
        Assert.Equal(2, flag);
    }

    [Fact]
    public void Routines_stop_by_name_all_at_once_and_with_their_object()
    {
        host.StartRoutine(nameof(Host.cr_Tick));
        rt.RunSeconds(2.05f);
        Assert.Equal(2, host.Ticks);
        host.StopRoutine(nameof(Host.cr_Tick));
        rt.RunSeconds(2f);
        Assert.Equal(2, host.Ticks);

        host.StartRoutine(nameof(Host.cr_Tick));
        // Two routines under one name, both of which have to stop. The 1.5 s that follow are
        // longer than a tick, so a survivor would show up in Ticks.
        host.StartRoutine(nameof(Host.cr_Tick));
        host.StopAllRoutines();
        rt.RunSeconds(1.5f);
        Assert.Equal(2, host.Ticks);

        host.StartRoutine(nameof(Host.cr_Tick));
        host.Object.SetActive(false);
        host.Object.SetActive(true);
        rt.RunSeconds(1.5f);
        Assert.Equal(2, host.Ticks); // deactivation ended it
        Assert.Equal(0, rt.ActiveScene.Routines.Count);
    }

    [Fact]
    public void A_reused_routine_object_is_not_stopped_or_confused_through_an_old_handle()
    {
        var log = new List<string>();
        // RunRoutine gives a handle to an object that may be reused once the routine ends, while
        // StartRoutine gives out the routine itself, which then stays out of reuse.
        var first = host.RunRoutine(Steps(log, null!, "a"));
        var held = host.StartRoutine(Steps(log, null!, "held"), "held");
        rt.Frame(1 / 60f);
        Assert.False(first.IsRunning);
        Assert.False(held.IsRunning);

        // The next handle-free starts take up the finished routines' objects.
        var second = host.RunRoutine(Steps(log, Wait.Seconds(1f), "b"), "b");
        // Two routines have finished, so two are started: if held objects were reused as well,
        // this one could take over held's.
        var third = host.RunRoutine(Steps(log, Wait.Seconds(1f), "c"), "c");
        Assert.True(second.IsRunning);
        Assert.False(first.IsRunning);
        // An old handle reports no name, not the "b" of a routine that may now use its object.
        // Stopping through it must likewise leave b alone.
        Assert.Null(first.Name);
        first.Stop();
        host.StopRoutine(held);
        // A routine a caller holds is never reused: it still tells its own story.
        Assert.Equal("held", held.Name);
        Assert.Same(host, held.Owner);
        rt.Frame(1 / 60f);
        Assert.True(second.IsRunning && third.IsRunning);
        Assert.Equal("b", second.Name);

        second.Stop();
        host.StopRoutine("c");
        rt.RunSeconds(1.2f);
        Assert.DoesNotContain("b:done", log);
        Assert.DoesNotContain("c:done", log);
        Assert.Equal(0, rt.ActiveScene.Routines.Count);
    }

    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.0f, 0.3f)]
    public void A_delay_routine_fires_when_a_waiting_iterator_would_and_stops_like_one(float first, float second)
    {
        int viaIterator = 0, viaDelay = 0;
        IEnumerator Iter(float s) { yield return Wait.Seconds(s); viaIterator++; }
        var delay = new DelayRoutine(host, "cr_Delay", () => viaDelay++);
        // Overlapping starts each fire, on the same frames as iterators started alongside.
        host.StartRoutine(Iter(first), "cr_Iter");
        delay.Start(first);
        host.StartRoutine(Iter(second), "cr_Iter");
        delay.Start(second);
        for (int i = 0; i < 60; i++)
        {
            rt.Frame(1 / 60f);
            // Compared after each frame, not only at the end, so a delay that fires a frame early
            // or late fails. For 0.25 and 0.5 both counts go from 0 to 1 to 2 together.
            Assert.Equal(viaIterator, viaDelay);
        }
        Assert.Equal(2, viaDelay);
        Assert.False(delay.IsRunning);

        // Stopped by name or with all of the owner's routines, and usable again afterwards.
        delay.Start(0.1f);
        Assert.Contains("cr_Delay", rt.ActiveScene.Routines.NamesOf(host));
        host.StopRoutine("cr_Delay");
        // Started after one stop and ended by another, so the count stays at 2 until the final
        // start brings it to 3.
        delay.Start(0.2f);
        host.StopAllRoutines();
        rt.RunSeconds(0.5f);
        Assert.Equal(2, viaDelay);
        delay.Start(0.1f);
        rt.RunSeconds(0.2f);
        Assert.Equal(3, viaDelay);
    }

    [Fact]
    public void A_delay_routine_restarted_from_its_own_callback_keeps_going()
    {
        int fired = 0;
        // Declared before it is assigned because the callback refers to the variable itself.
        DelayRoutine? delay = null;
        // Fires at about 0.1, 0.2 and 0.3 s. The third call starts nothing, so the routine is idle
        // well before 0.5 s.
        delay = new DelayRoutine(host, "cr_Again", () => { if (++fired < 3) delay!.Start(0.1f); });
        delay.Start(0.1f);
        rt.RunSeconds(0.5f);
        Assert.Equal(3, fired);
        Assert.False(delay.IsRunning);
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_repeat_and_cancel()
    {
        host.Invoke(nameof(Host.Ping), 0.5f);
        Assert.True(host.IsInvoking(nameof(Host.Ping)));
        rt.RunSeconds(0.4f);
        Assert.Empty(host.Log);
        rt.RunSeconds(0.2f);
        Assert.Equal(new[] { "ping" }, host.Log);
        Assert.False(host.IsInvoking(nameof(Host.Ping)));

        host.Log.Clear();
        host.Invoke(nameof(Host.Ping), 0.5f);
        host.CancelInvoke(nameof(Host.Ping));
        host.InvokeRepeating(nameof(Host.Say), 0.1f, 0.25f);
        rt.RunSeconds(1f);
        Assert.DoesNotContain("ping", host.Log);
        // The next call would be due at 1.1 s, just outside the second that was run.
        Assert.Equal(4, host.Log.Count); // 0.1, 0.35, 0.6, 0.85
        host.CancelInvoke();
        rt.RunSeconds(1f);
        Assert.Equal(4, host.Log.Count);
    }

    [Fact]
    public void Calls_by_name_reach_every_component_with_the_operation()
    {
        var second = host.Object.AddComponent<Host>();
        host.Object.SendMessage(nameof(Host.Ping));
        host.Object.SendMessage(nameof(Host.Say), "hello");
        // An unknown name is ignored: no exception, and nothing added to either log.
        host.Object.SendMessage("NoSuchOperation");
        Assert.Equal(new[] { "ping", "hello" }, host.Log);
        Assert.Equal(new[] { "ping", "hello" }, second.Log);
    }
}
