using System.Diagnostics;
using Tallgrass.Engine;
using Tallgrass.Game;
using Tallgrass.World.Hud;
using Tallgrass.World.Landscape;

namespace Tallgrass.Bench;

/// <summary>The radar's own frame work (turn, hide, copy the spawner's list, place the blips), timed alone on a populated scene.</summary>
public static class RadarBench
{
    public sealed record Result(long AllocBytes, int Frames, double MeanUs, int Shown, int Capacity, int Animals, bool AddedForBench);

    public static Result? Measure(GameHarness h, int frames)
    {
        var radar = h.Scene.FindFirst<Radar>();
        bool added = false;
        if (radar == null)
        {
            // A scene without its radar still shows what one would cost there.
            if (h.Scene.Find("HUD") is not { } hud) return null;
            radar = RadarPanel.Build(hud, WorldMap.Shared);
            added = true;
            h.Frame();
        }
        for (int i = 0; i < 60; i++) radar.Refresh();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) radar.Refresh();
        long ticks = Stopwatch.GetTimestamp() - t0;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
        int shown = 0;
        foreach (var b in radar.botColor)
            if (b != null && b.Color.A > 0f) shown++;
        return new Result(alloc, frames, ticks * 1e6 / Stopwatch.Frequency / frames, shown, radar.Capacity, radar.npces.Count, added);
    }
}
