namespace Tallgrass.Game;

/// <summary>How this run was started (from the command line); the game reads it when its scenes come up.</summary>
public static class Launch
{
    /// <summary>Mission level asked for on the command line (0–30), or null to start from the menu.</summary>
    public static int? Level { get; set; }
    /// <summary>A scripted player drives the animal (tests, benchmarks, soak runs).</summary>
    public static bool Bot { get; set; }
    /// <summary>Which host answers the game's host calls: "desktop" or "demo".</summary>
    public static string Host { get; set; } = "desktop";
    /// <summary>No window and no sound.</summary>
    public static bool Headless { get; set; }
    public static bool Gallery { get; set; }
    /// <summary>The developer panel is there (F9 shows and hides it).</summary>
    public static bool Dev { get; set; }
    /// <summary>Day (false) or night (true) whatever the level's own hour; null follows the levels table.</summary>
    public static bool? Night { get; set; }
}
