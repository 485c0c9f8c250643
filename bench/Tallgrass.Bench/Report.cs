using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallgrass.Bench;

/// <summary>The whole run: every section's rows as one table, and the JSON file beside it.</summary>
public static partial class Report
{
    public static JsonObject Build(List<SectionResult> results, double seconds, BenchOptions o)
    {
        var rows = new JsonArray();
        var sections = new JsonObject();
        foreach (var r in results)
        {
            // A section that failed before giving a row gets one placeholder row carrying its
            // error, so it still shows in the table. One that failed later keeps the rows it has,
            // and its error stands only under "sections".
            var list = r.Rows.Count > 0 || r.Error == null
                ? r.Rows
                : new List<Row> { Row.NotAvailable($"{r.Section}.error", $"{r.Section}: section failed", r.Error) };
            foreach (var row in list)
            {
                var node = JsonSerializer.SerializeToNode(row, Json.Options)!.AsObject();
                node["section"] = r.Section;
                rows.Add(node);
            }
            // The details are cloned because a JSON node can have only one parent.
            sections[r.Section] = new JsonObject
            {
                ["seconds"] = Math.Round(r.Seconds, 1),
                ["error"] = r.Error,
                ["details"] = r.Details.DeepClone(),
            };
        }
        return new JsonObject
        {
            ["date"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            ["commit"] = Repo.Commit(),
            ["quick"] = o.Quick,
            ["seconds"] = Math.Round(seconds, 1),
            ["machine"] = new JsonObject
            {
                ["cores"] = Environment.ProcessorCount,
                ["os"] = RuntimeInformation.OSDescription,
                ["runtime"] = RuntimeInformation.FrameworkDescription,
                ["load"] = LoadAverage(),
            },
            ["rows"] = rows,
            ["sections"] = sections,
        };
    }

    public static void Write(JsonObject report, string path)
    {
        // The full path is taken first because a bare name such as report.json has an empty
        // directory part, which CreateDirectory refuses.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, report.ToJsonString(Json.Options) + "\n");
    }

    public static void PrintTable(JsonObject report, TextWriter w)
    {
        var lines = new List<string[]> { new[] { "figure", "value", "goal", "", "note" } };
        string? lastSection = null;
        var sectionStarts = new HashSet<int>();
        foreach (var n in report["rows"]!.AsArray())
        {
            var row = n!.Deserialize<Row>(Json.Options)!;
            string section = n!["section"]?.GetValue<string>() ?? "";
            // These are indices into lines, where the header is 0. The first section starts at 1,
            // so the k > 1 test below keeps a blank line from following the header's rule.
            if (section != lastSection) { sectionStarts.Add(lines.Count); lastSection = section; }
            lines.Add(new[] { row.Label, Value(row), row.Goal ?? "", Status(row), row.Note ?? "" });
        }
        const int cols = 5;
        var width = new int[cols];
        // The note comes last and is not measured, so a long one cannot widen the table.
        foreach (var l in lines)
            for (int i = 0; i < cols - 1; i++) width[i] = Math.Max(width[i], l[i].Length);
        w.WriteLine();
        for (int k = 0; k < lines.Count; k++)
        {
            if (sectionStarts.Contains(k) && k > 1) w.WriteLine();
            var l = lines[k];
            w.WriteLine($"{l[0].PadRight(width[0])}  {l[1].PadLeft(width[1])}  {l[2].PadRight(width[2])}  {l[3].PadRight(width[3])}  {l[4]}".TrimEnd());
            if (k == 0) w.WriteLine(new string('-', width.Sum() + 2 * cols + 10));
        }
        w.WriteLine();
        var load = report["machine"]?["load"]?.GetValue<string>();
        w.WriteLine($"{report["machine"]!["cores"]} cores, load {load}; commit {report["commit"]}{((bool)report["quick"]! ? "; QUICK run, figures not for quoting" : "")}");
    }

    /// <summary>The goal rows of a report as a Markdown table (for the README).</summary>
    public static void PrintMarkdown(JsonObject report, TextWriter w)
    {
        w.WriteLine("| figure | measured | goal | | load |");
        w.WriteLine("|---|---|---|---|---|");
        foreach (var n in report["rows"]!.AsArray())
        {
            var row = n!.Deserialize<Row>(Json.Options)!;
            if (row.Goal == null && !row.Id.StartsWith("frame.", StringComparison.Ordinal) && !row.Id.StartsWith("startup.", StringComparison.Ordinal)
                && !row.Id.StartsWith("draw.floors", StringComparison.Ordinal) && !row.Id.StartsWith("draw.p95", StringComparison.Ordinal)) continue;
            string value = Value(row).Replace(" | ", "; ").Replace("|", "/");
            if (row.Value == null && row.Display == null && row.Note != null) value += $" ({row.Note})";
            var load = row.Note == null ? null : LoadInNote().Match(row.Note);
            w.WriteLine($"| {row.Label} | {value} | {row.Goal ?? ""} | {Status(row)} | {(load is { Success: true } ? load.Groups[1].Value : "")} |");
        }
    }

    // The benches write the load sampled through a row into its note ("load 4.1-6.3").
    [System.Text.RegularExpressions.GeneratedRegex(@"\bload ([0-9.]+(?:-[0-9.]+)?)")]
    private static partial System.Text.RegularExpressions.Regex LoadInNote();

    static string Value(Row r)
    {
        if (r.Display != null) return r.Display;
        if (r.Value == null) return "n/a";
        return $"{Format(r.Value.Value)} {r.Unit}".TrimEnd();
    }

    /// <summary>
    /// A row with no figure stays blank whatever Pass says, so a missing measurement does not read
    /// as a miss.
    /// </summary>
    static string Status(Row r) => r.Value == null && r.Display == null ? "" : r.Pass switch { true => "ok", false => "MISS", null => "" };

    /// <summary>
    /// Larger numbers get fewer decimals: 1234.6 gives 1235, 123.46 gives 123.5, 12.346 gives
    /// 12.35. The size is judged before rounding, so 999.96 prints as 1000.0.
    /// </summary>
    public static string Format(double v)
    {
        if (!double.IsFinite(v)) return v.ToString(CultureInfo.InvariantCulture);
        double a = Math.Abs(v);
        string f = a >= 1000 ? "F0" : a >= 100 ? "F1" : a >= 10 ? "F2" : "F3";
        if (a == 0) f = "F0";
        return v.ToString(f, CultureInfo.InvariantCulture);
    }

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (Exception) { return "?"; }
    }
}
