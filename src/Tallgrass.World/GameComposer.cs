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
    public MonoPull Pool = null!;
    public GameHud Hud = null!;
    public PlayerController Player = null!;
    public FollowCamera Camera = null!;
    public readonly List<Food> Foods = new();
    /// <summary>Spawners, birds and the rest; none when the scene is built without animals.</summary>
    public Wildlife? Animals;
    // The parts later work brings: each is built in its step of Compose and handed to the controller as it is.
    public AllyController? Allies;
    public TaskController? Tasks;
    public AchievementController? Achievements;
    public TaskGiverController? Quests;
    public TaskGiverWindows? QuestWindows;
    public Radar? Radar;
    public AmbienceWiring.Parts Ambience = null!;
    public WinScreen? WinScreen, QuestWinScreen;
    /// <summary>Built last, once everything it starts exists.</summary>
    public MainConroller Controller = null!;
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
    public HunterBot? Hunter;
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
        var parts = new GameParts();
        EnsureGround(scene, world);
        parts.Pool = PoolPrefab.Build();
        parts.Hud = HudScreen.Build(world.Map);
        parts.Radar = parts.Hud.Radar;
        parts.Player = PlayerPrefab.Build(world, level);
        parts.Hud.WireTo(parts.Player);
        parts.Camera = CameraPrefab.Build(world, parts.Player);
        PlayerFeelWiring.Build(parts, world.Map);
        PlayerPrefab.MarkStartPoints(world);
        parts.Foods.AddRange(FoodPrefabs.Build(world));
        DenPrefab.Build(world);
        BasePrefab.Build(world);
        parts.Ambience = AmbienceWiring.Build(scene, world, parts.Camera.GetComponent<Camera>(), NightLevels(level));
        if (WithAnimals) parts.Animals = BuildAnimals(world, parts.Pool, parts.Player);
        parts.Allies = AllyPrefab.Build(world, AllyRoster.Shared);
        parts.Tasks = CampaignWiring.Build(world, level, parts).Mission;
        if (parts.Radar?.markers is { } places) places.mission = parts.Tasks;
        var side = QuestWiring.Build(world, level, parts);
        parts.Quests = side.Quests;
        if (parts.Radar?.markers is { } questPlaces) questPlaces.quests = side.Quests;
        parts.QuestWindows = side.Window;
        parts.Achievements = side.Achievements;
        parts.WinScreen = parts.Hud.Win.Screen;
        parts.QuestWinScreen = parts.Hud.QuestWin.Screen;
        LoadingScreen.Build(scene);
        parts.Controller = BuildController(parts);
        return parts;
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

    /// <summary>The pool's animal kinds, both spawners, the opening herd, birds, the F4 overlay, the bot when asked for.</summary>
    public static Wildlife BuildAnimals(LandscapeObjects world, MonoPull pool, PlayerController? player)
    {
        AnimalPrefab.AddKinds(pool);
        var spawners = new SceneObject("Spawners");
        var (bot, ants, big, small) = SpawnerPrefab.Build(world, spawners);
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
        if (Launch.Bot && player != null)
        {
            w.Hunter = player.Object.AddComponent<HunterBot>();
            foreach (var water in world.Map.Waters) w.Hunter.waters.Add((water.Center, water.Radius));
            w.Hunter.base_position = world.Map.Base.Center;
        }
        return w;
    }

    /// <summary>The scene's controller with its sound player and host glue, every part handed over once.</summary>
    static MainConroller BuildController(GameParts parts)
    {
        var hud = parts.Hud;
        var o = new SceneObject("MainConroller");
        new SceneObject("Sounder", o.Transform).AddComponent<Sounder>();
        var ads = new SceneObject("AdManager", o.Transform).AddComponent<AdManager>();
        ads.Toast = hud.Toast;
        var mc = o.AddComponent<MainConroller>();
        // In the order it starts them.
        mc.pull = parts.Pool;
        mc.spawn_controller = parts.Animals?.Bot;
        mc.spawnAnt = parts.Animals?.Ants;
        mc.player = parts.Player;
        mc.ally_controller = parts.Allies;
        mc.task_controller = parts.Tasks;
        mc.achievement_controller = parts.Achievements;
        mc.quest_controller = parts.Quests;
        // What it shows.
        mc.popup = hud.Popup;
        mc.gold = hud.Gold;
        mc.dead_screen = hud.Death.Screen;
        mc.sleepButton = hud.SleepButton;
        mc.sleepImage = hud.SleepImage;
        mc.UnLockBoard = hud.Lock.Board;
        mc.next = hud.Win.Next;
        mc.joystick = hud.Joystick;
        mc.radar = parts.Radar;
        mc.win_screen = parts.WinScreen;
        mc.win_screen_quest = parts.QuestWinScreen;
        mc.task_giver_windows = parts.QuestWindows;
        // The ways out of a level go through it.
        hud.Death.Restart.OnClick.AddListener(mc.Restart);
        hud.Death.Menu.OnClick.AddListener(mc.Menu);
        hud.Pause.controller = mc;
        // The run report listens from the controller's start-up on.
        o.AddComponent<RunReporter>().controller = mc;
        return mc;
    }
}
