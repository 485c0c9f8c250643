using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tallgrass.Engine;

/// <summary>
/// Ints, floats and strings by key, kept in one JSON file in the profile folder.
/// Changes are written soon after they happen (coalesced to at most one write per <see cref="CoalesceSeconds"/>),
/// on scene change and on exit. Every write goes to a temporary file that is flushed to disk and then renamed
/// over the old one, so a crash at any moment leaves either the previous or the new save, never a torn one.
/// </summary>
public sealed class PreferenceStore : IRuntimeSystem
{
    public const string FileName = "progress.json";
    const int FormatVersion = 1;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Stopwatch sinceWrite = Stopwatch.StartNew();
    bool dirty;

    /// <summary>A store kept only in memory (tests, or when no profile folder can be written).</summary>
    public PreferenceStore() { }

    /// <summary>A store backed by <paramref name="path"/>; a damaged file is set aside and the store starts empty.</summary>
    public PreferenceStore(string path, IFileSystem? files = null)
    {
        FilePath = path;
        Files = files ?? DiskFileSystem.Instance;
        Load();
    }

    public IFileSystem Files { get; } = DiskFileSystem.Instance;

    public string? FilePath { get; }
    public double CoalesceSeconds { get; set; } = 0.5;
    public int WriteCount { get; private set; }
    public bool IsDirty => dirty;

    #region Access
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Check(key);
        floats.Remove(key); strings.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Check(key);
        if (!float.IsFinite(value)) value = 0f; // JSON has no NaN; keep the file loadable
        ints.Remove(key); strings.Remove(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        Check(key);
        value ??= "";
        ints.Remove(key); floats.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        dirty = true;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count == 0) return;
        ints.Clear(); floats.Clear(); strings.Clear();
        dirty = true;
    }

    public int Count => ints.Count + floats.Count + strings.Count;

    static void Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
    }
    #endregion

    #region Persistence
    /// <summary>Asks for the changes to be written soon (the game calls this after every change it wants kept).</summary>
    public void Save() => dirty = dirty || FilePath != null && !File.Exists(FilePath);

    /// <summary>Writes now if anything changed.</summary>
    public void Flush()
    {
        if (!dirty || FilePath == null) return;
        try
        {
            WriteAtomically(FilePath, Serialize());
            dirty = false;
            WriteCount++;
            sinceWrite.Restart();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Keep the changes in memory and try again later; never lose the old file.
            Log.Warn($"progress could not be written to {FilePath}: {e.Message}");
            sinceWrite.Restart();
        }
    }

    void IRuntimeSystem.EndFrame(float realDt)
    {
        if (dirty && sinceWrite.Elapsed.TotalSeconds >= CoalesceSeconds) Flush();
    }

    void IRuntimeSystem.Shutdown() => Flush();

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
        try { Files.Delete(path + ".tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            var read = AtomicFile.Read(path, AtomicFile.MaxReadBytes, Files);
            if (read.Status == FileReadStatus.Missing) return;
            if (!read.Ok) throw new FormatException(read.Problem);
            using var doc = JsonDocument.Parse(read.Bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var ver) || ver.GetInt32() > FormatVersion)
                throw new FormatException("not a progress file of this game");
            if (root.TryGetProperty("ints", out var i))
                foreach (var p in i.EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("floats", out var f))
                foreach (var p in f.EnumerateObject()) floats[p.Name] = p.Value.GetSingle();
            if (root.TryGetProperty("strings", out var s))
                foreach (var p in s.EnumerateObject()) strings[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            SetAside(path, e);
        }
    }

    static void SetAside(string path, Exception why)
    {
        string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warn($"progress file {path} could not be read ({why.Message}); kept it as {aside} and started fresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"progress file {path} could not be read ({why.Message}) nor set aside ({e.Message}); starting fresh");
        }
    }
    #endregion
}

/// <summary>The game's preference store, reached from anywhere.</summary>
public static class Prefs
{
    static PreferenceStore store = new();

    public static PreferenceStore Store
    {
        get => store;
        set => store = value ?? new PreferenceStore();
    }

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static void Save() => store.Save();
}
