namespace Tallgrass.Game;

/// <summary>How a run is started: what the command line (or a bench, or a test) asks for, with its defaults.</summary>
public sealed record LaunchSettings
{
    public const int DefaultSeed = 12345;

    /// <summary>Mission level to play at once, or null to start from the menu.</summary>
    public int? Level { get; init; }
    /// <summary>A scripted player drives the animal (tests, benchmarks, soak runs).</summary>
    public bool Bot { get; init; }
    /// <summary>Which host answers the game's host calls: "desktop", "demo" or "demo-channel".</summary>
    public string Host { get; init; } = "desktop";
    /// <summary>No window and no sound.</summary>
    public bool Headless { get; init; }
    public bool Gallery { get; init; }
    /// <summary>The developer panel is there (F9 shows and hides it).</summary>
    public bool Dev { get; init; }
    /// <summary>Day (false) or night (true) whatever the level's own hour; null follows the levels table.</summary>
    public bool? Night { get; init; }
    /// <summary>The seed of the one random source.</summary>
    public int Seed { get; init; } = DefaultSeed;
    /// <summary>The language of the texts (a code of <see cref="Texts.Codes"/>); null: English.</summary>
    public string? Language { get; init; }
}

/// <summary>How this run was started (held by its <see cref="GameSession"/>); the game reads it when its scenes come up.</summary>
public static class Launch
{
    static LaunchState S => GameSession.Current.Launch;

    /// <summary>The settings the run was started with.</summary>
    public static LaunchSettings Current => S.Settings;

    /// <summary>Mission level asked for (0 to the last level), or null to start from the menu.</summary>
    public static int? Level { get => S.Level; set => S.Level = value; }
    /// <summary>A scripted player drives the animal (tests, benchmarks, soak runs).</summary>
    public static bool Bot { get => S.Bot; set => S.Bot = value; }
    /// <summary>Which host answers the game's host calls: "desktop", "demo" or "demo-channel".</summary>
    public static string Host { get => S.Host; set => S.Host = value; }
    /// <summary>No window and no sound.</summary>
    public static bool Headless { get => S.Headless; set => S.Headless = value; }
    public static bool Gallery { get => S.Gallery; set => S.Gallery = value; }
    /// <summary>The developer panel is there (F9 shows and hides it).</summary>
    public static bool Dev { get => S.Dev; set => S.Dev = value; }
    /// <summary>Day (false) or night (true) whatever the level's own hour; null follows the levels table.</summary>
    public static bool? Night { get => S.Night; set => S.Night = value; }

    /// <summary>Takes every setting from <paramref name="s"/> (the defaults where it says nothing).</summary>
    public static void Apply(LaunchSettings s) => S.Take(s);
}
