using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game;
using Tallgrass.World;

namespace Tallgrass.Game.Tests;

/// <summary>A fresh engine and game session and an empty in-memory store for one test.</summary>
public class GameTest : IDisposable
{
    protected readonly Runtime rt;
    /// <summary>
    /// Filled through Log.Listener from the end of the constructor on, so lines logged while the
    /// game starts are not in it.
    /// </summary>
    protected readonly List<string> log = new();
    /// <summary>Pushes the movement axes like a stick would.</summary>
    protected readonly TestStick stick = new();

    protected GameTest()
    {
        // A new runtime and the game's own start (a new session), with an empty in-memory store: the same draws in
        // every test, whatever ran before it or runs beside it. The runtime is this test's alone: its settings,
        // clock, input and session are its own.
        rt = new Runtime();
        GameBoot.Start(rt, new LaunchSettings(), new PreferenceStore());
        GameSettings.ApplyToEngine(GameSettings.Current, null);
        Input.AddAxisFeed(stick);
        Log.Listener = log.Add;
    }

    public virtual void Dispose()
    {
        Log.Listener = null;
        Input.RemoveAxisFeed(stick);
        rt.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Step(int frames = 1) => rt.Run(frames);

    /// <summary>
    /// The real "game" scene of a level, built as the game builds it; without animals unless asked (tests of
    /// the player's own rules), driven by <paramref name="keys"/> when given.
    /// </summary>
    protected MainConroller LoadGame(int level = 1, bool animals = false, bool bot = false, ScriptedInput? keys = null)
    {
        // The scripted keys are installed before the scene loads, so the scene reads them from its
        // first frame.
        if (keys != null) Input.Install(rt, keys);
        // This flag and the launch options must be set before LoadNow, which builds the scene from
        // them. The flag is static and keeps its value after the test; GameSceneTests sets it back
        // in its Dispose.
        GameComposer.WithAnimals = animals;
        Launch.Apply(Launch.Current with { Level = level, Bot = bot });
        rt.Scenes.LoadNow(WorldScenes.Game);
        return MainConroller.Instance!;
    }
    protected void Seconds(float s) => rt.RunSeconds(s);
}

/// <summary>The handles of a small game scene built for tests.</summary>
public sealed class MiniGame
{
    public MainConroller mc = null!;
    public PlayerController player = null!;
    public MonoPull pull = null!;
    public PopupInfo popup = null!;
    public UiText gold = null!;
    public Indicator hp = null!, hunger = null!, energy = null!;
    public CD_Button attack = null!, jump = null!;
    public UiImage eatImage = null!, allyImage = null!;
    public InterractableSercher finder = null!;
    public SceneObject deadScreen = null!, sleepImage = null!, unlockBoard = null!;
    public UiJoystick joystick = null!;
    public UiButton next = null!, sleepButton = null!;
    public TestTask task = null!;
    public TestSpawner spawner = null!;
    public Transform mouth = null!;

