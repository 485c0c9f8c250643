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
}

/// <summary>How this run was started; the game reads it when its scenes come up. Filled by <see cref="Apply"/>.</summary>
public static class Launch
{
    /// <summary>The settings last applied.</summary>
    public static LaunchSettings Current { get; private set; } = new();

    /// <summary>Mission level asked for (0 to the last level), or null to start from the menu.</summary>
    public static int? Level { get; set; }
    /// <summary>A scripted player drives the animal (tests, benchmarks, soak runs).</summary>
    public static bool Bot { get; set; }
    /// <summary>Which host answers the game's host calls: "desktop", "demo" or "demo-channel".</summary>
    public static string Host { get; set; } = "desktop";
    /// <summary>No window and no sound.</summary>
    public static bool Headless { get; set; }
    public static bool Gallery { get; set; }
    /// <summary>The developer panel is there (F9 shows and hides it).</summary>
    public static bool Dev { get; set; }
    /// <summary>Day (false) or night (true) whatever the level's own hour; null follows the levels table.</summary>
    public static bool? Night { get; set; }

    /// <summary>Takes every setting from <paramref name="s"/> (the defaults where it says nothing).</summary>
    public static void Apply(LaunchSettings s)
    {
        Current = s;
        Level = s.Level;
        Bot = s.Bot;
        Host = s.Host;
        Headless = s.Headless;
        Gallery = s.Gallery;
        Dev = s.Dev;
        Night = s.Night;
    }
}
