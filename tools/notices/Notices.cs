using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Tallgrass.Notices;

/// <summary>
/// THIRD-PARTY-NOTICES.txt of a published game folder, made from what is in it: every package its deps.json names
/// (the licence file the package ships, or the text of its licence expression), the .NET runtime pack of a
/// self-contained build (its own licence and notices), and the font's licence beside the font.
/// </summary>
public sealed class NoticeBuilder
{
    readonly IReadOnlyList<string> packageFolders;
    readonly string licenseTexts;
    readonly Dictionary<string, JsonElement> extras;

    /// <param name="packageFolders">NuGet package folders to find the packages in (the global one first).</param>
    /// <param name="licenseTexts">Folder of licence texts by SPDX id (MIT.txt, ...) and packages.json.</param>
    public NoticeBuilder(IReadOnlyList<string> packageFolders, string licenseTexts)
    {
        this.packageFolders = packageFolders;
        this.licenseTexts = licenseTexts;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(licenseTexts, "packages.json")));
        extras = doc.RootElement.EnumerateObject().Where(p => !p.Name.StartsWith("//")).ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    /// <summary>The packages and runtime packs a deps.json names: (id, version, kind).</summary>
    public static List<(string Id, string Version, string Kind)> Listed(string depsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(depsJson));
        var list = new List<(string, string, string)>();
        foreach (var lib in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            string kind = lib.Value.GetProperty("type").GetString() ?? "";
            if (kind is not ("package" or "runtimepack")) continue;
            int slash = lib.Name.LastIndexOf('/');
            string id = lib.Name[..slash];
            if (id.StartsWith("runtimepack.")) id = id["runtimepack.".Length..];
            list.Add((id, lib.Name[(slash + 1)..], kind));
        }
        return list.OrderBy(l => l.Item3 == "runtimepack" ? 0 : 1).ThenBy(l => l.Item1, StringComparer.OrdinalIgnoreCase).ToList();
    }

    /// <summary>The notices of a published folder; <paramref name="missing"/> names every package no entry could be made for.</summary>
    public string Build(string publishFolder, string title, out List<string> missing) =>
        Build(publishFolder, Path.Combine(publishFolder, "Tallgrass.deps.json"), title, out missing);

    public string Build(string publishFolder, string deps, string title, out List<string> missing)
    {
        missing = [];
        var sb = new StringBuilder();
        sb.Append($"{title}: third-party notices\n\n");
        sb.Append("The game is built with the software below and ships it in this folder. Each section names a part,\n");
        sb.Append("where it comes from, and the licence it is used under.\n");
        foreach (var (id, version, kind) in Listed(deps))
        {
            string? entry = Entry(id, version, kind);
            if (entry == null) missing.Add($"{id} {version}");
            else sb.Append(entry);
        }
        // The font's licence travels beside it.
        foreach (var ofl in Directory.GetFiles(Path.Combine(publishFolder, "assets", "fonts"), "OFL.txt"))
        {
            sb.Append(Heading("The font (assets/fonts)"));
            sb.Append(Clean(File.ReadAllText(ofl)));
        }
        return sb.ToString();
    }

    string? Entry(string id, string version, string kind)
    {
        string? folder = packageFolders.Select(f => Path.Combine(f, id.ToLowerInvariant(), version)).FirstOrDefault(Directory.Exists);
        if (folder == null) return null;
        var nuspecPath = Directory.GetFiles(folder, "*.nuspec").FirstOrDefault();
        if (nuspecPath == null) return null;
        var meta = XDocument.Load(nuspecPath).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Meta(string name) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
        var license = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        extras.TryGetValue(id, out var extra);
        string? Extra(string name) => extra.ValueKind == JsonValueKind.Object && extra.TryGetProperty(name, out var v) ? v.GetString() : null;

        var sb = new StringBuilder();
        sb.Append(Heading(kind == "runtimepack" ? $"The .NET runtime {version} ({id})" : $"{id} {version}"));
        if (Meta("authors") is { } authors) sb.Append($"Authors: {authors}\n");
        if (Meta("copyright") is { Length: > 0 } copyright) sb.Append($"Copyright: {copyright}\n");
        if (Meta("projectUrl") is { } url) sb.Append($"Project: {url}\n");
        if (Extra("note") is { } note) sb.Append($"Note: {note}\n");

        var texts = new List<string>();
        var files = Directory.GetFiles(folder).OrderBy(f => f, StringComparer.Ordinal).ToList();
        bool Named(string f, string prefix) => Path.GetFileName(f).StartsWith(prefix, StringComparison.OrdinalIgnoreCase);
        string? expression = license?.Attribute("type")?.Value == "expression" ? license.Value.Trim() : Extra("license");
        if (license?.Attribute("type")?.Value == "file")
        {
            string file = Path.Combine(folder, license.Value.Trim());
            if (!File.Exists(file)) return null;
            sb.Append($"Licence: {license.Value.Trim()} (below)\n");
            texts.Add(File.ReadAllText(file));
        }
        else if (expression != null)
        {
            sb.Append($"Licence: {expression}\n");
            // The package's own licence file where it ships one (it carries the real copyright line), else the licence's text.
            var own = files.Where(f => Named(f, "LICENSE") || Named(f, "LICENCE")).ToList();
            if (own.Count > 0) texts.AddRange(own.Select(File.ReadAllText));
            else
            {
                string holder = Meta("copyright") is { Length: > 0 } c ? c.Replace("Copyright", "").Replace("©", "").Replace("(c)", "").Trim() : $"the authors of {id} ({Meta("authors") ?? id})";
                foreach (var spdx in expression.Split([" OR ", " AND ", "(", ")"], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    string path = Path.Combine(licenseTexts, spdx + ".txt");
                    if (!File.Exists(path)) return null;
                    texts.Add(File.ReadAllText(path).Replace("{copyright}", holder));
                }
            }
        }
        else return null;
        // What the package says it takes from others (the runtime's THIRD-PARTY-NOTICES.TXT, Jitter2's).
        texts.AddRange(files.Where(f => Named(f, "THIRD-PARTY-NOTICES")).Select(File.ReadAllText));
        foreach (var t in texts) sb.Append('\n').Append(Clean(t));
        return sb.ToString();
    }

    static string Heading(string name) => $"\n\n{new string('=', 78)}\n{name}\n{new string('=', 78)}\n";

    static string Clean(string text) => text.Replace("\r\n", "\n").TrimStart('\uFEFF').TrimEnd() + "\n";
}
