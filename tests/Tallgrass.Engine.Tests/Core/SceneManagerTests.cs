/*
 * Checks scene switching, physics step counting and the run report. The scene tests advance a
 * Runtime with Frame, because a requested load and the physics steps happen there, and read object
 * callbacks back from the static Recorder.Journal. The report test needs no Runtime, but it fills
 * the static RunReport registry, so it empties that before and after.
 */
using Tallgrass.Engine;

namespace Tallgrass.Engine.Tests.Core;

public class SceneManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own Runtime and
    /// Dispose ends it.
    /// </summary>
    readonly Runtime rt = new();
    public void Dispose() => rt.Dispose();

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        Recorder.Journal.Clear();
        rt.Scenes.Register("menu", _ => Recorder.On(new SceneObject("menuThing"), "menu"));
        rt.Scenes.Register("game", _ => Recorder.On(new SceneObject("gameThing"), "game"));
        rt.Scenes.LoadNow("menu");
        var kept = new SceneObject("bridge");
        kept.KeepAcrossScenes();
        var keptRec = Recorder.On(kept, "kept", frames: true);

        var unloaded = new List<string>();
        rt.Scenes.Unloading += s => unloaded.Add(s.Name);
        rt.Scenes.Load("game");
        Assert.Equal("menu", rt.ActiveScene.Name); // not before the frame ends
        rt.Frame(1 / 60f);
        Assert.Equal("game", rt.ActiveScene.Name);
        Assert.Equal(new[] { "menu" }, unloaded);
        Assert.Contains("menu:Destroy", Recorder.Journal);
        Assert.NotNull(rt.ActiveScene.Find("gameThing"));
        Assert.Null(rt.ActiveScene.Find("menuThing"));
        Assert.False(kept.IsDestroyed);

        // Emptied so that the Update entry below can only come from a frame run in the new scene.
        Recorder.Journal.Clear();
        rt.Frame(1 / 60f);
        Assert.Contains("kept:Update", Recorder.Journal); // still stepped
        Assert.True(keptRec.IsActiveAndEnabled);
    }

    [Fact]
    public void Unknown_scene_name_is_a_clear_error()
    {
        rt.Scenes.Register("menu", _ => { });
        // Load itself rejects the name, with no frame run, and its message holds both the bad name
        // and the registered one.
        var e = Assert.Throws<ArgumentException>(() => rt.Scenes.Load("gmae"));
        Assert.Contains("gmae", e.Message);
        Assert.Contains("menu", e.Message);
    }

    [Fact]
    public void Physics_steps_catch_up_from_scaled_time_with_a_cap()
    {
        // 0.1 s gives 5 steps, so one step is 0.02 s.
        rt.Frame(0.1f);
        Assert.Equal(5, rt.LastFrame.PhysicsSteps);
        rt.Frame(0.25f); // more than the cap of 8 steps: the rest is dropped, not carried
        Assert.Equal(8, rt.LastFrame.PhysicsSteps);
        // Half a step runs nothing; had the 0.25 s frame carried its surplus of about 4 steps,
        // they would run here.
        rt.Frame(0.01f);
        Assert.Equal(0, rt.LastFrame.PhysicsSteps);
        Time.TimeScale = 0.5f;
        // 0.08 s at half speed is 0.04 s of game time, hence 2 steps.
        rt.Frame(0.08f);
        Assert.Equal(2, rt.LastFrame.PhysicsSteps);
        Assert.Equal(0.04f, Time.DeltaTime, 5);
        Assert.Equal(0.08f, Time.UnscaledDeltaTime, 5);
    }
}

public class RunReportTests
{
    [Fact]
    public void Sections_a_run_has_not_got_are_left_out_and_a_failing_one_is_logged()
    {
        RunReport.Clear();
        try
        {
            RunReport.Section("player", () => null);
            RunReport.Section("world", () => new Dictionary<string, int> { ["animalsOut"] = 3 });
            RunReport.Section("broken", () => throw new InvalidOperationException("no"));
            // The count may already be above zero, so only its growth is checked. The section
            // functions run inside Build, and the report's own "exceptions" figure already
            // includes the one thrown there.
            int before = Log.ExceptionCount;
            var r = RunReport.Build(10, 1, 2, 0);
            Assert.False(r.ContainsKey("player"));
            Assert.False(r.ContainsKey("broken"));
            Assert.True(r.ContainsKey("world"));
            Assert.Equal(before + 1, Log.ExceptionCount);
            Assert.Equal(before + 1, r["exceptions"]);
        }
        finally { RunReport.Clear(); }
    }
}
