using Raylib_cs;
using Tallgrass.Desktop;

namespace Tallgrass.Bench;

/// <summary>
/// Where the time and the allocations go, for the figures that missed their goal in this run: the frame
/// at 400 and 1600 animals (CPU samples), the steady frames at 50 animals (allocation sites), and the drawn frame
/// (CPU samples and allocation sites). Rows carry the top few entries; the JSON has the full lists.
/// </summary>
public static class ProfileBench
{
    public static SectionResult Run(BenchOptions o)
    {
        var r = new SectionResult();
        var targets = o.ProfileTargets ?? new HashSet<string> { "growth", "alloc", "draw" };
        int warm = o.Quick ? 60 : 240;
        if (targets.Contains("growth"))
        {
            // The crowds whose frames the goals are about: 400 (growth) and 1600 (the largest).
            foreach (int n in new[] { 400, 1600 })
            {
                using var h = GameHarness.Start();
                h.Frame();
                h.Settle();
                if (h.ForcePopulation(n, out var why))
                {
                    for (int i = 0; i < warm; i++) h.Frame();
                    var p = Profiler.Trace(() => { for (int i = 0; i < (o.Quick ? 120 : n >= 1000 ? 300 : 600); i++) h.Frame(); }, cpu: true, alloc: false);
                    AddCpu(r, $"profile.cpu{n}", $"profile: headless frame at {n} animals, self time", p);
                }
                else r.Add(Row.NotAvailable($"profile.cpu{n}", $"profile: headless frame at {n} animals", why ?? "no animals"));
            }
        }
        if (targets.Contains("alloc"))
        {
            using var h = GameHarness.Start();
            h.Frame();
            // The largest population allocates the most, so its sites show best.
            h.Settle();
            h.ForcePopulation(400, out _);
            for (int i = 0; i < warm; i++) h.Frame();
            // Ticks come one per ~100 KB, so run for a while rather than a number of frames.
            double seconds = o.Quick ? 2 : 12;
            var p = Profiler.Trace(() =>
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < seconds) h.Frame();
            }, cpu: false, alloc: true);
            AddAlloc(r, "profile.alloc400", "profile: allocations of steady headless frames at 400 animals", p);

            // Real play, nothing reserved: what a player's frames make.
            using var hp = GameHarness.Start();
            hp.Frame();
            hp.Settle();
            var pp = Profiler.Trace(() =>
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < seconds * 2) hp.Frame();
            }, cpu: false, alloc: true);
            AddAlloc(r, "profile.allocPlay", "profile: allocations in real play (the game's own population, nothing reserved)", pp);
        }
        // "crowd" (only when asked: --only profile --profile-targets crowd) is the same window with 1000 animals out.
        foreach (var (target, population) in new[] { ("draw", GameBench.Reference), ("crowd", 1000) })
        {
            if (!targets.Contains(target) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) continue;
            using var h = GameHarness.Start(headless: false);
            h.Frame();
            h.Settle();
            h.ForcePopulation(population, out _);
            for (int i = 0; i < warm / 2; i++) h.Frame();
            var settings = new DesktopSettings { Width = 1280, Height = 720, Fps = 0, NoSound = true, Title = "Tallgrass profile", Frames = 20 };
            using var window = DesktopWindow.Open(settings);
            if (window != null)
            {
                window.Run(h.Runtime);
                settings.Frames = o.Quick ? 60 : 300;
                var p = Profiler.Trace(() => window.Run(h.Runtime), cpu: true, alloc: true);
                string of = target == "draw" ? "" : $", {population} animals";
                AddCpu(r, $"profile.{target}", $"profile: game frame in the window{of}, self time", p);
                AddAlloc(r, $"profile.{target}Alloc", $"profile: allocations of game frames in the window{of}", p);
            }
        }
        return r;
    }

    static void AddCpu(SectionResult r, string id, string label, Profiler.Result p)
    {
        r.Detail(id, p);
        if (p.Error != null) { r.Add(Row.NotAvailable(id, label, p.Error)); return; }
        r.Add(new Row
        {
            Id = id, Label = label, Display = $"{p.Samples} samples",
            Note = string.Join("; ", p.Exclusive.Take(5).Select(l => $"{l.Share:P0} {l.Name}")),
        });
        r.Add(new Row
        {
            Id = id + ".incl", Label = label.Replace("self time", "inclusive"), Display = "",
            Note = string.Join("; ", p.Inclusive.Where(l => !l.Name.Contains("Runtime.Frame") && !l.Name.Contains("DesktopWindow.Run") && !l.Name.Contains("Bench") && !l.Name.Contains("<Main>"))
                .Take(6).Select(l => $"{l.Share:P0} {l.Name}")),
        });
    }

    static void AddAlloc(SectionResult r, string id, string label, Profiler.Result p)
    {
        r.Detail(id + ".sites", p.AllocSites);
        if (p.Error != null) { r.Add(Row.NotAvailable(id, label, p.Error)); return; }
        r.Add(new Row
        {
            Id = id, Label = label, Display = $"{p.AllocTicks} ticks",
            Unit = $"{p.AllocTicksAll}",
            Note = p.AllocTicks == 0 ? "no allocation tick (under ~100 KB in the traced frames)"
                : string.Join("; ", p.AllocSites.Take(4).Select(l => $"{l.Share:P0} {l.Name}")),
        });
    }
}
