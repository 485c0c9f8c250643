using System.Globalization;
using System.Text.Json;

namespace Tallgrass.Engine;

/// <summary>On or off: <c>true</c> or <c>false</c> in the file, nothing else.</summary>
public sealed class BoolSetting(string key, string? label, bool @default) : Setting<bool>(key, label, @default)
{
    protected override bool TryRead(JsonElement e, out bool value, out string? note)
    {
        value = e.ValueKind == JsonValueKind.True;
        note = e.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "not true or false";
        return note == null;
    }

    protected override void WriteValue(Utf8JsonWriter w, bool value) => w.WriteBooleanValue(value);
    protected override string Text(bool value) => value ? "On" : "Off";
    protected override bool Stepped(bool value, int dir) => !value;
}

/// <summary>
/// A whole number from <see cref="Min"/> to <see cref="Max"/>, or one of a list of <see cref="Choices"/>. A number
/// outside is held to the nearest allowed one (worked out in doubles, so no value can overflow on the way).
/// </summary>
public sealed class IntSetting : Setting<int>
{
    public IntSetting(string key, string? label, int @default, int min, int max) : base(key, label, @default)
    {
        if (min > max || @default < min || @default > max) throw new ArgumentException($"'{key}': the default is outside {min}..{max}");
        Min = min;
        Max = max;
    }

    public IntSetting(string key, string? label, int @default, int[] choices) : base(key, label, @default)
    {
        if (choices.Length == 0 || Array.IndexOf(choices, @default) < 0) throw new ArgumentException($"'{key}': the default is not one of the choices");
        Choices = [.. choices.Order()];
        Min = Choices[0];
        Max = Choices[^1];
    }

    public int Min { get; }
    public int Max { get; }
    /// <summary>The values allowed, smallest first; null: every whole number in range.</summary>
    public int[]? Choices { get; }

    public override int Hold(int value) => Nearest(value);

    int Nearest(double v)
    {
        // Beyond the ends first: far out, a double cannot tell the distances to two choices apart.
        if (v <= Min) return Min;
        if (v >= Max) return Max;
        if (Choices == null) return (int)Math.Round(v);
        int best = Choices[0];
        foreach (int c in Choices) if (Math.Abs(c - v) < Math.Abs(best - v)) best = c;
        return best;
    }

    protected override bool TryRead(JsonElement e, out int value, out string? note)
    {
        value = Default;
        if (SettingsJson.Number(e) is not { } d) { note = $"{SettingsJson.Short(e)} is not a number"; return false; }
        value = Nearest(d);
        note = value == d ? null : $"{SettingsJson.Show(d)} held to {value.ToString(CultureInfo.InvariantCulture)}";
        return true;
    }

    protected override void WriteValue(Utf8JsonWriter w, int value) => w.WriteNumberValue(value);
    protected override string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override int Stepped(int value, int dir)
    {
        if (Choices == null) return (int)Math.Clamp((long)value + dir, Min, Max);
        int i = Array.IndexOf(Choices, Nearest(value));
        return Choices[Math.Clamp(i + dir, 0, Choices.Length - 1)];
    }
}

/// <summary>
/// A number from <see cref="Min"/> to <see cref="Max"/>; one outside is held to the nearer end, one that is not
/// finite is refused. A step moves by <see cref="StepSize"/>, onto its grid when <see cref="Snap"/>.
/// </summary>
public sealed class FloatSetting : Setting<float>
{
    public FloatSetting(string key, string? label, float @default, float min, float max) : base(key, label, @default)
    {
        if (!(min <= max) || !(@default >= min && @default <= max)) throw new ArgumentException($"'{key}': the default is outside {min}..{max}");
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }
    public float StepSize { get; init; } = 0.1f;
    /// <summary>A step lands on a multiple of <see cref="StepSize"/> (a hand-edited 0.43 steps to 0.5, not 0.53).</summary>
    public bool Snap { get; init; }

    public override float Hold(float value) => float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default;

    protected override bool TryRead(JsonElement e, out float value, out string? note)
    {
        value = Default;
        if (SettingsJson.Number(e) is not { } d) { note = $"{SettingsJson.Short(e)} is not a finite number"; return false; }
        value = (float)Math.Clamp(d, Min, Max);
        // Compared as written: 0.8 is the 0.8f it was written from, though a double's 0.8 is a shade below it.
        note = (float)d == value ? null : $"{SettingsJson.Show(d)} held to {SettingsJson.Show(value)}";
        return true;
    }

