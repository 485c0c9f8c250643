using System.Diagnostics;

namespace Tallgrass.Engine;

/// <summary>A process-wide engine system stepped once a frame (input, audio...).</summary>
public interface IRuntimeSystem
{
    /// <summary>Before anything else in a frame (read input here).</summary>
    void BeginFrame(float realDt) { }
    /// <summary>After the late step of every scene, before drawing.</summary>
    void EndFrame(float realDt) { }
    void Shutdown() { }
}

/// <summary>Where the time of a frame went, in milliseconds (for the frame-time display and the bench).</summary>
public struct FrameTimings
{
    public double Physics, Update, Late, Draw, Total;
    public int PhysicsSteps;
}

/// <summary>
/// The engine's one loop. A frame: input; physics steps of 0.02 s caught up from scaled time (at most
/// <see cref="MaxCatchUpSteps"/>); frame hooks, routines, delayed calls and scene systems; late hooks;
/// queued destruction and scene changes; then the backend draws.
/// </summary>
public sealed class Runtime : IDisposable
{
    // Each run is its own world: the runtime is current for the code that made it (its async flow, so tests on
    // xunit's threads each see their own) and, while a frame runs, for that frame's thread (the fast path).
    static readonly AsyncLocal<Runtime?> ambient = new();
    [ThreadStatic] static Runtime? stepping;
    static int slotCount;
    // Each run's RunLocal values by slot; read without a lock (a frame's worker threads read them too), made under one.
    object?[] locals = new object?[64];
    readonly object localsGate = new();

    readonly List<IRuntimeSystem> systems = new();
    readonly Stopwatch watch = new();
    double accumulator;
    bool disposed, shutting;

    public Runtime()
    {
        ambient.Value?.Dispose();
        ambient.Value = this;
        Scenes = new SceneManager(this);
        PersistentScene = new Scene("(kept)");
        PersistentScene.Load();
        ActiveScene = new Scene("(empty)");
        ActiveScene.Load();
    }

    public static Runtime Current => CurrentOrNull ?? throw new InvalidOperationException("no engine runtime is running");
    public static bool HasCurrent => CurrentOrNull != null;
    /// <summary>The runtime of this frame's thread, else of this flow of code, else null.</summary>
    public static Runtime? CurrentOrNull => stepping ?? (ambient.Value is { disposed: false } r ? r : null);

    /// <summary>This run's clock (<see cref="Time"/> reads it).</summary>
    internal Clock Clock { get; } = new();

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal T Local<T>(int slot, Func<T> make) where T : class
    {
        var held = locals;
        if (slot < held.Length && held[slot] is T value) return value;
        lock (localsGate)
        {
            Grow(slot);
            return (T)(locals[slot] ??= make());
        }
    }

    internal void SetLocal(int slot, object? value)
    {
        lock (localsGate)
        {
            Grow(slot);
            locals[slot] = value;
        }
    }

    void Grow(int slot)
    {
        if (slot < locals.Length) return;
        var more = new object?[Math.Max(slot + 1, locals.Length * 2)];
        Array.Copy(locals, more, locals.Length);
        locals = more;
    }

    public SceneManager Scenes { get; }
    public Scene ActiveScene { get; internal set; }
    /// <summary>Objects that survive scene loads live here.</summary>
    public Scene PersistentScene { get; }

    public int MaxCatchUpSteps { get; set; } = 8;
    public FrameTimings LastFrame { get; private set; }

    /// <summary>Set to ask the host loop to end after this frame.</summary>
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    public void RequestQuit() => QuitRequested = true;

    public void AddSystem(IRuntimeSystem s) => systems.Add(s);

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// The error that stopped the run, or null. Components' hooks, routines, delayed calls and physics callbacks
    /// are guarded where they run (the one that threw is logged and switched off); what reaches the loop itself came
    /// from the engine's own machinery (the physics step, a scene system, a scene change) and may have left the
    /// world half-updated, so the run does not go on: the error is logged with its stack, quitting is asked for
    /// (the host ends its loop, the runtime's disposal saves progress) and later frames do nothing.
    /// </summary>
    public Exception? Fault { get; private set; }
    /// <summary>Where <see cref="Fault"/> came from ("the physics step", ...), for the player's message.</summary>
    public string? FaultPhase { get; private set; }

    string phase = "";

