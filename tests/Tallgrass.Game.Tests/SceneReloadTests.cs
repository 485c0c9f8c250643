using System.Runtime.CompilerServices;
using Tallgrass.Engine;

namespace Tallgrass.Game.Tests;

/// <summary>Loading the game scene again and again keeps nothing of the scenes before it.</summary>
[Collection(HeapTests.Name)]
public class SceneReloadTests : GameTest
{
    // The pause screen's Restart goes through the loading overlay, as a player's restart does.
    [Fact]
    public void Ten_restarts_leave_only_the_running_scene_on_the_heap()
    {
        LoadGame(1, animals: true);
        Step(5);
        long afterOne = Heap();
        var old = new List<WeakReference>();
        for (int i = 1; i < 10; i++)
        {
            old.Add(Weak(rt.ActiveScene));
            MainConroller.Instance!.Restart();
            Step(5);
            Assert.False(Holds(old[^1], rt.ActiveScene), $"restart {i} did not load a new scene");
        }
        long afterTen = Heap();
        Assert.All(old, w => Assert.False(w.IsAlive, "an earlier scene is still reachable"));
        Assert.True(afterTen - afterOne <= 10_000_000, $"heap after ten loads {afterTen / 1e6:0.0} MB, after one {afterOne / 1e6:0.0} MB");
    }

    static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference Weak(Scene s) => new(s);

    // Apart, so that no reference to an old scene lingers in this test's own frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool Holds(WeakReference w, Scene s) => ReferenceEquals(w.Target, s);
}
