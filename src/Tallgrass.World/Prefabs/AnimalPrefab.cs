using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Animals;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;

namespace Tallgrass.World.Prefabs;

/// <summary>
/// The template of a spawned kind (pool key = species key): the world's figure with the animals' machine, an
/// upright body and a capsule from feet to back, a health bar, a reach for fighting beside the player, range
/// outlines and the pose reset for re-used animals; built inactive with ready-made copies in the pool.
/// </summary>
public static class AnimalPrefab
{
    /// <summary>One pool kind per spawned species of the table, under the pool.</summary>
    public static void AddKinds(MonoPull pool)
    {
        foreach (var s in AnimalTable.Spawned) AddKind(pool.Transform, s);
    }

    /// <summary>A built figure: its animator, its head node and its size (width, height, length).</summary>
    public readonly record struct AnimalModel(Animator Animator, Transform Head, Vector3 Size);

    /// <summary>The world's figure of a kind under its template, with the animals' machine.</summary>
    public static AnimalModel BuildModel(Transform parent, AnimalRow s)
    {
        var model = AnimalModels.Build(s.Key, parent);
        model.Name = "Model";
        float scale = s.Npc?.Scale ?? 1f;
        if (scale != 1f) model.Transform.LocalScale = new Vector3(scale);
        var anim = model.GetComponent<Animator>()!;
        var head = model.Transform.FindDeep("Head") ?? model.Transform;
        var size = SizeOf(model);
        // Far off in a window, a crowd's animal is one still mesh (see LodGroup).
        AnimalModels.AddFarForms(model, size.Y);
        return new AnimalModel(anim, head, size);
    }

    /// <summary>How much of its height an animal swims under the surface: the back and the head show.</summary>
    public const float SwimDepthShare = 0.62f;

    /// <summary>Lets the animal (the player, one of the herd) swim in the map's deep water instead of walking its bed.</summary>
    public static Swimmer AddSwimmer(SceneObject animal, WorldMap map)
    {
        var model = animal.Transform.Find("Model")?.Object ?? animal;
        var s = animal.AddComponent<Swimmer>();
        // Its height over its own feet, wherever it stands now.
        s.depth = MathF.Max(0.1f, SizeOf(model).Y - animal.Transform.Position.Y) * SwimDepthShare;
        s.water = new Swimmer.Water(map.HeightAt, WorldMap.WaterLevel);
        return s;
    }

    /// <summary>Width, height and length of a figure built at the origin.</summary>
    public static Vector3 SizeOf(SceneObject model)
    {
        Tallgrass.Engine.Bounds? box = null;
        // The parts only: the far forms are drawn instead of them, never beside them.
        IEnumerable<MeshRenderer> parts = model.GetComponent<LodGroup>()?.Near ?? (IEnumerable<MeshRenderer>)model.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in parts)
            box = box == null ? r.WorldBounds : box.Value.Encapsulate(r.WorldBounds);
        var size = box == null ? Vector3.One : new Vector3(box.Value.Size.X, box.Value.Max.Y, box.Value.Size.Z);
        return Vector3.Max(size, new Vector3(0.1f));
    }

    static void AddKind(Transform poolRoot, AnimalRow s)
    {
        var group = new SceneObject(s.Key, poolRoot);
        var t = Template(group.Transform, s);
        for (int i = 0; i < s.Npc!.ReadyMade; i++)
        {
            // Made the way the pool's spares are, so a first outing finds its figure's nodes already bound.
            var copy = Copier.Commit(Copier.Prepare(t, group.Scene, group.Transform));
            copy.Name = s.Key + " " + (i + 1);
            copy.SetActive(false);
        }
    }

    /// <summary>The template of one kind: built inactive, so it never runs; copies come from it.</summary>
    public static SceneObject Template(Transform parent, AnimalRow species)
    {
        var s = species.Npc ?? throw new ArgumentException($"{species.Key} has no tuning to be spawned", nameof(species));
        string key = species.Key;
        var o = new SceneObject(key + " template", parent, active: false) { Tag = "Enemy", Layer = 0 };
        var model = BuildModel(o.Transform, species);

        var rb = o.AddComponent<RigidBody>();
        rb.Mass = MathF.Max(5f, 60f * model.Size.X * model.Size.Y * model.Size.Z);
        rb.FreezeRotation = true;
        rb.Interpolation = Interpolation.Interpolate;
        // Feet to back: a lying capsule as tall as the animal for the long ones, a standing one for people.
        var capsule = o.AddComponent<CapsuleCollider>();
        bool lying = model.Size.Z > model.Size.Y;
        capsule.Direction = lying ? 2 : 1;
        capsule.Radius = lying ? MathF.Max(0.08f, model.Size.Y * 0.5f) : MathF.Max(0.15f, MathF.Max(model.Size.X, model.Size.Z) * 0.35f);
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
        npc.distanceFlee = s.DistanceFlee;
        npc.anim = model.Animator;
        // A crowd: only the animals in view are posed (their states, attacks and events run regardless).
        model.Animator.SampleWhenSeen = true;
        model.Animator.SeenRadius = MathF.Max(model.Size.X, MathF.Max(model.Size.Y, model.Size.Z)) + 0.5f;
        npc.anim_ref = model.Animator.Object.AddComponent<AnimationEventRef>();
        npc.head = model.Head;
        npc.attack_snd = Sound(key, "attack");
        npc.hit_snd = Sound(key, "hit");
        npc.die_snd = Sound(key, "death");
        npc.type_of_food = FoodType.FoodSingle;
        npc.values = new[] { new StatValuePair(StatType.health, s.EatHealth), new StatValuePair(StatType.hunger, s.EatHunger) };
        // Missions count every matching entry of this list, so a kind whose type is itself is listed once:
        // otherwise one wolf counts as two towards "hunt 3 wolves".
        npc.task_key = species.Type is { } type && type != key ? new[] { key, type } : new[] { key };
        npc.indicator = HealthBar(o.Transform, model.Size.Y + 0.25f + 0.1f * model.Size.Y, Math.Clamp(model.Size.Z * 0.55f, 0.35f, 1.6f));

        o.AddComponent<PooledAnimatorReset>().anim = model.Animator;
        var ranges = o.AddComponent<EditorNPC_ranges>();
        ranges.npc_behaviour = npc;

        // The reach of the animal when it fights beside the player; switched on by the ally behaviour.
        var finder = new SceneObject("Finder", o.Transform);
        finder.Transform.LocalPosition = new Vector3(0f, model.Size.Y * 0.5f, model.Size.Z * 0.5f);
        var sphere = finder.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = MathF.Max(1.5f, s.AttackRange);
        sphere.Enabled = false;
        finder.AddComponent<EnemiesInterractibleSercher>().Enabled = false;
        return o;
    }

    static string Sound(string key, string what)
    {
        string name = key.ToLowerInvariant() + "_" + what;
        return AudioLibrary.Find(name) != null ? name : "";
    }

    static Mesh? barQuad;

    static HealthIndicator HealthBar(Transform parent, float height, float width)
    {
        barQuad ??= new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1f, 0.14f, 0.02f), new Color(0.08f, 0.08f, 0.08f)).ToMesh("health back");
        var bar = new SceneObject("Health", parent);
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var back = new SceneObject("Back", bar.Transform);
        back.Transform.LocalScale = new Vector3(width + 0.08f, 1.5f, 1f);
        var br = back.AddComponent<MeshRenderer>();
        br.Mesh = barQuad;
        br.Lit = 0f;
        var fillRoot = new SceneObject("Fill pivot", bar.Transform);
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
}
