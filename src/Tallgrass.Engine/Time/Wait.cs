namespace Tallgrass.Engine;

/// <summary>
/// What a routine yields to wait. Yield <c>null</c> to wait one frame, another IEnumerator to run it nested,
/// or a <see cref="Routine"/> to wait for it to finish.
/// The scheduler reads a wait the moment it is yielded, so the shared instances from the factory methods
/// can be reused freely and waiting allocates nothing.
/// </summary>
public abstract class Wait
{
    [ThreadStatic] static GameSeconds? sharedGame;
    [ThreadStatic] static RealSeconds? sharedReal;

    /// <summary>Waits this many seconds of game time (stands still while the game is paused).</summary>
    public static Wait Seconds(float seconds)
    {
        var w = sharedGame ??= new GameSeconds();
        w.Duration = seconds;
        return w;
    }

    /// <summary>Waits this many seconds of real time (runs on while the game is paused).</summary>
    public static Wait RealTime(float seconds)
    {
        var w = sharedReal ??= new RealSeconds();
        w.Duration = seconds;
        return w;
    }

    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly Wait FixedStep = new PhysicsStep();

    /// <summary>Resumes on the first frame the condition holds (checked once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new Condition(condition, true);
    public static Wait While(Func<bool> condition) => new Condition(condition, false);

    public sealed class GameSeconds : Wait { public float Duration; }
    public sealed class RealSeconds : Wait { public float Duration; }
    public sealed class PhysicsStep : Wait { }
    public sealed class Condition(Func<bool> test, bool until) : Wait
    {
        internal bool Done() => test() == until;
    }
}
