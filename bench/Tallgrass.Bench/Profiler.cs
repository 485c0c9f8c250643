/*
 * Records an event trace of the current process while a piece of work runs and boils it down to
 * ranked lists of methods and allocation sites. Trace opens the session, runs the work on the
 * calling thread while a task copies the event stream to a temporary file, then stops the session
 * and hands the file to Analyse. Analyse converts it, walks each event's stack, tallies names in
 * dictionaries and fills the Result. Failures end up in Result.Error instead of being thrown,
 * except for running out of memory.
 */
using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;

namespace Tallgrass.Bench;

/// <summary>
/// Traces this very process while some frames run (the runtime's event pipe: CPU samples every ~1 ms
/// and allocation ticks every ~100 KB, both with stacks), then says which methods the game thread's
/// frames spend their time in and which code allocates. Only stacks under <c>Runtime.Frame</c> or the
/// window's loop count, so idle threads and the bench itself stay out of the picture.
/// </summary>
public static class Profiler
{
    public sealed class Line
    {
        public string Name = "";
        /// <summary>
        /// Fraction from 0 to 1, rounded to three decimals, of the samples (CPU lists) or ticks
        /// (allocation lists) that fell under a frame root.
        /// </summary>
        public double Share;
        public long Count;
        /// <summary>
        /// Set for the allocation lists only; CPU lines leave it at 0.
        /// </summary>
        public long Bytes;
    }

    public sealed class Result
    {
        public long Samples;
        public List<Line> Exclusive = new();
        public List<Line> Inclusive = new();
        /// <summary>Self time by leaf and its two callers: which call of a hot method is the hot one.</summary>
        public List<Line> ExclusiveWithCallers = new();
        /// <summary>Lock waits with eight frames of callers (which lock it is, through inlining).</summary>
        public List<Line> LockStacks = new();
        public long AllocTicks;
        /// <summary>Ticks anywhere in the process, also outside the frames.</summary>
        public long AllocTicksAll;
        public List<Line> AllocSites = new();
        public List<Line> AllocTypes = new();
        /// <summary>
        /// Null on success. When it is set, the other members may be empty or partly filled, so
        /// check it before reading them.
        /// </summary>
        public string? Error;
    }

    /// <summary>
    /// A stack counts if any of its frame names contains one of these texts. Renaming such a method
    /// or class without changing the text here makes its samples vanish from the results.
    /// </summary>
    static readonly string[] FrameRoots = { "Tallgrass.Engine.Runtime.Frame", "Tallgrass.Desktop.DesktopWindow.Run", "DrawBench" };

    public static Result Trace(Action work, bool cpu, bool alloc, int top = 25)
    {
        var res = new Result();
        string file = Path.Combine(Path.GetTempPath(), $"tallgrass-bench-{Environment.ProcessId}-{Guid.NewGuid():N}.nettrace");
        var providers = new List<EventPipeProvider>();
        if (cpu) providers.Add(new EventPipeProvider("Microsoft-DotNETCore-SampleProfiler", EventLevel.Informational));
        // GC (allocation ticks at verbose), loader and JIT so the stacks of freshly compiled code resolve.
        long keywords = 0x8 | 0x10;
        if (alloc) keywords |= 0x1;
        providers.Add(new EventPipeProvider("Microsoft-Windows-DotNETRuntime", alloc ? EventLevel.Verbose : EventLevel.Informational, keywords));
        try
        {
            var client = new DiagnosticsClient(Environment.ProcessId);
            // The rundown at the end of the session supplies the names of methods that were
            // compiled before it began; without it their frames would stay unresolved.
            using (var session = client.StartEventPipeSession(providers, requestRundown: true, circularBufferMB: 512))
            {
                // The stream has to be drained while the work runs and while the session stops, so
                // the copy needs a thread of its own.
                var copy = Task.Run(() =>
                {
                    using var fs = File.Create(file);
                    session.EventStream.CopyTo(fs);
                });
                try { work(); }
                finally
                {
                    // Stopping ends the stream, which in turn lets the copy finish, so the wait
                    // must come second. The finally block ends the session even when the work
                    // throws; that exception then becomes Error.
                    session.Stop();
                    copy.Wait(TimeSpan.FromSeconds(60));
                }
            }
            Analyse(file, res, top);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            res.Error = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            // Both files share one base name, so the converted one can be removed even if Analyse
            // failed midway. Analyse has disposed its log by now and no longer holds the file
            // open.
            TryDelete(file);
            TryDelete(Path.ChangeExtension(file, ".etlx"));
        }
        return res;
    }

