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
    /// <summary>What is at <paramref name="path"/> itself (a link is a link, never what it points to).</summary>
    FileKind Kind(string path);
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

/// <summary>What a name in a folder is. Only <see cref="Regular"/> is ever opened by the game.</summary>
public enum FileKind { Missing, Regular, Folder, Link, Fifo, Device, Socket, Other }

public static class FileKinds
{
    /// <summary>What a player reads: "a FIFO (named pipe)", "a symbolic link".</summary>
    public static string Describe(this FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };
}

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
        // Looked at first, so a device is never opened at all; then opened without following a link and without
        // blocking (a FIFO swapped in cannot hang the start), and the type checked again on the open descriptor.
        if (LStat(path, out var named) && KindOf(named.Mode) is var namedKind and not FileKind.Regular)
            return FileRead.Fail(FileReadStatus.NotRegular, namedKind.Describe() + ", not a file");
        int fd = Open(path, ORdOnly | ONonBlock | ONoCtty | ONoFollow | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENoEnt) return FileRead.Fail(FileReadStatus.Missing, "no file");
            var kind = Kind(path);
            return kind is FileKind.Regular or FileKind.Missing
                ? FileRead.Fail(FileReadStatus.Failed, Marshal.GetPInvokeErrorMessage(errno))
                : FileRead.Fail(FileReadStatus.NotRegular, kind.Describe() + ", not a file");
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!StatFd(fd, out var st))
            return FileRead.Fail(FileReadStatus.Failed, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        if (KindOf(st.Mode) is var k and not FileKind.Regular) return FileRead.Fail(FileReadStatus.NotRegular, k.Describe() + ", not a file");
        return ReadCapped(handle, st.Size, maxBytes);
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
            var kind = Instance.Kind(path);
            if (kind == FileKind.Missing) return FileRead.Fail(FileReadStatus.Missing, "no file");
            if (kind != FileKind.Regular) return FileRead.Fail(FileReadStatus.NotRegular, kind.Describe() + ", not a file");
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadCapped(handle, RandomAccess.GetLength(handle), maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return FileRead.Fail(FileReadStatus.Failed, e.Message);
        }
    }

    public bool Exists(string path) => Kind(path) != FileKind.Missing;

    public FileKind Kind(string path)
    {
        if (OperatingSystem.IsLinux())
            return LStat(path, out var st) ? KindOf(st.Mode) : FileKind.Missing;
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Folder;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    public void Delete(string path)
    {
        // File.Delete calls a folder "access denied"; say what is really in the way.
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) throw new IOException($"{path} is a folder", EIsDir);
        File.Delete(path);
    }

    public void CreateFolder(string path) => Directory.CreateDirectory(path);

    /// <summary>
    /// Opens (or makes) the regular file at <paramref name="path"/> to write (Linux: <paramref name="access"/>
    /// O_WRONLY or O_RDWR) without following a link and without blocking; anything else at the name is set aside
    /// first, and <paramref name="found"/> says what it was, for one line. Null with the reason when it cannot be.
    /// </summary>
    internal static SafeFileHandle? OpenOwnFile(string path, int access, ref string? found, out Stat st, out string? problem)
    {
        st = default;
        problem = null;
        for (int round = 0; round < 3; round++)
        {
            var kind = Instance.Kind(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                string? aside = AtomicFile.SetAside(path, kind, why: "in the way");
                found = $"{Path.GetFileName(path)} in the profile folder was {kind.Describe()}, not a file; " +
                    (aside != null ? $"set it aside as {Path.GetFileName(aside)}" : "it could not be moved");
                if (aside == null) { problem = found; return null; }
                continue;
            }
            int fd = Open(path, access | OCreat | ONoFollow | ONonBlock | ONoCtty | OCloExec, 0x1A4 /* 0644 */);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (Instance.Kind(path) is not (FileKind.Missing or FileKind.Regular)) continue; // swapped in meanwhile
                problem = AtomicFile.Reason(new IOException(Marshal.GetPInvokeErrorMessage(errno), errno));
                return null;
            }
            var h = new SafeFileHandle(fd, ownsHandle: true);
            if (StatFd(fd, out st) && KindOf(st.Mode) == FileKind.Regular) return h;
            h.Dispose();
        }
        problem = $"{Path.GetFileName(path)} keeps changing under the game";
        return null;
    }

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
    internal const int ORdOnly = 0, ORdWr = 2, OWrOnly = 1, OCreat = 0x40, ONoCtty = 0x100, ONonBlock = 0x800, ONoFollow = 0x20000, OCloExec = 0x80000;
    const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfLnk = 0xA000, SIfIfo = 0x1000, SIfChr = 0x2000, SIfBlk = 0x6000, SIfSock = 0xC000;
    internal const int ENoEnt = 2, EIsDir = 21, EInval = 22, ENotSup = 95;
    const int AtFdCwd = -100, AtEmptyPath = 0x1000, AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1, StatxIno = 0x100, StatxSize = 0x200;

    /// <summary>What statx says of a name or a descriptor: enough to tell kinds and to tell two files apart.</summary>
    internal readonly record struct Stat(int Mode, long Size, ulong Inode, ulong Device);

    internal static FileKind KindOf(int mode) => (mode & SIfMt) switch
    {
        SIfReg => FileKind.Regular,
        SIfDir => FileKind.Folder,
        SIfLnk => FileKind.Link,
        SIfIfo => FileKind.Fifo,
        SIfChr or SIfBlk => FileKind.Device,
        SIfSock => FileKind.Socket,
        _ => FileKind.Other,
    };

    static IOException Errno(string what)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"{what}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    internal static bool StatFd(int fd, out Stat st) => StatAt(fd, "", AtEmptyPath, out st);
    internal static bool LStat(string path, out Stat st) => StatAt(AtFdCwd, path, AtSymlinkNoFollow, out st);

    // statx's layout is the same on every architecture, unlike struct stat's.
    static unsafe bool StatAt(int dirfd, string path, int flags, out Stat st)
    {
        byte* buf = stackalloc byte[256];
        if (Statx(dirfd, path, flags, StatxType | StatxIno | StatxSize, buf) != 0) { st = default; return false; }
        // stx_mode at 28, stx_ino at 32, stx_size at 40, stx_dev_major/minor at 136/140.
        st = new Stat(*(ushort*)(buf + 28), *(long*)(buf + 40), *(ulong*)(buf + 32), ((ulong)*(uint*)(buf + 136) << 32) | *(uint*)(buf + 140));
        return true;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int Open(string path, int flags, int mode = 0);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    internal static partial int CloseFd(int fd);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buf);
    #endregion
}
