using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tallgrass.Engine;

namespace Tallgrass.Desktop;

/// <summary>
/// raylib's own messages, printed as raylib prints them, with one difference: when its window library cannot
/// start (the display went away, no OpenGL window), raylib goes on to make GL calls through null pointers and
/// the process dies of a segfault. We end it first, with the reason, as any failed start ends. Also keeps raylib
/// from writing files of its own.
/// </summary>
static unsafe class WindowLibraryLog
{
    static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogCallback(&OnMessage);
        // raylib answers F12 itself with a screenshotNNN.png in the working folder; the game writes its own files
        // (pictures and saves alike), so raylib's writes are let go without a file.
        Raylib.SetSaveFileDataCallback(&WriteNothing);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static CBool WriteNothing(sbyte* fileName, void* data, int size) => true;

    /// <summary>The messages after which raylib, as built, crashes instead of returning.</summary>
    internal static bool IsFatal(string message) =>
        message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal) ||
        message.StartsWith("GLFW: Failed to initialize Window", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            if (level >= (int)TraceLogLevel.Warning && IsFatal(text)) Stop(text);
            string tag = (TraceLogLevel)level switch
            {
                TraceLogLevel.Trace => "TRACE", TraceLogLevel.Debug => "DEBUG", TraceLogLevel.Info => "INFO",
                TraceLogLevel.Warning => "WARNING", TraceLogLevel.Error => "ERROR", TraceLogLevel.Fatal => "FATAL",
                _ => "",
            };
            Print($"{tag}: {text}\n");
        }
        catch (Exception) { } // nothing may escape into native code
    }

    [DllImport("libc", EntryPoint = "write")]
    static extern nint WriteFd(int fd, byte* data, nuint count);

    /// <summary>To standard output as raylib's own printf would go: through fd 1, so <see cref="QuietTerminal"/> quiets it too
    /// (.NET's console writes to a copy of fd 1 made at its first use).</summary>
    static void Print(string line)
    {
        if (!OperatingSystem.IsLinux()) { Console.Out.Write(line); return; }
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(line);
        fixed (byte* p = bytes) WriteFd(1, p, (nuint)bytes.Length);
    }

    static void Stop(string why)
    {
        Log.Error($"could not open a window: {why}");
        Console.Error.WriteLine($"Tallgrass: cannot open the window: the window library could not start ({why})");
        Log.Close();
        Environment.Exit(1);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int FormatLinux(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "_vsnprintf")]
    static extern int FormatWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);

    static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        try
        {
            int n = OperatingSystem.IsWindows() ? FormatWindows(buffer, size, format, args)
                : OperatingSystem.IsLinux() ? FormatLinux(buffer, size, format, args) : -1;
            if (n >= 0) return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }
}