    static void Analyse(string file, Result res, int top)
    {
        string etlx = TraceLog.CreateFromEventPipeDataFile(file, Path.ChangeExtension(file, ".etlx"));
        using var log = new TraceLog(etlx);
        var exclusive = new Dictionary<string, long>();
        var inclusive = new Dictionary<string, long>();
        var withCallers = new Dictionary<string, long>();
        var lockStacks = new Dictionary<string, long>();
        var sites = new Dictionary<string, (long Count, long Bytes)>();
        var types = new Dictionary<string, (long Count, long Bytes)>();
        var seen = new HashSet<string>();
        var frames = new List<string>(64);
        foreach (var ev in log.Events)
        {
            bool sample = ev.ProviderName == "Microsoft-DotNETCore-SampleProfiler";
            bool tick = ev.EventName != null && ev.EventName.Contains("AllocationTick", StringComparison.Ordinal);
            if (!sample && !tick) continue;
            // Counted before the stack checks, so ticks without a stack or outside the frames are
            // included here but not in AllocTicks.
            if (tick) res.AllocTicksAll++;
            var cs = ev.CallStack();
            if (cs == null) continue;
            frames.Clear();
            bool underFrame = false;
            // Walks from the innermost method outwards, so frames[0] is the leaf and each caller
            // follows its callee.
            for (var f = cs; f != null; f = f.Caller)
            {
                string name = f.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(name)) name = $"{f.CodeAddress.ModuleName}!?";
                frames.Add(name);
                foreach (var root in FrameRoots)
                    if (name.Contains(root, StringComparison.Ordinal)) underFrame = true;
            }
            if (!underFrame || frames.Count == 0) continue;
            if (sample)
            {
                res.Samples++;
                Bump(exclusive, Short(frames[0]));
                Bump(withCallers, string.Join(" <- ", frames.Take(3).Select(Short)));
                if (frames[0].Contains("Monitor", StringComparison.Ordinal)) Bump(lockStacks, string.Join(" <- ", frames.Take(8).Select(Short)));
                seen.Clear();
                // Each name counts once per sample, however often it recurs: the stack A, B, A
                // adds one to A and one to B. This keeps an inclusive share from exceeding 1.
                foreach (var n in frames)
                    if (seen.Add(Short(n))) Bump(inclusive, Short(n));
            }
            else
            {
                res.AllocTicks++;
                string type = ev.PayloadByName("TypeName") as string ?? "?";
                long bytes = Convert.ToInt64(ev.PayloadByName("AllocationAmount64") ?? ev.PayloadByName("AllocationAmount") ?? 0L);
                // The site: the innermost frame of our own code, with the frame that called it.
                int own = frames.FindIndex(n => n.StartsWith("Tallgrass.", StringComparison.Ordinal) || n.StartsWith("HL.", StringComparison.Ordinal));
                // Without a frame of our own the leaf stands for the site; if our frame is the
                // outermost one, it is named without a caller.
                string site = own < 0 ? Short(frames[0])
                    : own + 1 < frames.Count ? $"{Short(frames[own])} <- {Short(frames[own + 1])}" : Short(frames[own]);
                string key = $"{type} @ {site}";
                var s = sites.GetValueOrDefault(key);
                sites[key] = (s.Count + 1, s.Bytes + bytes);
                var t = types.GetValueOrDefault(type);
                types[type] = (t.Count + 1, t.Bytes + bytes);
            }
        }
        // At least 1, so a trace without samples does not divide by zero.
        double total = Math.Max(1, res.Samples);
        res.Exclusive = exclusive.OrderByDescending(kv => kv.Value).Take(top)
            .Select(kv => new Line { Name = kv.Key, Count = kv.Value, Share = Math.Round(kv.Value / total, 3) }).ToList();
        res.Inclusive = inclusive.OrderByDescending(kv => kv.Value).Take(top)
            .Select(kv => new Line { Name = kv.Key, Count = kv.Value, Share = Math.Round(kv.Value / total, 3) }).ToList();
        res.ExclusiveWithCallers = withCallers.OrderByDescending(kv => kv.Value).Take(top)
            .Select(kv => new Line { Name = kv.Key, Count = kv.Value, Share = Math.Round(kv.Value / total, 3) }).ToList();
        res.LockStacks = lockStacks.OrderByDescending(kv => kv.Value).Take(10)
            .Select(kv => new Line { Name = kv.Key, Count = kv.Value, Share = Math.Round(kv.Value / total, 3) }).ToList();
        double ticks = Math.Max(1, res.AllocTicks);
        // Ranked by bytes, but the share comes from tick counts: 30 of 120 ticks give 0.25. A line
        // may therefore stand above another with a larger share.
        res.AllocSites = sites.OrderByDescending(kv => kv.Value.Bytes).Take(top)
            .Select(kv => new Line { Name = kv.Key, Count = kv.Value.Count, Bytes = kv.Value.Bytes, Share = Math.Round(kv.Value.Count / ticks, 3) }).ToList();
        res.AllocTypes = types.OrderByDescending(kv => kv.Value.Bytes).Take(top)
            .Select(kv => new Line { Name = kv.Key, Count = kv.Value.Count, Bytes = kv.Value.Bytes, Share = Math.Round(kv.Value.Count / ticks, 3) }).ToList();
    }

    static void Bump(Dictionary<string, long> d, string k) => d[k] = d.GetValueOrDefault(k) + 1;

    /// <summary>A method name without its parameter list (generic arguments kept).</summary>
    static string Short(string name)
    {
        // Cutting the parameters merges overloads into one entry. A name that starts with a
        // parenthesis is kept whole, since cutting it would leave nothing.
        int p = name.IndexOf('(');
        return p > 0 ? name[..p] : name;
    }

    static void TryDelete(string path)
    {
        // Deleting a missing file is no error, and the caught failures keep cleanup from replacing
        // the result of the trace.
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