    protected override void WriteValue(Utf8JsonWriter w, float value) => w.WriteNumberValue(value);
    protected override string Text(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    protected override float Stepped(float value, int dir)
    {
        float next = value + dir * StepSize, perUnit = 1f / StepSize;
        return Snap ? MathF.Round(next * perUnit) / perUnit : next;
    }
}

/// <summary>One of the names of <typeparamref name="T"/>, written and read by name only; a step goes to the next in declared order.</summary>
public sealed class EnumSetting<T>(string key, string? label, T @default) : Setting<T>(key, label, @default) where T : struct, Enum
{
    static readonly T[] values = Enum.GetValues<T>();

    public override T Hold(T value) => Array.IndexOf(values, value) >= 0 ? value : Default;

    protected override bool TryRead(JsonElement e, out T value, out string? note)
    {
        bool ok = SettingsJson.TryName(e, out value);
        note = ok ? null : $"{SettingsJson.Short(e)} is not one of {string.Join(", ", Enum.GetNames<T>())}";
        if (!ok) value = Default;
        return ok;
    }

    protected override void WriteValue(Utf8JsonWriter w, T value) => w.WriteStringValue(value.ToString());
    protected override T Stepped(T value, int dir) => values[Math.Clamp(Array.IndexOf(values, value) + dir, 0, values.Length - 1)];
}

/// <summary>A piece of text of at most <see cref="MaxLength"/> characters, well formed, and accepted by <see cref="Valid"/> when given.</summary>
public sealed class TextSetting(string key, string? label, string @default) : Setting<string>(key, label, @default)
{
    public int MaxLength { get; init; } = 200;
    /// <summary>Which texts the row takes (a language code from a list, say); null: any.</summary>
    public Func<string, bool>? Valid { get; init; }
    /// <summary>The texts the row takes besides its default, in the order its arrows step through them; null: any text.</summary>
    public IReadOnlyList<string>? Choices { get; init; }

    bool Accepts(string s) => s.Length <= MaxLength && SettingsJson.WellFormed(s) && !s.Any(char.IsControl) && (Valid?.Invoke(s) ?? true)
        && (Choices == null || s == Default || Choices.Contains(s));

    protected override string Stepped(string value, int dir)
    {
        if (Choices is not { Count: > 0 } c) return value;
        int i = -1;
        for (int k = 0; k < c.Count; k++) if (c[k] == value) i = k;
        // From the default (outside the list) the first step lands on the first or last choice.
        return i < 0 ? c[dir > 0 ? 0 : c.Count - 1] : c[((i + dir) % c.Count + c.Count) % c.Count];
    }

    public override string Hold(string value) => value != null && Accepts(value) ? value : Default;

    protected override bool TryRead(JsonElement e, out string value, out string? note)
    {
        value = Default;
        string? s = SettingsJson.Text(e);
        if (s == null || !Accepts(s)) { note = $"{SettingsJson.Short(e)} is not an accepted text"; return false; }
        value = s;
        note = null;
        return true;
    }

    protected override void WriteValue(Utf8JsonWriter w, string value) => w.WriteStringValue(value);
}

/// <summary>A list of names of <typeparamref name="T"/> (keys, say), none of <see cref="Refused"/>, repeats dropped.</summary>
public sealed class NameListSetting<T>(string key, string? label, T[] @default) : Setting<T[]>(key, label, @default) where T : struct, Enum
{
    /// <summary>Names the list may not hold (keys that belong to the window, say).</summary>
    public T[] Refused { get; init; } = [];
    public bool AllowEmpty { get; init; }
    public int MaxCount { get; init; } = 16;

    public override T[] Hold(T[] value)
    {
        if (value == null) return CopyOf(Default);
        var kept = value.Where(v => Enum.IsDefined(v) && Array.IndexOf(Refused, v) < 0).Distinct().Take(MaxCount).ToArray();
        return kept.Length == 0 && !AllowEmpty ? CopyOf(Default) : kept;
    }

    protected override bool TryRead(JsonElement e, out T[] value, out string? note)
    {
        value = SettingsJson.Names(e, Refused, AllowEmpty, MaxCount, out note) ?? Default;
        return note == null;
    }

    protected override void WriteValue(Utf8JsonWriter w, T[] value)
    {
        w.WriteStartArray();
        foreach (var v in value) w.WriteStringValue(v.ToString());
        w.WriteEndArray();
    }

    protected override string Text(T[] value) => value.Length == 0 ? "-" : string.Join(", ", value);
    protected override T[] CopyOf(T[] value) => (T[])value.Clone();
    protected override bool Equal(T[] a, T[] b) => a.SequenceEqual(b);
}
