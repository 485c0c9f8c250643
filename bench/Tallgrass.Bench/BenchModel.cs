using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallgrass.Bench;

/// <summary>One line of the table: a figure, its goal, and whether it meets it (null: no goal, or not measured).</summary>
public sealed class Row
{
    public string Id { get; set; } = "";
    public string Label { get; set; } = "";
    /// <summary>Null when the subject could not be measured ("n/a").</summary>
    public double? Value { get; set; }
    public string Unit { get; set; } = "";
    /// <summary>Shown instead of the number (e.g. "0.41 / 0.52 ms").</summary>
    public string? Display { get; set; }
    public string? Goal { get; set; }
    public bool? Pass { get; set; }
    public string? Note { get; set; }

    public static Row NotAvailable(string id, string label, string why, string? goal = null) =>
        new() { Id = id, Label = label, Note = why, Goal = goal };
}

/// <summary>What one section hands back to the runner: its rows and whatever raw figures explain them.</summary>
public sealed class SectionResult
{
    public string Section { get; set; } = "";
    public double Seconds { get; set; }
    public List<Row> Rows { get; set; } = new();
    public JsonObject Details { get; set; } = new();
    public string? Error { get; set; }

    public Row Add(Row r)
    {
        Rows.Add(r);
        return r;
    }

    public void Detail(string key, object? value) =>
        Details[key] = value == null ? null : JsonSerializer.SerializeToNode(value, value.GetType(), Json.Options);
}

public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        IncludeFields = true,
    };
}

/// <summary>Order statistics of a set of samples.</summary>
public static class Stats
{
    public static double Median(IReadOnlyList<double> xs) => Percentile(xs, 0.5);

    public static double Percentile(IReadOnlyList<double> xs, double p)
    {
        if (xs.Count == 0) return double.NaN;
        var a = xs.ToArray();
        Array.Sort(a);
        double pos = p * (a.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return a[lo] + (a[hi] - a[lo]) * (pos - lo);
    }

    public static double Round(double v, int digits = 3) => double.IsFinite(v) ? Math.Round(v, digits) : v;
}