    /// <summary>Builds the scene and loads it (which runs the controller's start-up).</summary>
    public static MiniGame Build(Runtime rt, Action<MiniGame>? configure = null)
    {
        // The scene callback replaces this object on every build. LoadNow runs the callback before
        // Build returns, so the caller gets the handles of the first build; after a restart they
        // point at the old scene, and Current holds the new ones.
        var g = new MiniGame();
        rt.Scenes.Register("game", _ =>
        {
            g = new MiniGame();
            var poolObj = new SceneObject("Pool");
            g.pull = poolObj.AddComponent<MonoPull>();
            var popups = new SceneObject("Popup", poolObj.Transform);
            // The template stays inactive so that it is not itself a live popup. Tests ask the
            // pool for "Popup", the name of the group above it.
            var tpl = new SceneObject("PopupTemplate", popups.Transform, active: false);
            var wt = tpl.AddComponent<WorldText>();
            tpl.AddComponent<InGamePopup>().text = wt;

            var ui = new SceneObject("Hud");
            g.popup = Make<PopupInfo>("Popup", ui);
            g.popup.label = g.popup.Object.AddComponent<UiText>();
            g.gold = Make<UiText>("Gold", ui);
            g.hp = Bar("Health", ui);
            g.hunger = Bar("Hunger", ui);
            g.energy = Bar("Energy", ui);
            g.attack = CdButton("Attack", ui);
            g.jump = CdButton("Jump", ui);
            g.eatImage = Make<UiImage>("Eat", ui);
            g.eatImage.Object.SetActive(false);
            g.allyImage = Make<UiImage>("Ally", ui);
            g.allyImage.Object.SetActive(false);
            g.deadScreen = new SceneObject("Dead", ui.Transform, active: false);
            g.sleepImage = new SceneObject("SleepImage", ui.Transform, active: false);
            g.unlockBoard = new SceneObject("UnLockBoard", ui.Transform, active: false);
            g.joystick = Make<UiJoystick>("Joystick", ui);
            g.next = Make<UiButton>("Next", ui);
            g.sleepButton = Make<UiButton>("Sleep", ui);

            var p = new SceneObject("Player") { Tag = "Player" };
            p.AddComponent<RigidBody>().UseGravity = false; // no ground in these scenes
            g.player = p.AddComponent<PlayerController>();
            g.player.hp_indicator = g.hp;
            g.player.hunger_indicator = g.hunger;
            g.player.energy_indicator = g.energy;
            g.player.attack_button = g.attack;
            g.player.jump_button = g.jump;
            g.player.btn_eat_image = g.eatImage;
            g.player.btn_ally_image = g.allyImage;
            g.player.anim = p.AddComponent<Animator>();
            g.player.anim.Definition = TestAnims.Player;
            g.player.step_snd = new SceneObject("Steps", p.Transform).AddComponent<AudioSource>();
            g.player.playerMotionAudioSource = new SceneObject("Motion", p.Transform).AddComponent<AudioSource>();
            g.player.playerAirMotionAudioSource = new SceneObject("Air", p.Transform).AddComponent<AudioSource>();
            var jt = new SceneObject("JumpTarget", p.Transform);
            jt.Transform.LocalPosition = new Vector3(0, 3, 2);
            g.player.jump_target = jt.Transform;
            g.mouth = new SceneObject("Mouth", p.Transform).Transform;
            g.player.GrapTarget = g.mouth;
            var finderObj = new SceneObject("Finder", p.Transform);
            // The finder gets no collider here, so things come into reach through Enter and Exit,
            // which call its Found and Lost directly.
            g.finder = finderObj.AddComponent<InterractableSercher>();
            g.player.inter_serch = g.finder;
            g.player.damage_popup = Make<DamagePopup>("DamageFlash", ui);
            g.player.damage_popup.anim = g.player.damage_popup.Object.AddComponent<Animator>();
            g.player.damage_popup.anim.Definition = TestAnims.Flash;
            g.player.UiLevelText = Make<UiText>("Level", ui);

            var ctl = new SceneObject("Controller");
            g.task = new SceneObject("Task", ctl.Transform).AddComponent<TestTask>();
            g.spawner = new SceneObject("Spawner", ctl.Transform).AddComponent<TestSpawner>();
            g.mc = ctl.AddComponent<MainConroller>();
            g.mc.player = g.player;
            g.mc.pull = g.pull;
            g.mc.popup = g.popup;
            g.mc.gold = g.gold;
            g.mc.dead_screen = g.deadScreen;
            g.mc.sleepImage = g.sleepImage;
            g.mc.sleepButton = g.sleepButton;
            g.mc.UnLockBoard = g.unlockBoard;
            g.mc.next = g.next;
            g.mc.joystick = g.joystick;
            g.mc.task_controller = g.task;
            g.mc.spawn_controller = g.spawner;
            // Called once the handles are wired and before the scene has started, so a test can
            // still change values such as popup.show_time. It must use the MiniGame it is given:
            // Current is set further down and still holds the previous build, or null on the
            // first.
            configure?.Invoke(g);
            // The game's report listens here as in the real scene.
            ctl.AddComponent<RunReporter>().controller = g.mc;
            Current = g;
        });
        // Registered but not loaded here, so that a move to the menu during a test has a scene to
        // go to.
        rt.Scenes.Register("menu", s => { new SceneObject("Menu", s); });
        rt.Scenes.LoadNow("game");
        return g;
    }

    /// <summary>The handles of this runtime's latest build (a restart builds the scene again).</summary>
    public static MiniGame Current { get => current.Value; private set => current.Value = value; }
    static readonly RunLocal<MiniGame> current = new(() => null!);

    static T Make<T>(string name, SceneObject parent) where T : Component, new() =>
        new SceneObject(name, parent.Transform).AddComponent<T>();

    static Indicator Bar(string name, SceneObject parent)
    {
        var i = Make<Indicator>(name, parent);
        i.fill = i.Object.AddComponent<UiImage>();
        i.anim = i.Object.AddComponent<Animator>();
        i.anim.Definition = TestAnims.Bar;
        return i;
    }

    static CD_Button CdButton(string name, SceneObject parent)
    {
        var b = Make<CD_Button>(name, parent);
        b.button = b.Object.AddComponent<UiButton>();
        // The fill sits on a child of its own and starts disabled, so a button that has not been
        // used shows none.
        b.fill = new SceneObject(name + "Fill", b.Transform).AddComponent<UiImage>();
        b.fill.Enabled = false;
        return b;
    }

