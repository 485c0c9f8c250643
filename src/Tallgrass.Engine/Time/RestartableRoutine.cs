using System.Collections;

namespace Tallgrass.Engine;

/// <summary>
/// A routine body a component keeps and starts again and again without a new iterator each time (button
/// cool-downs, popups, fades). <see cref="Begin"/> runs on the first step of each start, <see cref="Step"/>
/// on every later one; either returns false when the routine is done. Every step waits one frame.
/// </summary>
public abstract class RestartableRoutine : IEnumerator
{
    bool started;

    public object? Current => null;

    /// <summary>This body, rewound, for <see cref="Component.RunRoutine"/>.</summary>
    public IEnumerator Restart()
    {
        started = false;
        return this;
    }

    public bool MoveNext()
    {
        if (started) return Step();
        started = true;
        return Begin();
    }

    public void Reset() => started = false;

    protected abstract bool Begin();

    protected abstract bool Step();
}
