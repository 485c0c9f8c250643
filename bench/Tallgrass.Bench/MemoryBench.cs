using System.Diagnostics;
using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.Bench;

/// <summary>
/// The heap after ten loads of the game scene against after one: each load after the first is the pause
/// screen's Restart, through the loading overlay, drawn in a window when there is a display (the window's
/// renderers keep caches of their own), headless otherwise.
/// </summary>
public static class MemoryBench
{
    const int Loads = 10;
    const double GoalMb = 10;

    public static SectionResult Run(BenchOptions o)
    {
        var r = new SectionResult();
        using var h = GameHarness.Start(headless: string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")));
        var settings = new DesktopSettings { Width = 1280, Height = 720, Fps = 0, NoSound = true, Title = "Tallgrass bench", Frames = 10 };
        using var window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? DesktopWindow.Open(settings) : null;
        int framesPerLoad = o.Quick ? 60 : 240;
        var heap = new List<double>();
        var rss = new List<double>();
        var committed = new List<double>();
        var load = new List<double> { DrawBench.LoadNow() };
        for (int k = 0; k < Loads; k++)
        {
            if (k > 0) Restart(h, window, settings);
            // Past the world build (its staged colliders, the compaction at its end) into play.
            Frames(h, window, settings, framesPerLoad);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            heap.Add(GC.GetTotalMemory(true) / 1e6);
            using (var p = Process.GetCurrentProcess()) rss.Add(p.WorkingSet64 / 1e6);
            committed.Add(GC.GetGCMemoryInfo().TotalCommittedBytes / 1e6);
            load.Add(DrawBench.LoadNow());
        }
        double grew = Math.Round(heap[^1] - heap[0], 1) + 0.0;
        if (grew == 0) grew = 0; // no "-0"
        r.Detail("heapMb", heap.Select(x => Math.Round(x, 1)).ToList());
        r.Detail("rssMb", rss.Select(x => Math.Round(x, 0)).ToList());
        r.Detail("gcCommittedMb", committed.Select(x => Math.Round(x, 0)).ToList());
        r.Add(new Row
        {
            Id = "mem.reload10", Label = $"heap after {Loads} loads of the game scene minus after 1", Value = Math.Round(grew, 1), Unit = "MB",
            Goal = $"<= {GoalMb} MB", Pass = grew <= GoalMb,
            Note = $"{(window != null ? "in a 1280x720 window" : "headless")}; heap {heap[0]:F0} -> {heap[^1]:F0} MB, working set {rss[0]:F0} -> {rss[^1]:F0} MB (the collector's committed memory {committed[0]:F0} -> {committed[^1]:F0} MB); {DrawBench.LoadNote(load)}",
        });
        return r;
    }

    // Apart, so that this frame of the stack holds no old scene when the heap is weighed.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Restart(GameHarness h, DesktopWindow? window, DesktopSettings settings)
    {
        var before = h.Runtime.ActiveScene;
        MainConroller.Instance!.Restart();
        for (int i = 0; i < 30 && ReferenceEquals(before, h.Runtime.ActiveScene); i++) Frames(h, window, settings, 1);
    }

    static void Frames(GameHarness h, DesktopWindow? window, DesktopSettings settings, int n)
    {
        if (window == null) { for (int i = 0; i < n; i++) h.Frame(); return; }
        settings.Frames = n;
        window.Run(h.Runtime);
        h.KeepPlaying();
    }
}
