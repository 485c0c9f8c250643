namespace Tallgrass.Bots.Novice;

/// <summary>What a person can make out of a thing on the screen.</summary>
public enum Seen : byte
{
    /// <summary>A live animal; its species only when it is big enough on the screen to tell.</summary>
    Animal,
    /// <summary>A dead animal lying there.</summary>
    Body,
    /// <summary>A berry bush, a trough, meat: food that is not an animal.</summary>
    Food,
    Water,
    Den,
    /// <summary>The base's fenced yard.</summary>
    Base,
    RedFlag,
    Stones,
    Bones,
    /// <summary>Someone standing there offering work (a quest giver).</summary>
    Giver,
}

/// <summary>One thing in view this look: what it is, where it stands (as the picture shows it), how big it looks.</summary>
public struct Sighting
{
    /// <summary>The same number while the same thing stays in view or comes back into it (a person keeps track of "that zebra").</summary>
    public int Id;
    public Seen What;
    /// <summary>The species as a person names it ("Zebra"), or "" when it is too small on the screen to tell.</summary>
    public string Species;
    public Vector3 At;
    public float Distance;
    /// <summary>Its height on the screen in pixels.</summary>
    public float Pixels;
    /// <summary>Bigger than the player's own animal on the screen at the same distance would be: a person thinks twice.</summary>
    public bool Big;
    /// <summary>Far smaller than its own animal: mouse-sized.</summary>
    public bool Tiny;
}

/// <summary>A button on a screen (death, win, level lock, quest offer, pause): its words and where to click.</summary>
public struct ScreenButton
{
    public string Label;
    public Vector2 Center;
}

/// <summary>A mark on the radar: a blip's colour, or an edge marker's letter, and where it says the thing is.</summary>
public struct RadarMark
{
    /// <summary>"B", "W", "D", "!" (the mission), "?" (a quest), or "enemy" / "friend" / "animal" for blips.</summary>
    public string Label;
    /// <summary>The way to it on the ground, read off the dial (the dial turns with the animal).</summary>
    public Vector3 Toward;
    /// <summary>On the dial's rim: further than the dial shows.</summary>
    public bool Far;
}

/// <summary>
/// Everything the novice's mind reads: the screen as drawn (bars, the mission box, prompts, the popup line,
/// buttons, the radar, the quest list, the mission arrow) and the things in view, near enough and not behind
/// scenery. It is the only window the mind has on the game: what is not here, it cannot know.
/// </summary>
public interface IPerception
{
    /// <summary>Game seconds (a person has a clock too).</summary>
    float Now { get; }
    /// <summary>The bars as drawn, 0..1; -1 while the bars are not on the screen.</summary>
    float Health { get; }
    float Food { get; }
    float Energy { get; }
    /// <summary>The mission box's text, or null while the box is not on the screen.</summary>
    string? MissionText { get; }
    /// <summary>The box's count ("1/3"), or "".</summary>
    string MissionCount { get; }
    /// <summary>The one-line popup in the middle of the screen, or "".</summary>
    string Message { get; }
    /// <summary>The time-limit clock, or "".</summary>
    string Clock { get; }
    /// <summary>Whether a prompt with this caption ("Attack", "Eat", "Drink", "Grab", "Drop", "Tame", "Sleep") is on the screen; dimmed ones do not count.</summary>
    bool Prompt(string caption);
    /// <summary>The buttons of the screen over the game (death, win, ...), when one is up.</summary>
    ReadOnlySpan<ScreenButton> Buttons { get; }
    ReadOnlySpan<RadarMark> Radar { get; }
    ReadOnlySpan<Sighting> InView { get; }
    /// <summary>The quest list's lines as shown.</summary>
    ReadOnlySpan<string> Quests { get; }
    /// <summary>The way the mission arrow points on the ground, when it is drawn; else zero.</summary>
    Vector3 Arrow { get; }
    /// <summary>Where its own animal is and faces, and which way the camera looks (all as the picture shows).</summary>
    Vector3 Self { get; }
    float SelfYaw { get; }
    float CameraYaw { get; }
    /// <summary>A body in its own animal's mouth (it is in the picture).</summary>
    bool Carrying { get; }
    /// <summary>The red flash of a bite taken since the last look.</summary>
    bool Hurt { get; }
    /// <summary>Whether the game is running (not paused, no screen over it).</summary>
    bool Playing { get; }
    /// <summary>Where the mind has the eyes look out for small animals (it was sent after mice): they are searched for
    /// in the grass, not only come upon.</summary>
    bool LookingForSmall { get; set; }
}
