using System.Text.Json;

namespace Tallgrass.Engine;

/// <summary>
/// One row of a settings file: its key, its default, what it accepts, how it is read and written and how the
/// settings screen shows and steps it. A game declares its rows once, in a <see cref="SettingsTable"/>.
/// </summary>
public abstract class Setting
{
    private protected Setting(string key, string? label)
    {
        if (string.IsNullOrEmpty(key) || key == SettingsTable.VersionKey) throw new ArgumentException($"'{key}' cannot be a setting's key", nameof(key));
        Key = key;
        Label = label;
    }

    /// <summary>The key in the file.</summary>
    public string Key { get; }

    /// <summary>What the settings screen calls it; null keeps it off the screen's list of options.</summary>
    public string? Label { get; }

    internal SettingsTable? Table { get; set; }
    internal int Index { get; set; } = -1;

    internal abstract object FreshDefault();
    internal abstract object Copy(object value);

    /// <summary>The file's value, held in range; null when it cannot be taken. <paramref name="note"/> says why, or what was held.</summary>
    internal abstract object? Read(JsonElement e, out string? note);

    internal abstract void Write(Utf8JsonWriter w, object value);
    internal abstract string Show(object value);
    internal abstract object Step(object value, int dir);
    internal abstract bool Same(object a, object b);

    public override string ToString() => Key;
}

/// <summary>A row holding a value of <typeparamref name="T"/>; <see cref="Value"/> is the value in force.</summary>
public abstract class Setting<T> : Setting where T : notnull
{
    private protected Setting(string key, string? label, T @default) : base(key, label) => Default = @default;

    public T Default { get; }

    /// <summary>How the settings screen shows a value; null: the kind's own way.</summary>
    public Func<T, string>? Format { get; init; }

    /// <summary>The value in the settings in force (its table's <see cref="SettingsTable.Current"/>).</summary>
    public T Value
    {
        get => TableOrThrow.Current.Get(this);
        set => TableOrThrow.Current.Set(this, value);
    }

    SettingsTable TableOrThrow => Table ?? throw new InvalidOperationException($"the setting '{Key}' is in no table");

    /// <summary>Brings a value into what the row accepts (a range, a list of choices).</summary>
    public virtual T Hold(T value) => value;

    /// <summary>Reads a value; false (with the reason in <paramref name="note"/>) when it cannot be taken.</summary>
    protected abstract bool TryRead(JsonElement e, out T value, out string? note);
    protected abstract void WriteValue(Utf8JsonWriter w, T value);
    protected virtual string Text(T value) => value.ToString() ?? "";
    protected virtual T Stepped(T value, int dir) => value;
    protected virtual T CopyOf(T value) => value;
    protected virtual bool Equal(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    internal override object FreshDefault() => CopyOf(Default);
    internal override object Copy(object value) => CopyOf((T)value);

    internal override object? Read(JsonElement e, out string? note) => TryRead(e, out var v, out note) ? v : null;

    internal override void Write(Utf8JsonWriter w, object value)
    {
        w.WritePropertyName(Key);
        WriteValue(w, (T)value);
    }

    internal override string Show(object value) => Format?.Invoke((T)value) ?? Text((T)value);
    internal override object Step(object value, int dir) => Hold(Stepped((T)value, dir));
    internal override bool Same(object a, object b) => Equal((T)a, (T)b);
}
