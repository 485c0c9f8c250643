using Serilog;
using Serilog.Core;
using Serilog.Events;

namespace Tallgrass.Engine;

/// <summary>
/// The game's diagnostic log: a file in the profile folder (<see cref="LogFile"/>: never through a link, never a
/// FIFO), and the console when asked. Logging never takes the game down: a log that cannot be opened, written or
/// closed (a full disk) is given up on quietly.
/// </summary>
public static class Log
{
    // A log is opened by the code that runs a game (its flow, so games run side by side by tests each write their
    // own profile's file). Code with neither a log nor a runtime of its own (a signal's or an unhandled error's
    // handler) writes to the one opened last; a run that opened no log (a test's scene) writes none.
    sealed class Opened { public Logger? Logger; public LogFile? File; public string? FilePath, Found; }
    static readonly AsyncLocal<Opened?> flow = new();
    static Opened? last;
    static Opened? Open => flow.Value ?? (Runtime.HasCurrent ? null : last);
    // The tallies are each run's, the listener each test's (its flow of code).
    sealed class Tally { public int Exceptions, Warnings; }
    static readonly RunLocal<Tally> tally = new(() => new Tally());
    static readonly AsyncLocal<Action<string>?> listener = new();

    public const string FileName = "tallgrass.log";

    /// <summary>Unhandled errors caught by the engine in this run (the run report counts them).</summary>
    public static int ExceptionCount => tally.Value.Exceptions;
    public static int WarningCount => tally.Value.Warnings;

    /// <summary>Set when tests want to see every line (of the code they run, not of tests beside them).</summary>
    public static Action<string>? Listener { get => listener.Value; set => listener.Value = value; }

    public static string? FilePath => Open?.FilePath;
    /// <summary>What was in the way at the log's name and set aside at the last <see cref="Configure"/>, else null.</summary>
    public static string? Found => Open?.Found;

    public static void Configure(string? profileDir, bool console, bool verbose = false)
    {
        Close(flow.Value);
        var o = new Opened();
        var cfg = new LoggerConfiguration().MinimumLevel.Is(verbose ? LogEventLevel.Debug : LogEventLevel.Information);
        const string template = "{Timestamp:HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";
        if (profileDir != null)
        {
            try
            {
                Directory.CreateDirectory(profileDir);
                string path = Path.Combine(profileDir, FileName);
                o.File = LogFile.Open(path, new Serilog.Formatting.Display.MessageTemplateTextFormatter(template, System.Globalization.CultureInfo.InvariantCulture), out var found, out _);
                o.Found = found;
                if (o.File != null)
                {
                    o.FilePath = path;
                    cfg = cfg.WriteTo.Sink(o.File);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { o.FilePath = null; }
        }
        if (console) cfg = cfg.WriteTo.Console(outputTemplate: template, standardErrorFromLevel: LogEventLevel.Warning);
        try { o.Logger = cfg.CreateLogger(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { o.Logger = null; }
        flow.Value = last = o;
        tally.Value = new Tally();
        if (o.Found != null) Warn(o.Found);
    }

    public static void Close() => Close(Open);

    static void Close(Opened? o)
    {
        if (o == null) return;
        var l = o.Logger;
        o.Logger = null;
        // The last flush can fail on a full disk; the lines are lost, the exit is not.
        try { l?.Dispose(); }
        catch (Exception) { }
        o.File?.Dispose();
        o.File = null;
    }

    /// <summary>Whether debug lines are written: check it before building an expensive one.</summary>
    public static bool DebugEnabled => Open?.Logger?.IsEnabled(LogEventLevel.Debug) == true;

    public static void Debug(string message) => Write(LogEventLevel.Debug, null, message);

    public static void Info(string message)
    {
        Write(LogEventLevel.Information, null, message);
        Listener?.Invoke(message);
    }

    public static void Warn(string message)
    {
        tally.Value.Warnings++;
        Write(LogEventLevel.Warning, null, message);
        Listener?.Invoke(message);
    }

    public static void Error(string message)
    {
        Write(LogEventLevel.Error, null, message);
        Listener?.Invoke(message);
    }

    /// <summary>An error the engine caught so the game could go on.</summary>
    public static void Exception(Exception e, string where)
    {
        Interlocked.Increment(ref tally.Value.Exceptions);
        Write(LogEventLevel.Error, e, where);
        Listener?.Invoke($"{where}: {e}");
    }

    static void Write(LogEventLevel level, Exception? e, string line)
    {
        var l = Open?.Logger;
        if (l == null) return;
        try { l.Write(level, e, "{Line:l}", line); }
        catch (Exception) { } // a sink that throws (a closed console, a full disk) costs the line, not the game
    }
}
