using System.Text.Json;
using Tallgrass;
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

/// <summary>Whole runs of the game from its command line, checked against what the rules predict.</summary>
public class HeadlessRunTests : IDisposable
{
    readonly string profile = Path.Combine(Path.GetTempPath(), "tallgrass-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    JsonElement Run(int frames, int level = 1)
    {
        string report = Path.Combine(profile, "r.json");
        var o = Options.Parse(["--headless", "--level", level.ToString(), "--frames", frames.ToString(), "--profile", profile, "--report", report], out var error);
        Assert.Null(error);
        Assert.Equal(0, GameApp.Run(o!));
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    /// <summary>
    /// Plays the three timed rules of a standing animal on the engine's clock: hunger every 2 s (starving
    /// once it is empty), energy recovery every 2 s from 16 up, regeneration every second. Each routine
    /// resumes on the first frame at or after its due time and waits again from there, in start order.
    /// </summary>
    static (int health, int hunger, int energy) Predict(int frames, int maxHealth, int maxHunger, int maxEnergy, int regenPerSecond)
    {
        int health = maxHealth, hunger = maxHunger, energy = maxEnergy;
        double t = 0, hungerDue = 2f, energyDue = 2f, regenDue = 1f;
        float dt = 1f / 60f;
        for (int f = 0; f < frames; f++)
        {
            t += dt;
            if (t >= hungerDue - 1e-9)
            {
                if (hunger > 0) hunger--;
                else health = Math.Max(0, health - 1);
                hungerDue = t + 2f;
            }
            if (t >= energyDue - 1e-9)
            {
                if (energy >= 16) energy = Math.Min(maxEnergy, energy + 5);
                energyDue = t + 2f;
            }
            if (t >= regenDue - 1e-9)
            {
                health = Math.Min(maxHealth, health + regenPerSecond);
                regenDue = t + 1f;
            }
        }
        return (health, hunger, energy);
    }

    [Fact]
    public void Ten_minutes_standing_still_end_where_the_rules_say_and_the_progress_reloads()
    {
        const int frames = 36000;
        var r = Run(frames);
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.Equal(600.0, r.GetProperty("gameSeconds").GetDouble(), 1);

        // The prediction is for an animal left alone: nothing may have bitten it.
        Assert.Equal(0, r.GetProperty("events").GetProperty("hitsTaken").GetInt32());
        var player = r.GetProperty("player");
        int maxHealth = player.GetProperty("maxHealth").GetInt32();
        Assert.Equal(100, maxHealth);
        Assert.Equal(100, player.GetProperty("maxHunger").GetInt32());
        Assert.Equal(100, player.GetProperty("maxEnergy").GetInt32());
        var (health, hunger, energy) = Predict(frames, 100, 100, 100, 100 / 100);
        Assert.Equal(hunger, player.GetProperty("hunger").GetInt32());
        Assert.Equal(energy, player.GetProperty("energy").GetInt32());
        Assert.Equal(health, player.GetProperty("health").GetInt32());
        Assert.Equal(0, hunger); // empty after 200 s, starving since, and regeneration keeps pace
        Assert.InRange(health, 99, 100);

        // What was saved is what the run reported, and a second run reads it back unchanged.
        var progress = r.GetProperty("progress");
        var store = new PreferenceStore(Path.Combine(profile, PreferenceStore.FileName));
        Assert.Equal(progress.GetProperty("gold").GetInt32(), store.GetInt("GoldCurrent"));
        Assert.Equal(progress.GetProperty("exp").GetInt32(), store.GetInt("GoldTotal"));
        Assert.Equal(progress.GetProperty("playerLevel").GetInt32(), store.GetInt("PlayerLevel"));
        Assert.Equal(progress.GetProperty("highestLevel").GetInt32(), store.GetInt("HigestLevel"));
        Assert.Equal(1, store.GetInt("HealthLevel"));

        var again = Run(60).GetProperty("progress");
        foreach (var key in new[] { "gold", "exp", "playerLevel", "highestLevel", "missionLevel" })
            Assert.Equal(progress.GetProperty(key).GetInt32(), again.GetProperty(key).GetInt32());
    }

    [Fact]
    public void Upgraded_progress_in_the_profile_sets_the_animal_up()
    {
        Directory.CreateDirectory(profile);
        var store = new PreferenceStore(Path.Combine(profile, PreferenceStore.FileName));
        store.SetInt("GoldCurrent", 4321);
        store.SetInt("GoldTotal", 12);
        store.SetInt("PlayerLevel", 3);
        store.SetInt("HigestLevel", 6);
        store.SetInt("HealthLevel", 11);
        store.SetInt("EnergyLevel", 2);
        foreach (var k in new[] { "HungerLevel", "DamageLevel", "ArmorLevel", "RegenHpLevel" }) store.SetInt(k, 1);
        store.Flush();

        var r = Run(60, level: 6);
        var player = r.GetProperty("player");
        Assert.Equal(200, player.GetProperty("maxHealth").GetInt32());
        Assert.Equal(120, player.GetProperty("maxEnergy").GetInt32());
        var progress = r.GetProperty("progress");
        Assert.Equal(4321, progress.GetProperty("gold").GetInt32());
        Assert.Equal(3, progress.GetProperty("playerLevel").GetInt32());
        Assert.Equal(6, progress.GetProperty("missionLevel").GetInt32());
        Assert.Equal(6, progress.GetProperty("highestLevel").GetInt32());
    }

    /// <summary>A bot run in a fresh profile of its own, its report as text with the machine-dependent figures left out.</summary>
    string BotRun(string name, int level, int frames, int seed)
    {
        string dir = Path.Combine(profile, name), report = Path.Combine(profile, name + ".json");
        var o = Options.Parse(["--headless", "--bot", "--level", level.ToString(), "--frames", frames.ToString(), "--seed", seed.ToString(),
            "--profile", dir, "--report", report], out var error);
        Assert.Null(error);
        Assert.Equal(0, GameApp.Run(o!));
        return RunReport.WithoutMachineFigures(File.ReadAllText(report));
    }

    /// <summary>
    /// Two runs in one process: nothing a run leaves behind in process-wide state (pools, counters, caches) may
    /// change the next one. (Two processes are compared by the command-line tests.)
    /// </summary>
    [Fact]
    public void A_second_run_in_the_same_process_plays_like_the_first()
    {
        Assert.Equal(BotRun("a", level: 16, frames: 1200, seed: 5), BotRun("b", level: 16, frames: 1200, seed: 5));
    }

    /// <summary>Breaks the physics step of the scene it is put in, after earning something worth saving.</summary>
    sealed class BreakingStep : ISceneSystem
    {
        int steps;
        public void FixedStep(Scene scene, float dt)
        {
            if (++steps < 30) return;
            StaticData.AddGold(1000);
            Prefs.SetInt("BrokenAt", steps);
            throw new InvalidOperationException("the step broke");
        }
    }

    [Fact]
    public void A_run_whose_loop_breaks_stops_with_its_own_exit_code_a_message_and_its_progress_saved()
    {
        string report = Path.Combine(profile, "r.json");
        var err = new StringWriter();
        var stderr = Console.Error;
        Log.Listener = line =>
        {
            if (line.StartsWith("scene 'game' loaded")) Runtime.Current.ActiveScene.Service<BreakingStep>();
        };
        Console.SetError(err);
        int code;
        try
        {
            var o = Options.Parse(["--headless", "--level", "1", "--frames", "600", "--profile", profile, "--report", report], out _);
            code = GameApp.Run(o!);
        }
        finally
        {
            Console.SetError(stderr);
            Log.Listener = null;
        }

        Assert.Equal(GameApp.InternalErrorExit, code);
        Assert.Contains("the game stopped after an internal error in the physics step (InvalidOperationException: the step broke); progress was saved; the log", err.ToString());
        // The player is told where the log is, not to go looking for it.
        Assert.Contains($"the log {Path.Combine(Path.GetFullPath(profile), "tallgrass.log")} has the details", err.ToString());
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.True(r.GetProperty("frames").GetInt32() < 60, "the run went on after the error");
        Assert.StartsWith("the physics step", r.GetProperty("stopped").GetString());
        var saved = new PreferenceStore(Path.Combine(profile, PreferenceStore.FileName));
        Assert.Equal(30, saved.GetInt("BrokenAt"));
        Assert.Equal(1200, saved.GetInt("GoldCurrent"));
        Assert.Contains("at Tallgrass.Game.Tests.HeadlessRunTests.BreakingStep.FixedStep", File.ReadAllText(Path.Combine(profile, "tallgrass.log")));
    }

    [Fact]
    public void A_settings_file_that_once_stopped_every_start_costs_only_its_bad_values()
    {
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, GameSettings.FileName),
            """{ "frameCap": -3e9, "viewDistance": "2", "invertY": true, "bindings": { "\ud800": {}, "Jump": { "keys": ["\udc00"] }, "Eat": { "keys": ["A, B"] }, "Grab": { "keys": ["H"] } } }""");
        Run(30);
        // The run's settings went with it: what it left in the file is what it played with.
        var s = GameSettings.Load(Path.Combine(profile, GameSettings.FileName));
        Assert.Equal(0, s.Get(GameSettings.FrameCap));
        Assert.True(s.Get(GameSettings.InvertY));
        Assert.Equal(new[] { Engine.Input.Key.H }, s.Get(GameSettings.Bindings).Get("Grab")!.Keys);
        Assert.Equal(new[] { Engine.Input.Key.E }, s.Get(GameSettings.Bindings).Get("Eat")!.Keys);
    }

    [Fact]
    public void An_error_while_the_first_scene_loads_ends_the_run_the_same_way()
    {
        string report = Path.Combine(profile, "r.json");
        var err = new StringWriter();
        var stderr = Console.Error;
        // The loader's own line, written once the scene is built and loaded, is the moment to break the load.
        Log.Listener = line => { if (line.StartsWith("scene 'game' loaded")) throw new InvalidOperationException("the scene broke"); };
        Console.SetError(err);
        int code;
        try
        {
            code = GameApp.Run(Options.Parse(["--headless", "--level", "1", "--frames", "60", "--profile", profile, "--report", report], out _)!);
        }
        finally
        {
            Console.SetError(stderr);
            Log.Listener = null;
        }
        Assert.Equal(GameApp.InternalErrorExit, code);
        Assert.Contains("the game stopped after an internal error in the game loop (InvalidOperationException: the scene broke)", err.ToString());
        Assert.StartsWith("the game loop", JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("stopped").GetString());
        Assert.True(File.Exists(Path.Combine(profile, PreferenceStore.FileName)));
    }
}
