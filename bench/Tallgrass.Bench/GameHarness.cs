using System.Collections;
using System.Diagnostics;
using System.Reflection;
using Tallgrass.Engine;
using Tallgrass.Game;
using Tallgrass.World;

namespace Tallgrass.Bench;

/// <summary>
/// The real "game" scene in this process, set up the way the game's own start-up does it (scenes, launch
/// settings, preference store in a throw-away profile, log to a file there), plus knobs to force the
/// number of animals out. The spawner is reached by name so the bench builds before it lands.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public Runtime Runtime { get; }
    public string Profile { get; }
    public double LoadMs { get; }
    public int Warnings => Log.WarningCount;
    public int Exceptions => Log.ExceptionCount;
    public List<string> Problems { get; } = new();

    GameHarness(int level, bool bot, int seed)
    {
        Profile = Path.Combine(Path.GetTempPath(), $"tallgrass-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Profile);
        Log.Configure(Profile, console: false);
        Log.Listener = line =>
        {
            if (Problems.Count < 20 && (line.Contains("Exception", StringComparison.Ordinal) || line.Contains("error", StringComparison.OrdinalIgnoreCase)))
                Problems.Add(line.Length > 400 ? line[..400] : line);
        };
        Runtime = new Runtime();
        WorldScenes.Register(Runtime.Scenes);
        Rand.Reseed(seed);
        Launch.Level = level;
        Launch.Bot = bot;
        Launch.Host = "demo";
        Launch.Headless = true;
        Launch.Gallery = false;
        var prefs = new PreferenceStore(Path.Combine(Profile, PreferenceStore.FileName));
        Prefs.Store = prefs;
        Runtime.AddSystem(prefs);
        Runtime.Scenes.Unloading += _ => prefs.Flush();
        long t = Stopwatch.GetTimestamp();
        Runtime.Scenes.LoadNow(WorldScenes.Game);
        LoadMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    public static GameHarness Start(int level = 1, bool bot = true, int seed = 12345) => new(level, bot, seed);

    public Scene Scene => Runtime.ActiveScene;

    public void Frame() => Runtime.Frame(1f / 60f);

    #region Spawner knobs
    /// <summary>The scene's spawner component of this type name (BotController or AntController), if it has one.</summary>
    public Component? Spawner(string typeName = "BotController")
    {
        foreach (var c in Scene.FindAll<Component>(includeInactive: true))
            if (c.GetType().Name == typeName) return c;
        return null;
    }

    public static int SpawnedCount(Component? spawner) =>
        spawner != null && Field(spawner, "objects_spawned") is ICollection list ? list.Count : 0;

    /// <summary>Animals out in the world: what both spawners have out.</summary>
    public int AnimalsOut => SpawnedCount(Spawner("BotController")) + SpawnedCount(Spawner("AntController"));

    /// <summary>A counter of the animals out that allocates nothing when called (for use inside measured frames).</summary>
    public Func<int> AnimalsOutCounter()
    {
        var a = Spawner("BotController") is { } b ? Field(b, "objects_spawned") as ICollection : null;
        var c = Spawner("AntController") is { } d ? Field(d, "objects_spawned") as ICollection : null;
        return () => (a?.Count ?? 0) + (c?.Count ?? 0);
    }

    /// <summary>
    /// Sets the spawner's target population and tops it up now, one Spawn at a time as its own routine
    /// would (the routine waits up to a second between spawns, too slow to fill 400). Returns false with
    /// a reason when the scene has no spawner that can do it.
    /// </summary>
    public bool ForcePopulation(int total, out string? why)
    {
        var bot = Spawner("BotController");
        if (bot == null) { why = "no BotController in the game scene"; return false; }
        // The small-game spawner keeps its own configured number (at most half the total); the main one makes up the rest.
        var ants = Spawner("AntController");
        int antTarget = 0;
        if (ants != null && Field(ants, "max_objects") is int antMax)
        {
            antTarget = Math.Min(antMax, total / 2);
            if (!Fill(ants, antTarget, out why)) return false;
        }
        return Fill(bot, total - SpawnedCount(ants), out why);
    }

    static bool Fill(Component spawner, int target, out string? why)
    {
        var maxField = spawner.GetType().GetField("max_objects", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        var spawn = spawner.GetType().GetMethod("Spawn", BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
        string name = spawner.GetType().Name;
        if (maxField == null || spawn == null) { why = $"{name} has no max_objects / Spawn(string)"; return false; }
        target = Math.Max(0, target);
        maxField.SetValue(spawner, target);
        int guard = target * 3 + 10;
        while (SpawnedCount(spawner) < target && guard-- > 0)
        {
            try { spawn.Invoke(spawner, new object[] { "" }); }
            catch (TargetInvocationException e) { why = $"{name}.Spawn failed: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}"; return false; }
        }
        why = SpawnedCount(spawner) < target ? $"{name}: only {SpawnedCount(spawner)} of {target} spawned" : null;
        return why == null;
    }

    public int MaxObjects
    {
        get
        {
            var bot = Spawner("BotController");
            return bot == null ? -1 : Field(bot, "max_objects") is int n ? n : -1;
        }
    }

    static object? Field(object o, string name) =>
        o.GetType().GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(o);
    #endregion

    /// <summary>Whether the player is up and the game clock running (a dead or paused player changes the work).</summary>
    public string PlayerState()
    {
        string scale = $"timeScale {Time.TimeScale}";
        var player = Scene.FindAll<Component>().FirstOrDefault(c => c.GetType().Name == "PlayerController");
        if (player == null) return $"no player; {scale}";
        var dead = player.GetType().GetProperty("IsDead")?.GetValue(player) ?? player.GetType().GetField("isDead")?.GetValue(player);
        return dead is bool b ? $"player {(b ? "dead" : "alive")}; {scale}" : $"player present; {scale}";
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Listener = null;
        Log.Close();
        try { Directory.Delete(Profile, true); } catch (IOException) { }
    }
}
