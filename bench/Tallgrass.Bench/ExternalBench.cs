/*
 * Runs a bench class chosen by its simple type name and turns whatever it yields into table rows.
 * Run finds the method by reflection, invokes it while Tee copies console output into a buffer,
 * then picks a conversion by the returned value's type. Results with no dedicated case are
 * serialised to JSON and walked by Flatten, whereas a null result, which a void method also gives,
 * is read back from the printed lines. A missing class or method gives a "not built yet" row
 * instead of an exception.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallgrass.Bench;

/// <summary>
/// Sections whose subject's owner wrote the measurement (PhysicsBench.Run, WorldBench.Run). Found by name
/// so the bench builds before they land; whatever Run returns becomes rows: a SectionResult or rows as
/// they are, any other object flattened into one row per number.
/// </summary>
public static class ExternalBench
{
    public static SectionResult Run(string section, string typeName, bool quick = false)
    {
        var r = new SectionResult();
        var type = typeof(ExternalBench).Assembly.GetTypes().FirstOrDefault(t => t.Name == typeName);
        // Takes the Run with the fewest parameters among those whose parameters all have defaults.
        // AnimationBench.Run(animals = 200, frames = 600) qualifies; DrawBench.Run(BenchOptions o)
        // does not, as nothing here could supply its argument.
        var method = type?.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            .Where(m => m.Name == "Run")
            .OrderBy(m => m.GetParameters().Length)
            .FirstOrDefault(m => m.GetParameters().All(p => p.HasDefaultValue));
        if (method == null)
        {
            r.Add(Row.NotAvailable($"{section}.run", $"{section} ({typeName}.Run)", "not built yet"));
            return r;
        }
        // A parameter called "quick" gets the bench's --quick; every other one keeps its default.
        var args = method.GetParameters().Select(p => p.Name == "quick" && p.ParameterType == typeof(bool) ? quick : p.DefaultValue).ToArray();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        object? ret;
        // What it prints is its own summary: keep it for the table as well as passing it on.
        var printed = new StringWriter();
        var console = Console.Out;
        // Console.Out is shared by the whole process, so the finally block has to put the old
        // writer back even when the call throws.
        Console.SetOut(new Tee(console, printed));
        try { ret = method.Invoke(null, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Invoke wraps the bench's own exception; this rethrows the inner one with its stack
            // trace intact. The throw after it is not reached, but lets the compiler see that ret
            // is assigned.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        finally { Console.SetOut(console); }
        r.Detail("runSeconds", Math.Round(sw.Elapsed.TotalSeconds, 2));
        // Trimming also removes the '\r' of Windows line ends, and blank lines are dropped, so the
        // last element is the last line with text.
        var lines = printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        r.Detail("printed", lines);
        string? summary = lines.Length > 0 ? lines[^1] : null;
        switch (ret)
        {
            case SectionResult s:
                r.Rows.AddRange(s.Rows);
                // A JsonNode can have only one parent, so each value is cloned before it joins
                // this result. A key already present, such as "printed", is overwritten by the
                // bench's own.
                foreach (var (k, v) in s.Details) r.Details[k] = v?.DeepClone();
                break;
            case IEnumerable<Row> rows:
                r.Rows.AddRange(rows);
                break;
            case null:
                if (lines.Length == 0)
                    r.Add(new Row { Id = $"{section}.ran", Label = $"{section} ({typeName}.Run)", Value = Math.Round(sw.Elapsed.TotalSeconds, 2), Unit = "s", Note = "run time; it printed nothing" });
                for (int i = 0; i < lines.Length; i++)
                {
                    // "... 0.88 ms/frame, 0 bytes/frame": the per-frame figures become rows of their own.
                    var ms = System.Text.RegularExpressions.Regex.Match(lines[i], @"([0-9.]+) ms/frame");
                    var bytes = System.Text.RegularExpressions.Regex.Match(lines[i], @"([0-9.]+) (?:bytes|B)/frame");
                    if (ms.Success && double.TryParse(ms.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture, out double v))
                        r.Add(new Row { Id = $"{section}.{i}.ms", Label = $"{section} ({typeName}.Run)", Value = v, Unit = "ms/frame", Note = lines[i] });
                    if (bytes.Success && double.TryParse(bytes.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture, out double b))
                        r.Add(new Row { Id = $"{section}.{i}.alloc", Label = $"{section}: allocated per frame", Value = b, Unit = "B", Goal = "0 B", Pass = b == 0 });
                    if (!ms.Success && !bytes.Success)
                        r.Add(new Row { Id = $"{section}.{i}", Label = $"{section} ({typeName}.Run)", Display = "see note", Note = lines[i] });
                }
                break;
            case double d:
                r.Add(new Row { Id = $"{section}.value", Label = $"{section} ({typeName}.Run)", Value = Math.Round(d, 4), Unit = typeName == "WorldBench" ? "s" : "", Note = summary });
                break;
            default:
                // Serialised by runtime type, because ret is declared as object. Json.Options
                // includes public fields and writes property names in camel case, which the name
                // tests in Flatten depend on.
                var node = JsonSerializer.SerializeToNode(ret, ret.GetType(), Json.Options);
                r.Details["returned"] = node;
                Flatten(section, section, node, r);
                // No number was found anywhere in the value, so the run time stands in as the one
                // row.
                if (r.Rows.Count == 0)
                    r.Add(new Row { Id = $"{section}.ran", Label = $"{section}: {ret}", Value = Math.Round(sw.Elapsed.TotalSeconds, 2), Unit = "s" });
                break;
        }
        return r;
    }

    /// <summary>
    /// Passes everything written on to both writers. The string overloads are there so that text
    /// goes over whole instead of character by character through the base class.
    /// </summary>
    sealed class Tee(TextWriter a, TextWriter b) : TextWriter
    {
        public override System.Text.Encoding Encoding => a.Encoding;
        public override void Write(char value) { a.Write(value); b.Write(value); }
        public override void Write(string? value) { a.Write(value); b.Write(value); }
        public override void WriteLine(string? value) { a.WriteLine(value); b.WriteLine(value); }
    }

    /// <summary>
    /// Walks the JSON depth first, and the path it builds becomes the row id: in section "physics",
    /// { "steps": [ { "frameMs": 2.5 } ] } gives the id physics.steps[0].frameMs with the label
    /// "physics: frameMs". Strings, booleans and nulls match no case and give no row.
    /// </summary>
    static void Flatten(string section, string path, JsonNode? node, SectionResult r)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o) Flatten(section, $"{path}.{k}", v, r);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Flatten(section, $"{path}[{i}]", a[i], r);
                break;
            case JsonValue v when v.TryGetValue(out double d):
                string name = path[(path.LastIndexOf('.') + 1)..];
                // Any casing of "bytes" counts, and such a figure passes only at exactly 0.
                bool bytes = name.Contains("bytes", StringComparison.OrdinalIgnoreCase);
                // The unit tests are case sensitive: "runSeconds" gives s, while
                // "stepMicroseconds" ends in a lower-case "seconds", misses that test and goes on
                // to us. An array element keeps its index in the name, so "runSeconds[0]" matches
                // neither ending and has no unit.
                r.Add(new Row
                {
                    Id = path, Label = $"{section}: {name}", Value = Math.Round(d, 4),
                    Unit = name.Contains("Ms", StringComparison.Ordinal) ? "ms" : name.EndsWith("Seconds", StringComparison.Ordinal) ? "s"
                        : name.EndsWith("Microseconds", StringComparison.Ordinal) ? "us" : bytes ? "B" : "",
                    // Allocation figures share the game's goal.
                    Goal = bytes ? "0 B" : null, Pass = bytes ? d == 0 : null,
                });
                break;
        }
    }
}
