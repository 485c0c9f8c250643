using System.Text.Json;

namespace Tallgrass.Engine;

/// <summary>
/// A game's settings, declared once as rows (<see cref="Add{T}"/>): the table gives the defaults, reads and writes
/// the file (a JSON object, one key per row, and a version) and lists the rows a settings screen shows. It also
/// holds the settings in force (<see cref="Current"/>) and tells the parts that apply them when they change.
/// </summary>
public sealed class SettingsTable(int version)
{
    public const string VersionKey = "version";

    readonly List<Setting> rows = new();
    readonly Dictionary<string, Setting> byKey = new(StringComparer.Ordinal);
    // The rows are the process's; what is in force is each run's (runs side by side in tests never share it).
    sealed class InForce { public Settings? Current; public Action<Settings>? Changed; public string? FilePath; }
    readonly RunLocal<InForce> inForce = new(() => new InForce());
    bool inUse;

    /// <summary>The version this game writes; a file of a newer one is read as far as the rows go, and what it holds beyond them is kept.</summary>
    public int Version { get; } = version >= 1 ? version : throw new ArgumentOutOfRangeException(nameof(version));

    public IReadOnlyList<Setting> Rows => rows;

    /// <summary>Adds a row (before any settings are made from the table).</summary>
    public T Add<T>(T row) where T : Setting
    {
        if (inUse) throw new InvalidOperationException($"'{row.Key}' was added after settings were made from the table");
        if (row.Table != null || !byKey.TryAdd(row.Key, row)) throw new ArgumentException($"the key '{row.Key}' is in the table already");
        row.Table = this;
        row.Index = rows.Count;
        rows.Add(row);
        return row;
    }

    public Setting? Find(string key) => byKey.GetValueOrDefault(key);

    /// <summary>Every row at its default.</summary>
    public Settings Defaults() => new(this);

    #region In force
    /// <summary>The settings in force; setting them raises <see cref="Changed"/>.</summary>
    public Settings Current
    {
        get
        {
            inUse = true;
            var f = inForce.Value;
            return f.Current ??= Defaults();
        }
        set
        {
            if (value != null && value.Table != this) throw new ArgumentException("settings of another table");
            inUse = true;
            inForce.Value.Current = value ?? Defaults();
            NotifyChanged();
        }
    }

    /// <summary>Raised when the settings in force change (the window, the sound, the cameras apply them).</summary>
    public event Action<Settings>? Changed
    {
        add => inForce.Value.Changed += value;
        remove => inForce.Value.Changed -= value;
    }

    public void NotifyChanged() => inForce.Value.Changed?.Invoke(Current);

    /// <summary>Where <see cref="SaveCurrent"/> writes; null keeps the settings in memory.</summary>
    public string? FilePath { get => inForce.Value.FilePath; set => inForce.Value.FilePath = value; }

    public bool SaveCurrent() => FilePath == null || Current.Save(FilePath);
    #endregion

    #region Reading
    /// <summary>
    /// Reads a settings file key by key. A missing file gives the defaults silently; one that cannot be read as a
    /// whole gives them with one log line; otherwise every row whose value reads is taken (held in range), and
    /// whatever was refused, held, repeated or unknown is named in one log line. Never throws.
    /// </summary>
    public Settings Load(string path, IFileSystem? fs = null)
    {
        var read = AtomicFile.Read(path, fs: fs);
        if (read.Status == FileReadStatus.Missing) return Defaults();
        if (!read.Ok)
        {
            Log.Warn($"settings file {path} could not be read ({read.Problem}); using the defaults");
            return Defaults();
        }
        return Read(read.Bytes, $"settings file {path}");
    }

    /// <summary>Reads the bytes of a settings file (see <see cref="Load"/>); <paramref name="what"/> opens the log line.</summary>
    public Settings Read(ReadOnlyMemory<byte> bytes, string what)
    {
        var problems = new List<string>();
        Settings s;
        try
        {
            s = Parse(bytes, problems);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Warn($"{what} is damaged ({e.Message}); using the defaults");
            return Defaults();
        }
        catch (Exception e)
        {
            // A fault of the reader itself: the game still starts, on the defaults.
            Log.Error($"{what}: the settings reader failed ({e.GetType().Name}: {e.Message}); using the defaults");
            return Defaults();
        }
        if (problems.Count > 0) Log.Warn($"{what}: {string.Join("; ", problems)}");
        return s;
    }

    Settings Parse(ReadOnlyMemory<byte> bytes, List<string> problems)
    {
        // Editors like to put a byte-order mark in front of a hand-edited file.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a settings file");
        var s = Defaults();
        var props = SettingsJson.Properties(root, "", problems);

        int version = Version;
        foreach (var (key, value) in props)
        {
            if (key != VersionKey) continue;
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int v) && v >= 1) version = v;
            else problems.Add($"version ({SettingsJson.Short(value)} is not a version): read as version {Version}");
        }
        bool newer = version > Version;
        if (newer)
        {
            s.FileVersion = version;
            problems.Add($"written by a newer game (version {version}): read as far as this one knows, the rest kept");
        }

        var unknown = new List<string>();
        foreach (var (key, value) in props)
        {
            if (key == VersionKey) continue;
            var row = Find(key);
            if (row == null)
            {
                if (newer && SettingsJson.Raw(value) is { } raw) s.Kept.Add(new(key, raw));
                else unknown.Add(key.Length <= 40 ? key : key[..37] + "...");
                continue;
            }
            var got = row.Read(value, out string? note);
            if (got == null)
            {
                problems.Add($"{key}: {note}, the default kept");
                if (newer && SettingsJson.Raw(value) is { } raw) s.Unread[row.Index] = raw;
            }
            else
            {
                s.Put(row, got);
                if (note != null) problems.Add($"{key}: {note}");
            }
        }
        if (unknown.Count > 0) problems.Add("not settings, ignored: " + string.Join(", ", unknown));
        return s;
    }
    #endregion
}
