/*
 * Holds calls that wait on game time and makes them by operation name through MessageTable. Add
 * queues an entry, and Run invokes those that are due. Cancelling only marks entries, and Run
 * drops the marked ones after its loop, so Count can include cancelled calls until then.
 */
namespace Tallgrass.Engine;

/// <summary>Operations called by name after some seconds of game time, optionally repeating.</summary>
public sealed class DelayedCalls
{
    sealed class Entry
    {
        public required Component Target;
        public required string Operation;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    readonly List<Entry> entries = new();

    public int Count => entries.Count;

    internal void Add(Component c, string operation, float seconds, float repeat) =>
        entries.Add(new Entry { Target = c, Operation = operation, Due = Time.GameTimeExact + Math.Max(0f, seconds), Repeat = repeat });

    internal void Cancel(Component c, string operation)
    {
        foreach (var e in entries) if (e.Target == c && e.Operation == operation) e.Cancelled = true;
    }

    internal void CancelAll(Component c)
    {
        foreach (var e in entries) if (e.Target == c) e.Cancelled = true;
    }

    internal bool IsPending(Component c, string operation)
    {
        foreach (var e in entries) if (!e.Cancelled && e.Target == c && e.Operation == operation) return true;
        return false;
    }

    internal void Clear() => entries.Clear();

    internal void Run()
    {
        double now = Time.GameTimeExact;
        // Calls added by an operation during this loop lie beyond n and wait for the next Run.
        int n = entries.Count;
        bool removed = false;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || !e.Target.IsAlive) { e.Cancelled = true; removed = true; continue; }
            if (now + 1e-9 < e.Due) continue;
            // Rescheduled before the invoke, so the operation can cancel its own repeat. Due
            // advances from its old value, not from now: due 1.0, repeat 0.5, run at 1.7 gives
            // 1.5, caught up next Run.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else { e.Cancelled = true; removed = true; }
            if (!MessageTable.Invoke(e.Target, e.Operation, null))
                Log.Warn($"{e.Target}: no operation named '{e.Operation}' for a delayed call");
        }
        if (removed) entries.RemoveAll(static e => e.Cancelled);
    }
}
