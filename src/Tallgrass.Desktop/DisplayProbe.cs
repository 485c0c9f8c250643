using System.Globalization;
using System.Net.Sockets;

namespace Tallgrass.Desktop;

/// <summary>
/// Whether a window can be opened. raylib crashes when its window library cannot reach a display, so
/// on Linux we first knock on the X server's socket ourselves (without Xlib: an Xlib call before the
/// window library sets Xlib up for threads makes the process crash now and then).
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not (asked once per display: the answer is kept).</summary>
    public static string? WhyNot()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (answer == null || display != askedFor) (answer, askedFor) = (System.Threading.Tasks.Task.FromResult(Ask()), display);
        return answer.Result;
    }

    /// <summary>Starts asking on another thread, so the OpenGL check costs the start nothing; <see cref="WhyNot"/> waits for it.</summary>
    public static void BeginAsking()
    {
        if (answer != null) return;
        askedFor = Environment.GetEnvironmentVariable("DISPLAY");
        answer = System.Threading.Tasks.Task.Run(Ask);
    }

    static System.Threading.Tasks.Task<string?>? answer;
    static string? askedFor;

    static string? Ask()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no X display (DISPLAY is not set; run under xvfb-run, or use --headless)";
        if (!Reachable(display)) return $"cannot reach the X display '{display}'";
        // A library without an export we expect: let the window library try and say.
        try { return GlProbe.WhyNot(); }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>One line for a native library that would not load: which file is missing, or which C library it wants.</summary>
    public static string WhyNotLoaded(DllNotFoundException e)
    {
        var glibc = System.Text.RegularExpressions.Regex.Match(e.Message, @"version `(GLIBC_[0-9.]+)' not found");
        if (glibc.Success) return $"the window library needs {glibc.Groups[1].Value} or newer (Linux with glibc 2.35: Ubuntu 22.04, Debian 12 or later)";
        var missing = System.Text.RegularExpressions.Regex.Match(e.Message, @"([\w.+-]+\.so[.0-9]*): cannot open shared object file");
        if (missing.Success) return $"the system library {missing.Groups[1].Value} is missing";
        string first = e.Message.Split('\n')[0].Trim();
        return $"a native library would not load: {first}";
    }

    static bool Reachable(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true;  // a form we do not know: let the window library decide
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return true;
        if (host.StartsWith('/')) return true;  // a launchd-style socket path (macOS X servers)
        try
        {
            if (host is "" or "unix")
            {
                string path = $"/tmp/.X11-unix/X{number}";
                return TryUnix(path) || TryUnix("\0" + path);
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    static bool TryUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
    }
}
