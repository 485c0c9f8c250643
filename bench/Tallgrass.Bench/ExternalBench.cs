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
    public static SectionResult Run(string section, string typeName)
    {
        var r = new SectionResult();
        var type = typeof(ExternalBench).Assembly.GetTypes().FirstOrDefault(t => t.Name == typeName);
        var method = type?.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            .Where(m => m.Name == "Run")
            .OrderBy(m => m.GetParameters().Length)
            .FirstOrDefault(m => m.GetParameters().All(p => p.HasDefaultValue));
        if (method == null)
        {
            r.Add(Row.NotAvailable($"{section}.run", $"{section} ({typeName}.Run)", "not built yet"));
            return r;
        }
        var args = method.GetParameters().Select(p => p.DefaultValue).ToArray();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        object? ret;
        try { ret = method.Invoke(null, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        r.Detail("runSeconds", Math.Round(sw.Elapsed.TotalSeconds, 2));
        switch (ret)
        {
            case SectionResult s:
                r.Rows.AddRange(s.Rows);
                foreach (var (k, v) in s.Details) r.Details[k] = v?.DeepClone();
                break;
            case IEnumerable<Row> rows:
                r.Rows.AddRange(rows);
                break;
            case null:
                r.Add(new Row { Id = $"{section}.ran", Label = $"{section}: ran (see its own output in the log)", Value = Math.Round(sw.Elapsed.TotalSeconds, 2), Unit = "s" });
                break;
            default:
                var node = JsonSerializer.SerializeToNode(ret, ret.GetType(), Json.Options);
                r.Details["returned"] = node;
                Flatten(section, section, node, r);
                if (r.Rows.Count == 0)
                    r.Add(new Row { Id = $"{section}.ran", Label = $"{section}: {ret}", Value = Math.Round(sw.Elapsed.TotalSeconds, 2), Unit = "s" });
                break;
        }
        return r;
    }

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
                r.Add(new Row { Id = path, Label = path, Value = d });
                break;
        }
    }
}
