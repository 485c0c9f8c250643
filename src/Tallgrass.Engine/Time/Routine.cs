using System.Collections;

namespace Tallgrass.Engine;

/// <summary>A running routine: a C# iterator owned by a component, resumed by the scheduler.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, Fixed, Condition, Other }

    // The running iterator; the ones it is nested in wait in `outer`, made only when a routine nests.
    internal IEnumerator? top;
    internal Stack<IEnumerator>? outer;
    internal WaitKind wait;
    internal double resumeAt;
    internal Wait.Condition? condition;
    internal Routine? awaited;
    internal int lastFrame = -1;
    // Pooled routines were started without a handle for the caller (see Component.RunRoutine); the
    // generation tells a RoutineHandle whether the object still runs the routine it was made for.
    internal readonly bool pooled;
    internal int generation;

    internal Routine(Component owner, IEnumerator body, string? name, bool pooled = false)
    {
        Owner = owner;
        Name = name;
        top = body;
        this.pooled = pooled;
    }

    public Component Owner { get; private set; }
    public string? Name { get; private set; }
    public bool IsRunning { get; internal set; } = true;

    internal void Reuse(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        top = body;
        IsRunning = true;
        wait = WaitKind.None;
        lastFrame = -1;
    }

    /// <summary>Drops what the finished routine held; a handle made before no longer matches.</summary>
    internal void Recycle()
    {
        generation++;
        top = null;
        outer?.Clear();
        condition = null;
        awaited = null;
        Owner = null!;
        Name = null;
    }

    public override string ToString() => $"Routine {Name ?? "(anonymous)"} of {Owner}";
}

/// <summary>
/// A routine started with <see cref="Component.RunRoutine"/>: a value that knows whether that routine still
/// runs, even after its bookkeeping has been reused for another one.
/// </summary>
public readonly struct RoutineHandle
{
    readonly Routine? routine;
    readonly int generation;

    internal RoutineHandle(Routine r)
    {
        routine = r;
        generation = r.generation;
    }

    public bool IsRunning => routine != null && routine.generation == generation && routine.IsRunning;

    public string? Name => IsRunning ? routine!.Name : null;

    /// <summary>Stops the routine if it still runs; a no-op for one that ended (whatever runs in its place now).</summary>
    public void Stop()
    {
        if (IsRunning) routine!.Owner.Scene.Routines.Stop(routine!);
    }
}

/// <summary>Resumes the routines of one scene at the points of the frame their waits name.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = new();
    // Finished routines that nobody holds, ready for the next handle-free start.
    readonly Stack<Routine> free = new();
    bool dirty;

    public int Count => running.Count;

    /// <summary>Names of the routines of one component that are still running (diagnostics and tests).</summary>
    public List<string?> NamesOf(Component owner)
    {
        var list = new List<string?>();
        foreach (var r in running) if (r.IsRunning && r.Owner == owner) list.Add(r.Name);
        return list;
    }

    internal Routine Start(Component owner, IEnumerator body, string? name, bool pooled = false)
    {
        Routine r;
        if (pooled && free.TryPop(out var reused)) { r = reused; r.Reuse(owner, body, name); }
        else r = new Routine(owner, body, name, pooled);
        running.Add(r);
        r.lastFrame = Time.FrameCount;
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        dirty = true;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in running) if (r.IsRunning && r.Owner == owner && r.Name == name) Stop(r);
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var r in running) if (r.IsRunning && r.Owner == owner) Stop(r);
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in running) if (r.IsRunning && r.Owner.owner == obj) Stop(r);
    }

    internal void Clear()
    {
        foreach (var r in running) r.IsRunning = false;
        running.Clear();
        free.Clear();
        dirty = false;
    }

    internal void ResumeFixed()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.wait == Routine.WaitKind.Fixed) Step(r);
        }
        Compact();
    }

    internal void ResumeFrame()
    {
        int frame = Time.FrameCount;
        double game = Time.GameTimeExact, real = Time.RealTimeExact;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.lastFrame == frame) continue;
            bool ready = r.wait switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.GameTime => game >= r.resumeAt - 1e-9,
                Routine.WaitKind.RealTime => real >= r.resumeAt - 1e-9,
                Routine.WaitKind.Condition => ConditionDone(r),
                Routine.WaitKind.Other => r.awaited == null || !r.awaited.IsRunning,
                _ => false,
            };
            if (ready)
            {
                r.lastFrame = frame;
                Step(r);
            }
        }
        Compact();
    }

    bool ConditionDone(Routine r)
    {
        try { return r.condition!.Done(); }
        catch (Exception e)
        {
            Log.Exception(e, $"in the wait condition of {r}");
            Stop(r);
            return false;
        }
    }

    void Compact()
    {
        if (!dirty) return;
        int kept = 0, n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsRunning) { running[kept++] = r; continue; }
            // Only now, out of the list, may a handle-free routine's object serve another start.
            if (r.pooled) { r.Recycle(); free.Push(r); }
        }
        running.RemoveRange(kept, n - kept);
        dirty = false;
    }

    /// <summary>Advances a routine to its next wait (running nested iterators in place).</summary>
    void Step(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.top!;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"in {r}");
                more = false;
                r.outer?.Clear();
            }
            if (!r.IsRunning) break;
            if (!more)
            {
                if (r.outer is { Count: > 0 } o) r.top = o.Pop();
                else { r.top = null; Stop(r); return; }
                continue; // the parent goes on at once
            }
            switch (top.Current)
            {
                case null:
                    r.wait = Routine.WaitKind.Frame; return;
                case Wait.GameSeconds g:
                    r.wait = Routine.WaitKind.GameTime; r.resumeAt = Time.GameTimeExact + g.Duration; return;
                case Wait.RealSeconds s:
                    r.wait = Routine.WaitKind.RealTime; r.resumeAt = Time.RealTimeExact + s.Duration; return;
                case Wait.PhysicsStep:
                    r.wait = Routine.WaitKind.Fixed; return;
                case Wait.Condition c:
                    r.wait = Routine.WaitKind.Condition; r.condition = c;
                    if (c.Done()) continue;
                    return;
                case Routine other:
                    r.wait = Routine.WaitKind.Other; r.awaited = other;
                    if (!other.IsRunning) continue;
                    return;
                case IEnumerator nested:
                    (r.outer ??= new Stack<IEnumerator>(2)).Push(top);
                    r.top = nested;
                    continue;
                default:
                    r.wait = Routine.WaitKind.Frame; return;
            }
        }
    }
}
