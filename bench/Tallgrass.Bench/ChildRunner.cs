/*
 * Isolates a bench section in its own process, so a crash or hang there becomes an Error in the
 * result. Run starts the child through SelfStart, forwards its output while waiting, and then
 * picks up the JSON file whose path it passed in the arguments. The child's printed text is never
 * parsed; its tail is only kept as a detail.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tallgrass.Bench;

/// <summary>Runs one section in a child copy of the bench, with a time limit, and reads back its result.</summary>
public static class ChildRunner
{
    public static SectionResult Run(string section, int timeoutSeconds, BenchOptions o)
    {
        string resultFile = Path.Combine(Path.GetTempPath(), $"tallgrass-bench-{Environment.ProcessId}-{section}.json");
        // Clears any leftover under this name, so a file found later was written during this run.
        File.Delete(resultFile);
        var psi = SelfStart(o.ChildArgs(section, resultFile));
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var sw = Stopwatch.StartNew();
        var log = new List<string>();
        using var p = new Process { StartInfo = psi };
        void Forward(string? line)
        {
            if (line == null) return;
            // The stdout and stderr callbacks can arrive on different threads, hence the lock.
            lock (log) log.Add(line);
            Console.Error.WriteLine($"  [{section}] {line}");
        }
        p.OutputDataReceived += (_, e) => Forward(e.Data);
        p.ErrorDataReceived += (_, e) => Forward(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool exited = p.WaitForExit(timeoutSeconds * 1000);
        // The timed wait can return before the redirected output is drained; the overload without
        // a timeout also waits for that.
        if (!exited)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
        }
        else p.WaitForExit();

        SectionResult r;
        // A child that exits with a nonzero code still counts if it left a file, while a timed-out
        // one is reported as such even if it did.
        if (exited && File.Exists(resultFile))
        {
            try { r = JsonSerializer.Deserialize<SectionResult>(File.ReadAllText(resultFile), Json.Options) ?? new SectionResult { Error = "empty result" }; }
            catch (JsonException e) { r = new SectionResult { Error = $"unreadable result: {e.Message}" }; }
        }
        else
        {
            r = new SectionResult
            {
                Error = exited ? $"child exited with code {p.ExitCode} and no result" : $"timed out after {timeoutSeconds} s",
            };
        }
        File.Delete(resultFile);
        r.Section = section;
        r.Seconds = sw.Elapsed.TotalSeconds;
        // Only the last 60 lines are kept: of 75, the first 15 go.
        lock (log)
            if (log.Count > 0) r.Detail("log", log.Count > 60 ? log.Skip(log.Count - 60).ToList() : log);
        return r;
    }

    /// <summary>A start of this same program (apphost or "dotnet bench.dll") with the given arguments.</summary>
    public static ProcessStartInfo SelfStart(IEnumerable<string> args)
    {
        string dll = typeof(ChildRunner).Assembly.Location;
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { UseShellExecute = false };
        // Under the dotnet host the dll must come first; an apphost takes the arguments directly.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
