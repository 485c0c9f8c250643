namespace Tallgrass.Engine;

/// <summary>
/// Whole-file writes that a crash, a kill or a full disk cannot tear, and reads that a planted FIFO, device,
/// folder or huge file cannot hang or flood. Any small file the game keeps (progress, settings) goes through here.
/// </summary>
public static class AtomicFile
{
    /// <summary>No file the game keeps comes near this; anything larger is not ours.</summary>
    public const int MaxReadBytes = 1 << 20;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: written to <c>path.tmp</c> (created fresh, so a
    /// link planted there is removed, never followed), flushed to disk, renamed over the old file, and the folder
    /// flushed so the rename itself survives a power cut. On failure the old file is untouched and the error is thrown.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, IFileSystem? fs = null)
    {
        fs ??= DiskFileSystem.Instance;
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string tmp = full + ".tmp";
        fs.CreateFolder(folder);
        fs.Delete(tmp); // a leftover of a crash, or a link someone planted: unlinked, its target untouched
        var file = fs.CreateNew(tmp);
        try
        {
            try
            {
                file.Write(bytes);
                file.Sync();
                file.Close();
            }
            finally { file.Dispose(); }
            fs.Replace(tmp, full);
        }
        catch
        {
            try { fs.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        fs.SyncFolder(folder);
    }

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/>; anything else comes back with the reason.</summary>
    public static FileRead Read(string path, int maxBytes = MaxReadBytes, IFileSystem? fs = null)
    {
        fs ??= DiskFileSystem.Instance;
        try { return fs.ReadRegular(path, maxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return FileRead.Fail(FileReadStatus.Failed, e.Message);
        }
    }

    /// <summary>A short reason for the player ("disk full") from a failed write.</summary>
    public static string Reason(Exception e)
    {
        const int ENoSpc = 28, EDQuot = 122, ERoFs = 30, EAcces = 13, EPerm = 1, EIsDir = 21;
        int code = e.HResult & 0xFFFF;
        if (e is UnauthorizedAccessException) return "no permission to write the profile folder";
        string m = e.Message;
        if (code is ENoSpc or EDQuot || m.Contains("No space left", StringComparison.OrdinalIgnoreCase) || m.Contains("quota", StringComparison.OrdinalIgnoreCase))
            return "disk full";
        if (code == ERoFs || m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return "the disk is read-only";
        if (code is EAcces or EPerm || m.Contains("Permission denied", StringComparison.OrdinalIgnoreCase)) return "no permission to write the profile folder";
        if (code == EIsDir || m.Contains("Is a directory", StringComparison.OrdinalIgnoreCase)) return "a folder is in the way of the save file";
        return m;
    }
}
