/*
 * Drives a RunOnState component through engine frames to check at which moment of its life a
 * RunType value calls RunMethod. Make builds a Counter on an inactive object, sets its fields and
 * then activates it; the tests run the Runtime for some frames or seconds and look at the game
 * times the Counter has recorded. The Runtime must exist before any scene object is made, so it is
 * a field, created anew for each test. The last test needs no frames: it checks where Vlog puts
 * its object among its siblings.
 */
using HL.Utils;
using Tallgrass.Engine;

namespace Tallgrass.Game.Tests.Core;

public class RunOnStateTests : IDisposable
{
    readonly Runtime rt = new();
    public void Dispose() => rt.Dispose();

    sealed class Counter : RunOnState
    {
        public readonly List<double> Calls = new();
        public override void RunMethod() => Calls.Add(Time.GameTimeExact);
    }

    Counter Make(RunType run, float frequency = 1f)
    {
        // The object stays inactive until Run and RunFrequency are set, so that the waking and
        // enabling set off by SetActive(true) already see the chosen values.
        var o = new SceneObject("o", active: false);
        var c = o.AddComponent<Counter>();
        c.Run = run;
        c.RunFrequency = frequency;
        o.SetActive(true);
        return c;
    }

    // 30 frames of 1/60 s hold 25 physics steps (0.5 s / 0.02 s).
    [Theory]
    [InlineData(RunType.None, 0)]
    [InlineData(RunType.OnAwake, 1)]
    [InlineData(RunType.OnEnabled, 1)]
    [InlineData(RunType.OnStart, 1)]
    [InlineData(RunType.OnUpdate, 30)]
    [InlineData(RunType.OnFixedUpdate, 25)]
    public void Runs_at_the_chosen_moment(RunType run, int expected)
    {
        var c = Make(run);
        rt.Run(30);
        Assert.Equal(expected, c.Calls.Count);
    }

    [Fact]
    public void Periodically_runs_at_first_run_then_every_period_of_game_time()
    {
        var c = Make(RunType.Periodically, 1f);
        // Calls fall at about 0, 1, 2 and 3 s after the first, which makes four; the extra half
        // second keeps the count away from a boundary.
        rt.RunSeconds(3.5f);
        Assert.Equal(4, c.Calls.Count);
        double first = c.Calls[0];
        // Each distance is measured from the first call, not from the previous one, so a delay
        // that adds up over the periods would break the tolerance.
        for (int i = 1; i < c.Calls.Count; i++)
            Assert.InRange(c.Calls[i] - first, i - 0.02, i + 0.02);

        Time.TimeScale = 0f; // paused: no further calls
        rt.RunSeconds(3f);
        Assert.Equal(4, c.Calls.Count);
    }

    [Fact]
    public void OnEnabled_runs_again_after_re_enabling_while_OnStart_does_not()
    {
        var enabled = Make(RunType.OnEnabled);
        var started = Make(RunType.OnStart);
        rt.Run(2);
        foreach (var c in new[] { enabled, started })
        {
            c.Enabled = false;
            c.Enabled = true;
        }
        rt.Run(2);
        Assert.Equal(2, enabled.Calls.Count);
        Assert.Single(started.Calls);
    }

    [Fact]
    public void Vlog_moves_its_element_to_the_front_or_to_index_five()
    {
        var parent = new SceneObject("panel");
        var items = Enumerable.Range(0, 8).Select(i => new SceneObject($"e{i}", parent.Transform)).ToArray();
        var v = items[3].AddComponent<Vlog>();
        v.UpElement();
        Assert.Equal(0, items[3].Transform.SiblingIndex);
        v.DownElement();
        Assert.Equal(5, items[3].Transform.SiblingIndex);
    }
}
