using Tallgrass.Game;

namespace Tallgrass.World;

/// <summary>
/// Makes a runtime ready to play, the same way for the game, the bench and the tests: the process-wide
/// game state back to its defaults, the launch settings, the seeded random source, the progress store
/// (kept up to date at every scene change) and the game's scenes.
/// </summary>
public static class GameBoot
{
    public static void Start(Runtime runtime, LaunchSettings launch, PreferenceStore prefs)
    {
        StaticData.Reset();
        Loading.Reset();
        MainConroller.ForgetLaunchLevel();
        GameEvents.Reset();
        RunReport.Clear();
        GameComposer.WithAnimals = true;
        LevelRules.Use(Content.LevelsTable.All.Select(l => l.Free));
        LevelRules.Describe(Content.LevelsTable.All.Select(l => new LevelFact(KindOf(l), l.Mission?.Text ?? "", l.Mission?.Reward ?? 0)));
        Launch.Apply(launch);
        Rand.Reseed(launch.Seed);
        Prefs.Store = prefs;
        runtime.AddSystem(prefs);
        // The session's backup now, each scene's as it changes: whatever happens next, the save as it was stays in .1.
        prefs.Checkpoint();
        runtime.Scenes.Unloading += _ => prefs.Checkpoint();
        WorldScenes.Register(runtime.Scenes);
    }

    /// <summary>Day or night, against the clock, with a herd from the start: what a player plans a level by.</summary>
    static string KindOf(Content.LevelRow l)
    {
        var kinds = new List<string> { l.Night ? "night" : "day" };
        if (l.Timed) kinds.Add("timed");
        if (AllyController.PresetCount(l.Number) > 0) kinds.Add("herd");
        return string.Join(" · ", kinds);
    }
}
