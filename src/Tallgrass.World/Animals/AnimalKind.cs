/*
 * Describes each kind of animal as plain numbers, colours and flags, from which its figure can be
 * built. AnimalShapes.Of takes an AnimalKind and returns a new AnimalShape with that kind's values
 * laid over the record's defaults. AnimalModels reads such a shape: Plan picks the builder, the
 * sizes place the joints, and Marking and the flags switch parts on or off. The data keeps no
 * state between calls, so a change to a number here changes only the shapes made afterwards.
 */
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Animals;

/// <summary>Every animal the world can show. The first eleven follow the game's species numbering.</summary>
public enum AnimalKind
{
    /// <summary>
    /// Zero is also the default value of the enum, so an AnimalKind that was never set reads as
    /// Zebra.
    /// </summary>
    Zebra = 0,
    Elephant = 1,
    Lion = 2,
    Crocodile = 3,
    Wolf = 4,
    Snake = 5,
    Mouse = 6,
    Boar = 7,
    Rhinoceros = 8,
    Hippo = 9,
    Human = 10,
    Rat = 11,
    Bird = 12,
    /// <summary>The player's big cat.</summary>
    Cat = 13,
}

/// <summary>
/// AnimalModels.Make switches on this to choose the builder method. A plan added here needs a case
/// there too, or its template comes out with no nodes at all.
/// </summary>
public enum BodyPlan { Quadruped, Biped, Serpent, Bird }

/// <summary>
/// In AnimalModels, Stripes, Spots and Bristles each switch on their own drawing. A mane is drawn
/// from the Mane flag instead, which is how the zebra can have stripes and a mane together.
/// </summary>
public enum Marking { None, Stripes, Spots, Mane, Bristles }

/// <summary>Proportions (metres), colours and gait speeds of one kind. Speeds are what its clips are cut for.</summary>
public sealed record AnimalShape
{
    /// <summary>
    /// Required, so an initializer that leaves it out does not compile instead of passing silently
    /// as kind 0, the zebra.
    /// </summary>
    public required AnimalKind Kind;
    /// <summary>
    /// Quadruped is the default, so only the snake, the human and the bird name a plan in the
    /// catalogue.
    /// </summary>
    public BodyPlan Plan = BodyPlan.Quadruped;
    /// <summary>
    /// Length runs along Z, width along X and height along Y. For a biped the length is therefore
    /// the depth of the torso from chest to back (0.3 for the human), and for a serpent it is
    /// shared out over the whole chain of segments.
    /// </summary>
    public float BodyLength = 1.6f, BodyWidth = 0.6f, BodyHeight = 0.6f;
    /// <summary>Height of the shoulder and hip joints above the ground.</summary>
    public float LegLength = 0.8f;
    /// <summary>
    /// The leg boxes of a quadruped are multiples of this, from 0.7 at the ankle to 1.5 at the top
    /// of the thigh.
    /// </summary>
    public float LegThickness = 0.16f;
    /// <summary>
    /// NeckPitch is in degrees about the X axis: negative lifts the neck, positive lowers it. The
    /// zebra's -50 carries its head high, while the rhinoceros's 15 hangs it below the line of the
    /// back. The head is turned back against this angle, so changing it does not tip the face by
    /// the same amount.
    /// </summary>
    public float NeckLength = 0.4f, NeckPitch = -40f, NeckThickness = 0.3f;
    public float HeadLength = 0.5f, HeadWidth = 0.32f, HeadHeight = 0.32f;
    /// <summary>
    /// TailDroop is in degrees below the horizontal: the crocodile's 4 trails almost straight
    /// behind, the elephant's 75 hangs nearly plumb. The thickness is doubled for a plain quadruped
    /// tail, so it acts there as a radius rather than a full width.
    /// </summary>
    public float TailLength = 0.6f, TailThickness = 0.07f, TailDroop = 50f;
    /// <summary>
    /// Zero leaves the ears out, as for the crocodile. With BigEars set, the size scales two flat
    /// cards instead of small ears on the skull.
    /// </summary>
    public float EarSize = 0.12f;
    /// <summary>
    /// What the colours cover depends on the plan. On a biped Main is the shirt, Belly the trousers
    /// and Dark the boots; on a bird Dark is the beak.
    /// </summary>
    public Rgb Main, Belly, Dark;
    /// <summary>
    /// When null, coat marks fall back to Dark, and a biped's skin to a fixed tone. On a biped this
    /// colour is the skin, not a mark.
    /// </summary>
    public Rgb? MarkColor;
    public Marking Marking;
    /// <summary>
    /// The flags combine freely, and some do more than they say: Hooves also narrows the muzzle,
    /// and Snout adds a dark nose plate as well as narrowing it.
    /// </summary>
    public bool Hooves, Horn, Tusks, Trunk, BigEars, Mane, Snout, BushyTail, RoundEars;
    /// <summary>Natural walking and running speeds (m/s): the clips' feet match them at playback speed 1.</summary>
    public float WalkSpeed = 1.4f, RunSpeed = 5f;

