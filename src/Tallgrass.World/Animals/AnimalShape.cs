using System.Text.Json.Serialization;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Animals;

public enum BodyPlan { Quadruped, Biped, Serpent, Bird }

public enum Marking { None, Stripes, Spots, Mane, Bristles }

/// <summary>
/// Proportions (metres), colours, features and gait speeds of one kind's figure: the "shape" of its row in
/// content/animals.json. Speeds are what its clips are cut for.
/// </summary>
public sealed record AnimalShape
{
    /// <summary>The species key, filled in when the table is read.</summary>
    [JsonIgnore] public string Key = "";
    public BodyPlan Plan = BodyPlan.Quadruped;
    public float BodyLength = 1.6f, BodyWidth = 0.6f, BodyHeight = 0.6f;
    /// <summary>Height of the shoulder and hip joints above the ground.</summary>
    public float LegLength = 0.8f;
    public float LegThickness = 0.16f;
    public float NeckLength = 0.4f, NeckPitch = -40f, NeckThickness = 0.3f;
    public float HeadLength = 0.5f, HeadWidth = 0.32f, HeadHeight = 0.32f;
    public float TailLength = 0.6f, TailThickness = 0.07f, TailDroop = 50f;
    public float EarSize = 0.12f;
    public Rgb Main, Belly, Dark;
    public Rgb? MarkColor;
    public Marking Marking;
    public bool Hooves, Horn, Tusks, Trunk, BigEars, Mane, Snout, BushyTail, RoundEars;
    /// <summary>Natural walking and running speeds (m/s): the clips' feet match them at playback speed 1.</summary>
    public float WalkSpeed = 1.4f, RunSpeed = 5f;
    /// <summary>Tusk length and where along the head they grow (0 = eyes, 0.5 = the snout).</summary>
    public float TuskLength = 0.14f, TuskAt = 0.5f;
    /// <summary>A lion's full mane rather than a crest; a low crocodile sprawl with a long two-part tail and teeth;
    /// ears and paws in the dark colour; a pig's nose disc; a tuft at the tail's end.</summary>
    public bool FullMane, Saurian, Rodent, PigNose, TailTuft;
    /// <summary>Slow, weighty attacks and trots; grazes with its head down; rears high before a blow.</summary>
    public bool Heavy, Grazer, Pounces;
}
