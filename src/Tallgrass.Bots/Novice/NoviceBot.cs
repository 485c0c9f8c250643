using Tallgrass.World.Landscape;

namespace Tallgrass.Bots.Novice;

/// <summary>
/// The player model (--bot novice): eyes that read only what is drawn, a beginner's mind, and hands on the keys.
/// The component only joins them up on the player, keeps the hands' input source, and tells the run's tally.
/// </summary>
public sealed class NoviceBot : Component
{
    [NotCopied] public ScreenEyes? eyes;
    [NotCopied] public NoviceHands? hands;
    [NotCopied] public NoviceMind? mind;
    [NotCopied] public ScriptedInput? source;
    [NotCopied] public NoviceRun run = new();

    WorldMap? map;
    PlayerController? player;
    int seed;
    bool charges;
    string? goal;

    public static NoviceBot Join(PlayerController player, WorldMap map, NoviceRun run, int seed, bool charges = false, string? goal = null)
    {
        var bot = player.Object.AddComponent<NoviceBot>();
        bot.player = player;
        bot.map = map;
        bot.run = run;
        bot.seed = seed;
        bot.charges = charges;
        bot.goal = goal;
        return bot;
    }

    protected override void OnStart()
    {
        player ??= GetComponent<PlayerController>();
        if (player == null || map == null) return;
        if (source == null && Input.Current?.Source is ScriptedInput s) source = s;
        if (source == null && Runtime.HasCurrent && Input.Current == null)
        {
            source = new ScriptedInput();
            Input.Install(Runtime.Current, source);
        }
        if (source == null) return;
        // Its own draws, from the run's seed (and the try): the game's random source is the game's.
        var random = new Random(unchecked(seed * 7919 + 104729 + run.Restarts * 31));
        eyes = new ScreenEyes(player, map, random);
        hands = new NoviceHands(source, random);
        mind = new NoviceMind(eyes, hands, random) { Charges = charges, ToldTo = goal };
    }

    protected override void OnUpdate()
    {
        if (eyes == null || hands == null || mind == null) return;
        // The hands and the mind go by the person's clock (it runs on behind a stopped game), the report by the game's.
        float now = Time.RealTime;
        if (mind.Due(now))
        {
            eyes.Look();
            mind.Tick(now);
            if (Log.DebugEnabled && !ReferenceEquals(mind.Doing, run.Doing))
                Log.Debug($"novice: {mind.Doing} (health {eyes.Health:F2}, food {eyes.Food:F2}, energy {eyes.Energy:F2}, mission '{eyes.MissionText}' {eyes.MissionCount})");
            run.Note(mind, eyes, Time.GameTime);
        }
        hands.Frame(now);
        run.Frame(Time.GameTime, Time.DeltaTime);
    }
}
