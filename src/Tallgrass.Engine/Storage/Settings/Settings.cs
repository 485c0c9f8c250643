using System.Text.Json;

namespace Tallgrass.Engine;

/// <summary>
/// One set of values for the rows of a <see cref="SettingsTable"/> (the settings in force, or one read from a
/// file). Every value is held in its row's range as it is set.
/// </summary>
public sealed class Settings
{
    readonly object[] values;

    internal Settings(SettingsTable table)
    {
        Table = table;
        values = new object[table.Rows.Count];
        for (int i = 0; i < values.Length; i++) values[i] = table.Rows[i].FreshDefault();
    }

    public SettingsTable Table { get; }

    /// <summary>The version of a newer file these were read from (it is written back as such); 0 for our own.</summary>
    internal int FileVersion { get; set; }
    /// <summary>What a newer file held beyond our rows, as it was: written back, so going back to the newer game loses nothing.</summary>
    internal List<KeyValuePair<string, string>> Kept { get; } = new();
    /// <summary>A newer file's values that our rows could not read (a format they do not know yet), by row: written back while the row is at its default.</summary>
    internal Dictionary<int, string> Unread { get; } = new();

    public T Get<T>(Setting<T> row) where T : notnull => (T)values[IndexOf(row)];

    public void Set<T>(Setting<T> row, T value) where T : notnull => values[IndexOf(row)] = row.Hold(value);

    internal void Put(Setting row, object value) => values[IndexOf(row)] = value;

    /// <summary>Moves a row one step (the settings screen's arrows; −1 or +1).</summary>
    public void Step(Setting row, int dir)
    {
        int i = IndexOf(row);
        values[i] = row.Step(values[i], dir);
    }

    /// <summary>The value as the settings screen shows it.</summary>
    public string Show(Setting row) => row.Show(values[IndexOf(row)]);

    /// <summary>True when this and <paramref name="other"/> hold the same value for <paramref name="row"/>.</summary>
    public bool Same(Setting row, Settings other) => row.Same(values[IndexOf(row)], other.values[other.IndexOf(row)]);

    int IndexOf(Setting row)
    {
        if (row.Table != Table) throw new ArgumentException($"the setting '{row.Key}' is not of this table");
        return row.Index;
    }

    public Settings Clone()
    {
        var c = new Settings(Table) { FileVersion = FileVersion };
        for (int i = 0; i < values.Length; i++) c.values[i] = Table.Rows[i].Copy(values[i]);
        c.Kept.AddRange(Kept);
        foreach (var (i, raw) in Unread) c.Unread[i] = raw;
        return c;
    }

    #region File
    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber(SettingsTable.VersionKey, Math.Max(Table.Version, FileVersion));
            for (int i = 0; i < values.Length; i++)
            {
                var row = Table.Rows[i];
                if (Unread.TryGetValue(i, out var raw) && row.Same(values[i], row.FreshDefault()))
                {
                    w.WritePropertyName(row.Key);
                    w.WriteRawValue(raw);
                }
                else row.Write(w, values[i]);
            }
            foreach (var (key, raw) in Kept)
            {
                w.WritePropertyName(key);
                w.WriteRawValue(raw);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Writes the settings atomically; false (with a log line) when the disk refuses, the old file kept.</summary>
    public bool Save(string path, IFileSystem? fs = null)
    {
        try
        {
            AtomicFile.Write(path, ToJson(), fs);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"settings could not be written to {path}: {AtomicFile.Reason(e)}");
            return false;
        }
    }
    #endregion

    /// <summary>The rows the settings screen shows, as it shows them (for the log).</summary>
    public override string ToString() =>
        string.Join(", ", Table.Rows.Where(r => r.Label != null).Select(r => $"{r.Key} {Show(r)}"));
}
