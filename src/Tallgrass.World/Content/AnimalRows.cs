using System.Text.Json.Serialization;
using Tallgrass.World.Animals;

namespace Tallgrass.World.Content;

/// <summary>content/animals.json: every kind of animal, one row each, and which rows the game's spawners and player use.</summary>
public sealed class AnimalFile
{
    /// <summary>The player's own animal.</summary>
    public string Player { get; set; } = "";
    /// <summary>What a spawner sends where the ground has no list of its own.</summary>
    public string FallbackKind { get; set; } = "";
    /// <summary>What the spawners' debug shortcut spawns.</summary>
    public string ShortcutKind { get; set; } = "";
    public List<AnimalRow> Species { get; set; } = new();
}

/// <summary>
/// One kind of animal: its key (the pool key, the figure's name, the first task key), the game's
/// <c>NPCType</c> it counts as, its figure, how it behaves when the game spawns it, where it lives and how it sounds.
/// </summary>
public sealed class AnimalRow
{
    public string Key { get; set; } = "";
    /// <summary>The game's species it counts as (its second task key); none for kinds the game never spawns.</summary>
    public string? Type { get; set; }
    public AnimalShape Shape { get; set; } = null!;
    /// <summary>How it behaves as a spawned animal; none for animals that are only scenery or the player.</summary>
    public AnimalTuning? Npc { get; set; }
    /// <summary>Its lots in each ground's draw of the big-game spawner, by ground kind (lot 0 first).</summary>
    public Dictionary<string, int[]> Big { get; set; } = new();
    /// <summary>The same for the small-game spawner.</summary>
    public Dictionary<string, int[]> Small { get; set; } = new();
    /// <summary>The recipe of its "&lt;key&gt;_attack", "_hit" and "_death" clips; none for a silent kind.</summary>
    public AnimalVoice? Voice { get; set; }

    public override string ToString() => Key;
}

/// <summary>How a spawned animal of a kind is tuned. Distances are metres; <see cref="AggroRange"/> and <see cref="FleeRange"/> are plain (not squared).</summary>
public sealed class AnimalTuning
{
    public int MaxHp { get; set; }
    public int Damage { get; set; }
    public int Reward { get; set; }
    public float WalkSpeed { get; set; }
    public float DashSpeed { get; set; }
    public float RotationSpeed { get; set; }
    public float Mobility { get; set; }
    public float MinStateTime { get; set; }
    public float MaxStateTime { get; set; }
    public float AttackCd { get; set; }
    public float AttackRange { get; set; }
    public float CalmDownDistance { get; set; }
    public float AggroRange { get; set; }
    /// <summary>How near a timid kind lets the cat come before it runs (half that for a crouching cat); 0 never.</summary>
    public float FleeRange { get; set; }
    public bool Agressive { get; set; }
    public bool Coward { get; set; }
    public bool Wearable { get; set; }
    public float Scale { get; set; } = 1f;
    /// <summary>Copies made up front in the pool.</summary>
    public int ReadyMade { get; set; } = 2;

    /// <summary>Squared, as the behaviour compares it.</summary>
    [JsonIgnore] public float DistanceAgressive => AggroRange * AggroRange;
    [JsonIgnore] public float DistanceFlee => FleeRange * FleeRange;
    /// <summary>What eating the body gives: health half the animal's health, food a third.</summary>
    [JsonIgnore] public int EatHealth => MaxHp / 2;
    [JsonIgnore] public int EatHunger => MaxHp / 3;
}

public enum VoiceRecipe { Call, Squeak, Hiss, Trumpet }

/// <summary>The attack call of a <see cref="VoiceRecipe.Call"/> voice.</summary>
public enum AttackCall { Snarl, Bray, Shout }

/// <summary>The death call of a <see cref="VoiceRecipe.Call"/> voice.</summary>
public enum DeathCall { Fall, Howl }

/// <summary>What the sound generator makes of a kind. Seeds are fixed so the clips repeat byte for byte.</summary>
public sealed class AnimalVoice
{
    /// <summary>The attack clip's seed; hit and death take the next two.</summary>
    public int Seed { get; set; }
    public VoiceRecipe Recipe { get; set; }
    /// <summary>A call's fundamental (Hz); a squeak's pitch factor.</summary>
    public double Pitch { get; set; } = 1;
    public double[] Formants { get; set; } = [];
    public double Breath { get; set; }
    public double Growl { get; set; }
    public AttackCall Attack { get; set; }
    public DeathCall Death { get; set; }
}
