using Tallgrass.Game;

namespace Tallgrass.World;

/// <summary>
/// Makes a runtime ready to play, the same way for the game, the bench and the tests: a new game session
/// (progress, tallies, launch settings, level rules, host state: nothing is left from an earlier run), the seeded
/// random source, the progress store (kept up to date at every scene change) and the game's scenes.
/// </summary>
public static class GameBoot
{
    public static void Start(Runtime runtime, LaunchSettings launch, PreferenceStore prefs)
    {
        GameSession.Begin(runtime, new GameSession(launch, Content.LevelsTable.All.Select(l => l.Free)));
        RunReport.Clear();
        LevelRules.StartHerds(Content.LevelsTable.All.Select(l => l.Allies?.Tamed ?? 0));
        LevelRules.Describe(Content.LevelsTable.All.Select(l => new LevelFact(KindOf(l), l.Mission?.Text ?? "", l.Mission?.Reward ?? 0, ContentKeys.Mission(l.Number))));
        Rand.Reseed(launch.Seed);
        Prefs.Store = prefs;
        runtime.AddSystem(prefs);
        // The session's backup now, each scene's as it changes: whatever happens next, the save as it was stays in .1.
        prefs.Checkpoint();
        runtime.Scenes.Unloading += _ => prefs.Checkpoint();
        runtime.Scenes.Unloading += _ => GameSession.Current.TakeNextLanguage();
        WorldScenes.Register(runtime.Scenes);
    }

    /// <summary>Day or night, against the clock, with a herd from the start: what a player plans a level by.</summary>
    static string[] KindOf(Content.LevelRow l)
    {
        var kinds = new List<string> { l.Night ? "night" : "day" };
        if (l.Timed) kinds.Add("timed");
        if (l.Allies?.Tamed > 0) kinds.Add("herd");
        return [.. kinds];
    }
}
