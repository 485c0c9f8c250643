using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tallgrass.Engine;

/// <summary>
/// One running game per profile folder: an advisory lock on <c>tallgrass.lock</c> in it, held while the game runs
/// and let go by the system however the process ends (a kill -9 included), so a stale lock never blocks a start.
/// Two games on one profile would each overwrite the other's progress. The name is opened without following a link
/// and only as a regular file (anything else there is set aside). As the progress store's guard it is asked now
/// and then (<see cref="PreferenceStore.GuardSeconds"/>) and before each write: a lock file removed while the game
/// runs is taken again, or, when another game has taken it meanwhile, progress writes stop (<see cref="WhyNot"/>)
/// and the player is told.
/// </summary>
public sealed partial class ProfileLock : IDisposable, IWriteGuard
{
    public const string FileName = "tallgrass.lock";
    public const string InUse = "in use by another running Tallgrass";

    readonly string path;
    SafeFileHandle? handle;
    FileStream? portable;
    DiskFileSystem.Stat held;
    string? lost;

    ProfileLock(string path) => this.path = path;

    /// <summary>What was in the way at the lock's name and set aside, for one line at start; else null.</summary>
    public string? Found { get; private set; }
    /// <summary>Why this game no longer holds its profile, or null.</summary>
    public string? Lost => lost;

    /// <summary>Takes the lock, or returns null with the reason (another game holds it, or the folder cannot be written).</summary>
    public static ProfileLock? TryTake(string folder, out string? problem)
    {
        var l = new ProfileLock(Path.Combine(folder, FileName));
        problem = OperatingSystem.IsLinux() ? l.Take() : l.TakePortable();
        if (problem == null) return l;
        l.Dispose();
        return null;
    }

    string? Take()
    {
        // Another look when the name was swapped between our open and our lock (a game setting it aside, a removal).
        for (int round = 0; round < 3; round++)
        {
            string? found = null;
            var h = DiskFileSystem.OpenOwnFile(path, DiskFileSystem.ORdWr, ref found, out var st, out var problem);
            Found ??= found;
            if (h == null) return problem!;
            int fd = (int)h.DangerousGetHandle();
            if (Flock(fd, LockEx | LockNb) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                h.Dispose();
                return errno == EWouldBlock ? InUse : AtomicFile.Reason(new IOException(Marshal.GetPInvokeErrorMessage(errno), errno));
            }
            // What we locked must still be what the name is: another game may have set it aside or made it anew.
            if (!DiskFileSystem.LStat(path, out var now) || now.Inode != st.Inode || now.Device != st.Device)
            {
                h.Dispose();
                continue;
            }
            handle?.Dispose();
            handle = h;
            held = st;
            WritePid(fd);
            return null;
        }
        return $"its {FileName} keeps changing under the game";
    }

    // The pid is only a courtesy for whoever looks; a full disk costs it, never the start or the exit.
    static void WritePid(int fd)
    {
        var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
        if (FTruncate(fd, 0) == 0) _ = PWrite(fd, pid, pid.Length, 0);
    }

    string? TakePortable()
    {
        try
        {
            // FileShare.None is an exclusive lock: a second holder is refused at once, not made to wait.
            portable = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return null;
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) == 32) { return InUse; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return AtomicFile.Reason(e); }
    }

    /// <summary>
    /// Null while this game holds its profile. A lock file removed or replaced since is taken again; when another
    /// game holds it now, the reason, for good: the other game has the profile.
    /// </summary>
    public string? WhyNot()
    {
        Check();
        return lost;
    }

    void Check()
    {
        if (lost != null || handle == null) return;
        if (DiskFileSystem.LStat(path, out var now) && now.Inode == held.Inode && now.Device == held.Device) return;
        var old = handle;
        handle = null;
        Found = null;
        string? problem = Take();
        if (Found != null) Log.Warn(Found);
        if (problem == null)
        {
            old.Dispose();
            Log.Warn($"{path} was removed or replaced while the game ran; took the profile lock again");
            return;
        }
        handle = old;
        lost = problem == InUse ? "another Tallgrass took this profile while this one ran" : $"the profile lock could not be taken again ({problem})";
        Log.Error($"{path}: {lost}; this game saves no more progress");
    }

    public void Dispose()
    {
        handle?.Dispose();
        portable?.Dispose();
        handle = null;
        portable = null;
    }

    #region libc
    const int LockEx = 2, LockNb = 4, EWouldBlock = 11;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int FTruncate(int fd, long length);

    [LibraryImport("libc", EntryPoint = "pwrite", SetLastError = true)]
    private static partial nint PWrite(int fd, byte[] buf, nint count, long offset);
    #endregion
}
