/*
 * Launches the built game repeatedly as a child process and turns the timings into benchmark rows.
 * Run finds the game, makes one discarded start, then has Measure repeat Start for the headless
 * variant and, when DISPLAY is set, for the window and menu variants. Start takes its numbers from
 * a stopwatch, the report file's write time and the time stamps in the captured console output.
 * Measure gathers them into lists, and Run reports medians. A start that times out or exits
 * non-zero yields a Failure text instead of times, which Run shows when a variant has no
 * first-frame time at all.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tallgrass.Bench;

/// <summary>
/// Start-up: the game as its own process with <c>--level 1 --frames 1</c>. The run report is written right
/// after the last (here: first) frame, so its file time marks the first frame; the log line of the scene
/// manager gives the scene's load time.
/// </summary>
public static partial class StartupBench
{
    /// <summary>
    /// Group 1 is the wall-clock stamp that SinceStart parses, group 2 the load time in ms.
    /// Multiline lets ^ match at each line of the captured output. The pattern has to follow the
    /// game's log wording, or the load rows lose their data.
    /// </summary>
    [GeneratedRegex(@"^(\d\d:\d\d:\d\d\.\d\d\d) \[INF\] scene 'game' loaded in (\d+) ms", RegexOptions.Multiline)]
    private static partial Regex LoadedLine();

    /// <summary>The window loop's summary, logged right after its last frame (here the first).</summary>
    [GeneratedRegex(@"^(\d\d:\d\d:\d\d\.\d\d\d) \[INF\] drew \d+ frames", RegexOptions.Multiline)]
    private static partial Regex DrewLine();

    /// <summary>Milliseconds from <paramref name="start"/> to a log line's local wall-clock stamp.</summary>
    static double? SinceStart(DateTime start, Match m)
    {
        if (!m.Success || !TimeSpan.TryParseExact(m.Groups[1].Value, @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture, out var tod)) return null;
        var stamp = start.Date + tod;
        // The log stamp has no date, so it is first put on the start's day. A start at
        // 23:59:59.500 with a line at 00:00:00.700 gives a stamp almost 24 hours too early; the
        // added day makes it 1200 ms. The 12-hour margin leaves a stamp only slightly before the
        // start alone.
        if (stamp < start.AddHours(-12)) stamp = stamp.AddDays(1);
        return (stamp - start).TotalMilliseconds;
    }

    public static SectionResult Run(BenchOptions o)
    {
        var r = new SectionResult();
        var game = FindGame();
        if (game == null)
        {
            r.Add(Row.NotAvailable("startup.firstFrame.window", "start-up: process start to first frame", "game not built (dotnet build src/Tallgrass -c Release)"));
            return r;
        }
        r.Detail("game", game);
        int runs = o.Quick ? 1 : 5;
        // Without a display only the headless variant is run; window and menu stay null, and their
        // first-frame rows say why.
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

        // One unmeasured start first: the disk cache and the shared framework's pages are then warm for every variant alike.
        Start(game, headless: true);
        var headless = Measure(game, true, runs);
        var window = display ? Measure(game, false, runs) : null;
        var menu = display ? Measure(game, false, runs, menu: true) : null;

        r.Detail("headless", headless);
        if (window != null) r.Detail("window", window);

        if (window != null && window.FirstFrameMs.Count > 0)
            r.Add(new Row
            {
                Id = "startup.firstFrame.window", Label = "start-up: process start to first drawn frame (window, level 1)",
                Value = Stats.Round(Stats.Median(window.FirstFrameMs), 0), Unit = "ms",
                Note = $"median of {window.FirstFrameMs.Count}",
            });
        else
            r.Add(Row.NotAvailable("startup.firstFrame.window", "start-up: process start to first drawn frame (window, level 1)",
                display ? window?.Failure ?? "no report written" : "no display (run under xvfb-run)"));
        if (headless.FirstFrameMs.Count > 0)
            r.Add(new Row
            {
                Id = "startup.firstFrame.headless", Label = "start-up: process start to first frame (headless, level 1)",
                Value = Stats.Round(Stats.Median(headless.FirstFrameMs), 0), Unit = "ms",
            });
        else r.Add(Row.NotAvailable("startup.firstFrame.headless", "start-up: process start to first frame (headless, level 1)", headless.Failure ?? "no report written"));
        if (window != null && window.LoadedAtMs.Count > 0)
            r.Add(new Row
            {
                Id = "startup.loaded.window", Label = "start-up: process start to scene 'game' loaded (window)",
                Value = Stats.Round(Stats.Median(window.LoadedAtMs), 0), Unit = "ms", Note = "the rest of the first frame is its drawing (meshes uploaded)",
            });
        // Pass is judged on the median before rounding, so a value just over the limit can fail
        // although the row shows 1000.
        if (menu != null && menu.FirstFrameMs.Count > 0)
            r.Add(new Row
            {
                Id = "startup.menu.window", Label = "start-up: process start to the menu's first drawn frame (window)",
                Value = Stats.Round(Stats.Median(menu.FirstFrameMs), 0), Unit = "ms", Goal = "<= 1000 ms", Pass = Stats.Median(menu.FirstFrameMs) <= 1000,
                Note = $"median of {menu.FirstFrameMs.Count}; load {DrawBench.LoadNow():F1}",
            });
        else r.Add(Row.NotAvailable("startup.menu.window", "start-up: process start to the menu's first drawn frame (window)",
            display ? menu?.Failure ?? "no first frame logged" : "no display (run under xvfb-run)", "<= 1000 ms"));
        // With no window runs the lifted comparison null > 0 is false, which selects the headless
        // list. The label below tells the two apart by reference, so this must remain the same
        // list object and not a copy.
        var loads = (window?.SceneLoadMs.Count > 0 ? window : headless).SceneLoadMs;
        if (loads.Count > 0)
            r.Add(new Row
            {
                Id = "startup.sceneLoad", Label = $"start-up: scene 'game' load ({(loads == headless.SceneLoadMs ? "headless" : "window")})",
                Value = Stats.Median(loads), Unit = "ms",
            });
        else r.Add(Row.NotAvailable("startup.sceneLoad", "start-up: scene 'game' load", "no load line in the log"));
        return r;
    }

    /// <summary>
    /// The lists are filled independently: a value that could not be read is skipped, so the same
    /// index in two lists need not be the same start.
    /// </summary>
    public sealed class Runs
    {
        public List<double> FirstFrameMs = new();
        public List<double> ExitMs = new();
        public List<double> SceneLoadMs = new();
        public List<double> LoadedAtMs = new();
        public List<double> ReportRealSeconds = new();
        /// <summary>
        /// Text of the last failed start. It can be set while the lists hold values from the starts
        /// that succeeded.
        /// </summary>
        public string? Failure;
    }

    static Runs Measure(string[] game, bool headless, int count, bool menu = false)
    {
        var runs = new Runs();
        for (int i = 0; i < count; i++)
        {
            var s = Start(game, headless, menu);
            // A failed start adds no times, not even its exit time, and the remaining starts still
            // run.
            if (s.Failure != null) { runs.Failure = s.Failure; continue; }
            if (s.FirstFrameMs is double f) runs.FirstFrameMs.Add(Math.Round(f, 1));
            runs.ExitMs.Add(Math.Round(s.ExitMs, 1));
            if (s.SceneLoadMs is double l) runs.SceneLoadMs.Add(l);
            if (s.LoadedAtMs is double la) runs.LoadedAtMs.Add(Math.Round(la, 1));
            if (s.RealSeconds is double rs) runs.ReportRealSeconds.Add(rs);
        }
        return runs;
    }

    /// <summary>
    /// A null Failure means the process exited with code 0; the nullable times can still be null
    /// when the report or a log line was absent.
    /// </summary>
    sealed record Single(double? FirstFrameMs, double ExitMs, double? SceneLoadMs, double? RealSeconds, string? Failure, double? LoadedAtMs = null);

    static Single Start(string[] game, bool headless, bool menu = false)
    {
        // A fresh folder for each start keeps an earlier start's report from being taken for this
        // one's.
        string profile = Path.Combine(Path.GetTempPath(), $"tallgrass-bench-start-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(profile);
        string report = Path.Combine(profile, "report.json");
        try
        {
            var psi = new ProcessStartInfo(game[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in game.Skip(1)) psi.ArgumentList.Add(a);
            foreach (var a in menu ? new[] { "--scene", "menu" } : new[] { "--level", "1" }) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--frames", "1", "--profile", profile, "--report", report, "--console", "--fps", "0" })
                psi.ArgumentList.Add(a);
            if (headless) psi.ArgumentList.Add("--headless");
            var output = new System.Text.StringBuilder();
            using var p = new Process { StartInfo = psi };
            // Both streams are read as they arrive, since a full pipe would block the game. The
            // two handlers can run on different threads, hence the lock; null data only marks the
            // end of a stream.
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            // One start moment on three clocks: UTC for the report's file time, local time for the
            // log stamps, the stopwatch for the exit time. They are taken before Start so that
            // creating the process counts.
            var startedUtc = DateTime.UtcNow;
            var startedLocal = DateTime.Now;
            var sw = Stopwatch.StartNew();
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                return new Single(null, sw.Elapsed.TotalMilliseconds, null, null, "did not exit within 60 s");
            }
            // The overload with a timeout can return before the output handlers have finished;
            // this one waits for them, so the text searched below is complete.
            p.WaitForExit();
            double exitMs = sw.Elapsed.TotalMilliseconds;
            string text;
            lock (output) text = output.ToString();
            if (p.ExitCode != 0)
                return new Single(null, exitMs, null, null, $"exit code {p.ExitCode}: {text.Split('\n').LastOrDefault(l => l.Trim().Length > 0)?.Trim()}");
            double? first = null, real = null;
            if (File.Exists(report))
            {
                first = (File.GetLastWriteTimeUtc(report) - startedUtc).TotalMilliseconds;
                // A report that is not valid JSON costs only realSeconds; the first-frame time
                // from its write time is kept.
                try
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
                    if (doc.RootElement.TryGetProperty("realSeconds", out var rs)) real = rs.GetDouble();
                }
                catch (System.Text.Json.JsonException) { }
            }
            double? load = null;
            var m = LoadedLine().Match(text);
            if (m.Success) load = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            // In a window the summary line marks the first frame better than the report, which waits for the window to close.
            if (!headless && SinceStart(startedLocal, DrewLine().Match(text)) is double drawn) first = drawn;
            return new Single(first, exitMs, load, real, null, SinceStart(startedLocal, m));
        }
        finally
        {
            // Runs on the failure returns too. A folder that is still in use is left behind rather
            // than losing the measurement.
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }

    /// <summary>The game as a command: the Release build beside the sources, else the copy in the bench's folder.</summary>
    static string[]? FindGame()
    {
        var candidates = new[]
        {
            Path.Combine(Repo.Root, "src", "Tallgrass", "bin", "Release", "net10.0", "Tallgrass.dll"),
            Path.Combine(AppContext.BaseDirectory, "Tallgrass.dll"),
        };
        // The dotnet host needs the runtimeconfig file beside the dll to start it, so a dll
        // without one is passed over.
        foreach (var dll in candidates)
            if (File.Exists(dll) && File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")))
                return new[] { "dotnet", dll };
        return null;
    }
}
