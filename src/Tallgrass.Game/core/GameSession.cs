using HL.Utils;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;

namespace Tallgrass.Game;

/// <summary>
/// Everything one run of the game keeps: the player's progress, the run's tallies, how it was launched, the
/// level rules, the host and advert state, and the scene's one-of-a-kind parts. The boot makes one for every run
/// and its runtime holds it, so a new run starts from nothing without anyone resetting anything, and two runs side
/// by side (tests) never see each other's. The rules reach it through their old names (<c>StaticData.GoldCurrent</c>,
/// <c>MainConroller.Instance</c>, <c>Launch.Level</c>...), which forward here.
/// </summary>
public sealed class GameSession
{
    // Held by the runtime: a runtime the boot never saw (a test's small scene) gets a session of defaults on first use.
    static readonly RunLocal<GameSession> current = new(() => new GameSession(new LaunchSettings(), []));

    /// <summary>The session of the running runtime.</summary>
    public static GameSession Current => current.Value;

    /// <summary>Makes <paramref name="session"/> the one <paramref name="runtime"/> plays.</summary>
    public static void Begin(Runtime runtime, GameSession session) => current.Set(runtime, session);

    public GameSession(LaunchSettings launch, IEnumerable<bool> freeByLevel)
    {
        Launch = new LaunchState(launch);
        FreeLevels = freeByLevel.ToArray();
        Language = launch.Language is { } code && Texts.Known(code) ? code : Texts.English;
    }

    /// <summary>The language the run's texts are in (a code of <see cref="Texts.Codes"/>).</summary>
    public string Language { get; set; }
    /// <summary>A language the player chose in the settings: the next scene is built in it (a screen is never half in one, half in another).</summary>
    public string? NextLanguage { get; set; }

    /// <summary>Takes <see cref="NextLanguage"/>, as a scene goes.</summary>
    public void TakeNextLanguage()
    {
        if (NextLanguage != null) Language = NextLanguage;
        NextLanguage = null;
    }

    public readonly ProgressState Progress = new();
    public EventTally Events { get; internal set; } = new();
    public readonly LaunchState Launch;
    /// <summary>Per mission level, whether it is open without unlocking (its count is the number of levels).</summary>
    public bool[] FreeLevels { get; internal set; }
    /// <summary>Per mission level, how many of the roster's first allies it starts with in the herd.</summary>
    public int[] TamedAtStart { get; internal set; } = [];
    /// <summary>What the menu and the win screen tell of each level.</summary>
    public LevelFact[] LevelFacts { get; internal set; } = [];
    public readonly HostState Host = new();
    /// <summary>The herd's standing order (follow or stay): a scene's herd takes it as it joins. Kept for the run, never saved.</summary>
    public HerdOrder HerdOrder { get; set; }
    /// <summary>The game scene is built with its animals (tests of the player's own rules leave them out).</summary>
    public bool WithAnimals { get; set; } = true;

    // The scene change asked for and not yet made (see Loading).
    internal string? PendingScene;
    // Weak: holding the scene that asked would keep the whole of it alive through the next one.
    internal readonly WeakReference<Scene?> SceneRequestedIn = new(null);
    internal int PendingFrame;
    /// <summary>The command line's level has been started once; later game scenes follow the progress.</summary>
    internal bool LaunchLevelTaken;
    internal bool DeveloperMode;
    internal readonly List<Ally> Herd = new();
    internal readonly List<Transform> RadarFriends = new();
    internal Action<Transform>? RadarFriendRegistered;
    internal readonly List<Engine.Ui.UiRect> HudKeepOut = new(16);

    #region The scene's one-of-a-kind parts
    // The controller, the pool, the spawners, the menu... one of each at a time, by type.
    static int kinds;
    static class Kind<T> { public static readonly int Index = Interlocked.Increment(ref kinds) - 1; }
    object?[] ones = new object?[32];

    internal T? One<T>() where T : class
    {
        int i = Kind<T>.Index;
        return i < ones.Length ? (T?)ones[i] : null;
    }

    internal void SetOne<T>(T? value) where T : class
    {
        int i = Kind<T>.Index;
        if (i >= ones.Length) Array.Resize(ref ones, Math.Max(i + 1, ones.Length * 2));
        ones[i] = value;
    }
    #endregion
}

/// <summary>The player's progress as held in memory (see <see cref="StaticData"/>, which reads and writes it).</summary>
public sealed class ProgressState
{
    public Dictionary<StatType, int> StatLevels = StaticData.NewLevels();
    public Dictionary<StatType, int[]> StatUpgradePrices = StaticData.NewPrices();
    public int ExpCurrent;
    public int GoldCurrent = 1000;
    public int PlayerLevel = 1;
    public int MissionLevel = 1;
    public int HigestLevel = 1;
    public bool TutorialCompleted;
    public int HintsShown;
    public Dictionary<string, AudioClip> Audio = new(StringComparer.Ordinal);
    public AllyInfo AllyInfo = new();
    public bool Loaded;
}

/// <summary>The run's tallies (see <see cref="GameEvents"/>).</summary>
public sealed class EventTally
{
    public int Kills, Eaten, Drunk, Deaths, Revivals, Attacks, HitsTaken, Grabs, Drops, LevelUps, Sleeps, MissionsWon, QuestsWon, Deliveries;
    public int KillRewards, BodiesEaten;
    public SortedDictionary<string, int> KillsByKind = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> EatenByKind = new(StringComparer.Ordinal);
}

/// <summary>How the run was started, as the game reads it (see <see cref="Tallgrass.Game.Launch"/>); the level can be taken back.</summary>
public sealed class LaunchState
{
    public LaunchState(LaunchSettings s) => Take(s);

    /// <summary>Takes every setting from <paramref name="s"/>.</summary>
    public void Take(LaunchSettings s)
    {
        Settings = s;
        Level = s.Level;
        Bot = s.Bot;
        Host = s.Host;
        Headless = s.Headless;
        Gallery = s.Gallery;
        Dev = s.Dev;
        Night = s.Night;
    }

    public LaunchSettings Settings = null!;
    public int? Level;
    public bool Bot;
    public string Host = "desktop";
    public bool Headless;
    public bool Gallery;
    public bool Dev;
    public bool? Night;
}

/// <summary>The host application's side of the run: adverts shown, the video reward, store links, network time.</summary>
public sealed class HostState
{
    /// <summary>Adverts the host says it has shown.</summary>
    public int AdvertsShown;
    /// <summary>The video reward has been taken this run.</summary>
    public bool VideoClaimed;
    /// <summary>How the next pretend video ends (tests); null: watched to the end.</summary>
    public VideoOutcome? ScriptedVideo;
    public IProgramLauncher Launcher = new ProcessLauncher();
    public string MarketWebTemplate = "";
    public string AppIdentifier = "com.tallgrass.game";
    public string TimeServer = "";
    public string ConnectionCheck = "";
    public TimeSpan NetworkTimeout = TimeSpan.FromSeconds(3);
}
