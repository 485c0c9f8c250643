using System.Runtime.InteropServices;
using Tallgrass.Engine;

namespace Tallgrass;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) end the run after the current frame, so progress is
/// written. Installed as the program's first step: a signal before the game runs stops it before it reads or
/// writes anything (exit 0), one later asks the runtime to quit.
/// </summary>
public static class QuitSignals
{
    static readonly List<PosixSignalRegistration> registrations = new();
    static volatile bool requested;
    static volatile Runtime? runtime;

    /// <summary>Whether a signal has come since <see cref="Install"/>.</summary>
    public static bool Requested => requested;

    public static void Install()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    static void OnSignal(PosixSignalContext ctx)
    {
        ctx.Cancel = true;
        requested = true;
        if (runtime is not { } r) return;
        Log.Info($"{ctx.Signal}: saving and stopping");
        r.RequestQuit();
    }

    /// <summary>From now on a signal stops <paramref name="r"/>; one that came before stops it at once.</summary>
    public static void Attach(Runtime r)
    {
        runtime = r;
        if (!requested) return;
        Log.Info("a signal came while the game was starting: saving and stopping");
        r.RequestQuit();
    }

    public static void Detach() => runtime = null;
}
