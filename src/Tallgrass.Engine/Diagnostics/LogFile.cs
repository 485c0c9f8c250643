using System.Text;
using Microsoft.Win32.SafeHandles;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting;

namespace Tallgrass.Engine;

/// <summary>
/// The log's file in the profile folder, opened by the game itself rather than by a logging sink: never through a
/// link, never a FIFO or a device (a FIFO at the name once hung the start for ever, a link appended to whatever it
/// led to); anything but a regular file there is set aside. Each line is written as it comes, so a kill loses
/// none, and a line the disk refuses is lost alone. At <see cref="RollBytes"/> the file becomes
/// <c>tallgrass.log.1</c> (the one before, <c>.2</c>) and a new one starts.
/// </summary>
public sealed class LogFile : ILogEventSink, IDisposable
{
    public const long RollBytes = 8 << 20;
    public const int OldFilesKept = 2;

    readonly string? path;
    readonly ITextFormatter format;
    readonly object gate = new();
    readonly StringWriter text = new(System.Globalization.CultureInfo.InvariantCulture);
    SafeFileHandle? handle;
    long offset;
    bool rollFailed;

    LogFile(string? path, SafeFileHandle handle, long offset, ITextFormatter format)
    {
        this.path = path;
        this.handle = handle;
        this.offset = offset;
        this.format = format;
    }

    /// <summary>Writes into an open file (tests hand it a disk that fails).</summary>
    internal LogFile(SafeFileHandle handle, ITextFormatter format) : this(null, handle, 0, format) { }

    /// <summary>Opens (or makes) the log at <paramref name="path"/>; null when it cannot be, with the reason.</summary>
    public static LogFile? Open(string path, ITextFormatter format, out string? found, out string? problem)
    {
        found = null;
        var h = OpenRegular(path, ref found, out long size, out problem);
        if (h == null) return null;
        var log = new LogFile(path, h, size, format);
        if (size >= RollBytes) log.Roll();
        return log;
    }

    static SafeFileHandle? OpenRegular(string path, ref string? found, out long size, out string? problem)
    {
        size = 0;
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            try
            {
                var ph = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
                size = RandomAccess.GetLength(ph);
                return ph;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = AtomicFile.Reason(e); return null; }
        }
        var h = DiskFileSystem.OpenOwnFile(path, DiskFileSystem.OWrOnly, ref found, out var st, out problem);
        size = st.Size;
        return h;
    }

    public void Emit(LogEvent logEvent)
    {
        lock (gate)
        {
            if (handle == null) return;
            var sb = text.GetStringBuilder();
            sb.Clear();
            format.Format(logEvent, text);
            byte[] bytes = Encoding.UTF8.GetBytes(sb.ToString());
            try
            {
                RandomAccess.Write(handle, bytes, offset);
                offset += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { } // a full disk costs the line
            if (offset >= RollBytes && path != null && !rollFailed) Roll();
        }
    }

    // Called under the gate (or before the file is shared).
    void Roll()
    {
        var fs = DiskFileSystem.Instance;
        handle?.Dispose();
        handle = null;
        try
        {
            for (int n = OldFilesKept - 1; n >= 1; n--)
                if (fs.Exists($"{path}.{n}")) fs.Replace($"{path}.{n}", $"{path}.{n + 1}");
            fs.Replace(path!, path + ".1");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        string? found = null;
        handle = OpenRegular(path!, ref found, out offset, out _);
        // The old one could not be moved (something in the way of tallgrass.log.1): keep writing, stop trying.
        rollFailed = offset >= RollBytes;
    }

    public void Dispose()
    {
        lock (gate)
        {
            handle?.Dispose();
            handle = null;
        }
    }
}
