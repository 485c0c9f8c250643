namespace Tallgrass.Engine;

/// <summary>
/// One running game per profile folder: an advisory lock on <c>tallgrass.lock</c> in it, held while the game runs
/// and let go by the system however the process ends (a kill -9 included), so a stale lock never blocks a start.
/// Two games on one profile would each overwrite the other's progress.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "tallgrass.lock";
    readonly FileStream file;

    ProfileLock(FileStream file) => this.file = file;

    /// <summary>Takes the lock, or returns null with the reason (another game holds it, or the folder cannot be written).</summary>
    public static ProfileLock? TryTake(string folder, out string? problem)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix: a second holder is refused at once, not made to wait.
            var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            try
            {
                f.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                f.Write(pid);
                f.Flush();
            }
            catch (IOException) { } // the pid is only a courtesy for whoever looks
            return new ProfileLock(f);
        }
        catch (IOException e) when (InUse(e))
        {
            problem = "in use by another running Tallgrass";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = AtomicFile.Reason(e);
            return null;
        }
    }

    // .NET reports a refused flock as a sharing violation (ERROR_SHARING_VIOLATION, 32) on every system.
    static bool InUse(IOException e) => (e.HResult & 0xFFFF) == 32 || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    public void Dispose() => file.Dispose();
}
