using System.Diagnostics.Tracing;

namespace Tallgrass.Bench;

/// <summary>
/// Which types the steady game frames allocate, from the runtime's allocation-tick events (one event per
/// ~100 KB allocated, naming the type of the object that crossed the line): a sampled picture, so it runs
/// many frames. Exact per-frame bytes come from the frame bench; this only says where they go.
/// </summary>
public static class AllocationProfile
{
    public sealed class Entry
    {
        public string Type = "";
        public int Ticks;
        public long SampledBytes;
    }

    public static object Run(int population, int warm, int frames)
    {
        using var h = GameHarness.Start();
        h.Frame();
        h.Settle();
        h.ForcePopulation(population, out _);
        for (int i = 0; i < warm; i++) h.Frame();
        using var listener = new TickListener();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) h.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        listener.Stop();
        var top = listener.Snapshot().OrderByDescending(e => e.SampledBytes).Take(25).ToList();
        return new
        {
            population, frames, allocPerFrame = Math.Round(bytes / (double)frames, 1), totalBytes = bytes,
            note = "types sampled by allocation ticks (about one per 100 KB), largest first",
            top = top.Select(e => new { e.Type, e.Ticks, e.SampledBytes }).ToList(),
        };
    }

    sealed class TickListener : EventListener
    {
        readonly Dictionary<string, Entry> byType = new();
        volatile bool stopped;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword at verbose level carries GCAllocationTick.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (stopped || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            string type = "?";
            long amount = 0;
            for (int i = 0; i < e.Payload.Count; i++)
            {
                string? name = e.PayloadNames?[i];
                if (name == "TypeName") type = e.Payload[i] as string ?? "?";
                else if (name == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i]);
                else if (name == "AllocationAmount" && amount == 0) amount = Convert.ToInt64(e.Payload[i]);
            }
            lock (byType)
            {
                if (!byType.TryGetValue(type, out var entry)) byType[type] = entry = new Entry { Type = type };
                entry.Ticks++;
                entry.SampledBytes += amount;
            }
        }

        public void Stop() => stopped = true;

        public List<Entry> Snapshot()
        {
            lock (byType) return byType.Values.ToList();
        }
    }
}
