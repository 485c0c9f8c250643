/*
 * Build drives everything here: it fills the pool with an inactive template and ready copies per
 * species, then creates the big-game and small-game spawners and hands each its locations, counts
 * and radii. Template turns a species' tuning into a complete animal, using the figure measured by
 * BuildModel to size the body, health bar and reach. The pool and both controllers are then shared
 * with the starting herd, the kill tally and the run report. StartingHerd and KillTally do their
 * work in OnStart, so their fields must be filled right after they are added. Birds are separate:
 * they circle fixed spots and never pass through the pool or the spawners.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game;
using Tallgrass.World.Animals;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;

namespace Tallgrass.World;

/// <summary>
/// The animals of the "game" scene: one pool kind per species (template with model, animator, health bar,
/// capsule and the catalogue's values), the two spawners with their spawn layers and areas taken from the
/// kinds of ground, birds circling over a few spots, the F4 range overlay, the bot when asked for, and the
/// run report's world section. Called by the game scene builder after the player and the pool exist.
/// </summary>
public static class AnimalsWiring
{
    /// <summary>A built figure: its animator, its head node and its size (width, height, length).</summary>
    public readonly record struct AnimalModel(Animator Animator, Transform Head, Vector3 Size);

    /// <summary>The world's figure of a kind under its template, with the animals' machine.</summary>
    public static AnimalModel BuildModel(Transform parent, Species s)
    {
        var model = AnimalModels.Build(s.Key, parent);
        model.Name = "Model";
        // A species without spawn tuning keeps its built size. The scale goes on before the
        // measuring below, so the returned size already includes it.
        float scale = s.Npc?.Scale ?? 1f;
        if (scale != 1f) model.Transform.LocalScale = new Vector3(scale);
        var anim = model.GetComponent<Animator>()!;
        var head = model.Transform.FindDeep("Head") ?? model.Transform;
        Tallgrass.Engine.Bounds? box = null;
        // Inactive renderers are included because Template builds the figure under an inactive
        // parent; without them the box would stay null and every kind would measure one by one by
        // one.
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
            box = box == null ? r.WorldBounds : box.Value.Encapsulate(r.WorldBounds);
        // Height is the top of the box above world zero, not the box's own height, so a figure
        // whose feet hang from 0.1 to 1.2 counts as 1.2 tall. This holds while the parent stands
        // at height zero.
        var size = box == null ? Vector3.One : new Vector3(box.Value.Size.X, box.Value.Max.Y, box.Value.Size.Z);
        // The floor of 0.1 on each axis keeps a flat or tiny figure from giving a zero-sized
        // capsule or mass.
        return new AnimalModel(anim, head, Vector3.Max(size, new Vector3(0.1f)));
    }

    /// <summary>
    /// The figure is built without its usual animator and gets one whose definition holds a single
    /// clip, so a bird loops through no other states.
    /// </summary>
    static SceneObject BirdModel(Transform parent, int index)
    {
        var bird = AnimalModels.Build(BirdKind, parent, withAnimator: false);
        bird.Name = "Bird " + index;
        bird.AddComponent<Animator>().Definition = AnimatorDefinition.ForClip(AnimalClips.For(BirdKind)["Walk"]);
        bird.Transform.LocalScale = new Vector3(2.2f);
        return bird;
    }

    #region Tuning
    /// <summary>The species that circles over dens and water.</summary>
    public const string BirdKind = "Bird";
    /// <summary>
    /// Becomes the spawner's max_objects through Configure, as does SmallGameCount.
    /// </summary>
    public const int BigGameCount = 16;
    // The inner radius stays beyond every kind's provocation range, so nothing is born already at the player.
    public const float BigGameMinRadius = 28f, BigGameMaxRadius = 70f;
    /// <summary>Spawn points fall anywhere in the chunk the ray hits, so the cull radius leaves room for a chunk.</summary>
    public const float BigGameCullRadius = 150f;
    public const int SmallGameCount = 10;
    public const float SmallGameMinRadius = 12f, SmallGameMaxRadius = 40f, SmallGameCullRadius = 120f;
    /// <summary>
    /// Upper limit on fallback areas per kind of ground; a ground with fewer usable chunks gets
    /// fewer.
    /// </summary>
    const int AreasPerLayer = 10;
    const int BirdSpots = 4;
    #endregion

    /// <summary>What the wiring made, for tests and tools.</summary>
    public sealed class Animals
    {
        /// <summary>
        /// The null! fields are filled by Build before it returns the object. Hunter alone may stay
        /// null: it needs both the bot launch option and a player in the scene.
        /// </summary>
        public MonoPull Pool = null!;
        public BotController Bot = null!;
        public AntController Ants = null!;
        public SpawnLocations BigGame = null!, SmallGame = null!;
        public readonly List<FlyingNeutralController> Birds = new();
        public RangeOverlay Overlay = null!;
        public HunterBot? Hunter;
    }

    /// <summary>
    /// Reads the grid index out of a chunk's name. For "Chunk 3,12" the space is at 5 and the comma
    /// at 7, so the slices are "3" and "12". The out values mean something only when the result is
    /// true, since a failure in the second number leaves the first one set.
    /// </summary>
    static bool TryChunkIndex(string name, out int cx, out int cz)
    {
        cx = cz = 0;
        // "Chunk {x},{z}"
        int sp = name.IndexOf(' '), comma = name.IndexOf(',');
        return sp > 0 && comma > sp
            && int.TryParse(name.AsSpan(sp + 1, comma - sp - 1), out cx)
            && int.TryParse(name.AsSpan(comma + 1), out cz);
    }

    /// <summary>Off: the game scene gets no animals (runs that check the player's own clock in an empty world).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>
    /// Returns null when animals are switched off, so callers must allow for that.
    /// </summary>
    public static Animals? Build(Scene scene, LandscapeObjects world, int level)
    {
        if (!Enabled) return null;
        var a = new Animals();
        // An existing pool is reused even if inactive; a new one is built only when the scene has
        // none.
        a.Pool = scene.FindFirst<MonoPull>(includeInactive: true) ?? GameSceneWiring.BuildPool();
        foreach (var s in SpeciesTable.Spawned) AddKind(a.Pool.Transform, s);

        var spawners = new SceneObject("Spawners");
        a.BigGame = Locations(spawners, world, "Big game", SpeciesTable.BigGameByGround);
        a.SmallGame = Locations(spawners, world, "Small game", SpeciesTable.SmallGameByGround);
        // The layer the spawners fall back on is the ground that covers the most chunks.
        int fallback = WorldLayers.LayerOf(MostCommonGround(world));

        a.Bot = new SceneObject("BotController", spawners.Transform).AddComponent<BotController>();
        Configure(a.Bot, a.BigGame, fallback, BigGameCount, BigGameMinRadius, BigGameMaxRadius, BigGameCullRadius);
        a.Ants = new SceneObject("AntController", spawners.Transform).AddComponent<AntController>();
        Configure(a.Ants, a.SmallGame, fallback, SmallGameCount, SmallGameMinRadius, SmallGameMaxRadius, SmallGameCullRadius);
        // The ground masks are static, so they hold for the controller classes as a whole and not
        // just for the two instances made here.
        BotController.GroundMask = WorldLayers.GroundMask;
        AntController.GroundMask = WorldLayers.GroundMask;

        var mc = scene.FindFirst<MainConroller>(includeInactive: true);
        if (mc != null)
        {
            // A controller already assigned to the main controller is kept; only empty slots are
            // filled.
            mc.spawn_controller ??= a.Bot;
            mc.spawnAnt ??= a.Ants;
        }

        // The herd's OnStart gives up if bot or map is null, so both are set at once here.
        var herd = spawners.AddComponent<StartingHerd>();
        herd.bot = a.Bot;
        herd.map = world.Map;
        BuildBirds(world, a);
        a.Overlay = new SceneObject("Range overlay").AddComponent<RangeOverlay>();
        // The filter matters to LayerName: its last case treats the number as a ground layer, so
        // only zero, water and real ground layers may reach it.
        for (int i = 0; i < 32; i++)
            if (i == 0 || WorldLayers.IsGround(i) || i == WorldLayers.Water) LayerFinder.LayerNames[i] = LayerName(i);

        var player = scene.FindFirst<PlayerController>(includeInactive: true);
        if (Launch.Bot && player != null)
        {
            a.Hunter = player.Object.AddComponent<HunterBot>();
            foreach (var w in world.Map.Waters) a.Hunter.waters.Add((w.Center, w.Radius));
            a.Hunter.base_position = world.Map.Base.Center;
        }

        // The report section is a callback that reads these objects when it is invoked, so its
        // figures are those of that moment and not of the wiring.
        var pool = a.Pool;
        var bot = a.Bot;
        var ants = a.Ants;
        var tally = spawners.AddComponent<KillTally>();
        tally.bot = bot;
        tally.ants = ants;
        RunReport.Section("world", () => WorldReport(pool, bot, ants, tally));
        _ = level;
        return a;
    }

    static string LayerName(int layer) => layer switch
    {
        WorldLayers.Water => "Water",
        0 => "Default",
        _ => WorldLayers.KindOfLayer(layer).ToString(),
    };

    /// <summary>The run report's "world" section: animals out, and pooled instances per kind.</summary>
    public static Dictionary<string, object> WorldReport(MonoPull pool, BotController bot, AntController ants, KillTally? tally = null)
    {
        // Ordinal sorting keeps the order of kinds the same from run to run and in any culture.
        var pooled = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (pool.hash != null)
            foreach (var (key, nodes) in pool.hash)
                if (key != "Popup") pooled[key] = nodes.Count;
        // Dead animals still in the spawners' lists count both here and in animalsOut: ten out
        // with three dead reports 10 and 3, not 7 and 3.
        int dead = 0;
        foreach (var n in bot.objects_spawned) if (n.npc.Dead) dead++;
        foreach (var n in ants.objects_spawned) if (n.npc.Dead) dead++;
        return new Dictionary<string, object>
        {
            ["animalsOut"] = bot.objects_spawned.Count + ants.objects_spawned.Count,
            ["bigGameOut"] = bot.objects_spawned.Count,
            ["smallGameOut"] = ants.objects_spawned.Count,
            ["bodiesOut"] = dead,
            ["everSetUp"] = bot.all_inited_npc.Count + ants.all_inited_npc.Count,
            ["pooled"] = pooled,
            ["kills"] = tally?.kills ?? 0,
            ["killRewards"] = tally?.rewards ?? 0,
            ["bodiesEaten"] = tally?.eaten ?? 0,
            ["killsByKind"] = tally?.byKind ?? new SortedDictionary<string, int>(StringComparer.Ordinal),
        };
    }

    /// <summary>
    /// A level opens with a few peaceful animals grazing in sight ahead of the player, taken from the spawner
    /// (so they belong to its population and are culled and recycled like the rest).
    /// </summary>
    public sealed class StartingHerd : Component
    {
        public BotController? bot;
        public WorldMap? map;
        /// <summary>
        /// Number of tries, not a promised herd size: a try that lands on water, outside the
        /// playable area or on ground without peaceful animals is dropped and not repeated.
        /// </summary>
        public int count = 4;
        /// <summary>
        /// Near and far bound the distance from the player; spread is in degrees to either side of
        /// the view, so 28 opens a fan of 56.
        /// </summary>
        public float near = 18f, far = 36f, spread = 28f;

        protected override void OnStart()
        {
            var player = PlayerController.Instance;
            if (bot == null || map == null || player == null || bot.SL == null || bot.pull == null) return;
            var p = player.position;
            float yaw = MathX.YawOf(player.Transform.Forward);
            for (int i = 0; i < count; i++)
            {
                float a = (yaw + Rand.Range(-spread, spread)) * MathX.Deg2Rad;
                float d = Rand.Range(near, far);
                // Yaw zero points along +Z and 90 degrees along +X, hence sine for X and cosine
                // for Z. The offset is level; the real ground height is looked up further down.
                var at = p + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * d;
                if (map.IsWater(at.X, at.Z) || !map.InPlayableArea(at.X, at.Z)) continue;
                var kinds = SpeciesTable.BigGameByGround[(int)map.GroundAt(at.X, at.Z)];
                // The pattern also drops kinds that are not found or have no tuning, because a
                // null Npc does not match it.
                var peaceful = kinds.Where(k => SpeciesTable.Find(k)?.Npc is { Agressive: false }).ToArray();
                if (peaceful.Length == 0) continue;
                var npc = bot.Spawn(peaceful[Rand.Range(0, peaceful.Length)]);
                var ground = map.GroundPoint(at.X, at.Z);
                // Spawn chooses its own place, so the animal is moved afterwards. Both the physics
                // body, if there is one, and the position are set to the same point, slightly
                // above the ground so the feet do not start inside it.
                npc.rb?.Teleport(ground + Vector3.UnitY * 0.05f);
                npc.position = ground + Vector3.UnitY * 0.05f;
            }
        }
    }

    /// <summary>Counts what the spawners report, for the run report. Listens from its first frame, after the controller.</summary>
    public sealed class KillTally : Component
    {
        public BotController? bot;
        public AntController? ants;
        [NotCopied] public int kills, rewards, eaten;
        [NotCopied] public SortedDictionary<string, int> byKind = new(StringComparer.Ordinal);

        /// <summary>
        /// Subscribes to both spawners, so deaths and eaten bodies from before this call are not
        /// counted.
        /// </summary>
        protected override void OnStart()
        {
            if (bot != null) { bot.OnDeath += Died; bot.OnEated += Eaten; }
            if (ants != null) { ants.OnDeath += Died; ants.OnEated += Eaten; }
        }

        void Died(NPCBehaviour npc)
        {
            kills++;
            rewards += npc.reward;
            // Template puts the species key first in task_key, so the tally groups by kind; the
            // object's name serves only when that array is empty.
            string kind = npc.task_key.Length > 0 ? npc.task_key[0] : npc.Name;
            byKind[kind] = byKind.TryGetValue(kind, out int n) ? n + 1 : 1;
        }

        void Eaten(NPCBehaviour npc) => eaten++;
    }

    #region Spawners and locations
    /// <summary>
    /// Gives either spawner the same set of values, so big and small game differ only in the
    /// arguments passed by Build.
    /// </summary>
    static void Configure<T>(NpcSpawner<T> s, SpawnLocations sl, int fallbackLayer, int count, float min, float max, float cull)
        where T : NpcSpawner<T>
    {
        s.SL = sl;
        s.max_objects = count;
        s.min_spawn_radius = min;
        s.max_spawn_radius = max;
        // Stored squared, to be compared with a squared distance: a cull radius of 150 becomes
        // 22500.
        s.destroy_radius_sqr = cull * cull;
        // The mask has one bit set, for the fallback layer: layer 3 gives 8.
        s.default_layer_mask = new LayerMask(1 << fallbackLayer);
        s.default_key = SpeciesTable.FallbackKind;
        s.key = SpeciesTable.ShortcutKind;
    }

    static GroundKind MostCommonGround(LandscapeObjects world)
    {
        // Counts are indexed by the enum's numeric value, so the kinds must run from zero without
        // gaps.
        var counts = new int[WorldLayers.AllKinds.Length];
        foreach (var c in world.Chunks)
            if (WorldLayers.IsGround(c.Layer)) counts[(int)WorldLayers.KindOfLayer(c.Layer)]++;
        int best = 0;
        // The strict comparison lets the lower kind win a tie: counts of 3, 7, 7 pick index 1.
        // With no ground chunks at all the result is kind zero.
        for (int i = 1; i < counts.Length; i++) if (counts[i] > counts[best]) best = i;
        return (GroundKind)best;
    }

    /// <summary>
    /// One row per kind of ground with its animals, and for each a few fallback areas: flat boxes over dry,
    /// playable chunks of that ground, spread over the map.
    /// </summary>
    static SpawnLocations Locations(SceneObject parent, LandscapeObjects world, string name, string[][] byGround)
    {
        var root = new SceneObject(name, parent.Transform);
        var sl = root.AddComponent<SpawnLocations>();
        var rows = new List<SpawnedLayers>();
        var map = world.Map;
        foreach (var kind in WorldLayers.AllKinds)
        {
            int layer = WorldLayers.LayerOf(kind);
            // The row is added before chunks are looked at, so a ground with no usable chunk still
            // has its animals listed, just no areas.
            rows.Add(new SpawnedLayers(layer, byGround[(int)kind]));
            var chunks = new List<Vector3>();
            foreach (var c in world.Chunks)
            {
                if (c.Layer != layer || !TryChunkIndex(c.Name, out int cx, out int cz)) continue;
                // The half moves from the chunk's corner to its middle: index 2 lies 2.5 chunk
                // sizes from the map's origin. Only this middle point is tested for water and
                // playable area below.
                var centre = map.Origin + new Vector3((cx + 0.5f) * TerrainMeshes.ChunkSize, 0f, (cz + 0.5f) * TerrainMeshes.ChunkSize);
                if (!map.InPlayableArea(centre.X, centre.Z) || map.IsWater(centre.X, centre.Z)) continue;
                chunks.Add(map.GroundPoint(centre.X, centre.Z));
            }
            if (chunks.Count == 0) continue;
            var group = new SceneObject(kind + " areas", root.Transform) { Layer = layer };
            // Takes every step-th chunk so the areas spread out. With 45 chunks the step is 4,
            // which would give twelve areas, so the limit of ten stops at index 36; with 7 chunks
            // the step is 1 and all are used.
            int step = Math.Max(1, chunks.Count / AreasPerLayer);
            for (int i = 0, made = 0; i < chunks.Count && made < AreasPerLayer; i += step, made++)
            {
                var area = new SceneObject("Area " + made, group.Transform);
                area.Transform.Position = chunks[i];
                var box = area.AddComponent<BoxCollider>();
                // Sixty percent of the chunk's width, centred, keeps the area inside its own
                // chunk, and the height is zero.
                box.Size = new Vector3(TerrainMeshes.ChunkSize * 0.6f, 0f, TerrainMeshes.ChunkSize * 0.6f);
                // Only its box is read; it takes no part in physics.
                box.Enabled = false;
            }
        }
        sl.Keys = rows.ToArray();
        return sl;
    }
    #endregion

    #region Birds
    static void BuildBirds(LandscapeObjects world, Animals a)
    {
        var map = world.Map;
        var spots = new List<Vector3>();
        foreach (var d in map.Dens) spots.Add(d.Center);
        foreach (var w in map.Waters) spots.Add(w.Center);
        // The base is added without condition, so the list is never empty and the division below
        // cannot be by zero.
        spots.Add(map.Base.Center);
        var root = new SceneObject("Birds");
        for (int i = 0; i < Math.Min(BirdSpots, spots.Count); i++)
        {
            // Picks spots evenly through the list: nine spots and four circles give indexes 0, 2,
            // 4 and 6. With four spots or fewer each is used once.
            var s = spots[i * spots.Count / Math.Min(BirdSpots, spots.Count)];
            var centre = new SceneObject("Bird circle " + i, root.Transform);
            // Height is measured from the ground or the water surface, whichever is higher, and
            // each further circle flies 4 higher: 22, 26, 30, 34.
            centre.Transform.Position = new Vector3(s.X, MathF.Max(map.HeightAt(s.X, s.Z), WorldMap.WaterLevel) + 22f + 4f * i, s.Z);
            if (i == 0)
            {
                // The first circle's children set the ranges of every circle.
                new SceneObject("TargetPoint", centre.Transform);
                new SceneObject("RangeMin", centre.Transform).AddComponent<SphereCollider>().Radius = 10f;
                new SceneObject("RangeMax", centre.Transform).AddComponent<SphereCollider>().Radius = 24f;
                new SceneObject("HeightLimits", centre.Transform).AddComponent<BoxCollider>().Size = new Vector3(48f, 8f, 48f);
                // These colliders carry only sizes, so they are disabled and cannot touch anything
                // in physics.
                foreach (var c in centre.GetComponentsInChildren<Collider>(true)) { c.IsTrigger = true; c.Enabled = false; }
            }
            var f = centre.AddComponent<FlyingNeutralController>();
            f.FlyingDirection = i % 2 == 0 ? Direction.CounterClockwise : Direction.Clockwise;
            f.RotationSpeed = 0.6f + 0.15f * i;
            f.FlySpeed = 0.02f;
            // The bird hangs under the common root, not under its circle's centre, so moving or
            // turning the centre does not carry it along.
            f.Bird = BirdModel(root.Transform, i);
            a.Birds.Add(f);
        }
    }
    #endregion

    #region Pool kinds
    /// <summary>
    /// Groups one kind under an object named by its key. Template runs first and throws for a
    /// species without tuning, so the loop can rely on Npc being set.
    /// </summary>
    static void AddKind(Transform poolRoot, Species s)
    {
        var group = new SceneObject(s.Key, poolRoot);
        var t = Template(group.Transform, s);
        for (int i = 0; i < s.Npc!.ReadyMade; i++)
        {
            var copy = Component.Instantiate(t, group.Transform);
            copy.Name = s.Key + " " + (i + 1);
            copy.SetActive(false);
        }
    }

    /// <summary>The template of one kind: built inactive, so it never runs; copies come from it.</summary>
    public static SceneObject Template(Transform parent, Species species)
    {
        var s = species.Npc ?? throw new ArgumentException($"{species.Key} has no tuning to be spawned", nameof(species));
        string key = species.Key;
        var o = new SceneObject(key + " template", parent, active: false) { Tag = "Enemy", Layer = 0 };
        var model = BuildModel(o.Transform, species);

        var rb = o.AddComponent<RigidBody>();
        // Mass is 60 per unit of box volume with a floor of 5: a figure of 0.5 by 1 by 1.5 weighs
        // 45, while one of 0.2 by 0.3 by 0.4 would come to 1.44 and gets 5.
        rb.Mass = MathF.Max(5f, 60f * model.Size.X * model.Size.Y * model.Size.Z);
        // Keeps collisions from tipping the animal over.
        rb.FreezeRotation = true;
        rb.Interpolation = Interpolation.Interpolate;
        // Feet to back: a lying capsule as tall as the animal for the long ones, a standing one for people.
        var capsule = o.AddComponent<CapsuleCollider>();
        bool lying = model.Size.Z > model.Size.Y;
        capsule.Direction = lying ? 2 : 1;
        // Lying example: height 1 and length 1.6 give radius 0.5, capsule length 1.44 and centre
        // at 0.5, so it spans the ground to the back. Standing example: 0.5 wide and 1.8 tall
        // gives radius 0.175 and centre at 0.9.
        capsule.Radius = lying ? MathF.Max(0.08f, model.Size.Y * 0.5f) : MathF.Max(0.15f, MathF.Max(model.Size.X, model.Size.Z) * 0.35f);
        // A capsule cannot be shorter than its two round ends, hence the floor of twice the
        // radius.
        capsule.Height = lying ? MathF.Max(capsule.Radius * 2f, model.Size.Z * 0.9f) : model.Size.Y;
        capsule.Center = new Vector3(0f, lying ? capsule.Radius : model.Size.Y * 0.5f, 0f);
        capsule.Friction = 0.2f;

        var npc = o.AddComponent<NPCBehaviour>();
        npc.coward = s.Coward;
        npc.agressive = s.Agressive;
        npc.reward = s.Reward;
        npc.isWearable = s.Wearable;
        npc.mobility = s.Mobility;
        npc.rotation_speed = s.RotationSpeed;
        npc.walk_speed = s.WalkSpeed;
        npc.min_state_time = s.MinStateTime;
        npc.max_state_time = s.MaxStateTime;
        npc.dash_speed = s.DashSpeed;
        npc.attack_cd = s.AttackCd;
        npc.attack_range = s.AttackRange;
        npc.calm_down_distance = s.CalmDownDistance;
        npc.damage = s.Damage;
        npc.max_hp = s.MaxHp;
        npc.hp = s.MaxHp;
        npc.distanceAgressive = s.DistanceAgressive;
        npc.anim = model.Animator;
        npc.anim_ref = model.Animator.Object.AddComponent<AnimationEventRef>();
        npc.head = model.Head;
        npc.attack_snd = Sound(key, "attack");
        npc.hit_snd = Sound(key, "hit");
        npc.die_snd = Sound(key, "death");
        npc.type_of_food = FoodType.FoodSingle;
        npc.values = new[] { new StatValuePair(StatType.health, s.EatHealth), new StatValuePair(StatType.hunger, s.EatHunger) };
        // The order matters: KillTally reads the first entry as the kind. The second is the
        // broader type, or the key again if the species has none.
        npc.task_key = new[] { key, species.Type ?? key };
        // The bar floats above the back by 0.25 plus a tenth of the height, so a height of 1 puts
        // it at 1.35. Its width follows body length within limits: length 2 gives 1.1.
        npc.indicator = HealthBar(o.Transform, model.Size.Y + 0.25f + 0.1f * model.Size.Y, Math.Clamp(model.Size.Z * 0.55f, 0.35f, 1.6f));

        o.AddComponent<PooledAnimatorReset>().anim = model.Animator;
        var ranges = o.AddComponent<EditorNPC_ranges>();
        ranges.npc_behaviour = npc;

        // The reach of the animal when it fights beside the player; switched on by the ally behaviour.
        var finder = new SceneObject("Finder", o.Transform);
        // Placed at mid-height at the front end of the body, so reach is measured from there and
        // not from the feet.
        finder.Transform.LocalPosition = new Vector3(0f, model.Size.Y * 0.5f, model.Size.Z * 0.5f);
        var sphere = finder.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = MathF.Max(1.5f, s.AttackRange);
        // Both the sphere and the searcher component start disabled, so switching the reach on
        // means enabling both.
        sphere.Enabled = false;
        finder.AddComponent<EnemiesInterractibleSercher>().Enabled = false;
        return o;
    }

    /// <summary>
    /// Builds the clip name from the key, so "Bear" and "hit" look up "bear_hit". A clip the
    /// library lacks gives an empty name instead of an error.
    /// </summary>
    static string Sound(string key, string what)
    {
        string name = key.ToLowerInvariant() + "_" + what;
        return AudioLibrary.Find(name) != null ? name : "";
    }

    static Mesh? barQuad;

    static HealthIndicator HealthBar(Transform parent, float height, float width)
    {
        // One backing mesh of unit width is made on first use and shared by every kind's bar; each
        // bar sets its own width by scaling, so this mesh must not be altered for one animal.
        barQuad ??= new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1f, 0.14f, 0.02f), new Color(0.08f, 0.08f, 0.08f)).ToMesh("health back");
        var bar = new SceneObject("Health", parent);
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var back = new SceneObject("Back", bar.Transform);
        // The extra 0.08 leaves a dark border of 0.04 at either end of the fill.
        back.Transform.LocalScale = new Vector3(width + 0.08f, 1.5f, 1f);
        var br = back.AddComponent<MeshRenderer>();
        br.Mesh = barQuad;
        br.Lit = 0f;
        var fillRoot = new SceneObject("Fill pivot", bar.Transform);
        // The pivot sits at the bar's left end and the fill mesh runs from 0 to 1 from there, so
        // shrinking its X scale empties the bar towards the left. At width 1 and half scale the
        // fill ends in the middle. The small Z offset puts it in front of the backing.
        fillRoot.Transform.LocalPosition = new Vector3(-width * 0.5f, 0f, -0.02f);
        var fill = new SceneObject("Fill", fillRoot.Transform);
        fill.Transform.LocalScale = new Vector3(width, 1f, 1f);
        var fillMesh = new MeshBuilder().AddBox(new Vector3(0.5f, 0f, 0f), new Vector3(1f, 0.14f, 0.02f), new Color(0.85f, 0.2f, 0.15f)).ToMesh("health fill");
        var fr = fill.AddComponent<MeshRenderer>();
        fr.Mesh = fillMesh;
        fr.Lit = 0f;
        var h = bar.AddComponent<HealthIndicator>();
        h.sr_back = br;
        h.sr_fill = fr;
        h.anim_time = 0.4f;
        return h;
    }
    #endregion
}
