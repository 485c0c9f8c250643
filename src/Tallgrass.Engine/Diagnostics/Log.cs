using Serilog;
using Serilog.Core;
using Serilog.Events;

namespace Tallgrass.Engine;

/// <summary>The game's diagnostic log: a file in the profile folder, and the console when asked.</summary>
public static class Log
{
    static Logger? logger;
    static int exceptions;

    public const string FileName = "tallgrass.log";

    /// <summary>Unhandled errors caught by the engine since start (the run report counts them).</summary>
    public static int ExceptionCount => exceptions;
    public static int WarningCount { get; private set; }

    /// <summary>Set when tests want to see every line.</summary>
    public static Action<string>? Listener { get; set; }

    public static string? FilePath { get; private set; }

    public static void Configure(string? profileDir, bool console, bool verbose = false)
    {
        Close();
        var cfg = new LoggerConfiguration().MinimumLevel.Is(verbose ? LogEventLevel.Debug : LogEventLevel.Information);
        const string template = "{Timestamp:HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";
        if (profileDir != null)
        {
            Directory.CreateDirectory(profileDir);
            FilePath = Path.Combine(profileDir, FileName);
            cfg = cfg.WriteTo.File(FilePath, outputTemplate: template, fileSizeLimitBytes: 8 << 20, rollOnFileSizeLimit: true,
                retainedFileCountLimit: 3, flushToDiskInterval: TimeSpan.FromSeconds(1));
        }
        if (console) cfg = cfg.WriteTo.Console(outputTemplate: template, standardErrorFromLevel: LogEventLevel.Warning);
        logger = cfg.CreateLogger();
        exceptions = 0;
        WarningCount = 0;
    }

    public static void Close()
    {
        logger?.Dispose();
        logger = null;
    }

    /// <summary>Whether debug lines are written: check it before building an expensive one.</summary>
    public static bool DebugEnabled => logger?.IsEnabled(LogEventLevel.Debug) == true;

    public static void Debug(string message) => logger?.Debug("{Line}", message);

    public static void Info(string message)
    {
        logger?.Information("{Line:l}", message);
        Listener?.Invoke(message);
    }

    public static void Warn(string message)
    {
        WarningCount++;
        logger?.Warning("{Line:l}", message);
        Listener?.Invoke(message);
    }

    public static void Error(string message)
    {
        logger?.Error("{Line:l}", message);
        Listener?.Invoke(message);
    }

    /// <summary>An error the engine caught so the game could go on.</summary>
    public static void Exception(Exception e, string where)
    {
        Interlocked.Increment(ref exceptions);
        logger?.Error(e, "{Where:l}", where);
        Listener?.Invoke($"{where}: {e}");
    }
}
