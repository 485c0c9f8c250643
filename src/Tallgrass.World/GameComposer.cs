using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;
using Tallgrass.World.Prefabs;
using Tallgrass.World.Screens;
using Tallgrass.World.Ambience;

namespace Tallgrass.World;

/// <summary>Everything a composed "game" scene holds, for the controller, tests and tools.</summary>
public sealed class GameParts
{
    public required MonoPull Pool { get; init; }
    public required GameHud Hud { get; init; }
    public required PlayerController Player { get; init; }
    public required FollowCamera Camera { get; init; }
    public required List<Food> Foods { get; init; }
    /// <summary>Spawners, birds and the rest; none when the scene is built without animals.</summary>
    public required Wildlife? Animals { get; init; }
    public required AllyController Allies { get; init; }
    public required TaskController Tasks { get; init; }
    public required AchievementController Achievements { get; init; }
    public required TaskGiverController Quests { get; init; }
    public required TaskGiverWindows QuestWindows { get; init; }
    public required AmbienceWiring.Parts Ambience { get; init; }
    /// <summary>Built last, once everything it starts exists.</summary>
    public required MainConroller Controller { get; init; }
    public Radar? Radar => Hud.Radar;
    public WinScreen WinScreen => Hud.Win.Screen;
    public WinScreen QuestWinScreen => Hud.QuestWin.Screen;
}

/// <summary>The animals of a game scene.</summary>
public sealed class Wildlife
{
    public required MonoPull Pool;
    public required BotController Bot;
    public required AntController Ants;
    public required SpawnLocations BigGame, SmallGame;
    public required StartingHerd Herd;
    public required List<FlyingNeutralController> Birds;
    public required RangeOverlay Overlay;
    /// <summary>The stand-in that plays the animal, when the run has one.</summary>
    public Component? Driver;
}

/// <summary>
/// Builds the game's side of the "game" scene on a built landscape: the parts first (pool, HUD, player,
/// camera, food, dens, base, animals, and whatever a level brings), then the controller, wired once with
/// every part in the order it starts them. The controller starts the scene when it is loaded.
/// </summary>
public static class GameComposer
{
    /// <summary>Off: no animals (runs that check the player's own rules in an empty world).</summary>
    public static bool WithAnimals { get => GameSession.Current.WithAnimals; set => GameSession.Current.WithAnimals = value; }

    /// <summary>The mission level this build is for (the command line's, the first time).</summary>
    public static int MissionLevel()
    {
        MainConroller.TakeLaunchLevel();
        return Math.Clamp(StaticData.MissionLevel, 0, WorldMap.LevelCount - 1);
    }

    public static GameParts Compose(Scene scene, LandscapeObjects world, int level)
    {
        EnsureGround(scene, world);
        var pool = PoolPrefab.Build();
        var hud = HudScreen.Build(world.Map);
        var player = PlayerPrefab.Build(world, level);
        hud.WireTo(player);
        var camera = CameraPrefab.Build(world, player);
        PlayerFeelWiring.Build(camera, player, hud, world.Map);
        PlayerPrefab.MarkStartPoints(world);
        var foods = FoodPrefabs.Build(world);
        DenPrefab.Build(world);
        BasePrefab.Build(world);
        var ambience = AmbienceWiring.Build(scene, world, camera.GetComponent<Camera>(), NightLevels(level));
        var animals = WithAnimals ? BuildAnimals(world, pool, player) : null;
        var allies = AllyPrefab.Build(world, AllyRoster.Shared);
        var tasks = CampaignWiring.Build(world, level, player, pool, hud.Mission, animals).Mission;
        if (hud.Radar?.markers is { } places) places.mission = tasks;
        var side = QuestWiring.Build(world, level, hud, player);
        if (hud.Radar?.markers is { } questPlaces) questPlaces.quests = side.Quests;
        Hud.GuidePanel.Build(hud, tasks, side.Quests, player, foods, world.Map);
        var tutorial = TutorialScreen.Build(hud);
        new SceneObject("First start").AddComponent<FirstStart>().tutorial = tutorial.Controller;
        tutorial.Hints.player = player;
        tutorial.Hints.night = NightLevels(level).Contains(level);
        foreach (var g in side.Givers.Transform.Children) tutorial.Hints.givers.Add(g);
        LoadingScreen.Build(scene);
        return new GameParts
        {
            Pool = pool, Hud = hud, Player = player, Camera = camera, Foods = foods, Ambience = ambience, Animals = animals,
            Allies = allies, Tasks = tasks, Quests = side.Quests, QuestWindows = side.Window, Achievements = side.Achievements,
            Controller = BuildController(pool, hud, player, animals, allies, tasks, side),
        };
    }