    public static Rgb H(uint rgb) => Rgb.Hex(rgb);
}

/// <summary>The catalogue of kinds with their looks and gaits.</summary>
public static class AnimalShapes
{
    /// <summary>
    /// Enum.GetValues sorts by value, and the values run from 0 to 13 without a gap, so an
    /// element's index equals its number. The array is one shared instance that can be written to,
    /// so callers must only read it.
    /// </summary>
    public static readonly AnimalKind[] All = Enum.GetValues<AnimalKind>();

    /// <summary>The pool key of a kind ("Zebra", "Rat", ...).</summary>
    public static string Key(AnimalKind kind) => kind.ToString();

    /// <summary>
    /// Builds a new object on each call; two calls for one kind give shapes that are equal as
    /// records but not the same instance. Fields an arm leaves out keep the defaults of
    /// AnimalShape, so the zebra's tail droops by 50 degrees. A value without an arm throws, so a
    /// new enum member needs its arm here before it is used.
    /// </summary>
    public static AnimalShape Of(AnimalKind kind) => kind switch
    {
        AnimalKind.Zebra => new()
        {
            Kind = kind, BodyLength = 1.9f, BodyWidth = 0.55f, BodyHeight = 0.7f, LegLength = 0.95f, LegThickness = 0.13f,
            NeckLength = 0.7f, NeckPitch = -50f, NeckThickness = 0.3f, HeadLength = 0.6f, HeadWidth = 0.26f, HeadHeight = 0.3f,
            TailLength = 0.6f, EarSize = 0.16f, Main = AnimalShape.H(0xF2F0EA), Belly = AnimalShape.H(0xF2F0EA), Dark = AnimalShape.H(0x222226),
            MarkColor = AnimalShape.H(0x222226), Marking = Marking.Stripes, Hooves = true, Mane = true, WalkSpeed = 2.0f, RunSpeed = 9.0f,
        },
        AnimalKind.Elephant => new()
        {
            Kind = kind, BodyLength = 2.8f, BodyWidth = 1.5f, BodyHeight = 1.6f, LegLength = 1.5f, LegThickness = 0.42f,
            NeckLength = 0.25f, NeckPitch = -10f, NeckThickness = 0.9f, HeadLength = 0.9f, HeadWidth = 0.9f, HeadHeight = 1.0f,
            TailLength = 0.8f, TailThickness = 0.06f, TailDroop = 75f, EarSize = 0.9f, Main = AnimalShape.H(0x8E8E94), Belly = AnimalShape.H(0x7E7E86),
            Dark = AnimalShape.H(0x6A6A72), Trunk = true, BigEars = true, Tusks = true, WalkSpeed = 1.4f, RunSpeed = 6.0f,
        },
        AnimalKind.Lion => new()
        {
            Kind = kind, BodyLength = 1.7f, BodyWidth = 0.55f, BodyHeight = 0.6f, LegLength = 0.7f, LegThickness = 0.16f,
            NeckLength = 0.35f, NeckPitch = -25f, NeckThickness = 0.34f, HeadLength = 0.45f, HeadWidth = 0.38f, HeadHeight = 0.36f,
            TailLength = 0.9f, TailThickness = 0.06f, TailDroop = 35f, EarSize = 0.1f, Main = AnimalShape.H(0xD6A45A), Belly = AnimalShape.H(0xE8C88E),
            Dark = AnimalShape.H(0x8A4E22), Marking = Marking.Mane, Mane = true, RoundEars = true, WalkSpeed = 2.0f, RunSpeed = 8.5f,
        },
        AnimalKind.Cat => new()
        {
            Kind = kind, BodyLength = 1.6f, BodyWidth = 0.5f, BodyHeight = 0.55f, LegLength = 0.65f, LegThickness = 0.15f,
            NeckLength = 0.3f, NeckPitch = -22f, NeckThickness = 0.3f, HeadLength = 0.42f, HeadWidth = 0.36f, HeadHeight = 0.33f,
            TailLength = 1.0f, TailThickness = 0.06f, TailDroop = 30f, EarSize = 0.1f, Main = AnimalShape.H(0xE0A848), Belly = AnimalShape.H(0xF2DCAE),
            Dark = AnimalShape.H(0x3A2A1E), MarkColor = AnimalShape.H(0x4A3220), Marking = Marking.Spots, RoundEars = true, WalkSpeed = 5f, RunSpeed = 5f,
        },
        AnimalKind.Crocodile => new()
        {
            Kind = kind, BodyLength = 2.0f, BodyWidth = 0.6f, BodyHeight = 0.32f, LegLength = 0.28f, LegThickness = 0.12f,
            NeckLength = 0.15f, NeckPitch = 0f, NeckThickness = 0.3f, HeadLength = 0.9f, HeadWidth = 0.34f, HeadHeight = 0.2f,
            TailLength = 1.7f, TailThickness = 0.22f, TailDroop = 4f, EarSize = 0f, Main = AnimalShape.H(0x5E7A3A), Belly = AnimalShape.H(0xB8B07A),
            Dark = AnimalShape.H(0x3E5228), MarkColor = AnimalShape.H(0x45602C), Marking = Marking.Bristles, WalkSpeed = 0.8f, RunSpeed = 5.0f,
        },
        AnimalKind.Wolf => new()
        {
            Kind = kind, BodyLength = 1.2f, BodyWidth = 0.36f, BodyHeight = 0.42f, LegLength = 0.62f, LegThickness = 0.1f,
            NeckLength = 0.3f, NeckPitch = -30f, NeckThickness = 0.24f, HeadLength = 0.42f, HeadWidth = 0.24f, HeadHeight = 0.24f,
            TailLength = 0.55f, TailThickness = 0.1f, TailDroop = 55f, EarSize = 0.12f, Main = AnimalShape.H(0x8A8C90), Belly = AnimalShape.H(0xD2D2D0),
            Dark = AnimalShape.H(0x4A4C52), Snout = true, BushyTail = true, WalkSpeed = 2.5f, RunSpeed = 9.0f,
        },
        AnimalKind.Boar => new()
        {
            Kind = kind, BodyLength = 1.2f, BodyWidth = 0.5f, BodyHeight = 0.6f, LegLength = 0.42f, LegThickness = 0.11f,
            NeckLength = 0.12f, NeckPitch = 10f, NeckThickness = 0.45f, HeadLength = 0.5f, HeadWidth = 0.34f, HeadHeight = 0.38f,
            TailLength = 0.25f, TailThickness = 0.04f, TailDroop = 70f, EarSize = 0.1f, Main = AnimalShape.H(0x6A4A36), Belly = AnimalShape.H(0x7E5E46),
            Dark = AnimalShape.H(0x3A2820), MarkColor = AnimalShape.H(0x2E2018), Marking = Marking.Bristles, Hooves = true, Tusks = true, Snout = true,
            WalkSpeed = 1.8f, RunSpeed = 7.5f,
        },
        AnimalKind.Rhinoceros => new()
        {
            Kind = kind, BodyLength = 2.5f, BodyWidth = 1.1f, BodyHeight = 1.1f, LegLength = 0.8f, LegThickness = 0.3f,
            NeckLength = 0.25f, NeckPitch = 15f, NeckThickness = 0.7f, HeadLength = 0.85f, HeadWidth = 0.5f, HeadHeight = 0.5f,
            TailLength = 0.4f, TailThickness = 0.05f, TailDroop = 70f, EarSize = 0.14f, Main = AnimalShape.H(0x8C8478), Belly = AnimalShape.H(0x7A7268),
            Dark = AnimalShape.H(0x5E574E), Horn = true, Hooves = true, WalkSpeed = 1.5f, RunSpeed = 8.0f,
        },
        AnimalKind.Hippo => new()
        {
            Kind = kind, BodyLength = 2.6f, BodyWidth = 1.3f, BodyHeight = 1.2f, LegLength = 0.55f, LegThickness = 0.3f,
            NeckLength = 0.2f, NeckPitch = 5f, NeckThickness = 0.9f, HeadLength = 0.9f, HeadWidth = 0.75f, HeadHeight = 0.6f,
            TailLength = 0.3f, TailThickness = 0.06f, TailDroop = 60f, EarSize = 0.09f, Main = AnimalShape.H(0x8A6E7A), Belly = AnimalShape.H(0xC89A96),
            Dark = AnimalShape.H(0x5E4A54), RoundEars = true, Tusks = true, WalkSpeed = 1.2f, RunSpeed = 6.0f,
        },
        AnimalKind.Mouse => new()
        {
            Kind = kind, BodyLength = 0.26f, BodyWidth = 0.14f, BodyHeight = 0.13f, LegLength = 0.07f, LegThickness = 0.03f,
            NeckLength = 0.03f, NeckPitch = 0f, NeckThickness = 0.1f, HeadLength = 0.12f, HeadWidth = 0.1f, HeadHeight = 0.09f,
            TailLength = 0.28f, TailThickness = 0.012f, TailDroop = 10f, EarSize = 0.06f, Main = AnimalShape.H(0xB0A090), Belly = AnimalShape.H(0xE8DCCC),
            Dark = AnimalShape.H(0xE6A0A0), RoundEars = true, WalkSpeed = 1.5f, RunSpeed = 7.0f,
        },
        AnimalKind.Rat => new()
        {
            Kind = kind, BodyLength = 0.38f, BodyWidth = 0.17f, BodyHeight = 0.16f, LegLength = 0.08f, LegThickness = 0.035f,
            NeckLength = 0.04f, NeckPitch = 0f, NeckThickness = 0.12f, HeadLength = 0.16f, HeadWidth = 0.11f, HeadHeight = 0.1f,
            TailLength = 0.4f, TailThickness = 0.015f, TailDroop = 8f, EarSize = 0.035f, Main = AnimalShape.H(0x6E625A), Belly = AnimalShape.H(0x9E948A),
            Dark = AnimalShape.H(0xD89A9A), RoundEars = true, Snout = true, WalkSpeed = 1.8f, RunSpeed = 7.5f,
        },
        AnimalKind.Snake => new()
        {
            Kind = kind, Plan = BodyPlan.Serpent, BodyLength = 2.4f, BodyWidth = 0.2f, BodyHeight = 0.16f, LegLength = 0f,
            HeadLength = 0.26f, HeadWidth = 0.22f, HeadHeight = 0.13f, Main = AnimalShape.H(0x6E8A2E), Belly = AnimalShape.H(0xD2C878),
            Dark = AnimalShape.H(0x3E5218), MarkColor = AnimalShape.H(0x3E5218), Marking = Marking.Stripes, WalkSpeed = 0.8f, RunSpeed = 3.5f,
        },
        AnimalKind.Human => new()
        {
            Kind = kind, Plan = BodyPlan.Biped, BodyLength = 0.3f, BodyWidth = 0.42f, BodyHeight = 0.62f, LegLength = 0.88f, LegThickness = 0.14f,
            HeadLength = 0.24f, HeadWidth = 0.22f, HeadHeight = 0.26f, Main = AnimalShape.H(0xC8A060), Belly = AnimalShape.H(0x4A5A7A),
            Dark = AnimalShape.H(0x5A3E28), MarkColor = AnimalShape.H(0xE0B090), WalkSpeed = 1.6f, RunSpeed = 6.5f,
        },
        AnimalKind.Bird => new()
        {
            Kind = kind, Plan = BodyPlan.Bird, BodyLength = 0.7f, BodyWidth = 0.28f, BodyHeight = 0.26f, LegLength = 0f,
            HeadLength = 0.18f, HeadWidth = 0.17f, HeadHeight = 0.17f, TailLength = 0.3f, Main = AnimalShape.H(0x3A3A44), Belly = AnimalShape.H(0xE8E4DC),
            Dark = AnimalShape.H(0xE0A030), WalkSpeed = 6f, RunSpeed = 6f,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