    /// <summary>Something edible, placed in the scene.</summary>
    public static Food MakeFood(FoodType type, params StatValuePair[] values)
    {
        var o = new SceneObject("Food " + type);
        var f = o.AddComponent<Food>();
        f.type_of_food = type;
        f.values = values;
        return f;
    }

    /// <summary>
    /// The hp argument sets both the maximum and the current health, so the animal starts unhurt.
    /// Body and collider are added before NPCBehaviour, so they are present whenever it looks for
    /// them.
    /// </summary>
    public static NPCBehaviour MakeNpc(string name = "Deer", int hp = 30, int reward = 10, bool wearable = true)
    {
        var o = new SceneObject(name);
        o.AddComponent<RigidBody>();
        o.AddComponent<CapsuleCollider>();
        var n = o.AddComponent<NPCBehaviour>();
        n.max_hp = hp;
        n.hp = hp;
        n.reward = reward;
        n.isWearable = wearable;
        return n;
    }

    /// <summary>Puts a thing in the player's reach as the finder would.</summary>
    public void Enter(IInterractable obj) => finder.Found(obj);

    /// <summary>
    /// Undoes Enter: the finder is told that the thing has left the player's reach.
    /// </summary>
    public void Exit(IInterractable obj) => finder.Lost(obj);
}

/// <summary>A mission controller that only records what it is told.</summary>
public sealed class TestTask : TaskController
{
    /// <summary>
    /// A set of -1 means SetTask has not been called, which keeps that case apart from a task with
    /// ID 0. A test may change reward, which CurrentReward returns.
    /// </summary>
    public int completed, slept, stopped, set = -1, reward = 100;
    public override int CurrentReward => reward;
    public override void SetTask(int ID) => set = ID;
    /// <summary>
    /// This override counts and then runs the base version, so the mission really completes.
    /// SetTask, Sleep and StopCr only record the call, and their base versions do not run.
    /// </summary>
    public override void CompleteMission() { completed++; base.CompleteMission(); }
    public override void Sleep() => slept++;
    public override void StopCr() => stopped++;
    /// <summary>
    /// Raises the completion for the listeners and does not itself add to completed; that count
    /// rises when CompleteMission is called.
    /// </summary>
    public void Win() => RaiseComplete();
}

/// <summary>A spawner whose NPC deaths the test raises by hand.</summary>
public sealed class TestSpawner : BotController
{
    /// <summary>
    /// The animal is marked dead before the event is raised, so listeners already see isDead, zero
    /// health and, for an eatable corpse, enable_to_eat. An animal without eatable_corpse keeps
    /// enable_to_eat as it was.
    /// </summary>
    public void Kill(NPCBehaviour npc)
    {
        npc.isDead = true;
        npc.hp = 0;
        if (npc.eatable_corpse) npc.enable_to_eat = true;
        RaiseDeath(npc);
    }
}

/// <summary>Animator definitions with the parameters and states the game writes.</summary>
public static class TestAnims
{
    /// <summary>
    /// Code that drives the player's animator finds these parameter and state names here; one added
    /// to the game has to be added here too if a MiniGame test reaches it.
    /// </summary>
    public static readonly AnimatorDefinition Player = new AnimatorDefinition("TestPlayer")
        .Bool("Moving").Float("Speed").Trigger("Jump").Trigger("Attack").Trigger("Event")
        .State("Idle", new Clip("Idle", 1f)).State("Attack1", new Clip("Attack1", 1f));

    public static readonly AnimatorDefinition Bar = new AnimatorDefinition("TestBar")
        .Bool("LOW").State("Normal", new Clip("Normal", 1f));

    /// <summary>
    /// Flash lasts 0.5 s and does not loop, so it comes to an end while a test runs.
    /// </summary>
    public static readonly AnimatorDefinition Flash = new AnimatorDefinition("TestFlash")
        .State("Idle", new Clip("Idle", 1f)).State("Flash", new Clip("Flash", 0.5f, loop: false));
}

/// <summary>A stick the test pushes by hand.</summary>
public sealed class TestStick : IAxisFeed
{
    public Vector2 Axes { get; set; }
    public bool Shown => true;
    /// <summary>
    /// X and Y each replace one axis and keep the other: setting Y to 1 and then X to 1 leaves (1,
    /// 1). A push lasts until the test sets the axis back to 0.
    /// </summary>
    public float X { set => Axes = new Vector2(value, Axes.Y); }
    public float Y { set => Axes = new Vector2(Axes.X, value); }
}

/// <summary>
/// Tests that time real waits (network timeouts, a frame that must not wait for the network) against the wall clock: they run on their own, after the
/// others, so a machine busy with the rest of the suite does not stretch their waits.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClockTests
{
    public const string Name = "timed against the wall clock";
}

/// <summary>Tests that weigh the process's heap: they run on their own, after the others, so no other test's scene is counted.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapTests
{
    public const string Name = "the process's heap";
}