    /// <summary>Runs one frame of <paramref name="realDt"/> real seconds.</summary>
    public void Frame(float realDt)
    {
        if (Fault != null) return;
        var outer = stepping;
        stepping = this;
        try { Step(realDt); }
        catch (Exception e)
        {
            Fault = e;
            FaultPhase = phase;
            Time.InFixedStep = false;
            Log.Exception(e, $"in {phase}: the run stops here (progress is saved on the way out)");
            RequestQuit();
        }
        finally { stepping = outer; }
    }

    void Step(float realDt)
    {
        if (!float.IsFinite(realDt) || realDt < 0f) realDt = 0f;
        realDt = MathF.Min(realDt, 0.25f);
        long t0 = Stopwatch.GetTimestamp();
        var timings = new FrameTimings();

        Time.FrameCount++;
        Time.UnscaledDeltaTime = realDt;
        Time.RealTimeExact += realDt;
        float scaled = realDt * Time.TimeScale;
        phase = "the start of a frame (input)";
        foreach (var s in systems) s.BeginFrame(realDt);

        // Physics steps from scaled time, capped so one slow frame cannot spiral.
        long tp = Stopwatch.GetTimestamp();
        phase = "the physics step";
        accumulator += scaled;
        int steps = 0;
        Time.InFixedStep = true;
        Time.DeltaTime = Time.FixedStep;
        double frameStartGame = Time.GameTimeExact;
        PersistentScene.BeforeFixedSteps();
        ActiveScene.BeforeFixedSteps();
        while (accumulator >= Time.FixedStep - 1e-7 && steps < MaxCatchUpSteps)
        {
            accumulator -= Time.FixedStep;
            steps++;
            Time.FixedStepCount++;
            Time.GameTimeExact = frameStartGame + steps * (double)Time.FixedStep;
            PersistentScene.FixedStep(Time.FixedStep);
            ActiveScene.FixedStep(Time.FixedStep);
        }
        if (steps == MaxCatchUpSteps && accumulator > Time.FixedStep) accumulator = 0;
        Time.InFixedStep = false;
        Time.FixedAlpha = (float)Math.Clamp(accumulator / Time.FixedStep, 0.0, 1.0);
        PersistentScene.AfterFixedSteps();
        ActiveScene.AfterFixedSteps();
        Time.GameTimeExact = frameStartGame + scaled;
        Time.DeltaTime = scaled;
        timings.PhysicsSteps = steps;
        timings.Physics = Ms(tp);

        long tu = Stopwatch.GetTimestamp();
        phase = "the frame update";
        PersistentScene.Update(scaled);
        ActiveScene.Update(scaled);
        timings.Update = Ms(tu);

        long tl = Stopwatch.GetTimestamp();
        phase = "the late update";
        PersistentScene.LateUpdate(scaled);
        ActiveScene.LateUpdate(scaled);
        phase = "the end of a frame (saving, sound)";
        foreach (var s in systems) s.EndFrame(realDt);
        phase = "the end of a frame (destroying objects)";
        PersistentScene.EndFrame();
        ActiveScene.EndFrame();
        phase = "a scene change";
        Scenes.ApplyPending();
        timings.Late = Ms(tl);
        timings.Total = Ms(t0);
        LastFrame = timings;
    }

    /// <summary>The backend reports its drawing time here so the frame-time display can show it.</summary>
    public void ReportDrawTime(double ms)
    {
        var f = LastFrame;
        f.Draw = ms;
        LastFrame = f;
    }

    /// <summary>Runs frames of a fixed length (headless runs and tests).</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Frame(dt);
    }

    public void RunSeconds(float seconds, float dt = 1f / 60f) => Run((int)MathF.Round(seconds / dt), dt);

    static double Ms(long since) => Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    public void Dispose()
    {
        if (disposed || shutting) return;
        shutting = true;
        var outer = stepping;
        stepping = this;
        try { Shut(); }
        finally
        {
            stepping = outer;
            disposed = true;
            if (ambient.Value == this) ambient.Value = null;
        }
    }

    void Shut()
    {
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "while quitting"); }
        // Scenes go first so that whatever they save on the way out is still written by the store's shutdown.
        ActiveScene.Unload();
        PersistentScene.Unload();
        foreach (var s in systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Exception(e, "while shutting down"); }
        }
    }
}
