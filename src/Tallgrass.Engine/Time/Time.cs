namespace Tallgrass.Engine;

/// <summary>The clock of the running game, kept by <see cref="Runtime"/>.</summary>
public static class Time
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    // This run's clock; code with no runtime reads a still one.
    static readonly Clock still = new();
    static Clock C => Runtime.CurrentOrNull?.Clock ?? still;

    /// <summary>Game seconds this frame (0 while paused).</summary>
    public static float DeltaTime { get => C.DeltaTime; internal set => C.DeltaTime = value; }
    /// <summary>Real seconds this frame.</summary>
    public static float UnscaledDeltaTime { get => C.UnscaledDeltaTime; internal set => C.UnscaledDeltaTime = value; }
    public static float FixedDeltaTime => FixedStep;
    /// <summary>Game seconds since the run started.</summary>
    public static float GameTime => (float)GameTimeExact;
    public static double GameTimeExact { get => C.GameTimeExact; internal set => C.GameTimeExact = value; }
    /// <summary>Real seconds since the run started.</summary>
    public static float RealTime => (float)RealTimeExact;
    public static double RealTimeExact { get => C.RealTimeExact; internal set => C.RealTimeExact = value; }
    public static int FrameCount { get => C.FrameCount; internal set => C.FrameCount = value; }
    public static long FixedStepCount { get => C.FixedStepCount; internal set => C.FixedStepCount = value; }
    /// <summary>True while physics-step hooks run (DeltaTime then reads the step length).</summary>
    public static bool InFixedStep { get => C.InFixedStep; internal set => C.InFixedStep = value; }
    /// <summary>
    /// How far game time has run past the last physics step, as a fraction of a step (0..1) once the frame's
    /// steps are done. Bodies are drawn this far between their last two physics poses.
    /// </summary>
    public static float FixedAlpha { get => C.FixedAlpha; internal set => C.FixedAlpha = value; }

    /// <summary>Game time runs at this rate of real time; 0 pauses every game-time wait.</summary>
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }
}

/// <summary>One run's clock, kept by its runtime.</summary>
internal sealed class Clock
{
    public float DeltaTime, UnscaledDeltaTime, FixedAlpha, TimeScale = 1f;
    public double GameTimeExact, RealTimeExact;
    public int FrameCount;
    public long FixedStepCount;
    public bool InFixedStep;
}
