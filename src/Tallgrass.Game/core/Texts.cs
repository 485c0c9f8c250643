using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tallgrass.Game;

/// <summary>One language's texts: key to text, as written in <c>content/strings/CODE.json</c>.</summary>
public sealed class StringTable
{
    public StringTable(string code, IReadOnlyDictionary<string, string> texts)
    {
        Code = code;
        Entries = texts;
    }

    public string Code { get; }
    public IReadOnlyDictionary<string, string> Entries { get; }

    public string? Find(string key) => Entries.TryGetValue(key, out var s) ? s : null;
}

/// <summary>
/// Every text a player reads, by key, in the run's language (<see cref="GameSession.Language"/>). A key one table
/// lacks falls back to English, and a key no table has shows as itself, so a gap is seen and never crashes;
/// the string lint keeps the tables whole. Log lines are never looked up here: a log reads the same everywhere.
/// </summary>
public static partial class Texts
{
    public const string English = "en";

    /// <summary>The languages the game ships, in the settings screen's order.</summary>
    public static readonly IReadOnlyList<string> Codes = ["en", "zh-CN", "ru", "de", "fr", "es", "pt-BR"];

    // Tables never change once read, so runs side by side share them.
    static readonly ConcurrentDictionary<string, StringTable> tables = new(StringComparer.Ordinal);

    public static bool Known(string code) => Codes.Contains(code);

    /// <summary>The table of <paramref name="code"/>, read once from the built-in file.</summary>
    public static StringTable Table(string code) => tables.GetOrAdd(code, Load);

    static StringTable Load(string code)
    {
        string file = $"content/strings/{code}.json";
        using var stream = typeof(Texts).Assembly.GetManifestResourceStream(file)
            ?? throw new InvalidOperationException($"{file} is not built in");
        return Parse(code, stream);
    }

    /// <summary>Reads a table: one JSON object of key to text (comments allowed); anything else is refused.</summary>
    public static StringTable Parse(string code, Stream json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{code}: the table is not an object of texts");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{code}: '{p.Name}' is not a text");
            if (!texts.TryAdd(p.Name, p.Value.GetString()!)) throw new InvalidDataException($"{code}: '{p.Name}' is written twice");
        }
        return new StringTable(code, texts);
    }

    /// <summary>The run's language code.</summary>
    public static string Language => GameSession.Current.Language;

    /// <summary>The text of <paramref name="key"/> in the run's language.</summary>
    public static string T(string key) => In(Language, key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="code"/> (English where that table lacks it; the key where both do).</summary>
    public static string In(string code, string key) => Table(code).Find(key) ?? Table(English).Find(key) ?? key;

    /// <summary>The text of <paramref name="key"/> with its placeholders filled ({0}, {1}: invariant digits).</summary>
    public static string F(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);

    /// <summary>The text of <paramref name="key"/> if any table has it, else <paramref name="fallback"/>.</summary>
    public static string Or(string key, string fallback) => Table(Language).Find(key) ?? Table(English).Find(key) ?? fallback;

    /// <summary>What a language calls itself (the settings row shows this, so a player always finds their own).</summary>
    public static string NameOf(string code) => Table(Known(code) ? code : English).Find("language.name") ?? code;

    /// <summary>
    /// The language of the system's locale: LC_ALL, then LC_MESSAGES, then LANG (the first that is set), matched by
    /// language and, for Portuguese and Chinese, any region; English when none matches.
    /// </summary>
    public static string FromLocale(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(name);
            if (string.IsNullOrEmpty(v)) continue;
            return FromLocaleName(v);
        }
        return English;
    }

    /// <summary>"de_AT.UTF-8" is German, "pt_PT" Brazilian Portuguese, "zh_TW" Simplified Chinese, "C" English.</summary>
    public static string FromLocaleName(string locale)
    {
        var m = LocaleName().Match(locale);
        if (!m.Success) return English;
        string lang = m.Groups[1].Value.ToLowerInvariant();
        return lang switch
        {
            "zh" => "zh-CN",
            "pt" => "pt-BR",
            "ru" or "de" or "fr" or "es" or "en" => lang,
            _ => English,
        };
    }

    [GeneratedRegex(@"^([A-Za-z]{2,3})(?:[_-]|\.|@|$)")]
    private static partial Regex LocaleName();

    /// <summary>The placeholders of a text ({0}, {1:0.0}), sorted: every language's text of a key has the same.</summary>
    public static IReadOnlyList<string> Placeholders(string text) =>
        [.. Placeholder().Matches(text).Select(m => m.Groups[1].Value).Order(StringComparer.Ordinal)];

    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();
}
