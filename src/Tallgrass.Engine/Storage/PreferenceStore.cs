using System.Globalization;
using System.Text.Json;

namespace Tallgrass.Engine;

/// <summary>
/// Ints, floats and strings by key, kept in one JSON file in the profile folder.
/// Changes are written soon after they happen (coalesced to at most one write per <see cref="CoalesceSeconds"/>,
/// or at the end of the frame after <see cref="SaveSoon"/>), on scene change and on exit, through
/// <see cref="AtomicFile"/>: a crash at any moment leaves either the previous or the new save, never a torn one.
/// Loading keeps every key whose value reads; a file that does not read as a save of this game (torn, not JSON,
/// an unknown section, a key twice, nothing readable in it) is set aside and the newest good backup
/// (<c>progress.json.1</c> .. <c>.3</c>) is loaded instead. Backups rotate at each <see cref="Checkpoint"/> (the
/// game makes one when a session starts and at every scene change) when the save differs from the newest one.
/// </summary>
public sealed class PreferenceStore : IRuntimeSystem
{
    public const string FileName = "progress.json";
    public const int BackupCount = 3, DamagedCopiesKept = 3;
    const int FormatVersion = 1;
    // A file mangled into thousands of bad keys should not bury the log.
    const int MaxKeyLines = 50;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    // Seconds of the frames' real time since the last write: the engine's clock, not the wall's, so a headless run
    // (fixed 1/60 s frames) writes at the same frames every time and its report repeats.
    double sinceWrite;
    bool dirty, soon, waitForChange;
    // The file on disk is one this process read or wrote whole, so it may become a backup.
    bool fileIsGood;
    byte[]? newestBackup;
    int keyLines;
    bool noticeTaken;

    /// <summary>A store kept only in memory (tests, or when no profile folder can be written).</summary>
    public PreferenceStore() { }

    /// <summary>A store backed by <paramref name="path"/>; see the class notes for what happens to a damaged file.</summary>
    public PreferenceStore(string path, IFileSystem? files = null)
    {
        FilePath = Path.GetFullPath(path);
        Files = files ?? DiskFileSystem.Instance;
        Load();
    }

    public IFileSystem Files { get; } = DiskFileSystem.Instance;
    public string? FilePath { get; }
    public double CoalesceSeconds { get; set; } = 0.5;
    /// <summary>Whether <see cref="SaveSoon"/> writes at the end of the frame (off: it waits like <see cref="Save"/>; the crash probe compares both).</summary>
    public bool PromptWrites { get; set; } = true;
    public int WriteCount { get; private set; }
    public bool IsDirty => dirty;

    /// <summary>Writes that failed since start (the run report counts them).</summary>
    public int FailureCount { get; private set; }
    /// <summary>Why the last write failed ("disk full"), or null once a write has succeeded again.</summary>
    public string? LastFailure { get; private set; }
    /// <summary>Raised on the game thread with the reason each time a write fails.</summary>
    public event Action<string>? WriteFailed;
    /// <summary>Keys of the file that were dropped on load because their values did not read.</summary>
    public IReadOnlyList<string> DroppedKeys => dropped;
    readonly List<string> dropped = new();
    /// <summary>Where the values came from: the file, a backup's path, or null (fresh start).</summary>
    public string? LoadedFrom { get; private set; }
    /// <summary>
    /// Asked before every write and every <see cref="GuardSeconds"/> of the frames' time; a reason from it fails the
    /// write (another game took the profile), the first one at once, so the player is told even with nothing to save.
    /// </summary>
    public IWriteGuard? Guard { get; set; }
    public const double GuardSeconds = 0.5;
    double sinceGuard;
    bool guardRefused;
    /// <summary>
    /// For the player, when the save could not be used as it was ("The save was damaged: its backup was loaded"),
    /// else null. The log has the details.
    /// </summary>
    public string? Notice { get; private set; }
    public const string BackupNotice = "The save was damaged: its backup was loaded", MissingNotice = "The save was missing: its backup was loaded",
        AfreshNotice = "The save was damaged and no backup could be read: starting afresh (the damaged file is kept)";
    /// <summary>Backups made since the store was opened (at its opening and at checkpoints).</summary>
    public int BackupsMade { get; private set; }

