namespace Tallgrass.Bots.Novice;

/// <summary>
/// A new player's mind: it looks (at most ten times a second), remembers, reads the mission box with
/// <see cref="MissionWords"/>, and follows the first of its goals that applies: answer a screen, run when badly hurt,
/// drink when tired and it knows water, eat when hungry, do what the mission says as it understood it, else look
/// around. Small prey it stalks: crouched it creeps up and pounces, and sprints after what bolts (unless it is
/// told to charge). It reads nothing but <see cref="IPerception"/> and acts only through <see cref="NoviceHands"/>.
/// </summary>
public sealed partial class NoviceMind
{
    public const float LookPeriod = 0.1f;
    /// <summary>A chase that has not caught its animal in this long is given up.</summary>
    public const float ChasePatience = 20f;
    /// <summary>Near enough to bite, as a person judges it on the screen.</summary>
    public const float BiteDistance = 2.4f;
    /// <summary>Small prey nearer than this is stalked (crouched), and pounced on once the bite's mark is on it and it is
    /// nearer than <see cref="PounceDistance"/>, as judged.</summary>
    public const float StalkDistance = 14f, PounceDistance = 5f;
    const float LowHealth = 0.35f, LowEnergy = 0.3f, LowFood = 0.3f;

    readonly IPerception eyes;
    readonly NoviceHands hands;
    readonly Random random;
    readonly SightMemory memory = new();
    readonly IgnoreList ignored = new();
    /// <summary>Small things it went to look at and could not make out; unlike <see cref="ignored"/>, not given up as prey.</summary>
    readonly IgnoreList notIt = new();
    float nextLook;

    public NoviceMind(IPerception eyes, NoviceHands hands, Random random)
    {
        this.eyes = eyes;
        this.hands = hands;
        this.random = random;
    }

    /// <summary>Runs straight at small prey, never crouching or sprinting: the beginner who charges.</summary>
    public bool Charges { get; init; }
    /// <summary>What it was told to do, read instead of the mission box (a friend said "catch and eat a mouse"); null: the box.</summary>
    public string? ToldTo { get; init; }

    /// <summary>What it is doing, in a few words, for the report.</summary>
    public string Doing { get; private set; } = "";
    /// <summary>The mission text it last acted on, and what it made of it.</summary>
    public string? MissionActedOn { get; private set; }
    public Reading Understood { get; private set; } = Reading.Nothing;
    public SightMemory Memory => memory;

    /// <summary>Whether a look is due (at most ten a second); the eyes look before <see cref="Tick"/>.</summary>
    public bool Due(float now) => now >= nextLook;

    /// <summary>Decides on what the eyes took in at this look.</summary>
    public void Tick(float now)
    {
        nextLook = now + LookPeriod;
        ignored.Tick(now);
        notIt.Tick(now);
        memory.Take(eyes);
        ReadMission();
        eyes.LookingForSmall = Understood.Act is Act.Hunt or Act.Eat && IsSmallPrey(Understood.Kind);
        if (eyes.LookingForSmall) NoteGlimpses(Understood.Kind);
        crouch = sprint = false;
        foreach (var g in Goals) if (g.Try(this)) break;
        HoldKeys();
    }

    void ReadMission()
    {
        var text = ToldTo ?? eyes.MissionText;
        if (text == null) { Understood = Reading.Nothing; MissionActedOn = null; seenText = null; return; }
        // Read once per text: the box keeps its text, and reading makes a lower-case copy. A line the box shows for a
        // while that asks for nothing ("Only boars count...") is a notice: the mission it had in mind stays.
        if (text == seenText) return;
        seenText = text;
        var reading = MissionWords.Read(text);
        if (reading.Act == Act.None && Understood.Act != Act.None) return;
        MissionActedOn = text;
        Understood = reading;
    }

    string? seenText;

    #region Moving
    /// <summary>Heads for a point on the ground: the way to it relative to the camera as seen now.</summary>
    void GoTo(Vector3 point, float stopWithin)
    {
        var off = MathX.Flat(point - eyes.Self);
        if (off.Length() <= stopWithin) { StopMoving(); return; }
        RunWorldYaw(MathX.YawOf(off));
    }

    void RunWorldYaw(float yaw)
    {
        float rel = MathX.DeltaAngle(eyes.CameraYaw, yaw);
        // A person keeps the key down while the picture looks right: only a clear change moves the fingers.
        if (!float.IsNaN(held) && MathF.Abs(MathX.DeltaAngle(held, rel)) < 22f) return;
        held = rel;
        hands.Run(eyes.Now, rel);
    }

    float held = float.NaN;

    void StopMoving()
    {
        if (float.IsNaN(held)) return;
        held = float.NaN;
        hands.Stop(eyes.Now);
    }

    void Press(Key key, bool bite = false)
    {
        if (eyes.Now < nextPress) return;
        nextPress = eyes.Now + (bite ? 0.45f : 0.6f);
        hands.Tap(eyes.Now, key, bite);
    }

    float nextPress;

    // Crouch and sprint are held while a goal asks for them at every look, and let go when none does.
    bool crouch, sprint, crouchHeld, sprintHeld;

    void HoldKeys()
    {
        bool playing = eyes.Playing;
        if ((crouch && playing) != crouchHeld) hands.Hold(eyes.Now, Key.LeftControl, crouchHeld = crouch && playing);
        if ((sprint && playing) != sprintHeld) hands.Hold(eyes.Now, Key.LeftShift, sprintHeld = sprint && playing);
    }
    #endregion
}
