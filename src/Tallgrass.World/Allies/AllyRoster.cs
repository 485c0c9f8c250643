using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tallgrass.Engine;
using Tallgrass.World.Animals;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Allies;

/// <summary>Colours over a kind's own coat (#rrggbb); what is left out stays the kind's.</summary>
public sealed record AllyCoat(string? Main = null, string? Belly = null, string? Dark = null, string? Mark = null, string? Marking = null);

/// <summary>Where a wild ally waits: from one level's start point, ahead along its facing and to its right.</summary>
public sealed record AllyMeet(int Level, float Ahead, float Right);

/// <summary>One tamable animal of the roster. Ranges are plain distances (the behaviour squares them).</summary>
public sealed record AllyEntry(
    string Name,
    string Kind,
    int Hp,
    int Damage,
    float MoveSpeed,
    float TurnSpeed,
    float AttackRange,
    float FollowRange,
    float AgrroTime,
    float AttackCd,
    float Regen,
    float DownTime,
    AllyMeet Meet,
    AllyCoat? Coat = null,
    float Scale = 1f);

public sealed record AllyRosterFile(List<AllyEntry> Allies);

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(AllyRosterFile))]
internal sealed partial class AllyRosterJson : JsonSerializerContext;

/// <summary>A roster file that cannot be used, with every fault found, each naming the file, the row and the field.</summary>
public sealed class AllyRosterException(string message) : Exception(message);

/// <summary>
/// The ally roster of content/allies.json. Its order is the stored id of every tamed ally in a player's
/// saved game: new allies go at the end, and no row is ever moved or removed.
/// </summary>
public static class AllyRoster
{
    /// <summary>The roster's name as built into this assembly.</summary>
    public const string FileName = "content/allies.json";
    const int MaxLevel = WorldMap.LevelCount - 1;

    static IReadOnlyList<AllyEntry>? shared;

    /// <summary>The game's roster, read once; a missing or broken file gives no allies and one log line naming the fault.</summary>
    public static IReadOnlyList<AllyEntry> Shared
    {
        get
        {
            if (shared != null) return shared;
            try { shared = Parse(ReadBuiltIn(), FileName); }
            catch (Exception e) when (e is AllyRosterException or IOException or UnauthorizedAccessException)
            {
                Log.Error("No allies in this game: " + e.Message);
                shared = Array.Empty<AllyEntry>();
            }
            return shared;
        }
    }

