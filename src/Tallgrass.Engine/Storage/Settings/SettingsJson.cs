using System.Globalization;
using System.Text.Json;

namespace Tallgrass.Engine;

/// <summary>
/// Careful readers of a hand-editable JSON file: text that is not well-formed (a lone surrogate) is refused
/// instead of thrown, a key given twice is read once (the last copy), and enumeration values are read by
/// name only (a number or a combination of names would parse as some other value).
/// </summary>
public static class SettingsJson
{
    /// <summary>The string, or null when the element is no string or its text is not well-formed.</summary>
    public static string? Text(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) return null;
        string s;
        try { s = e.GetString()!; }
        catch (InvalidOperationException) { return null; }
        return WellFormed(s) ? s : null;
    }

    /// <summary>A property's name, or null when it is not well-formed text.</summary>
    public static string? Name(JsonProperty p)
    {
        string s;
        try { s = p.Name; }
        catch (InvalidOperationException) { return null; }
        return WellFormed(s) ? s : null;
    }

    /// <summary>No lone surrogates: such text cannot be written back, shown or logged.</summary>
    public static bool WellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// An object's properties by name, in the order first seen; of a key given twice the last copy is taken,
    /// and both that and a name that is not text are noted in <paramref name="problems"/> (prefixed by <paramref name="where"/>).
    /// </summary>
    public static List<KeyValuePair<string, JsonElement>> Properties(JsonElement obj, string where, List<string> problems)
    {
        var list = new List<KeyValuePair<string, JsonElement>>();
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            string? name = Name(p);
            if (name == null)
            {
                problems.Add($"{where}a key that is not text (skipped)");
                continue;
            }
            if (at.TryGetValue(name, out int i))
            {
                list[i] = new(name, p.Value);
                problems.Add($"{where}{name} (given twice: the last one read)");
            }
            else
            {
                at[name] = list.Count;
                list.Add(new(name, p.Value));
            }
        }
        return list;
    }

    /// <summary>A value of <typeparamref name="T"/> by its declared name (any case); numbers and "A, B" are refused.</summary>
    public static bool TryName<T>(JsonElement e, out T value) where T : struct, Enum
    {
        value = default;
        string? name = Text(e);
        if (name == null) return false;
        foreach (var n in Enum.GetNames<T>())
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) { value = Enum.Parse<T>(n); return true; }
        return false;
    }

    /// <summary>
    /// A list of names of <typeparamref name="T"/>, none of them in <paramref name="refused"/>, repeats dropped;
    /// null (with the reason in <paramref name="why"/>) for anything else, or for an empty list unless <paramref name="allowEmpty"/>.
    /// </summary>
    public static T[]? Names<T>(JsonElement e, T[] refused, bool allowEmpty, int maxCount, out string? why) where T : struct, Enum
    {
        why = null;
        if (e.ValueKind != JsonValueKind.Array) { why = "not a list"; return null; }
        var list = new List<T>();
        foreach (var item in e.EnumerateArray())
        {
            if (!TryName<T>(item, out var v)) { why = $"{Short(item)} is not a known name"; return null; }
            if (Array.IndexOf(refused, v) >= 0) { why = $"{v} cannot be given"; return null; }
            if (!list.Contains(v)) list.Add(v);
            if (list.Count > maxCount) { why = $"more than {maxCount}"; return null; }
        }
        if (list.Count == 0 && !allowEmpty) { why = "empty"; return null; }
        return list.ToArray();
    }

    /// <summary>A number as a double, or null for anything else (a string, a number beyond a double's range).</summary>
    public static double? Number(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d) ? d : null;

    /// <summary>A value as it stands in the file, or null when its bytes are not text (the parser lets bad UTF-8 inside strings through).</summary>
    public static string? Raw(JsonElement e)
    {
        string raw;
        try { raw = e.GetRawText(); }
        catch (InvalidOperationException) { return null; }
        return WellFormed(raw) ? raw : null;
    }

    /// <summary>A value's text for a log line, cut short: the file may hold anything.</summary>
    public static string Short(JsonElement e)
    {
        string raw = Raw(e) ?? "(a value that is not text)";
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    internal static string Show(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
}
