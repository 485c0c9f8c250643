using System.Collections;

namespace Tallgrass.Engine;

/// <summary>
/// "Wait some game seconds, then call" as a named routine of one component, started again and again
/// without a new iterator each time: the bodies are kept and reused once their routine has ended or was
/// stopped. It behaves like starting <c>IEnumerator r() { yield return Wait.Seconds(s); then(); }</c> under the
/// same name: each start is a routine of its own (overlapping starts all run), stopped by name or with
/// its owner's routines.
/// </summary>
public sealed class DelayRoutine
{
    readonly Component owner;
    readonly string name;
    readonly Action then;
    Body[] bodies = new Body[2];
    int count;

    public DelayRoutine(Component owner, string name, Action then)
    {
        this.owner = owner;
        this.name = name;
        this.then = then;
        // A timer started again from its own call needs a second body while the first ends: both come with it.
        bodies[0] = new Body(this);
        bodies[1] = new Body(this);
        count = 2;
    }

    public string Name => name;

    /// <summary>True while any start of it is still waiting.</summary>
    public bool IsRunning
    {
        get
        {
            for (int i = 0; i < count; i++) if (bodies[i].Handle.IsRunning) return true;
            return false;
        }
    }

    public RoutineHandle Start(float seconds)
    {
        var b = FreeBody();
        b.Seconds = seconds;
        b.Step = 0;
        // The routine runs to its wait before this returns; the handle is stored before that first step ends.
        b.Handle = default;
        var h = owner.RunRoutine(b, name);
        b.Handle = h;
        return h;
    }

    Body FreeBody()
    {
        for (int i = 0; i < count; i++)
        {
            var b = bodies[i];
            // One still running (or in its last step, calling back) is taken; one that ended or was stopped is free.
            if (!b.Handle.IsRunning && !b.InCall) return b;
        }
        if (count == bodies.Length) Array.Resize(ref bodies, count * 2);
        return bodies[count++] = new Body(this);
    }

    sealed class Body(DelayRoutine owner) : IEnumerator
    {
        public float Seconds;
        public int Step;
        public bool InCall;
        public RoutineHandle Handle;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Step = 1;
                    Current = Wait.Seconds(Seconds);
                    return true;
                case 1:
                    Step = 2;
                    Current = null;
                    InCall = true;
                    try { owner.then(); }
                    finally { InCall = false; }
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Step = 0;
    }
}