    /// <summary><see cref="Notice"/> once: the first screen that shows it takes it.</summary>
    public string? TakeNotice()
    {
        if (noticeTaken || Notice == null) return null;
        noticeTaken = true;
        return Notice;
    }

    #region Access
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool TryGetInt(string key, out int value) => ints.TryGetValue(key, out value);

    public void SetInt(string key, int value)
    {
        Check(key);
        floats.Remove(key); strings.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        Changed();
    }

    public void SetFloat(string key, float value)
    {
        Check(key);
        if (!float.IsFinite(value)) value = 0f; // JSON has no NaN; keep the file loadable
        ints.Remove(key); strings.Remove(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        Check(key);
        value ??= "";
        ints.Remove(key); floats.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        Changed();
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count == 0) return;
        ints.Clear(); floats.Clear(); strings.Clear();
        Changed();
    }

    public int Count => ints.Count + floats.Count + strings.Count;

    void Changed()
    {
        dirty = true;
        waitForChange = false; // a failed write is retried at the next change
    }

    static void Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
    }
    #endregion

    #region Persistence
    /// <summary>Asks for the changes to be written soon (the game calls this after every change it wants kept).</summary>
    public void Save()
    {
        if (!dirty && FilePath != null && !Files.Exists(FilePath)) Changed();
    }

    /// <summary>Asks for the changes to be written at the end of this frame (gold and levels just changed).</summary>
    public void SaveSoon()
    {
        Save();
        if (dirty && PromptWrites) soon = true;
    }

    /// <summary>Writes now if anything changed; false when the write failed (the changes stay in memory).</summary>
    public bool Flush()
    {
        if (!dirty || FilePath == null) return true;
        soon = false;
        sinceWrite = 0;
        try
        {
            if (Guard?.WhyNot() is { } refused) throw new IOException(refused);
            WriteAtomically(FilePath, Serialize());
        }
        catch (Exception e)
        {
            // Keep the changes in memory and try again at the next change; the old file is never lost.
            Failed(e is IOException or UnauthorizedAccessException or NotSupportedException ? AtomicFile.Reason(e) : e.Message, e.Message);
            return false;
        }
        dirty = false;
        fileIsGood = true;
        WriteCount++;
        if (LastFailure != null) Log.Info($"progress saved again to {FilePath}");
        LastFailure = null;
        return true;
    }

    /// <summary>
    /// The start of a session and every scene change: writes what changed, then, when the save on disk differs from
    /// the newest backup, it becomes backup <c>.1</c> (the older ones move down). So <c>.1</c> is the save as it was
    /// when this scene (a level, the menu) or this session began.
    /// </summary>
    public bool Checkpoint()
    {
        bool ok = Flush();
        if (ok && FilePath != null && fileIsGood) RotateIfChanged(null);
        return ok;
    }

    /// <summary>
    /// Puts the newest backup that reads and differs from the save in place of what is in memory and writes it as
    /// the save at once; the save it replaces becomes backup <c>.1</c>, so a restore can itself be undone. False
    /// when no such backup reads. Callers reload what they read from the store (<c>StaticData.Load</c>).
    /// </summary>
    public bool RestoreBackup()
    {
        if (FilePath == null) return false;
        // A backup made as this scene began may equal the save: restoring it would change nothing.
        Flush();
        var current = AtomicFile.Read(FilePath, AtomicFile.MaxReadBytes, Files);
        var keep = (new Dictionary<string, int>(ints), new Dictionary<string, float>(floats), new Dictionary<string, string>(strings));
        for (int n = 1; n <= BackupCount; n++)
        {
            var backup = Backup(n);
            if (!backup.Ok || current.Ok && backup.Bytes.AsSpan().SequenceEqual(current.Bytes)) continue;
            Clear();
            if (Parse(backup.Bytes) != null) continue;
            Log.Info($"progress restored from the backup {BackupPath(n)}");
            if (fileIsGood) RotateIfChanged(null);
            Changed();
            Flush();
            return true;
        }
        Clear();
        foreach (var (k, v) in keep.Item1) ints[k] = v;
        foreach (var (k, v) in keep.Item2) floats[k] = v;
        foreach (var (k, v) in keep.Item3) strings[k] = v;
        return false;
    }

    /// <summary>
    /// The game found none of its progress in a file that read (every key it knows missing): the file is set aside
    /// and the newest good backup loaded, as for a damaged file. False when the values did not come from the file
    /// itself (a fresh start, a backup, a store in memory).
    /// </summary>
    public bool Reject(string why)
    {
        if (FilePath == null || LoadedFrom != FilePath) return false;
        fileIsGood = false;
        // The session's checkpoint may have copied the file into .1 already: that copy is no backup.
        var rejected = AtomicFile.Read(FilePath, AtomicFile.MaxReadBytes, Files);
        LoadBackupInstead(FilePath, why, Files.Kind(FilePath), rejected.Ok ? rejected.Bytes : null);
        return true;
    }

    void Failed(string reason, string detail)
    {
        FailureCount++;
        waitForChange = true;
        if (LastFailure != reason) Log.Warn($"progress could not be written to {FilePath}: {reason} ({detail})");
        LastFailure = reason;
        try { WriteFailed?.Invoke(reason); }
        catch (Exception ex) { Log.Exception(ex, "while telling of a failed save"); }
    }

    void IRuntimeSystem.EndFrame(float realDt)
    {
        sinceWrite += realDt;
        sinceGuard += realDt;
        // The guard is asked now and then too, not only at a write: the player hears at once that saving stopped.
        if (Guard != null && !guardRefused && sinceGuard >= GuardSeconds)
        {
            sinceGuard = 0;
            if (Guard.WhyNot() is { } why)
            {
                guardRefused = true;
                Failed(why, "no more writes");
            }
        }
        if (dirty && !waitForChange && (soon || sinceWrite >= CoalesceSeconds)) Flush();
    }

    // Exit only writes: the backup of this session was made when it began.
    void IRuntimeSystem.Shutdown() => Flush();

    string BackupPath(int n) => FilePath + "." + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes the save on disk (<paramref name="current"/> when already read) backup <c>.1</c> unless it is that already.</summary>
    void RotateIfChanged(byte[]? current)
    {
        try
        {
            if (current == null)
            {
                var read = AtomicFile.Read(FilePath!, AtomicFile.MaxReadBytes, Files);
                if (!read.Ok) return;
                current = read.Bytes;
            }
            if (newestBackup != null && current.AsSpan().SequenceEqual(newestBackup)) return;
            for (int n = BackupCount - 1; n >= 1; n--)
                if (Files.Exists(BackupPath(n))) Files.Replace(BackupPath(n), BackupPath(n + 1));
            AtomicFile.Write(BackupPath(1), current, Files);
            newestBackup = current;
            BackupsMade++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"progress backup could not be made: {AtomicFile.Reason(e)}");
        }
    }

    // Reused by every write: progress is saved every few seconds in play, and each save making a fresh writer,
    // buffer and sorted copies would be garbage in steady play.
    readonly System.Buffers.ArrayBufferWriter<byte> buffer = new(1024);
    Utf8JsonWriter? writer;
    readonly List<string> sortedKeys = new();

    ReadOnlySpan<byte> Serialize()
    {
        buffer.ResetWrittenCount();
        var w = writer;
        if (w == null) writer = w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else w.Reset(buffer);
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("ints");
        foreach (var k in Sorted(ints.Keys)) w.WriteNumber(k, ints[k]);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var k in Sorted(floats.Keys)) w.WriteNumber(k, floats[k]);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var k in Sorted(strings.Keys)) w.WriteString(k, strings[k]);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return buffer.WrittenSpan;
    }

    List<string> Sorted<T>(Dictionary<string, T>.KeyCollection keys)
    {
        sortedKeys.Clear();
        foreach (var k in keys) sortedKeys.Add(k);
        sortedKeys.Sort(StringComparer.Ordinal);
        return sortedKeys;
    }

    void WriteAtomically(string path, ReadOnlySpan<byte> bytes) => AtomicFile.Write(path, bytes, Files);

    void Load()
    {
        var path = FilePath!;
        // Every name of ours in the folder is a file or nothing: a leftover temporary goes, anything else is set aside.
        try
        {
            AtomicFile.ClearTemp(path + AtomicFile.TempSuffix, Files);
            for (int n = 1; n <= BackupCount; n++)
            {
                AtomicFile.ClearTemp(BackupPath(n) + AtomicFile.TempSuffix, Files);
                if (Files.Kind(BackupPath(n)) is not (FileKind.Missing or FileKind.Regular) and var kind) AtomicFile.SetAside(BackupPath(n), kind, Files);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"progress: the profile folder could not be tidied: {AtomicFile.Reason(e)}");
        }

        var read = AtomicFile.Read(path, AtomicFile.MaxReadBytes, Files);
        if (read.Status == FileReadStatus.Missing && !Files.Exists(path))
        {
            // Only a profile without any save, backups included, is a first run.
            if (Enumerable.Range(1, BackupCount).Any(n => Files.Exists(BackupPath(n)))) LoadBackupInstead(path, "it is missing", FileKind.Missing);
            return;
        }
        string? why = read.Ok ? Parse(read.Bytes) : read.Problem;
        if (why == null)
        {
            fileIsGood = true;
            LoadedFrom = path;
            newestBackup = Backup(1) is { Ok: true } b ? b.Bytes : null;
            return;
        }
        LoadBackupInstead(path, why, read.Ok ? FileKind.Regular : Files.Kind(path));
    }

    /// <summary>Sets the save aside (unless it is missing) and loads the newest backup that reads, telling the player.</summary>
    void LoadBackupInstead(string path, string why, FileKind found, byte[]? notThis = null)
    {
        string aside = found == FileKind.Missing ? "" : SetAsideDamaged(path, found, why);
        for (int n = 1; n <= BackupCount; n++)
        {
            var backup = Backup(n);
            if (!backup.Ok || notThis != null && backup.Bytes.AsSpan().SequenceEqual(notThis)) continue;
            Clear();
            if (Parse(backup.Bytes) != null) continue;
            Log.Warn($"progress file {path} could not be read ({why}){aside}; loaded the backup {BackupPath(n)}");
            LoadedFrom = BackupPath(n);
            newestBackup = n == 1 ? backup.Bytes : null;
            Notice = found == FileKind.Missing ? MissingNotice : BackupNotice;
            Changed(); // write the backup's values back as the save
            return;
        }
        Clear();
        LoadedFrom = null;
        Log.Warn($"progress file {path} could not be read ({why}){aside}; no good backup, starting fresh");
        Notice = AfreshNotice;
    }

    FileRead Backup(int n) => AtomicFile.Read(BackupPath(n), AtomicFile.MaxReadBytes, Files);

    void Clear()
    {
        ints.Clear(); floats.Clear(); strings.Clear(); dropped.Clear();
    }

    readonly HashSet<string> seenKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads a file's keys one by one; returns why the file as a whole cannot be read, or null. A bad value costs its
    /// key; what the game never writes (an unknown section, a key twice, no section, not one key readable) means the
    /// file is damaged: a flipped bit in "ints" must not pass for a first run.
    /// </summary>
    string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (Exception e) when (e is JsonException or ArgumentException) { return e.Message; }
        try
        {
            using (doc) return ParseRoot(doc.RootElement);
        }
        finally
        {
            if (keyLines > MaxKeyLines) Log.Warn($"progress: {keyLines - MaxKeyLines} more keys dropped");
            keyLines = 0;
            seenKeys.Clear();
        }
    }

    string? ParseRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return "not a progress file of this game";
        if (root.TryGetProperty("version", out var ver) && !(WholeNumber(ver, out int v) && v <= FormatVersion))
            return $"version {Raw(ver)} is not one this game reads";
        int sections = 0, keys = 0;
        bool hadInts = false, hadFloats = false, hadStrings = false;
        foreach (var section in root.EnumerateObject())
        {
            if (section.NameEquals("version")) continue;
            // Compared as bytes: a section name that is not valid text is one we do not know, not a crash.
            bool isInts = section.NameEquals("ints"), isFloats = section.NameEquals("floats"), isStrings = section.NameEquals("strings");
            if (!(isInts || isFloats || isStrings)) return $"an unknown section {Raw(section)}";
            if (isInts && hadInts || isFloats && hadFloats || isStrings && hadStrings) return $"the section {Raw(section)} twice";
            (hadInts, hadFloats, hadStrings) = (hadInts | isInts, hadFloats | isFloats, hadStrings | isStrings);
            if (section.Value.ValueKind != JsonValueKind.Object) return $"the section {Raw(section)} is not a table of keys";
            sections++;
            foreach (var p in section.Value.EnumerateObject())
            {
                keys++;
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException) { Drop(p, "readable text"); continue; }
                if (!seenKeys.Add(name)) return $"the key '{Shorten(name)}' twice";
                // A text the JSON reader accepts but .NET cannot hold (a lone surrogate) drops that key only.
                try
                {
                    if (isInts) { if (WholeNumber(p.Value, out int i)) ints[name] = i; else Drop(p, "a whole number"); }
                    else if (isFloats) { if (ReadFloat(p.Value, out float f)) floats[name] = f; else Drop(p, "a finite number"); }
                    else if (p.Value.ValueKind == JsonValueKind.String) strings[name] = p.Value.GetString()!;
                    else Drop(p, "a text");
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException) { Drop(p, "readable text"); }
            }
        }
        if (sections == 0) return "no section of keys in it";
        if (keys > 0 && Count == 0) return "not one of its keys could be read";
        return null;
    }

    static string Raw(JsonProperty p)
    {
        try { return "'" + Shorten(p.Name) + "'"; }
        catch (InvalidOperationException) { return "(a name that is not valid text)"; }
    }

    static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;

    // JsonElement's TryGet... throw, rather than answer false, on an element that is not a number at all.
    static bool WholeNumber(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    static bool ReadFloat(JsonElement e, out float f)
    {
        f = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
        f = (float)d;
        return true;
    }

    void Drop(JsonProperty p, string expected)
    {
        string name;
        try { name = p.Name; } catch (InvalidOperationException) { name = "(unreadable name)"; }
        dropped.Add(name);
        KeyLine($"progress: key '{name}' dropped: {Raw(p.Value)} is not {expected}; it takes its default");
    }

    static string Raw(JsonElement e)
    {
        string raw;
        try { raw = e.GetRawText(); }
        catch (InvalidOperationException) { return "(not valid text)"; }
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    void KeyLine(string line)
    {
        if (++keyLines <= MaxKeyLines) Log.Warn(line);
    }

    /// <summary>Sets a damaged save aside (the newest few copies are kept); returns words for the log line.</summary>
    string SetAsideDamaged(string path, FileKind found, string why)
    {
        string? aside = AtomicFile.SetAside(path, found, Files, $"could not be used ({why})");
        if (aside == null) return "; it could not be set aside";
        // Only the newest few damaged copies are kept; the stamps sort by time. A folder is never deleted.
        var copies = Files.List(Path.GetDirectoryName(path)!, Path.GetFileName(path) + AtomicFile.DamagedInfix).Order(StringComparer.Ordinal).ToList();
        for (int i = 0; i < copies.Count - DamagedCopiesKept; i++)
        {
            try
            {
                var kind = Files.Kind(copies[i]);
                if (kind == FileKind.Folder)
                {
                    Log.Warn($"{copies[i]} is a folder, not a file; left it as it is");
                    continue;
                }
                Files.Delete(copies[i]);
                if (kind != FileKind.Regular) Log.Warn($"{copies[i]} was {kind.Describe()}, not a file; removed it (what it led to is untouched)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return $"; kept it as {aside}";
    }
    #endregion
}

/// <summary>Asked before a write of progress: null lets it happen, a reason refuses it.</summary>
public interface IWriteGuard
{
    string? WhyNot();
}

/// <summary>The game's preference store, reached from anywhere.</summary>
public static class Prefs
{
    // Each runtime has its own store (the boot hands it over).
    static readonly RunLocal<PreferenceStore> perRun = new(() => new PreferenceStore());
    static PreferenceStore Shared => perRun.Value;

    public static PreferenceStore Store
    {
        get => Shared;
        set => perRun.Value = value ?? new PreferenceStore();
    }

    public static int GetInt(string key, int defaultValue = 0) => Shared.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Shared.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Shared.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Shared.SetInt(key, value);
    public static void SetFloat(string key, float value) => Shared.SetFloat(key, value);
    public static void SetString(string key, string value) => Shared.SetString(key, value);
    public static bool HasKey(string key) => Shared.HasKey(key);
    public static void DeleteKey(string key) => Shared.DeleteKey(key);
    public static void DeleteAll() => Shared.DeleteAll();
    public static void Save() => Shared.Save();
    public static void SaveSoon() => Shared.SaveSoon();
}
