/*
 * Holds files as path and byte array pairs, so that a PreferenceStore can load and write saves
 * without touching the disk. A probe seeds Files directly and the store then works through the
 * IFileSystem methods. Folders are not modelled, and syncing does nothing.
 */
using Tallgrass.Engine;

namespace Tallgrass.PrefsProbe;

/// <summary>Regular files in memory, for probes that load tens of thousands of saves: no disk, no fsync.</summary>
public sealed class MemoryFileSystem : IFileSystem
{
    /// <summary>
    /// Ordinal keys make paths case-sensitive, and they are not normalised: one file must be
    /// spelled the same way everywhere.
    /// </summary>
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);

    public IWritableFile CreateNew(string path)
    {
        if (Files.ContainsKey(path)) throw new IOException($"{path} exists");
        Files[path] = [];
        return new Writer(this, path);
    }

    public void Replace(string from, string to)
    {
        // The source entry goes and any existing target is overwritten, like a rename.
        if (!Files.Remove(from, out var bytes)) throw new IOException($"{from}: no such file");
        Files[to] = bytes;
    }

    public void SyncFolder(string folder) { }

    public FileRead ReadRegular(string path, int maxBytes) =>
        !Files.TryGetValue(path, out var b) ? FileRead.Fail(FileReadStatus.Missing, "no file")
        : b.Length > maxBytes ? FileRead.Fail(FileReadStatus.TooLarge, "too large") : FileRead.Of(b);

    public bool Exists(string path) => Files.ContainsKey(path);
    public FileKind Kind(string path) => Files.ContainsKey(path) ? FileKind.Regular : FileKind.Missing;
    public void Delete(string path) => Files.Remove(path);
    public void CreateFolder(string path) { }

    public IReadOnlyList<string> List(string folder, string prefix) =>
        Files.Keys.Where(k => Path.GetDirectoryName(k) == folder && Path.GetFileName(k).StartsWith(prefix, StringComparison.Ordinal)).ToList();

    sealed class Writer(MemoryFileSystem fs, string path) : IWritableFile
    {
        /// <summary>
        /// Appends by building a new array, so an array that a caller placed in Files is left
        /// unchanged.
        /// </summary>
        public void Write(ReadOnlySpan<byte> bytes) => fs.Files[path] = [.. fs.Files[path], .. bytes];
        public void Sync() { }
        public void Close() { }
        public void Dispose() { }
    }
}
