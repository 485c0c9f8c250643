using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tallgrass.Engine;

/// <summary>
/// The few file operations saving needs. The game uses <see cref="DiskFileSystem"/>; tests put a file system
/// in between that fails on purpose (full disk, failing rename or fsync) without root or a real full disk.
/// </summary>
public interface IFileSystem
{
    /// <summary>Creates a file that must not exist yet: a file or a planted link already there makes this fail.</summary>
    IWritableFile CreateNew(string path);
    /// <summary>Renames <paramref name="from"/> over whatever file is at <paramref name="to"/>, in one step.</summary>
    void Replace(string from, string to);
    /// <summary>Makes a rename in <paramref name="folder"/> survive a power cut.</summary>
    void SyncFolder(string folder);
    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; never blocks on a FIFO or a device.</summary>
    FileRead ReadRegular(string path, int maxBytes);
    /// <summary>Whether anything is at <paramref name="path"/>, a dangling link included.</summary>
    bool Exists(string path);
    /// <summary>Removes a file or a link (never what it points to); nothing happens when nothing is there.</summary>
    void Delete(string path);
    void CreateFolder(string path);
    /// <summary>Full paths of the entries of <paramref name="folder"/> whose names start with <paramref name="prefix"/>.</summary>
    IReadOnlyList<string> List(string folder, string prefix);
}

/// <summary>A file being written. <see cref="Close"/> reports a failing close; disposing never throws.</summary>
public interface IWritableFile : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);
    /// <summary>Waits until what was written is on the disk.</summary>
    void Sync();
    void Close();
}

public enum FileReadStatus { Ok, Missing, NotRegular, TooLarge, Failed }

/// <summary>What reading a file gave: its bytes, or why there are none.</summary>
public readonly record struct FileRead(FileReadStatus Status, byte[] Bytes, string Problem)
{
    public bool Ok => Status == FileReadStatus.Ok;
    public static FileRead Of(byte[] bytes) => new(FileReadStatus.Ok, bytes, "");
    public static FileRead Fail(FileReadStatus status, string problem) => new(status, Array.Empty<byte>(), problem);
}

/// <summary>The real disk.</summary>
public sealed partial class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public IWritableFile CreateNew(string path) =>
        // CreateNew is O_CREAT|O_EXCL: it refuses an existing name, a symbolic link (even a dangling one) included.
        new DiskFile(File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None));

    public void Replace(string from, string to)
    {
        if (!OperatingSystem.IsLinux())
        {
            File.Move(from, to, overwrite: true);
            return;
        }
        // rename(2) itself: it moves whatever is there (a file, a FIFO, a folder, a link) and never follows a link.
        if (Rename(from, to) != 0) throw Errno($"cannot rename {from} to {to}");
    }

    public void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS keeps renames in its journal; there is no folder handle to flush
        int fd = Open(folder, ORdOnly | OCloExec);
        if (fd < 0) throw Errno("cannot open the folder " + folder);
        try
        {
            // Some file systems cannot flush a folder and say so (EINVAL); the rename is as safe as they make it.
            if (Fsync(fd) != 0 && Marshal.GetLastPInvokeError() is not (EInval or ENotSup)) throw Errno("cannot flush the folder " + folder);
        }
        finally { _ = CloseFd(fd); }
    }

    public FileRead ReadRegular(string path, int maxBytes)
    {
        if (!OperatingSystem.IsLinux()) return ReadPortable(path, maxBytes);
        // Opened without blocking, so a FIFO planted under the name cannot hang the start; the type is then
        // checked on the open descriptor, so nothing can be swapped in between.
        int fd = Open(path, ORdOnly | ONonBlock | ONoCtty | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno == ENoEnt
                ? FileRead.Fail(FileReadStatus.Missing, "no file")
                : FileRead.Fail(FileReadStatus.Failed, Marshal.GetPInvokeErrorMessage(errno));
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!TypeAndSize(fd, out int mode, out long size))
            return FileRead.Fail(FileReadStatus.Failed, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        if ((mode & SIfMt) != SIfReg)
            return FileRead.Fail(FileReadStatus.NotRegular, (mode & SIfMt) == SIfDir ? "a folder, not a file" : "not a regular file");
        return ReadCapped(handle, size, maxBytes);
    }

    static FileRead ReadCapped(SafeFileHandle handle, long size, int maxBytes)
    {
        if (size > maxBytes) return FileRead.Fail(FileReadStatus.TooLarge, $"larger than {maxBytes} bytes");
        // The size may change under us: read one byte past the cap to tell a grown file from a full one.
        var buf = new byte[Math.Min(size, maxBytes) + 1];
        int got = 0;
        while (got < buf.Length)
        {
            int n = RandomAccess.Read(handle, buf.AsSpan(got), got);
            if (n == 0) break;
            got += n;
            if (got == buf.Length && got <= maxBytes) Array.Resize(ref buf, Math.Min(buf.Length * 2, maxBytes + 1));
        }
        if (got > maxBytes) return FileRead.Fail(FileReadStatus.TooLarge, $"larger than {maxBytes} bytes");
        return FileRead.Of(buf.AsSpan(0, got).ToArray());
    }

    static FileRead ReadPortable(string path, int maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) return FileRead.Fail(FileReadStatus.NotRegular, "a folder, not a file");
            if (!info.Exists) return FileRead.Fail(FileReadStatus.Missing, "no file");
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadCapped(handle, RandomAccess.GetLength(handle), maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return FileRead.Fail(FileReadStatus.Failed, e.Message);
        }
    }

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    public void Delete(string path)
    {
        // File.Delete calls a folder "access denied"; say what is really in the way.
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) throw new IOException($"{path} is a folder", EIsDir);
        File.Delete(path);
    }

    public void CreateFolder(string path) => Directory.CreateDirectory(path);

    public IReadOnlyList<string> List(string folder, string prefix)
    {
        var found = new List<string>();
        if (!Directory.Exists(folder)) return found;
        foreach (var p in Directory.EnumerateFileSystemEntries(folder))
            if (Path.GetFileName(p).StartsWith(prefix, StringComparison.Ordinal)) found.Add(p);
        return found;
    }

    sealed class DiskFile(SafeFileHandle handle) : IWritableFile
    {
        long offset;

        public void Write(ReadOnlySpan<byte> bytes)
        {
            RandomAccess.Write(handle, bytes, offset);
            offset += bytes.Length;
        }

        public void Sync() => RandomAccess.FlushToDisk(handle);
        public void Close() => handle.Dispose();
        public void Dispose() => handle.Dispose();
    }

    #region libc
    const int ORdOnly = 0, ONoCtty = 0x100, ONonBlock = 0x800, OCloExec = 0x80000;
    const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000;
    const int ENoEnt = 2, EIsDir = 21, EInval = 22, ENotSup = 95;
    const int AtEmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxSize = 0x200;

    static IOException Errno(string what)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"{what}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    // statx's layout is the same on every architecture, unlike struct stat's.
    static unsafe bool TypeAndSize(int fd, out int mode, out long size)
    {
        byte* buf = stackalloc byte[256];
        if (Statx(fd, "", AtEmptyPath, StatxType | StatxSize, buf) != 0) { mode = 0; size = 0; return false; }
        mode = *(ushort*)(buf + 28);
        size = *(long*)(buf + 40);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseFd(int fd);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buf);
    #endregion
}