    /// <summary>The levels table's night levels, or this level alone (or none) when the command line asked for an hour.</summary>
    static int[] NightLevels(int level) => Launch.Night switch
    {
        true => [level],
        false => [],
        null => DayNight.NightLevels(),
    };

    // The animal stands on the physics ground; build it from the map if the landscape has none.
    static void EnsureGround(Scene scene, LandscapeObjects world)
    {
        if (scene.FindFirst<TerrainCollider>(includeInactive: true) != null) return;
        var map = world.Map;
        var ground = new SceneObject("Ground collider", world.Root.Transform);
        ground.Transform.Position = map.Origin;
        ground.AddComponent<TerrainCollider>().SetHeights(map.Heights, WorldMap.Samples, WorldMap.Samples, WorldMap.Spacing);
    }

    /// <summary>The pool's animal kinds, both spawners, the opening herd, birds, the F4 overlay, the run's stand-in player if it has one.</summary>
    public static Wildlife BuildAnimals(LandscapeObjects world, MonoPull pool, PlayerController? player)
    {
        AnimalPrefab.AddKinds(pool);
        var spawners = new SceneObject("Spawners");
        var (bot, ants, big, small) = SpawnerPrefab.Build(world, spawners);
        SpawnerPrefab.KeepReady(pool);
        var calm = spawners.AddComponent<OpeningCalm>();
        calm.Bot = bot;
        calm.Ants = ants;
        var herd = spawners.AddComponent<StartingHerd>();
        herd.Bot = bot;
        herd.Map = world.Map;
        var w = new Wildlife
        {
            Pool = pool, Bot = bot, Ants = ants, BigGame = big, SmallGame = small, Herd = herd,
            Birds = BirdsPrefab.Build(world),
            Overlay = new SceneObject("Range overlay").AddComponent<RangeOverlay>(),
        };
        if (player != null && Runtime.Current.GetSystem<IPlayerStandIn>() is { } standIn) w.Driver = standIn.Join(player, world.Map);
        return w;
    }

    /// <summary>The scene's controller with its sound player and host glue, every part handed over once.</summary>
    static MainConroller BuildController(MonoPull pool, GameHud hud, PlayerController player, Wildlife? animals, AllyController allies,
        TaskController tasks, QuestWiring.Side side)
    {
        var o = new SceneObject("MainConroller");
        new SceneObject("Sounder", o.Transform).AddComponent<Sounder>();
        var ads = new SceneObject("AdManager", o.Transform).AddComponent<AdManager>();
        ads.Toast = hud.Toast;
        var mc = o.AddComponent<MainConroller>();
        // In the order it starts them.
        mc.pull = pool;
        mc.spawn_controller = animals?.Bot;
        mc.spawnAnt = animals?.Ants;
        mc.player = player;
        mc.ally_controller = allies;
        mc.task_controller = tasks;
        mc.achievement_controller = side.Achievements;
        mc.quest_controller = side.Quests;
        // What it shows.
        mc.popup = hud.Popup;
        mc.gold = hud.Gold;
        mc.dead_screen = hud.Death.Screen;
        player.death_cause_text = hud.Death.Cause;
        mc.sleepButton = hud.SleepButton;
        mc.sleepImage = hud.SleepImage;
        mc.UnLockBoard = hud.Lock.Board;
        mc.next = hud.Win.Next;
        mc.joystick = hud.Joystick;
        mc.radar = hud.Radar;
        mc.win_screen = hud.Win.Screen;
        mc.win_screen_quest = hud.QuestWin.Screen;
        mc.task_giver_windows = side.Window;
        // The ways out of a level go through it.
        hud.Death.Restart.OnClick.AddListener(mc.Restart);
        hud.Death.Menu.OnClick.AddListener(mc.Menu);
        hud.Pause.controller = mc;
        // The run report listens from the controller's start-up on.
        o.AddComponent<RunReporter>().controller = mc;
        return mc;
    }
}
