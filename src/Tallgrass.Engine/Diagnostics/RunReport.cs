using System.Text.Json;

namespace Tallgrass.Engine;

/// <summary>
/// The JSON summary a run writes at exit (--report). The engine fills the run figures; game layers add
/// sections by name ("player", "progress", "world", "events") through providers called at write time.
/// </summary>
public static class RunReport
{
    // Each run reports its own sections.
    static readonly RunLocal<Dictionary<string, Func<object?>>> perRun = new(() => new(StringComparer.Ordinal));

    public static void Section(string name, Func<object?> provider) => perRun.Value[name] = provider;
    public static void Clear() => perRun.Value.Clear();

    public static Dictionary<string, object?> Build(long frames, double gameSeconds, double realSeconds, double allocBytesPerFrame,
        (int Gen1, int Gen2) steadyCollections = default)
    {
        var d = new Dictionary<string, object?>
        {
            ["frames"] = frames,
            ["gameSeconds"] = Math.Round(gameSeconds, 3),
            ["realSeconds"] = Math.Round(realSeconds, 3),
            ["allocBytesPerFrame"] = Math.Round(allocBytesPerFrame, 1),
            ["exceptions"] = Log.ExceptionCount,
            // Over the whole process (start-up and scene loads included), and over the frames the allocation
            // figure covers: steady play should show no gen1 or gen2 there.
            ["gc"] = new Dictionary<string, int>
            {
                ["gen0"] = GC.CollectionCount(0),
                ["gen1"] = GC.CollectionCount(1),
                ["gen2"] = GC.CollectionCount(2),
                ["steadyGen1"] = steadyCollections.Gen1,
                ["steadyGen2"] = steadyCollections.Gen2,
            },
        };
        foreach (var (name, provider) in perRun.Value)
        {
            // A section the run has not got (no player in the menu) is left out rather than written as null.
            try { if (provider() is { } section) d[name] = section; }
            catch (Exception e) { Log.Exception(e, $"while reporting '{name}'"); }
        }
        d["exceptions"] = Log.ExceptionCount;
        return d;
    }

    /// <summary>Fields that depend on the machine and its load, not on the game: two runs of one seed differ only in these.</summary>
    public static readonly string[] MachineFields = ["realSeconds", "allocBytesPerFrame", "gc"];

    /// <summary>A written report without its <see cref="MachineFields"/>, as indented text, for comparing runs.</summary>
    public static string WithoutMachineFigures(string json)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)?.AsObject() ?? throw new JsonException("a report is a JSON object");
        foreach (var key in MachineFields) node.Remove(key);
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Written whole or not at all, never through a link or into a FIFO at the name (<see cref="AtomicFile"/>).</summary>
    public static void Write(string path, Dictionary<string, object?> report) =>
        AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }) + "\n"));
}
