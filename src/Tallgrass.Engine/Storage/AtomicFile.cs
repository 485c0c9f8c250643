namespace Tallgrass.Engine;

/// <summary>
/// Whole-file writes that a crash, a kill or a full disk cannot tear, and reads that a planted FIFO, device,
/// folder or huge file cannot hang or flood. Any small file the game keeps (progress, settings) goes through here.
/// </summary>
public static class AtomicFile
{
    /// <summary>No file the game keeps comes near this; anything larger is not ours.</summary>
    public const int MaxReadBytes = 1 << 20;
    /// <summary>Added to a name while it is being written (a name must leave room for it).</summary>
    public const string TempSuffix = ".tmp";
    /// <summary>What a damaged file or a thing in the way of one of ours is renamed to: <c>name.damaged-&lt;UTC time&gt;</c>.</summary>
    public const string DamagedInfix = ".damaged-";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: written to <c>path.tmp</c> (created fresh, so a
    /// link planted there is removed, never followed), flushed to disk, renamed over the old file, and the folder
    /// flushed so the rename itself survives a power cut. A folder in the way of either name is set aside first.
    /// On failure the old file is untouched and the error is thrown.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, IFileSystem? fs = null)
    {
        fs ??= DiskFileSystem.Instance;
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string tmp = full + TempSuffix;
        fs.CreateFolder(folder);
        ClearTemp(tmp, fs);
        // The rename replaces a FIFO, a device or a link at the name without opening it; only a folder stops it.
        var there = fs.Kind(full);
        if (there == FileKind.Folder) SetAside(full, there, fs);
        else if (there is not (FileKind.Missing or FileKind.Regular)) Log.Warn($"{full} was {there.Describe()}, not a file; replaced it (what it led to is untouched)");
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

    /// <summary>
    /// Makes room at a temporary name: a leftover of a crash is removed; a link, FIFO, device or socket is removed
    /// (the name only, never what it leads to) with a log line saying what it was; a folder is set aside.
    /// </summary>
    public static void ClearTemp(string tmp, IFileSystem? fs = null)
    {
        fs ??= DiskFileSystem.Instance;
        var kind = fs.Kind(tmp);
        if (kind == FileKind.Missing) return;
        if (kind == FileKind.Folder)
        {
            SetAside(tmp, kind, fs);
            return;
        }
        fs.Delete(tmp);
        if (kind != FileKind.Regular) Log.Warn($"{tmp} was {kind.Describe()}, not a file; removed it (what it led to is untouched)");
    }

    /// <summary>
    /// Renames whatever is at <paramref name="path"/> to <c>path.damaged-&lt;UTC time&gt;</c> (the rename moves a link
    /// or a FIFO itself, never opens it) with a log line naming what was found (none when <paramref name="why"/> is
    /// given: the caller says it). Returns the new name, or null when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, FileKind found, IFileSystem? fs = null, string? why = null)
    {
        fs ??= DiskFileSystem.Instance;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + DamagedInfix + stamp;
        for (int n = 2; fs.Exists(aside); n++) aside = path + DamagedInfix + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string what = $"was {found.Describe()}, not a file";
        try { fs.Replace(path, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{path} {why ?? what}; it could not be set aside ({Reason(e)})");
            return null;
        }
        if (why == null) Log.Warn($"{path} {what}; set it aside as {Path.GetFileName(aside)}");
        return aside;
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
