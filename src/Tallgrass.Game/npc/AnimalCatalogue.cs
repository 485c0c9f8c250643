namespace Tallgrass.Game;

/// <summary>How one kind of animal is tuned. Distances are world units; <see cref="AggroRange"/> is plain (not squared).</summary>
public sealed record Species(
    string Key,
    NPCType Type,
    string Model,
    int MaxHp,
    int Damage,
    int Reward,
    float WalkSpeed,
    float DashSpeed,
    float RotationSpeed,
    float Mobility,
    float MinStateTime,
    float MaxStateTime,
    float AttackCd,
    float AttackRange,
    float CalmDownDistance,
    float AggroRange,
    bool Agressive,
    bool Coward,
    bool Wearable,
    float Scale = 1f,
    int ReadyMade = 2,
    string AttackSnd = "",
    string HitSnd = "",
    string DieSnd = "")
{
    /// <summary>Squared, as the behaviour compares it.</summary>
    public float DistanceAgressive => AggroRange * AggroRange;
    /// <summary>What eating the body gives: health half the animal's health, food a third.</summary>
    public int EatHealth => MaxHp / 2;
    public int EatHunger => MaxHp / 3;
}

/// <summary>
/// Every kind of animal in the world and which ground it lives on. Pool keys are the species names, plus
/// "Rat" (the spawners' fallback kind). The values make each kind behave like that animal: grazers flee,
/// predators come at the player from afar, the big ones are peaceful until hit and then dangerous.
/// </summary>
public static class AnimalCatalogue
{
    public const string Rat = "Rat";
    public const string Wolf = "Wolf";

    //                  key            type                model         hp   dmg rew  walk dash rot  mob  min  max  cd   rng  calm aggro  hostile coward wear  scale
    public static readonly Species[] All =
    {
        new("Zebra",      NPCType.Zebra,      "zebra",      80,   5, 15, 2.0f, 9.0f, 4f, 0.6f, 2f, 6f, 1.5f, 2.5f, 30f, 0f,  false, true,  true),
        new("Elephant",   NPCType.Elephant,   "elephant",   400, 35, 80, 1.4f, 6.0f, 2f, 0.5f, 4f, 9f, 2.5f, 4.5f, 26f, 0f,  false, false, false, ReadyMade: 1),
        new("Lion",       NPCType.Lion,       "lion",       180, 15, 50, 2.0f, 8.5f, 5f, 0.4f, 3f, 8f, 1.6f, 2.8f, 40f, 22f, true,  false, true),
        new("Crocodile",  NPCType.Crocodile,  "crocodile",  220, 25, 55, 0.8f, 5.0f, 3f, 0.2f, 4f, 10f, 2.0f, 3.0f, 16f, 8f, true,  false, false),
        new("Wolf",       NPCType.Wolf,       "wolf",       90,   8, 25, 2.5f, 9.0f, 6f, 0.6f, 2f, 5f, 1.3f, 2.2f, 30f, 12f, true,  false, true),
        new("Snake",      NPCType.Snake,      "snake",      40,  15, 20, 0.8f, 3.5f, 5f, 0.3f, 3f, 7f, 1.6f, 1.8f, 12f, 5f,  true,  false, true),
        new("Mouse",      NPCType.Mouse,      "mouse",      15,   1,  5, 1.5f, 7.0f, 8f, 0.7f, 1f, 3f, 1.0f, 1.0f, 20f, 0f,  false, true,  true),
        new("Boar",       NPCType.Boar,       "boar",       120, 14, 30, 1.8f, 7.5f, 4f, 0.5f, 2f, 6f, 1.3f, 2.2f, 25f, 0f,  false, false, true),
        new("Rhinoceros", NPCType.Rhinoceros, "rhinoceros", 350, 30, 70, 1.5f, 8.0f, 2.5f, 0.4f, 3f, 8f, 2.2f, 3.5f, 30f, 10f, true, false, false, ReadyMade: 1),
        new("Hippo",      NPCType.Hippo,      "hippo",      300, 28, 65, 1.2f, 6.0f, 2.5f, 0.3f, 4f, 9f, 2.0f, 3.5f, 20f, 7f, true,  false, false, ReadyMade: 1),
        new("Human",      NPCType.Human,      "human",      100, 10, 40, 1.6f, 6.5f, 5f, 0.5f, 2f, 6f, 1.6f, 2.5f, 30f, 10f, true,  false, true),
        new(Rat,          NPCType.Mouse,      "rat",        20,   2,  6, 1.8f, 7.5f, 8f, 0.7f, 1f, 3f, 1.0f, 1.0f, 20f, 0f,  false, true,  true, ReadyMade: 3),
    };

    public static Species? Find(string key)
    {
        foreach (var s in All) if (s.Key == key) return s;
        return null;
    }

    /// <summary>Big game for the main spawner, by ground kind (index = ground kind: grassland, savanna, forest, swamp, rock).</summary>
    public static readonly string[][] BigGameByGround =
    {
        new[] { "Zebra", "Boar", "Wolf", "Rat" },
        new[] { "Zebra", "Lion", "Elephant", "Rhinoceros" },
        new[] { "Wolf", "Boar", "Zebra", "Human", "Boar" },
        new[] { "Crocodile", "Hippo", "Boar" },
        new[] { "Wolf", "Human", "Rhinoceros", "Zebra" },
    };

    /// <summary>Small fry for the second spawner, by ground kind.</summary>
    public static readonly string[][] SmallGameByGround =
    {
        new[] { "Mouse", "Rat" },
        new[] { "Rat", "Snake" },
        new[] { "Mouse", "Snake" },
        new[] { "Snake", "Rat" },
        new[] { "Mouse", "Snake" },
    };
}
