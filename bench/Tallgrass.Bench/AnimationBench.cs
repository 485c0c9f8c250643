/*
 * Times AnimationSystem.AfterUpdate plus the flag changes that trigger blends, without running
 * whole game frames. Run builds one definition that every animator shares and gives each its own
 * node tree in a fresh runtime. The local Frames function then steps the crowd twice, first
 * untimed and then between the clock and allocation readings. The only output is one printed line.
 */
using System.Diagnostics;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;

namespace Tallgrass.Bench;

/// <summary>Cost of stepping a crowd of animals, each a small figure with a walk cycle and a blended idle.</summary>
public static class AnimationBench
{
    public static void Run(int animals = 200, int frames = 600)
    {
        string[] parts = ["Body", "Head", "LegFL", "LegFR", "LegBL", "LegBR", "Tail"];
        var walk = new Clip("walk", 0.8f);
        foreach (var p in parts)
            walk.Euler(p, Curve.Sine(0.8f, 25f), null, null).Position(p, null, Curve.Sine(0.8f, 0.05f), null);
        walk.Event(0.4f, "Step");
        var idle = new Clip("idle", 2f).Euler("Head", null, Curve.Sine(2f, 10f), null);
        var def = new AnimatorDefinition("bench")
            .Bool("Moving").Float("Speed", 1f)
            .State("Idle", idle)
            .State("Walk", walk, s => s.SpeedFrom("Speed"))
            .Transition("Idle", "Walk", t => t.IsTrue("Moving").Blend(0.2f))
            .Transition("Walk", "Idle", t => t.IsFalse("Moving").Blend(0.2f));

        using var rt = new Runtime();
        var list = new List<Animator>();
        for (int i = 0; i < animals; i++)
        {
            var o = new SceneObject("Animal" + i);
            foreach (var p in parts) new SceneObject(p, o.Transform);
            var a = o.AddComponent<Animator>();
            a.Definition = def;
            list.Add(a);
        }
        var system = rt.ActiveScene.Service<AnimationSystem>();
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // Each animator flips between walking and idling every 45 frames, offset by its
                // index, so the blends are spread out: at f = 0, animal 44 moves (44 / 45 = 0) and
                // animal 45 stands (45 / 45 = 1).
                for (int i = 0; i < list.Count; i++) list[i].SetBool("Moving", ((f + i) / 45) % 2 == 0);
                system.AfterUpdate(rt.ActiveScene, 1f / 60f);
            }
        }
        Frames(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        Frames(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // ExternalBench's patterns read "ms/frame" and "bytes/frame", so keep that wording.
        Console.WriteLine($"animation: {animals} animators x {parts.Length} nodes: {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, {bytes / frames} bytes/frame");
    }
}
