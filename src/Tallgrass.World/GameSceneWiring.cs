/*
 * Builds a playable scene by creating objects, adding components and setting their fields; Build
 * is the entry and runs the steps in dependency order, since later steps read what earlier ones
 * made. Parts gathers what the caller gets back, while the private Hud carries the widgets from
 * BuildHud to BuildPlayer and BuildController. The HUD is wired before the controller exists, so
 * the restart, menu, next-level and pause buttons look up MainConroller.Instance when pressed. The
 * small helpers at the end of each region create one kind of object each and hold the layout rules
 * their callers count on. The prop meshes are cached in static fields and outlive a scene.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using Tallgrass.World.Animals;
using Tallgrass.World.Landscape;

namespace Tallgrass.World;

/// <summary>
/// The game's side of the "game" scene: the player animal with its camera, the pool, food and water,
/// the HUD and the scene's controller, wired onto a built landscape. The controller comes last, so
/// everything it starts already exists when it wakes.
/// </summary>
public static class GameSceneWiring
{
    #region Layout
    /// <summary>
    /// Colours and sizes used by the builders below; the three bar colours are each passed to Bar
    /// once, and Panel is the backing of the bars, the gold box and the pause button.
    /// </summary>
    static readonly Color Panel = new(0f, 0f, 0f, 0.45f);
    static readonly Color HealthColor = new(0.86f, 0.22f, 0.2f);
    static readonly Color HungerColor = new(0.95f, 0.62f, 0.18f);
    static readonly Color EnergyColor = new(0.25f, 0.62f, 0.95f);
    static readonly Color ButtonColor = new(0.96f, 0.78f, 0.25f);
    /// <summary>
    /// The reach sphere is centred 1.2 ahead of the player, so at its own height this radius
    /// reaches 4.4 in front and 2.0 behind.
    /// </summary>
    const float FinderRadius = 3.2f;
    #endregion

    /// <summary>The mission level this build is for (the command line's, the first time).</summary>
    public static int MissionLevel()
    {
        // This has to come before the read below: a level given at launch must be in place when
        // MissionLevel is looked at.
        MainConroller.TakeLaunchLevel();
        // A number outside the table ends on the nearest level instead of failing later: -1
        // becomes 0, and LevelCount becomes LevelCount - 1.
        return Math.Clamp(StaticData.MissionLevel, 0, WorldMap.LevelCount - 1);
    }

    /// <summary>Everything a built game scene holds, for tests and tools.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null! fields are filled by Build, so they are not to be read before it returns.
        /// Foods holds the landscape's waters first, then a bush, a carcass and a trough for each
        /// start point that gets a set.
        /// </summary>
        public MainConroller Controller = null!;
        public PlayerController Player = null!;
        public FollowCamera Camera = null!;
        public MonoPull Pool = null!;
        public Canvas Hud = null!;
        public readonly List<Food> Foods = new();
    }

    /// <summary>
    /// The level decides just one thing here, the start point the player is put on. Food and start
    /// markers are laid out for the whole map whichever level is passed.
    /// </summary>
    public static Parts Build(Scene scene, LandscapeObjects world, int level)
    {
        var parts = new Parts();
        EnsureGround(scene, world);
        parts.Pool = BuildPool();
        // The HUD precedes the player because BuildPlayer ends by handing its bars and buttons to
        // the new PlayerController. The camera follows the player because it starts at the
        // player's cameraTarget.
        var hud = BuildHud(parts);
        var player = BuildPlayer(world, level, hud);
        parts.Player = player;
        parts.Camera = BuildCamera(world, player);
        BuildStartPoints(world);
        BuildFood(world, parts);
        BuildPlaces(world);
        parts.Controller = BuildController(parts, hud, player);
        return parts;
    }

    #region Ground
    // The animal stands on the physics ground; build it from the map if the landscape has none.
    static void EnsureGround(Scene scene, LandscapeObjects world)
    {
        // Inactive objects are searched too, so a ground that is merely switched off still counts
        // and no second collider is laid over it.
        if (scene.FindFirst<TerrainCollider>(includeInactive: true) != null) return;
        var map = world.Map;
        var ground = new SceneObject("Ground collider", world.Root.Transform);
        // The object is moved to the map's origin so the square grid of height samples lies where
        // the map has it; the visible land and the physics ground would part without this.
        ground.Transform.Position = map.Origin;
        ground.AddComponent<TerrainCollider>().SetHeights(map.Heights, WorldMap.Samples, WorldMap.Samples, WorldMap.Spacing);
    }
    #endregion

    #region Pool
    /// <summary>The object pool with its "Popup" group (the animal wiring adds its kinds to it).</summary>
    internal static MonoPull BuildPool()
    {
        // The pool is told apart by its hierarchy: the MonoPull object, a child group named for
        // the kind, and that group's children as the instances. Renaming or reordering these
        // objects changes what the pool finds.
        var root = new SceneObject("MonoPull");
        var pool = root.AddComponent<MonoPull>();
        var group = new SceneObject("Popup", root.Transform);
        for (int i = 0; i < 6; i++)
        {
            // The first child is the template; the rest are ready-made.
            var o = new SceneObject(i == 0 ? "Popup template" : "Popup " + i, group.Transform, active: false);
            // Six popups are made: index 0 is the template and 1 to 5 are the spare ones. They are
            // created inactive, so none shows before it is taken.
            var text = o.AddComponent<WorldText>();
            text.Size = 1.1f;
            text.Billboard = Billboard.None; // the popup turns itself to the camera
            // Without the depth test the text is drawn over grass, animals and hills that stand
            // between it and the camera.
            text.DepthTest = false;
            var popup = o.AddComponent<InGamePopup>();
            popup.text = text;
            popup.TTL = 1.6f;
            popup.speed = 2.2f;
        }
        return pool;
    }
    #endregion

    #region Player
    /// <summary>
    /// Builds the animal from the outside in: body and collider, controller, model, marker nodes,
    /// reach, sounds, clouds, and last the HUD links. The model must come before the nodes because
    /// one of them hangs on the model's head.
    /// </summary>
    static PlayerController BuildPlayer(LandscapeObjects world, int level, Hud hud)
    {
        var map = world.Map;
        // The clamp lets several levels share the last start point when the map has fewer points
        // than levels: with 3 points, level 7 uses index 2. At least one point is required, as
        // Math.Clamp throws when its upper bound is -1.
        var start = map.StartPoints[Math.Clamp(level, 0, map.StartPoints.Count - 1)];
        var p = new SceneObject("Player") { Tag = "Player" };
        // Raised a little so the body begins above the ground and settles on it, rather than
        // starting inside the collider.
        p.Transform.Position = start.Position + Vector3.UnitY * 0.2f;
        p.Transform.Rotation = start.Rotation;

        var rb = p.AddComponent<RigidBody>();
        rb.Mass = 60f;
        // Contacts may push the body but not tip it over; turning is left to the controller's
        // rotation speed.
        rb.FreezeRotation = true;
        // Smooths the drawn position between physics steps, which matters here because the camera
        // follows this body and would show any stutter.
        rb.Interpolation = Interpolation.Interpolate;
        var capsule = p.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.42f;
        capsule.Height = 1.9f;
        capsule.Center = new Vector3(0f, 0.45f, 0f);
        // With no friction, touching the ground or a wall does not brake the animal, so its pace
        // follows the speeds set on the controller.
        capsule.Friction = 0f;

        var pc = p.AddComponent<PlayerController>();
        pc.base_speed = 6f; // the gait is cut for 5 m/s at animation speed 1, and a full push plays it at 1.2
        pc.back_speed = 3f;
        pc.rotation_speed = 190f;
        pc.jump_speed = 1.6f;
        pc.attack_cd = 0.8f;
        pc.jump_cd = 1.2f;

        var model = AnimalModels.BuildPlayer(p.Transform);
        model.Name = "Model";
        pc.anim = model.GetComponent<Animator>();
        // A model without a node called "Head" falls back to its root, so the grab node below
        // still has a parent and is merely placed lower.
        pc.head = model.Transform.FindDeep("Head") ?? model.Transform;

        // Empty markers whose offsets turn with their parent. GrapTarget hangs on the head, so a
        // carried thing follows the head's animation. The usual camera spot is about 8 away (3.6
        // up, 7.2 back), the one for the base about 24 (14 up, 20 back).
        pc.jump_target = Node("JumpTarget", p.Transform, new Vector3(0f, 4f, 3f));
        pc.GrapTarget = Node("GrapTarget", pc.head, new Vector3(0f, -0.08f, 0.38f));
        pc.cameraTarget = Node("CameraTarget", p.Transform, new Vector3(0f, 3.6f, -7.2f));
        pc.cameraTargetInBase = Node("CameraTargetInBase", p.Transform, new Vector3(0f, 14f, -20f));

        var finder = new SceneObject("Finder", p.Transform);
        finder.Transform.LocalPosition = new Vector3(0f, 0.6f, 1.2f);
        // A body of its own: the reach travels with the animal and reports only its own overlaps.
        var reachBody = finder.AddComponent<RigidBody>();
        // Kinematic and free of gravity, so physics neither drops the reach nor pushes it away
        // from the animal it is parented to.
        reachBody.IsKinematic = true;
        reachBody.UseGravity = false;
        var sphere = finder.AddComponent<SphereCollider>();
        // A trigger reports overlaps without blocking, so the reach can pass through food and
        // animals instead of shoving them.
        sphere.IsTrigger = true;
        sphere.Radius = FinderRadius;
        pc.inter_serch = finder.AddComponent<InterractableSercher>();

        pc.step_snd = Source(p, "Steps", AudioLibrary.Find("steps"), loop: true, volume: 0.5f);
        // The three looping sources begin silent, steps and air by mute and motion by being
        // disabled. Source lets a loop play from the start when its clip exists, so without these
        // lines they would be heard at once.
        pc.step_snd.Mute = true;
        pc.playerMotionAudioSource = Source(p, "Motion", AudioLibrary.Find("motion"), loop: true, volume: 0.25f);
        pc.playerMotionAudioSource.Enabled = false;
        pc.playerAirMotionAudioSource = Source(p, "AirMotion", AudioLibrary.Find("air"), loop: true, volume: 0.3f);
        pc.playerAirMotionAudioSource.Mute = true;
        pc.jump_snd = AudioLibrary.Find("jump");
        // Takes the cat's own sound when the library has it and the general attack sound
        // otherwise.
        pc.attack_snd = AudioLibrary.Find("cat_attack") ?? AudioLibrary.Find("attack");
        pc.eat_snd = AudioLibrary.Find("eat");
        pc.drink_snd = AudioLibrary.Find("drink");

        var clouds = new SceneObject("Clouds", p.Transform);
        var em = clouds.AddComponent<ParticleEmitter>();
        // The emitter waits to be started; left on, the clouds would appear around the animal as
        // soon as the scene woke.
        em.PlayOnAwake = false;
        em.Radius = 6f;
        em.Rate = 10f;
        clouds.AddComponent<PlayerClouds>();

        hud.WireTo(pc);
        return pc;
    }

    /// <summary>
    /// Each sound gets a child object of its own, so sources on one animal keep separate clips and
    /// volumes. A missing clip still yields a source, just one that does not play on awake, so the
    /// controller can set Mute or Enabled without a null check.
    /// </summary>
    static AudioSource Source(SceneObject owner, string name, AudioClip? clip, bool loop, float volume)
    {
        var o = new SceneObject(name, owner.Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        s.PlayOnAwake = clip != null;
        return s;
    }

    /// <summary>
    /// Makes an empty child whose only use is its place. The offset is local, so the marker moves
    /// and turns with the parent.
    /// </summary>
    static Transform Node(string name, Transform parent, Vector3 local)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    /// <summary>
    /// Needs a player whose cameraTarget is already set, which BuildPlayer does.
    /// </summary>
    static FollowCamera BuildCamera(LandscapeObjects world, PlayerController player)
    {
        var go = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        // Starting at the target spares the first frames a long sweep in from the world's origin.
        go.Transform.Position = player.cameraTarget!.Position;
        var cam = go.AddComponent<Camera>();
        WorldScenes.ConfigureCamera(cam);
        var follow = go.AddComponent<FollowCamera>();
        follow.player = player;
        var map = world.Map;
        // The function is asked for any x and z as the camera moves, and answers with the higher
        // of ground and water level, so over a lake the surface is the floor rather than the bed.
        follow.GroundHeight = (x, z) => MathF.Max(map.HeightAt(x, z), WorldMap.WaterLevel); // nor under the water
        // The link back to the player is made here because the player is built before there is a
        // camera.
        player.camera = cam;
        return follow;
    }

    /// <summary>
    /// The index in the landscape's list becomes the level number. BuildPlayer indexes the map's
    /// own list by level, so the two lists must keep the same order or a level's marker and its
    /// starting place would differ.
    /// </summary>
    static void BuildStartPoints(LandscapeObjects world)
    {
        for (int i = 0; i < world.StartPoints.Count; i++)
        {
            var sp = world.StartPoints[i];
            var c = sp.AddComponent<PlayerStartPosition>();
            c.levelNumber = i;
            c.startPosition = sp.Transform;
        }
    }
    #endregion

    #region Food, water and places
    /// <summary>
    /// Makes food from two sources: the landscape's existing waters, which become drinkable where
    /// they stand, and new props around the start points.
    /// </summary>
    static void BuildFood(LandscapeObjects world, Parts parts)
    {
        var map = world.Map;
        foreach (var w in world.Waters)
        {
            var area = map.Waters.FirstOrDefault(a => a.Name == w.Name);
            // A water area is matched to its object by name, and a radius that is not above zero
            // is replaced by 6. The trigger goes 1.5 past the edge, so the animal can drink from
            // the shore: a radius of 10 gives 11.5, the fallback 7.5.
            float radius = area.Radius > 0f ? area.Radius : 6f;
            w.Tag = "water";
            var trigger = w.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = radius + 1.5f;
            var f = w.AddComponent<Food>();
            f.type_of_food = FoodType.WaterEndless;
            f.values = new[] { new StatValuePair(StatType.energy, 10), new StatValuePair(StatType.health, 2) };
            f.task_key = new[] { "Water" };
            parts.Foods.Add(f);
        }

        // Around each start point (one set where several share a spot): a berry bush, a carcass and a trough,
        // so every level can eat and drink at once.
        var starts = map.StartPoints;
        for (int i = 0; i < starts.Count; i++)
        {
            var s = starts[i];
            // Rotating the unit axes gives the start's own forward and right, so the props lie the
            // same way to the player whatever direction it faces. For an unturned start at the
            // origin the bush is at x 5, z 9, the carcass at x -6, z 10 and the trough at x -9, z
            // 4.
            var fwd = Vector3.Transform(Vector3.UnitZ, s.Rotation);
            var right = Vector3.Transform(Vector3.UnitX, s.Rotation);
            // 400 is 20 squared, which avoids a square root. A start 15 from an earlier one (225)
            // gets no set of its own; one exactly 20 away (400) does, since the test is strict.
            if (i > 0 && starts.Take(i).Any(o => Vector3.DistanceSquared(o.Position, s.Position) < 400f)) continue;
            parts.Foods.Add(Berries(map, s.Position + fwd * 9f + right * 5f));
            parts.Foods.Add(Carcass(map, s.Position + fwd * 10f - right * 6f));
            parts.Foods.Add(Trough(map, s.Position + fwd * 4f - right * 9f));
        }
    }

    // One mesh per kind of food prop, shared: a bush drawn as seven pieces cost seven draw calls.
    static Mesh? bushMesh, carcassMesh;

    /// <summary>
    /// One green ball with six berries around it, 60 degrees apart on a ring of 0.9 and alternating
    /// between heights 1.1 and 1.5: berry 3 sits at x -0.9, height 1.5. The ball reaches 0.2 below
    /// the ground point, so the bush does not hover on uneven ground.
    /// </summary>
    static Mesh BushMesh()
    {
        var b = new MeshBuilder().AddSphere(new Vector3(0f, 0.9f, 0f), 1.1f, 10, 7, new Color(0.22f, 0.5f, 0.2f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            b.AddSphere(new Vector3(MathF.Cos(a) * 0.9f, 1.1f + (i % 2) * 0.4f, MathF.Sin(a) * 0.9f), 0.2f, 6, 4, new Color(0.75f, 0.1f, 0.25f));
        }
        return b.ToMesh("Berry bush");
    }

    static Food Berries(WorldMap map, Vector3 at)
    {
        var o = Prop("Berry bush", map, at);
        // The mesh is built on the first call and reused by later bushes, in later scenes too, so
        // nothing may change it after that. It carries its own colours, hence the white tint,
        // which leaves them as they are.
        Part(o, bushMesh ??= BushMesh(), Color.White, Vector3.Zero);
        var f = FoodOn(o, FoodType.FoodEndless, 1.6f, (StatType.hunger, 8), (StatType.health, 2));
        f.task_key = new[] { "Berries" };
        return f;
    }

    static Food Carcass(WorldMap map, Vector3 at)
    {
        var o = Prop("Carcass", map, at);
        // Cached like the bush mesh: body and the pale bar along its top are one mesh, so a
        // carcass is drawn in one piece.
        Part(o, carcassMesh ??= new MeshBuilder()
            .AddBox(new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.5f, 1.6f), new Color(0.55f, 0.3f, 0.25f))
            .AddBox(new Vector3(0.3f, 0.55f, 0f), new Vector3(0.12f, 0.12f, 1.7f), new Color(0.92f, 0.9f, 0.85f))
            .ToMesh("Carcass"), Color.White, Vector3.Zero);
        var f = FoodOn(o, FoodType.FoodSingle, 1.4f, (StatType.health, 15), (StatType.hunger, 35));
        f.task_key = new[] { "Meat" };
        return f;
    }

    /// <summary>
    /// Unlike the other two props, the trough carries the water tag, as the landscape's waters do,
    /// and a water_barrel, which EatWithBarrel looks for on the food's own object. Moving that
    /// component to a child would stop the trough from going away after a drink.
    /// </summary>
    static Food Trough(WorldMap map, Vector3 at)
    {
        var o = Prop("Water trough", map, at);
        o.Tag = "water";
        var mesh = o.AddComponent<MeshRenderer>();
        mesh.Mesh = Mesh.Box(new Vector3(1.6f, 0.5f, 0.9f));
        mesh.Color = new Color(0.3f, 0.55f, 0.85f);
        var f = FoodOn(o, FoodType.WaterSingle, 1.3f, (StatType.energy, 25));
        f.task_key = new[] { "Water" };
        o.AddComponent<water_barrel>().time = 30;
        return f;
    }

    /// <summary>
    /// Only X and Z of the wanted place are used; the height comes from the map. That is why
    /// callers can add flat offsets to a start point without caring about slopes.
    /// </summary>
    static SceneObject Prop(string name, WorldMap map, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = map.GroundPoint(at.X, at.Z);
        return o;
    }

    /// <summary>
    /// The mesh goes on a child so it can have a layer and offset of its own while the parent keeps
    /// the trigger and the Food.
    /// </summary>
    static void Part(SceneObject parent, Mesh mesh, Color color, Vector3 local)
    {
        // Drawn like the other scenery, so it gives way to the fog with it instead of at the far clip.
        var o = new SceneObject("Part", parent.Transform) { Layer = WorldLayers.Props };
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
    }

    /// <summary>
    /// The shared half of a food prop: a trigger raised half a unit above the ground, and the stats
    /// it gives, kept in the order passed. It leaves task_key unset, so each caller has to fill
    /// that in itself.
    /// </summary>
    static Food FoodOn(SceneObject o, FoodType type, float radius, params (StatType type, int value)[] values)
    {
        var trigger = o.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = radius;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        var f = o.AddComponent<Food>();
        f.type_of_food = type;
        f.values = values.Select(v => new StatValuePair(v.type, v.value)).ToArray();
        return f;
    }

    /// <summary>
    /// Marks the resting and base areas with triggers on child objects, so the zones follow the
    /// landscape's own objects and leave their components alone.
    /// </summary>
    static void BuildPlaces(LandscapeObjects world)
    {
        foreach (var den in world.Dens)
        {
            var zone = new SceneObject("Sleep zone", den.Transform);
            var t = zone.AddComponent<SphereCollider>();
            t.IsTrigger = true;
            t.Radius = 6f;
            zone.AddComponent<Tallgrass.Game.Sleep>();
        }
        // A landscape may have no base yard; then there is no base zone, and with it neither of
        // the two components below.
        if (world.BaseYard != null)
        {
            var baseZone = new SceneObject("Base zone", world.BaseYard.Transform);
            var t = baseZone.AddComponent<SphereCollider>();
            t.IsTrigger = true;
            // A small base still gets a usable zone: radius 5 is raised to 8, while 12 stays 12.
            t.Radius = MathF.Max(8f, world.Map.Base.Radius);
            baseZone.AddComponent<BringObjectToBase>();
            baseZone.AddComponent<PositionCameraInBase>();
        }
    }
    #endregion

    #region Controller
    /// <summary>
    /// Fills the controller with what Build has made so far, so the pool, HUD and player must exist
    /// by now. Nothing is started here.
    /// </summary>
    static MainConroller BuildController(Parts parts, Hud hud, PlayerController player)
    {
        var o = new SceneObject("MainConroller");
        new SceneObject("Sounder", o.Transform).AddComponent<Sounder>();
        var ads = new SceneObject("AdManager", o.Transform).AddComponent<AdManager>();
        ads.Toast = hud.Toast;
        var mc = o.AddComponent<MainConroller>();
        mc.player = player;
        mc.pull = parts.Pool;
        mc.popup = hud.Popup;
        mc.gold = hud.Gold;
        // The pause handler in WireTo reads this field to tell whether the death screen is up, so
        // it must be the same object that BuildHud made.
        mc.dead_screen = hud.DeadScreen;
        mc.sleepButton = hud.SleepButton;
        mc.sleepImage = hud.SleepImage;
        mc.UnLockBoard = hud.UnlockBoard;
        mc.next = hud.NextButton;
        mc.joystick = hud.Joystick;
        // Spawners, missions, quests, allies and achievements are taken when already in the scene; wirings
        // that come after this one set the fields themselves (the controller only starts at load).
        mc.spawn_controller = o.Scene.FindFirst<BotController>(includeInactive: true);
        // Searches take in inactive objects and leave the field null when the scene has no such
        // part, so a scene without ants, tasks or allies is still wired.
        mc.spawnAnt = o.Scene.FindFirst<AntController>(includeInactive: true);
        mc.task_controller = o.Scene.FindFirst<TaskController>(includeInactive: true);
        mc.ally_controller = o.Scene.FindFirst<AllyController>(includeInactive: true);
        mc.achievement_controller = o.Scene.FindFirst<AchievementController>(includeInactive: true);
        mc.quest_controller = o.Scene.FindFirst<TaskGiverController>(includeInactive: true);
        parts.Controller = mc;
        return mc;
    }
    #endregion

    #region HUD
    /// <summary>The game screen's widgets, built before the player so it can be handed its bars and buttons.</summary>
    sealed class Hud
    {
        /// <summary>
        /// BuildHud fills these before it returns the object. A widget added here must be made
        /// there as well, or WireTo and BuildController will meet a null.
        /// </summary>
        public Canvas Canvas = null!;
        public Indicator Health = null!, Hunger = null!, Energy = null!;
        public CD_Button Attack = null!, Jump = null!;
        public UiButton AttackButton = null!, JumpButton = null!, EatButton = null!, GrabButton = null!, AllyButton = null!;
        public UiImage EatImage = null!, AllyImage = null!;
        public UiText Gold = null!, Level = null!;
        public PopupInfo Popup = null!;
        public DamagePopup Flash = null!;
        public SceneObject DeadScreen = null!, SleepImage = null!, UnlockBoard = null!, Toast = null!, PausePanel = null!;
        public UiButton PauseButton = null!, ResumeButton = null!, PauseRestartButton = null!, PauseMenuButton = null!;
        public UiButton SleepButton = null!, ReviveButton = null!, RestartButton = null!, MenuButton = null!, NextButton = null!;
        public UiJoystick Joystick = null!;

        /// <summary>
        /// Gives the player its bars and sprites, then connects the buttons. Call it once for each
        /// HUD: listeners add up, so a second call would make one press attack or jump twice.
        /// </summary>
        public void WireTo(PlayerController pc)
        {
            pc.hp_indicator = Health;
            pc.hunger_indicator = Hunger;
            pc.energy_indicator = Energy;
            pc.attack_button = Attack;
            pc.jump_button = Jump;
            pc.btn_eat_image = EatImage;
            pc.btn_ally_image = AllyImage;
            // These four names must match the keys given to Captions in BuildHud, since the
            // caption and colour of the eat and ally buttons are looked up by sprite name.
            pc.eat_spr = "eat";
            pc.drink_spr = "drink";
            pc.ally_spr = "ally";
            pc.baby_spr = "baby";
            pc.damage_popup = Flash;
            pc.UiLevelText = Level;

            // The attack press attacks first, then starts the cooldown (an attack without energy locks it instead).
            // Attack first, then the cooldown: an attack without energy locks the button and the cooldown's end frees it.
            AttackButton.OnClick.AddListener(pc.Attack);
            AttackButton.OnClick.AddListener(Attack.StartCD);
            JumpButton.OnClick.AddListener(pc.Jump);
            JumpButton.OnClick.AddListener(Jump.StartCD);
            // Goes through EatWithBarrel rather than straight to Eat, so that a trough is put away
            // after the drink.
            EatButton.OnClick.AddListener(() => EatWithBarrel(pc));
            GrabButton.OnClick.AddListener(pc.Grap);
            AllyButton.OnClick.AddListener(pc.AddAlly);
            SleepButton.OnClick.AddListener(pc.Sleep);
            ReviveButton.OnClick.AddListener(pc.Revival);
            // The controller is looked up at the press because it does not exist yet when the HUD
            // is wired; with none in the scene the press does nothing.
            RestartButton.OnClick.AddListener(() => MainConroller.Instance?.Restart());
            MenuButton.OnClick.AddListener(() => MainConroller.Instance?.Menu());
            NextButton.OnClick.AddListener(() => MainConroller.Instance?.NextLevel());

            // Esc pauses: never over the death screen, whose own buttons are the way on.
            PauseButton.OnClick.AddListener(() =>
            {
                var mc = MainConroller.Instance;
                // A press is ignored when there is no controller, when the death screen is
                // showing, or when time already stands still, so a pause is not laid over another
                // stop.
                if (mc == null || mc.dead_screen is { ActiveSelf: true } || Time.TimeScale == 0f) return;
                mc.Pause();
                PausePanel.SetActive(true);
                // Resume has the same "Pause" binding as this button. Hiding one while the other
                // shows leaves a single taker for the key, so one press cannot pause and resume
                // together.
                PauseButton.Object.SetActive(false);
            });
            ResumeButton.OnClick.AddListener(() =>
            {
                PausePanel.SetActive(false);
                PauseButton.Object.SetActive(true);
                MainConroller.Instance?.Play(true);
            });
            PauseRestartButton.OnClick.AddListener(() => MainConroller.Instance?.Restart());
            PauseMenuButton.OnClick.AddListener(() => MainConroller.Instance?.Menu());
        }
    }

    // A trough that was drunk from goes away for a while.
    static void EatWithBarrel(PlayerController pc)
    {
        // The food is picked before Eat runs, while the list is still as it was at the press;
        // eating may change what is linked. The first Food in list order is the one chosen.
        Food? first = null;
        foreach (var o in pc.linked_ojects)
            if (o.interractale_type == InterractableType.Food && o is Food f) { first = f; break; }
        pc.Eat();
        // Only a single-use water that is still alive is put away. Lakes are WaterEndless and
        // stay, and a food without a water_barrel is left alone.
        if (first != null && first.IsAlive && first.TypeOfFood == FoodType.WaterSingle) first.GetComponent<water_barrel>()?.Use();
    }

    /// <summary>
    /// Creates the widgets but connects no presses; WireTo does that once there is a player.
    /// Positions are offsets from the anchor with y pointing up, so widgets hung from the top have
    /// a negative y.
    /// </summary>
    static Hud BuildHud(Parts parts)
    {
        var h = new Hud();
        var root = new SceneObject("HUD");
        h.Canvas = root.AddComponent<Canvas>();
        root.GetComponent<UiRect>()!.Stretch();
        parts.Hud = h.Canvas;

        // Top left: the three bars and the level.
        var bars = Widget("Bars", root, new Vector2(0f, 1f), new Vector2(360f, 132f), new Vector2(16f, -16f), new Vector2(0f, 1f));
        var barsImg = bars.AddComponent<UiImage>();
        barsImg.Color = Panel;
        barsImg.CornerRadius = 12f;
        // Backings, captions' discs and icons that are only looked at give up the raycast, so they
        // do not swallow presses meant for what lies behind them.
        barsImg.RaycastTarget = false;
        h.Health = Bar(bars, "Health", "Health", HealthColor, 0);
        h.Hunger = Bar(bars, "Hunger", "Food", HungerColor, 1);
        h.Energy = Bar(bars, "Energy", "Energy", EnergyColor, 2);

        // Placed just right of the bars: they start at 16 and are 360 wide, so 388 leaves a gap of
        // 12.
        var levelObj = Widget("Level", root, new Vector2(0f, 1f), new Vector2(84f, 84f), new Vector2(388f, -16f), new Vector2(0f, 1f));
        var levelBack = levelObj.AddComponent<UiImage>();
        levelBack.Sprite = "circle";
        levelBack.Color = new Color(0.2f, 0.45f, 0.25f, 0.9f);
        levelBack.RaycastTarget = false;
        h.Level = Label(levelObj, "1", 34f, Color.White);
        // Anchored to the disc's bottom edge but pivoted at its own top, so the caption hangs
        // below the disc instead of covering the number.
        var lvlCaption = Widget("Caption", levelObj, new Vector2(0.5f, 0f), new Vector2(84f, 22f), new Vector2(0f, -2f), new Vector2(0.5f, 1f));
        Text(lvlCaption, "Lv", 18f, Color.White);

        // Top right: gold.
        var goldObj = Widget("Gold", root, new Vector2(1f, 1f), new Vector2(200f, 52f), new Vector2(-16f, -16f), new Vector2(1f, 1f));
        var goldImg = goldObj.AddComponent<UiImage>();
        goldImg.Color = Panel;
        goldImg.CornerRadius = 12f;
        goldImg.RaycastTarget = false;
        var coin = Widget("Coin", goldObj, new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(12f, 0f), new Vector2(0f, 0.5f));
        var coinImg = coin.AddComponent<UiImage>();
        coinImg.Sprite = "circle";
        coinImg.Color = new Color(1f, 0.82f, 0.2f);
        coinImg.RaycastTarget = false;
        var goldText = Widget("Amount", goldObj, Vector2.Zero, Vector2.Zero);
        // The text fills the box except for 54 on the coin's side; the coin ends at 12 + 34 = 46,
        // which leaves 8 between them.
        goldText.GetComponent<UiRect>()!.Stretch(54f, 0f, 12f, 0f);
        h.Gold = Text(goldText, "0", 30f, new Color(1f, 0.9f, 0.45f));
        h.Gold.Alignment = UiAlignment.MiddleLeft;

        // Under the gold: pause.
        var pauseObj = Widget("Pause", root, new Vector2(1f, 1f), new Vector2(64f, 64f), new Vector2(-16f, -80f), new Vector2(1f, 1f));
        var pauseImg = pauseObj.AddComponent<UiImage>();
        pauseImg.Color = Panel;
        pauseImg.CornerRadius = 12f;
        h.PauseButton = pauseObj.AddComponent<UiButton>();
        h.PauseButton.Binding = "Pause";
        h.PauseButton.TargetGraphic = pauseImg;
        Label(pauseObj, "II", 30f, Color.White);

        // Top centre: the one-line popup.
        var popupObj = Widget("PopupInfo", root, new Vector2(0.5f, 1f), new Vector2(760f, 60f), new Vector2(0f, -110f), new Vector2(0.5f, 1f));
        h.Popup = popupObj.AddComponent<PopupInfo>();
        h.Popup.label = Text(popupObj, "", 34f, Color.White);
        h.Popup.label.Outline = true;
        h.Popup.show_time = 2f;
        h.Popup.flash_time = 1f;
        popupObj.SetActive(false);
        SaveWarning.AddTo(root);

        // Bottom left: the stick.
        var pad = Widget("Joystick", root, Vector2.Zero, new Vector2(220f, 220f), new Vector2(40f, 40f), Vector2.Zero);
        var padImg = pad.AddComponent<UiImage>();
        padImg.Sprite = "circle";
        padImg.Color = new Color(1f, 1f, 1f, 0.22f);
        var knob = Widget("Knob", pad, new Vector2(0.5f, 0.5f), new Vector2(92f, 92f));
        var knobImg = knob.AddComponent<UiImage>();
        knobImg.Sprite = "knob";
        knobImg.Color = new Color(1f, 1f, 1f, 0.65f);
        // The knob lets presses through to the pad, which holds the joystick, so a drag that
        // begins on the knob still moves the stick.
        knobImg.RaycastTarget = false;
        h.Joystick = pad.AddComponent<UiJoystick>();
        h.Joystick.Handle = knob.GetComponent<UiRect>();
        h.Joystick.TargetGraphic = padImg;

        // Bottom right: the action buttons.
        (h.AttackButton, h.Attack) = CdButton(root, "Attack", "Attack", "Attack", 150f, new Vector2(-40f, 40f), new Color(0.9f, 0.3f, 0.22f));
        h.AttackButton.Object.AddComponent<WorldClickButton>().button = h.AttackButton;
        (h.JumpButton, h.Jump) = CdButton(root, "Jump", "Jump", "Jump", 110f, new Vector2(-210f, 30f), ButtonColor);
        // Image and caption are kept for the eat and ally buttons because these two change their
        // look; the others drop them.
        h.EatButton = RoundButton(root, "Eat", "Eat", "Eat", 104f, new Vector2(-60f, 220f), new Color(0.45f, 0.8f, 0.35f), out h.EatImage, out var eatCaption);
        h.GrabButton = RoundButton(root, "Grab", "Grab", "Grab", 96f, new Vector2(-200f, 170f), new Color(0.75f, 0.6f, 0.45f), out _, out _);
        h.AllyButton = RoundButton(root, "Ally", "Tame", "Ally", 96f, new Vector2(-330f, 60f), new Color(0.55f, 0.5f, 0.95f), out h.AllyImage, out var allyCaption);
        h.SleepButton = RoundButton(root, "Sleep", "Sleep", "Sleep", 96f, new Vector2(-60f, 350f), new Color(0.35f, 0.4f, 0.75f), out _, out _);
        Captions(h.EatImage, eatCaption, ("eat", "Eat", new Color(0.45f, 0.8f, 0.35f)), ("drink", "Drink", new Color(0.3f, 0.65f, 0.95f)));
        Captions(h.AllyImage, allyCaption, ("ally", "Tame", new Color(0.55f, 0.5f, 0.95f)), ("baby", "Breed", new Color(0.95f, 0.55f, 0.75f)));
        // RoundButton gave both images the sprite "circle", which has no entry in the looks, so
        // each is set to one that does.
        h.EatImage.Sprite = "eat";
        h.AllyImage.Sprite = "ally";
        h.EatButton.Object.SetActive(false);
        h.AllyButton.Object.SetActive(false);
        h.SleepButton.Object.SetActive(false);

        // Full-screen layers: the hurt flash, the sleep overlay, the death screen.
        var flash = Widget("DamageFlash", root, Vector2.Zero, Vector2.Zero);
        flash.GetComponent<UiRect>()!.Stretch();
        var flashImg = flash.AddComponent<UiImage>();
        // The alpha equals the peak of the Flash clip, which animates it from there on; change the
        // two together.
        flashImg.Color = new Color(0.85f, 0.05f, 0.05f, 0.35f);
        flashImg.RaycastTarget = false;
        h.Flash = flash.AddComponent<DamagePopup>();
        h.Flash.anim = flash.AddComponent<Animator>();
        h.Flash.anim.Definition = FlashDefinition;
        flash.SetActive(false);

        h.SleepImage = Widget("SleepImage", root, Vector2.Zero, Vector2.Zero);
        h.SleepImage.GetComponent<UiRect>()!.Stretch();
        var sleepImg = h.SleepImage.AddComponent<UiImage>();
        sleepImg.Color = new Color(0.02f, 0.03f, 0.1f, 0.82f);
        Text(h.SleepImage, "Z z z …", 64f, new Color(0.8f, 0.85f, 1f));
        h.SleepImage.SetActive(false);

        h.DeadScreen = Widget("DeadScreen", root, Vector2.Zero, Vector2.Zero);
        h.DeadScreen.GetComponent<UiRect>()!.Stretch();
        // Left as a raycast target, unlike the hurt flash, so that presses land on the death
        // screen and its own buttons rather than on the game.
        var deadImg = h.DeadScreen.AddComponent<UiImage>();
        deadImg.Color = new Color(0.1f, 0f, 0f, 0.72f);
        var deadTitle = Widget("Title", h.DeadScreen, new Vector2(0.5f, 0.5f), new Vector2(800f, 90f), new Vector2(0f, 120f));
        Text(deadTitle, "You died", 60f, new Color(1f, 0.85f, 0.8f)).Outline = true;
        h.ReviveButton = TextButton(h.DeadScreen, "Revive", "Revive", "Submit", new Vector2(0f, -10f), new Color(0.35f, 0.75f, 0.35f));
        h.RestartButton = TextButton(h.DeadScreen, "Restart", "Restart", null, new Vector2(-230f, -130f), ButtonColor);
        h.MenuButton = TextButton(h.DeadScreen, "Menu", "Menu", "Cancel", new Vector2(230f, -130f), ButtonColor);
        h.DeadScreen.SetActive(false);

        h.PausePanel = Widget("PausePanel", root, Vector2.Zero, Vector2.Zero);
        h.PausePanel.GetComponent<UiRect>()!.Stretch();
        h.PausePanel.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.6f);
        var pauseTitle = Widget("Title", h.PausePanel, new Vector2(0.5f, 0.5f), new Vector2(600f, 90f), new Vector2(0f, 170f));
        Text(pauseTitle, "Paused", 60f, Color.White).Outline = true;
        // Bound to the same action as the pause button, so the key that opened the panel closes
        // it.
        h.ResumeButton = TextButton(h.PausePanel, "Resume", "Resume", "Pause", new Vector2(0f, 40f), new Color(0.35f, 0.75f, 0.35f));
        h.PauseRestartButton = TextButton(h.PausePanel, "Restart", "Restart", null, new Vector2(0f, -70f), ButtonColor);
        h.PauseMenuButton = TextButton(h.PausePanel, "Menu", "Menu", "Cancel", new Vector2(0f, -180f), ButtonColor);
        h.PausePanel.SetActive(false);

        // The next-level button lives on the win screen; until that exists it waits here hidden, with the unlock board.
        h.UnlockBoard = Widget("UnLockBoard", root, new Vector2(0.5f, 0.5f), new Vector2(520f, 240f));
        var boardImg = h.UnlockBoard.AddComponent<UiImage>();
        boardImg.Color = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        boardImg.CornerRadius = 16f;
        Text(h.UnlockBoard, "未解锁 · Locked", 40f, Color.White);
        h.UnlockBoard.SetActive(false);
        h.NextButton = TextButton(root, "Next", "Next level", null, new Vector2(0f, -250f), ButtonColor);
        h.NextButton.Object.SetActive(false);

        h.Toast = Widget("Toast", root, new Vector2(0.5f, 0.5f), new Vector2(460f, 70f), new Vector2(0f, -180f));
        var toastImg = h.Toast.AddComponent<UiImage>();
        toastImg.Color = new Color(0f, 0f, 0f, 0.75f);
        toastImg.CornerRadius = 12f;
        toastImg.RaycastTarget = false;
        Text(h.Toast, "Not enough gold", 30f, new Color(1f, 0.85f, 0.4f));
        h.Toast.AddComponent<HideAfter>().seconds = 2f;
        h.Toast.SetActive(false);
        return h;
    }

    /// <summary>
    /// Idle is the resting state and no transition leads out of it, so Flash has to be started by
    /// name. The tint climbs to 0.35 in 0.08 and fades until 0.45, where the event calls AE_Hide on
    /// the DamagePopup beside the animator. The empty path means the animated object itself.
    /// </summary>
    static readonly AnimatorDefinition FlashDefinition = new AnimatorDefinition("DamageFlash")
        .State("Idle", new Clip("Idle", 1f))
        .State("Flash", new Clip("Flash", 0.45f, loop: false)
            // Peaks at a tint, never a wall of red: the player must still see who bites.
            .Property("", "alpha", Curve.Linear((0f, 0f), (0.08f, 0.35f), (0.45f, 0f)))
            .Event(0.45f, nameof(DamagePopup.AE_Hide)))
        .DefaultState("Idle");

    /// <summary>
    /// LOW switches a bar between steady and pulsing. The pulse loops and ends at the alpha it
    /// began with, so there is no jump; Normal holds alpha at 1, which restores a bar that left Low
    /// in mid-fade. "Fill" must stay the name of the child made in Bar.
    /// </summary>
    static readonly AnimatorDefinition BarDefinition = new AnimatorDefinition("StatBar")
        .Bool("LOW")
        .State("Normal", new Clip("Normal", 1f).Property("Fill", "alpha", Curve.Constant(1f)))
        .State("Low", new Clip("Low", 0.6f).Property("Fill", "alpha", Curve.Linear((0f, 1f), (0.3f, 0.35f), (0.6f, 1f))))
        .DefaultState("Normal")
        .Transition("Normal", "Low", t => t.IsTrue("LOW"))
        .Transition("Low", "Normal", t => t.IsFalse("LOW"));

    static Indicator Bar(SceneObject parent, string name, string caption, Color color, int row)
    {
        // Rows are 38 apart: rows 0, 1 and 2 start at -14, -52 and -90. The last label is 28 high
        // and ends at -118, inside the 132 high panel; a fourth row would need a taller one.
        float y = -14f - row * 38f;
        var label = Widget(name + " label", parent, new Vector2(0f, 1f), new Vector2(64f, 28f), new Vector2(12f, y), new Vector2(0f, 1f));
        Text(label, caption, 18f, Color.White).Alignment = UiAlignment.MiddleLeft;
        var back = Widget(name, parent, new Vector2(0f, 1f), new Vector2(270f, 24f), new Vector2(76f, y - 2f), new Vector2(0f, 1f));
        var backImg = back.AddComponent<UiImage>();
        backImg.Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        backImg.CornerRadius = 6f;
        backImg.RaycastTarget = false;
        var fill = Widget("Fill", back, Vector2.Zero, Vector2.Zero);
        // The inset of 2 on each side leaves a dark rim: a 270 by 24 back shows a 266 by 20 fill.
        fill.GetComponent<UiRect>()!.Stretch(2f, 2f, 2f, 2f);
        var fillImg = fill.AddComponent<UiImage>();
        fillImg.Color = color;
        fillImg.FillMethod = FillMethod.Horizontal;
        fillImg.FillAmount = 1f;
        fillImg.CornerRadius = 5f;
        fillImg.RaycastTarget = false;
        var ind = back.AddComponent<Indicator>();
        ind.fill = fillImg;
        // The animator sits on the back, the parent of "Fill", because the clips name that child
        // by its path from here.
        ind.anim = back.AddComponent<Animator>();
        ind.anim.Definition = BarDefinition;
        // Matches the full fill amount set above, so the bar starts full and consistent until the
        // player reports its stats.
        ind.value = 1f;
        return ind;
    }

    /// <summary>
    /// A round button with a dark cover of the same circle sprite laid over it, filled radially to
    /// show the wait. Both parts are returned: the button for its clicks, the CD_Button so WireTo
    /// can start the cooldown.
    /// </summary>
    static (UiButton, CD_Button) CdButton(SceneObject root, string name, string caption, string binding, float size, Vector2 pos, Color color)
    {
        var b = RoundButton(root, name, caption, binding, size, pos, color, out _, out _);
        var fill = Widget("Cooldown", b.Object, Vector2.Zero, Vector2.Zero);
        fill.GetComponent<UiRect>()!.Stretch();
        var fillImg = fill.AddComponent<UiImage>();
        fillImg.Sprite = "circle";
        fillImg.Color = new Color(0f, 0f, 0f, 0.55f);
        fillImg.FillMethod = FillMethod.Radial360;
        fillImg.RaycastTarget = false;
        // The cover starts switched off, otherwise the button would look as if it were cooling
        // down from the first frame.
        fillImg.Enabled = false;
        var cd = b.Object.AddComponent<CD_Button>();
        cd.button = b;
        cd.fill = fillImg;
        return (b, cd);
    }

    /// <summary>
    /// Anchor and pivot are both the bottom right corner, so pos is the button's own corner
    /// measured from the screen's. Attack, 150 wide at -40, covers -190 to -40; Jump begins at
    /// -210, which leaves 20 between them.
    /// </summary>
    static UiButton RoundButton(SceneObject root, string name, string caption, string binding, float size, Vector2 pos, Color color, out UiImage image, out UiText text)
    {
        var o = Widget(name, root, new Vector2(1f, 0f), new Vector2(size, size), pos, new Vector2(1f, 0f));
        image = o.AddComponent<UiImage>();
        image.Sprite = "circle";
        image.Color = color;
        var b = o.AddComponent<UiButton>();
        b.Binding = binding;
        b.TargetGraphic = image;
        // The caption scales with the button: size 150 gives 39, size 96 about 25. A longer word
        // than the present ones may not fit.
        text = Label(o, caption, size * 0.26f, new Color(0.12f, 0.08f, 0.04f));
        return b;
    }

    /// <summary>
    /// Placed from the parent's centre. A null binding leaves the button without a bound action, so
    /// it has to be pressed on screen.
    /// </summary>
    static UiButton TextButton(SceneObject parent, string name, string caption, string? binding, Vector2 pos, Color color)
    {
        var o = Widget(name, parent, new Vector2(0.5f, 0.5f), new Vector2(300f, 84f), pos);
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = 14f;
        var b = o.AddComponent<UiButton>();
        b.Binding = binding;
        b.TargetGraphic = img;
        Label(o, caption, 30f, new Color(0.12f, 0.08f, 0.04f));
        return b;
    }

    /// <summary>
    /// Fills a lookup from sprite name to caption and colour. A name given twice keeps the later
    /// look, and a sprite the player sets needs an entry here to have one.
    /// </summary>
    static void Captions(UiImage image, UiText text, params (string sprite, string caption, Color color)[] looks)
    {
        var c = image.Object.AddComponent<SpriteCaption>();
        c.image = image;
        c.caption = text;
        foreach (var (sprite, caption, color) in looks) c.looks[sprite] = (caption, color);
    }

    /// <summary>
    /// Puts the text on a stretched child, so it covers the parent without changing the parent's
    /// own size or place. Text, by contrast, adds to the object it is given.
    /// </summary>
    static UiText Label(SceneObject parent, string text, float size, Color color)
    {
        var o = Widget("Label", parent, Vector2.Zero, Vector2.Zero);
        o.GetComponent<UiRect>()!.Stretch();
        return Text(o, text, size, color);
    }

    static UiText Text(SceneObject o, string text, float size, Color color)
    {
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        return t;
    }

    /// <summary>
    /// The base of the HUD's widgets: a child with a placed rectangle. Callers that pass a zero
    /// size follow up with Stretch, which makes the widget take its size from the parent; without
    /// that it would have no area.
    /// </summary>
    static SceneObject Widget(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 pos = default, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(anchor, size, pos, pivot);
        return o;
    }
    #endregion
}
