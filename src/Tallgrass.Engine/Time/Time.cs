namespace Tallgrass.Engine;

/// <summary>The clock of the running game, kept by <see cref="Runtime"/>.</summary>
public static class Time
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    static float timeScale = 1f;

    /// <summary>Game seconds this frame (0 while paused).</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds this frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    public static float FixedDeltaTime => FixedStep;
    /// <summary>Game seconds since the run started.</summary>
    public static float GameTime => (float)GameTimeExact;
    public static double GameTimeExact { get; internal set; }
    /// <summary>Real seconds since the run started.</summary>
    public static float RealTime => (float)RealTimeExact;
    public static double RealTimeExact { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static long FixedStepCount { get; internal set; }
    /// <summary>True while physics-step hooks run (DeltaTime then reads the step length).</summary>
    public static bool InFixedStep { get; internal set; }
    /// <summary>
    /// How far game time has run past the last physics step, as a fraction of a step (0..1) once the frame's
    /// steps are done. Bodies are drawn this far between their last two physics poses.
    /// </summary>
    public static float FixedAlpha { get; internal set; }

    /// <summary>Game time runs at this rate of real time; 0 pauses every game-time wait.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        GameTimeExact = RealTimeExact = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
        FixedAlpha = 0f;
        timeScale = 1f;
    }
}