    static string ReadBuiltIn()
    {
        using var stream = typeof(AllyRoster).Assembly.GetManifestResourceStream(FileName)
            ?? throw new AllyRosterException($"{FileName}: not built into the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads and checks a roster text; <paramref name="source"/> names it in the faults.</summary>
    public static IReadOnlyList<AllyEntry> Parse(string json, string source)
    {
        AllyRosterFile? file;
        try { file = JsonSerializer.Deserialize(json, AllyRosterJson.Default.AllyRosterFile); }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" (line {line + 1})" : "";
            throw new AllyRosterException($"{source}{where}: {e.Message}");
        }
        if (file?.Allies == null) throw new AllyRosterException($"{source}: no \"allies\" list");
        var faults = Check(file.Allies, source);
        if (faults.Count > 0) throw new AllyRosterException(string.Join(Environment.NewLine, faults));
        return file.Allies;
    }

    /// <summary>Every fault of the rows, each as "file: ally N (name): field: what is wrong".</summary>
    public static List<string> Check(IReadOnlyList<AllyEntry> rows, string source)
    {
        var faults = new List<string>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            string at = $"{source}: ally {i} ({r?.Name ?? "?"})";
            void Fault(string field, string what) => faults.Add($"{at}: {field}: {what}");
            if (r == null) { faults.Add($"{at}: empty row"); continue; }
            if (string.IsNullOrWhiteSpace(r.Name)) Fault("name", "missing");
            else if (!names.Add(r.Name)) Fault("name", "used by an earlier ally");
            if (!Enum.TryParse<AnimalKind>(r.Kind, ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
                Fault("kind", $"'{r.Kind}' is not an animal kind ({string.Join(", ", Enum.GetNames<AnimalKind>())})");
            else if (AnimalShapes.Of(kind).Plan != BodyPlan.Quadruped) Fault("kind", $"{kind} cannot walk with the herd");
            if (r.Hp <= 0) Fault("hp", "must be above 0");
            if (r.Damage <= 0) Fault("damage", "must be above 0");
            Positive(r.MoveSpeed, "moveSpeed", 30f, Fault);
            Positive(r.TurnSpeed, "turnSpeed", 50f, Fault);
            Positive(r.AttackRange, "attackRange", 20f, Fault);
            Positive(r.FollowRange, "followRange", 50f, Fault);
            Positive(r.AttackCd, "attackCd", 30f, Fault);
            Positive(r.Scale, "scale", 5f, Fault);
            if (!(r.AgrroTime >= 0f && r.AgrroTime <= 120f)) Fault("agrroTime", "must be 0 to 120 seconds");
            if (!(r.Regen >= 0f && r.Regen <= 100f)) Fault("regen", "must be 0 to 100 a second");
            if (!(r.DownTime >= 0f && r.DownTime <= 600f)) Fault("downTime", "must be 0 to 600 seconds");
            if (r.Meet == null) Fault("meet", "missing");
            else
            {
                if (r.Meet.Level < 0 || r.Meet.Level > MaxLevel) Fault("meet.level", $"must be 0 to {MaxLevel}");
                if (!float.IsFinite(r.Meet.Ahead) || !float.IsFinite(r.Meet.Right) || MathF.Abs(r.Meet.Ahead) > 200f || MathF.Abs(r.Meet.Right) > 200f)
                    Fault("meet", "ahead and right must be within 200 units of the start");
            }
            if (r.Coat != null)
            {
                foreach (var (field, value) in new[] { ("main", r.Coat.Main), ("belly", r.Coat.Belly), ("dark", r.Coat.Dark), ("mark", r.Coat.Mark) })
                    if (value != null && !TryColour(value, out _)) Fault("coat." + field, $"'{value}' is not a #rrggbb colour");
                if (r.Coat.Marking != null && !Enum.TryParse<Marking>(r.Coat.Marking, ignoreCase: true, out _))
                    Fault("coat.marking", $"'{r.Coat.Marking}' is not one of {string.Join(", ", Enum.GetNames<Marking>())}");
            }
        }
        return faults;
    }

    static void Positive(float v, string field, float max, Action<string, string> fault)
    {
        if (!(v > 0f && v <= max)) fault(field, $"must be above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}");
    }

    public static AnimalKind KindOf(AllyEntry e) => Enum.Parse<AnimalKind>(e.Kind, ignoreCase: true);

    /// <summary>The kind's shape in this ally's coat.</summary>
    public static AnimalShape ShapeOf(AllyEntry e)
    {
        var s = AnimalShapes.Of(KindOf(e));
        var c = e.Coat;
        if (c == null) return s;
        if (c.Main != null && TryColour(c.Main, out var main)) s = s with { Main = main };
        if (c.Belly != null && TryColour(c.Belly, out var belly)) s = s with { Belly = belly };
        if (c.Dark != null && TryColour(c.Dark, out var dark)) s = s with { Dark = dark };
        if (c.Mark != null && TryColour(c.Mark, out var mark)) s = s with { MarkColor = mark };
        if (c.Marking != null && Enum.TryParse<Marking>(c.Marking, ignoreCase: true, out var m))
        {
            s = s with { Marking = m };
            if (m != Marking.None && s.MarkColor == null) s = s with { MarkColor = s.Dark };
        }
        return s;
    }

    static bool TryColour(string text, out Rgb colour)
    {
        colour = default;
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        colour = Rgb.Hex(v);
        return true;
    }
}
