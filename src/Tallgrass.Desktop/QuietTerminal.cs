using System.Runtime.InteropServices;

namespace Tallgrass.Desktop;

/// <summary>
/// Runs a native call with the process's standard output and error pointed at /dev/null. The sound library
/// and raylib print dozens of lines straight to the terminal while they look for a sound card that is not
/// there; the game says it once in its own log instead.
/// </summary>
static class QuietTerminal
{
    [DllImport("libc", EntryPoint = "dup")] static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] static extern int Dup2(int from, int to);
    [DllImport("libc", EntryPoint = "open")] static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "fflush")] static extern int Flush(IntPtr stream);

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux()) { call(); return; }
        int nul = -1, savedOut = -1, savedErr = -1;
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            Flush(IntPtr.Zero);
            nul = Open("/dev/null", 1); // O_WRONLY
            savedOut = Dup(1);
            savedErr = Dup(2);
            if (nul < 0 || savedOut < 0 || savedErr < 0) { call(); return; }
            Dup2(nul, 1);
            Dup2(nul, 2);
            try { call(); }
            finally
            {
                // C's own buffered output goes to /dev/null too, not onto the terminal after we switch back.
                Flush(IntPtr.Zero);
                Dup2(savedOut, 1);
                Dup2(savedErr, 2);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
        }
        finally
        {
            if (nul >= 0) Close(nul);
            if (savedOut >= 0) Close(savedOut);
            if (savedErr >= 0) Close(savedErr);
        }
    }
}
