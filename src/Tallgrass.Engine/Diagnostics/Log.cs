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
    static Logger? logger;
    static LogFile? file;
    static int exceptions;

    public const string FileName = "tallgrass.log";

    /// <summary>Unhandled errors caught by the engine since start (the run report counts them).</summary>
    public static int ExceptionCount => exceptions;
    public static int WarningCount { get; private set; }

    /// <summary>Set when tests want to see every line.</summary>
    public static Action<string>? Listener { get; set; }

    public static string? FilePath { get; private set; }
    /// <summary>What was in the way at the log's name and set aside at the last <see cref="Configure"/>, else null.</summary>
    public static string? Found { get; private set; }

    public static void Configure(string? profileDir, bool console, bool verbose = false)
    {
        Close();
        var cfg = new LoggerConfiguration().MinimumLevel.Is(verbose ? LogEventLevel.Debug : LogEventLevel.Information);
        const string template = "{Timestamp:HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";
        FilePath = null;
        Found = null;
        if (profileDir != null)
        {
            try
            {
                Directory.CreateDirectory(profileDir);
                string path = Path.Combine(profileDir, FileName);
                file = LogFile.Open(path, new Serilog.Formatting.Display.MessageTemplateTextFormatter(template, System.Globalization.CultureInfo.InvariantCulture), out var found, out _);
                Found = found;
                if (file != null)
                {
                    FilePath = path;
                    cfg = cfg.WriteTo.Sink(file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { FilePath = null; }
        }
        if (console) cfg = cfg.WriteTo.Console(outputTemplate: template, standardErrorFromLevel: LogEventLevel.Warning);
        try { logger = cfg.CreateLogger(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { logger = null; }
        exceptions = 0;
        WarningCount = 0;
        if (Found != null) Warn(Found);
    }

    public static void Close()
    {
        var l = logger;
        logger = null;
        // The last flush can fail on a full disk; the lines are lost, the exit is not.
        try { l?.Dispose(); }
        catch (Exception) { }
        file?.Dispose();
        file = null;
    }

    /// <summary>Whether debug lines are written: check it before building an expensive one.</summary>
    public static bool DebugEnabled => logger?.IsEnabled(LogEventLevel.Debug) == true;

    public static void Debug(string message) => Write(LogEventLevel.Debug, null, message);

    public static void Info(string message)
    {
        Write(LogEventLevel.Information, null, message);
        Listener?.Invoke(message);
    }

    public static void Warn(string message)
    {
        WarningCount++;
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
        Interlocked.Increment(ref exceptions);
        Write(LogEventLevel.Error, e, where);
        Listener?.Invoke($"{where}: {e}");
    }

    static void Write(LogEventLevel level, Exception? e, string line)
    {
        var l = logger;
        if (l == null) return;
        try { l.Write(level, e, "{Line:l}", line); }
        catch (Exception) { } // a sink that throws (a closed console, a full disk) costs the line, not the game
    }
}
