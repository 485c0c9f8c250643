using System.Globalization;
using Tallgrass.World.Animals;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Content;

/// <summary>
/// content/allies.json: the animals the player can tame, in roster order. A player's stored herd is the list of
/// positions in this roster, so rows are only ever added at the end.
/// </summary>
public sealed class AllyRosterFile
{
    public List<AllyRow> Allies { get; set; } = new();
}

/// <summary>One tamable animal: its species and coat, how it fights and follows, and where it waits. Ranges are plain distances.</summary>
public sealed class AllyRow
{
    public string Name { get; set; } = "";
    /// <summary>A species of content/animals.json.</summary>
    public string Kind { get; set; } = "";
    public AllyCoat? Coat { get; set; }
    public float Scale { get; set; } = 1f;
    public int Hp { get; set; }
    public int Damage { get; set; }
    public float MoveSpeed { get; set; }
    public float TurnSpeed { get; set; }
    public float AttackRange { get; set; }
    public float FollowRange { get; set; }
    public float AgrroTime { get; set; }
    public float AttackCd { get; set; }
    public float Regen { get; set; }
    public float DownTime { get; set; }
    public AllyMeet? Meet { get; set; }

    public override string ToString() => Name;
}

/// <summary>Colours over the species' own; what is left out stays the species'.</summary>
public sealed class AllyCoat
{
    public Rgb? Main { get; set; }
    public Rgb? Belly { get; set; }
    public Rgb? Dark { get; set; }
    public Rgb? Mark { get; set; }
    public Marking? Marking { get; set; }
}

/// <summary>Where a wild ally waits: from one level's start point, ahead along its facing and to its right.</summary>
public sealed class AllyMeet
{
    public int Level { get; set; } = -1;
    public float Ahead { get; set; }
    public float Right { get; set; }
}

/// <summary>The ally roster, read and checked once per process.</summary>
public static class AllyRoster
{
    static IReadOnlyList<AllyRow>? shared;

    /// <summary>The game's roster; a broken file gives a herd-less game and one log line naming the fault.</summary>
    public static IReadOnlyList<AllyRow> Shared
    {
        get
        {
            if (shared != null) return shared;
            try { shared = Load(ContentFiles.Read(ContentFiles.Allies)); }
            catch (ContentException e)
            {
                Log.Error("No allies in this game: " + e.Message);
                shared = Array.Empty<AllyRow>();
            }
            return shared;
        }
    }

    /// <summary>Parses and checks a roster; the first fault found is thrown as a <see cref="ContentException"/>.</summary>
    public static IReadOnlyList<AllyRow> Load(string text, string file = ContentFiles.Allies)
    {
        var parsed = ContentFiles.Parse(file, text, ContentJson.Default.AllyRosterFile);
        var problems = Check(parsed, file);
        if (problems.Count > 0) throw problems[0];
        return parsed.Allies;
    }

    /// <summary>Every fault of a parsed roster, each naming its row and field.</summary>
    public static List<ContentException> Check(AllyRosterFile f, string file)
    {
        var bad = new List<ContentException>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        int maxLevel = LevelsTable.MaxLevel;
        for (int i = 0; i < f.Allies.Count; i++)
        {
            var r = f.Allies[i];
            string row = ContentFiles.RowName(i, r.Name.Length > 0 ? r.Name : null);
            void Fault(string field, string problem) => bad.Add(new ContentException(file, row, field, problem));
            void Positive(float v, string field, float max)
            {
                if (!(v > 0f && v <= max)) Fault(field, $"must be above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}");
            }

            if (r.Name.Length == 0) Fault("name", "missing");
            else if (!names.Add(r.Name)) Fault("name", $"\"{r.Name}\" is already a row");
            var species = AnimalTable.Find(r.Kind);
            if (species == null) Fault("kind", $"\"{r.Kind}\" is not a species of {ContentFiles.Animals}");
            else if (species.Shape.Plan != BodyPlan.Quadruped) Fault("kind", $"a {r.Kind} cannot walk with the herd");
            if (r.Hp <= 0) Fault("hp", "must be above 0");
            if (r.Damage <= 0) Fault("damage", "must be above 0");
            Positive(r.MoveSpeed, "moveSpeed", 30f);
            Positive(r.TurnSpeed, "turnSpeed", 50f);
            Positive(r.AttackRange, "attackRange", 20f);
            Positive(r.FollowRange, "followRange", 50f);
            Positive(r.AttackCd, "attackCd", 30f);
            Positive(r.Scale, "scale", 5f);
            if (!(r.AgrroTime >= 0f && r.AgrroTime <= 120f)) Fault("agrroTime", "must be 0 to 120 seconds");
            if (!(r.Regen >= 0f && r.Regen <= 100f)) Fault("regen", "must be 0 to 100 a second");
            if (!(r.DownTime >= 0f && r.DownTime <= 600f)) Fault("downTime", "must be 0 to 600 seconds");
            if (r.Meet == null) Fault("meet", "every ally needs a place to wait");
            else
            {
                if (r.Meet.Level < 0 || r.Meet.Level > maxLevel) Fault("meet.level", $"must be a level, 0 to {maxLevel}");
                if (!(MathF.Abs(r.Meet.Ahead) <= 200f && MathF.Abs(r.Meet.Right) <= 200f)) Fault("meet", "ahead and right must be within 200 m of the start");
            }
        }
        return bad;
    }

    /// <summary>The species' figure in this ally's coat.</summary>
    public static AnimalShape ShapeOf(AllyRow r)
    {
        var s = AnimalTable.Get(r.Kind).Shape;
        var c = r.Coat;
        if (c == null) return s;
        if (c.Main is { } main) s = s with { Main = main };
        if (c.Belly is { } belly) s = s with { Belly = belly };
        if (c.Dark is { } dark) s = s with { Dark = dark };
        if (c.Mark is { } mark) s = s with { MarkColor = mark };
        if (c.Marking is { } m) s = s with { Marking = m, MarkColor = s.MarkColor ?? s.Dark };
        return s;
    }
}
