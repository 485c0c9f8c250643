namespace Tallgrass.Engine.Tests.Storage;

/// <summary>Which step of a save breaks.</summary>
[Flags]
public enum Fault { None = 0, Create = 1, Write = 2, Sync = 4, Close = 8, Rename = 16, SyncFolder = 32, ReadOnly = 64 }

/// <summary>
/// The real disk with faults on demand: a step that fails, or a disk that fills up after so many bytes
/// (the write that crosses the line stores what fits, then fails as a full disk does).
/// </summary>
public sealed class FaultyFileSystem : IFileSystem
{
    const int ENoSpc = 28, EIo = 5, ERoFs = 30;
    readonly IFileSystem disk = DiskFileSystem.Instance;

    public Fault Fails { get; set; }
    /// <summary>Bytes that still fit; null = no limit.</summary>
    public long? FreeBytes { get; set; }
    public int Writes { get; private set; }
    public int Failures { get; private set; }

    void Check(Fault step)
    {
        if ((Fails & step) == 0) return;
        Failures++;
        throw new IOException($"Input/output error (injected at {step})", EIo);
    }

    public IWritableFile CreateNew(string path)
    {
        if ((Fails & Fault.ReadOnly) != 0)
        {
            Failures++;
            throw new IOException("Read-only file system", ERoFs);
        }
        Check(Fault.Create);
        return new File(this, disk.CreateNew(path));
    }

    public void Replace(string from, string to) { Check(Fault.Rename); disk.Replace(from, to); }
    public void SyncFolder(string folder) { Check(Fault.SyncFolder); disk.SyncFolder(folder); }
    public FileRead ReadRegular(string path, int maxBytes) => disk.ReadRegular(path, maxBytes);
    public bool Exists(string path) => disk.Exists(path);
    public FileKind Kind(string path) => disk.Kind(path);
    public void Delete(string path) => disk.Delete(path);
    public void CreateFolder(string path) => disk.CreateFolder(path);
    public IReadOnlyList<string> List(string folder, string prefix) => disk.List(folder, prefix);

    sealed class File(FaultyFileSystem fs, IWritableFile inner) : IWritableFile
    {
        public void Write(ReadOnlySpan<byte> bytes)
        {
            fs.Check(Fault.Write);
            fs.Writes++;
            if (fs.FreeBytes is long free && bytes.Length > free)
            {
                inner.Write(bytes[..(int)free]);
                fs.FreeBytes = 0;
                fs.Failures++;
                throw new IOException("No space left on device", ENoSpc);
            }
            inner.Write(bytes);
            if (fs.FreeBytes != null) fs.FreeBytes -= bytes.Length;
        }

        public void Sync() { fs.Check(Fault.Sync); inner.Sync(); }
        public void Close() { inner.Close(); fs.Check(Fault.Close); }
        public void Dispose() => inner.Dispose();
    }
}
