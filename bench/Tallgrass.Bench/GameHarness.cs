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

    GameHarness(int level, bool bot, int seed, int children = 0, bool headless = true, string? tamed = null, string botKind = Tallgrass.Bots.BotStandIn.Scripted)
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
        var prefs = new PreferenceStore(Path.Combine(Profile, PreferenceStore.FileName));
        // A returning, well-upgraded player: no tutorial pause, and tough enough to keep playing among 400 animals.
        foreach (var (key, value) in SavedProgress) prefs.SetInt(key, value);
        if (children > 0) prefs.SetInt("ChildCount", children);
        if (tamed != null) prefs.SetString("TamedAllies", tamed);
        bool scripted = botKind == Tallgrass.Bots.BotStandIn.Scripted;
        GameBoot.Start(Runtime, new LaunchSettings { Level = level, Bot = bot && scripted, Host = "demo", Headless = headless, Seed = seed }, prefs);
        if (bot) Runtime.AddSystem(new Tallgrass.Bots.BotStandIn(botKind));
        long t = Stopwatch.GetTimestamp();
        Runtime.Scenes.LoadNow(WorldScenes.Game);
        LoadMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    static readonly (string Key, int Value)[] SavedProgress =
    {
        ("GoldCurrent", 1000), ("GoldTotal", 0), ("PlayerLevel", 1), ("HigestLevel", 30), ("TutorialCompleted", 1),
        ("AllyCount", 0), ("ChildCount", 0), ("HealthLevel", 11), ("HungerLevel", 11), ("EnergyLevel", 11),
        ("DamageLevel", 1), ("ArmorLevel", 11), ("RegenHpLevel", 11),
    };

    /// <summary>Times the bench had to bring the player back or unpause the game (a steady workload needs a running game).</summary>
    public int Revivals { get; private set; }
    public int Unpauses { get; private set; }

    /// <summary>Call between frames: a dead player is revived, a paused game resumed, as a player would after the death screen.</summary>
    public void KeepPlaying()
    {
        if (Time.TimeScale > 0f) return;
        var player = PlayerController.Instance;
        if (player != null && player.Stats != null && player.Stats[StatType.health] <= 0) { player.Revival(); Revivals++; }
        else { MainConroller.Instance?.Play(true); Unpauses++; }
        if (Time.TimeScale <= 0f) Time.TimeScale = 1f;
    }

    /// <summary>The game scene of a level; <paramref name="headless"/> off for benches that draw it in a window.</summary>
    public static GameHarness Start(int level = 1, bool bot = true, int seed = 12345, bool headless = true) => new(level, bot, seed, headless: headless);

    /// <summary>Level 1 as <see cref="Start"/> gives it, with a full stored herd: six allies tamed and three babies.</summary>
    public static GameHarness StartWithFullHerd() => new(1, true, 12345, children: 3, tamed: "0,1,2,3,4,5");

    /// <summary>Level 1 with the player model playing instead of the scripted bot (what its eyes and mind cost a frame).</summary>
    public static GameHarness StartWithNovice() => new(1, true, 12345, botKind: Tallgrass.Bots.BotStandIn.Novice);

    public Scene Scene => Runtime.ActiveScene;

    /// <summary>One frame of 1/60 s, then whatever it takes to keep the game running.</summary>
    public void Frame()
    {
        Runtime.Frame(1f / 60f);
        KeepPlaying();
    }

    /// <summary>
    /// Runs frames until the scene's start-up work spread over frames is done (colliders switched on a few
    /// at a time, found by the type's name), at most <paramref name="maxFrames"/>; returns the frames run.
    /// </summary>
    public int Settle(int maxFrames = 5000)
    {
        var staged = Scene.FindAll<Component>(includeInactive: true).Where(c => c.GetType().Name == "StagedColliders").ToList();
        int n = 0;
        while (n < maxFrames && staged.Any(c => c.Enabled && c.IsAlive))
        {
            Frame();
            n++;
        }
        return n;
    }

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
    /// would (the routine waits up to a second between spawns, too slow to fill 400). Past what the land holds
    /// at the game's density the spawners keep to that (<paramref name="crowded"/> lifts the cap, so the land
    /// fills past it). Returns false with a reason when the scene has no spawner that can do it.
    /// </summary>
    public bool ForcePopulation(int total, out string? why, bool crowded = false)
    {
        var bot = Spawner("BotController");
        if (bot == null) { why = "no BotController in the game scene"; return false; }
        foreach (var sp in new[] { bot, Spawner("AntController") })
            sp?.GetType().GetField("cap_by_area", BindingFlags.Public | BindingFlags.Instance)?.SetValue(sp, !crowded);
        // The small-game spawner keeps its own configured number (at most half the total); the main one makes up the rest.
        var ants = Spawner("AntController");
        int antTarget = 0;
        if (ants != null && Field(ants, "max_objects") is int antMax)
        {
            antTarget = Math.Min(antMax, total / 2);
            if (!Fill(ants, antTarget, out why)) return false;
        }
        if (!Fill(bot, total - SpawnedCount(ants), out why)) return false;
        ReservePools(4 + total / 40);
        return true;
    }

    /// <summary>
    /// Copies spare instances of every pooled kind now, and takes every free instance out once for a few frames
    /// and back: a kind short of instances is copied in the middle of play, and a fresh copy does its first-use
    /// work (animator binding, physics body, its spawner's bookkeeping) when first out; the measured frames are
    /// meant to be steady play, not that warm-up.
    /// </summary>
    public void ReservePools(int spare)
    {
        var pool = MonoPull.Instance;
        if (pool?.hash == null) return;
        foreach (var key in pool.hash.Keys.ToList()) pool.Reserve(key, spare);

        // Animals go out through their spawner, as in play (a spawner sets up an instance the first time it
        // spawns it); other kinds straight from the pool.
        var spawned = new List<(Component Spawner, object Node)>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in new[] { "BotController", "AntController" })
        {
            var sp = Spawner(name);
            var spawn = sp?.GetType().GetMethod("Spawn", BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
            if (sp == null || spawn == null || Field(sp, "objects_spawned") is not IList list || Field(sp, "all_inited_npc") is not IEnumerable inited) continue;
            var kinds = new List<string>();
            foreach (var n in inited) if (Field(n, "pull_key") is string k && !kinds.Contains(k)) kinds.Add(k);
            foreach (var k in kinds)
            {
                if (!done.Add(k)) continue;
                int free = pool.CountOf(k, handedOut: false);
                for (int i = 0; i < free; i++)
                {
                    int before = list.Count;
                    spawn.Invoke(sp, new object[] { k });
                    if (list.Count > before) spawned.Add((sp, list[list.Count - 1]!));
                }
            }
        }
        var popped = new List<(SceneObject Obj, string Key)>();
        int at = 0;
        foreach (var key in pool.hash.Keys.ToList())
        {
            if (done.Contains(key)) continue;
            int free = pool.CountOf(key, handedOut: false);
            for (int i = 0; i < free; i++, at++)
            {
                var obj = pool.Pop(key);
                obj.Transform.Position = new System.Numerics.Vector3(20000f + 4f * (at % 50), 500f, 20000f + 4f * (at / 50));
                popped.Add((obj, key));
            }
        }
        for (int i = 0; i < 3; i++) Frame();
        foreach (var (sp, node) in spawned)
        {
            if (Field(sp, "objects_spawned") is not IList list || !list.Contains(node)) continue;
            MethodInfo? back = null;
            for (var t = sp.GetType(); t != null && back == null; t = t.BaseType)
                back = t.GetMethod("ReturnInPull", BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            back?.Invoke(sp, new[] { node });
        }
        foreach (var (obj, key) in popped)
            if (!obj.IsDestroyed && obj.ActiveSelf) pool.Return(obj, key);
    }

    static bool Fill(Component spawner, int target, out string? why)
    {
        var maxField = spawner.GetType().GetField("max_objects", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        var spawn = spawner.GetType().GetMethod("Spawn", BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
        string name = spawner.GetType().Name;
        if (maxField == null || spawn == null) { why = $"{name} has no max_objects / Spawn(string)"; return false; }
        target = Math.Max(0, target);
        maxField.SetValue(spawner, target);
        // What the spawner keeps out of that (the land holds only so many at its density).
        if (spawner.GetType().GetProperty("Target")?.GetValue(spawner) is int kept) target = Math.Min(target, kept);
        int guard = target * 3 + 10;
        while (SpawnedCount(spawner) < target && guard-- > 0)
        {
            try { spawn.Invoke(spawner, new object[] { "" }); }
            catch (TargetInvocationException e) { why = $"{name}.Spawn failed: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}"; return false; }
        }
        why = SpawnedCount(spawner) < target ? $"{name}: only {SpawnedCount(spawner)} of {target} spawned" : null;
        return why == null;
    }

    /// <summary>How far the animals out are from the player: median and largest distance, and how many are within 120 units.</summary>
    public string Spread()
    {
        var player = PlayerController.Instance;
        if (player == null) return "no player";
        var p = player.Transform.Position;
        var d = new List<double>();
        foreach (var name in new[] { "BotController", "AntController" })
            if (Spawner(name) is { } sp && Field(sp, "objects_spawned") is IEnumerable nodes)
                foreach (var n in nodes)
                    if (Field(n, "obj") is SceneObject o) d.Add(System.Numerics.Vector3.Distance(o.Transform.Position, p));
        if (d.Count == 0) return "none out";
        return $"distance median {Stats.Median(d):F0}, max {d.Max():F0}, within 120: {d.Count(x => x <= 120)}/{d.Count}";
    }

    /// <summary>The physics library's world of the scene (for its own counts and step timings), if any.</summary>
    public Jitter2.World? JitterWorld()
    {
        var pw = Scene.TryService<Tallgrass.Engine.Physics.PhysicsWorld>();
        return pw?.GetType().GetField("world", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(pw) as Jitter2.World;
    }

    /// <summary>The physics world's size: bodies, and contacts (all and active), read from the library's own counts.</summary>
    public string PhysicsCounts()
    {
        var pw = Scene.TryService<Tallgrass.Engine.Physics.PhysicsWorld>();
        if (pw?.GetType().GetField("world", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(pw) is not Jitter2.World jw) return "no physics world";
        var raw = jw.RawData;
        return $"bodies {raw.RigidBodies.Length} ({raw.ActiveRigidBodies.Length} active), contacts {raw.Contacts.Length} ({raw.ActiveContacts.Length} active)";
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
        return $"player health {PlayerController.Instance?.Stats?[StatType.health]}; {scale}; revived {Revivals}, unpaused {Unpauses}";
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Listener = null;
        Log.Close();
        try { Directory.Delete(Profile, true); } catch (IOException) { }
    }
}
