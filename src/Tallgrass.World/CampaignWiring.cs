using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;
using Tallgrass.World.Prefabs;
using Tallgrass.World.Screens;
using Mission = Tallgrass.Game.Task;
using Clock = Tallgrass.Game.Timer;

namespace Tallgrass.World;

/// <summary>
/// The campaign's side of the "game" scene, from the levels table: the mission controller with its zone,
/// arrow and mission box, the clock of timed levels, the mission points, and the per-level containers
/// with this level's own animals, props and spawn zones. Built after the player, the pool and the animals.
/// </summary>
public static class CampaignWiring
{
    #region Tuning
    /// <summary>The arrow floats over the animal and beyond it as the camera looks (height, -, distance), seen from above.</summary>
    public static readonly Vector3 ArrowPlace = new(0f, 2.6f, 2.4f);
    /// <summary>
    /// Radius of the trigger around a Mother.
    /// </summary>
    const float MotherReach = 7f;
    static readonly Color ArrowColor = new(1f, 0.8f, 0.15f);
    static readonly Color ArrowHeadColor = new(1f, 0.42f, 0.1f);
    static readonly Color ArrowRim = new(0.16f, 0.08f, 0.02f);
    #endregion

    /// <summary>What the wiring made, for tests and tools.</summary>
    public sealed record Campaign(TaskController Mission, MissionBox Box, Clock Clock, Transform Arrow, SetObjActiveOnLevel Containers,
        MissionPoints Points, IReadOnlyDictionary<string, NPCBehaviour> Animals);

    /// <summary>One clear line when a level cannot be played as written (its mission, container or places), else null.</summary>
    public static string? Problem(int level)
    {
        // The table is read inside the try, so a ContentException raised by reading it becomes the
        // returned line as well. The rows are wrapped in a fresh LevelsFile because ForLevel takes
        // a file.
        try
        {
            var f = new LevelsFile();
            f.Levels.AddRange(LevelsTable.All);
            return CampaignChecks.ForLevel(f, WorldMap.Shared, level);
        }
        catch (ContentException e) { return e.Message; }
    }

    /// <summary>Builds the level's mission, points and container; the composer hands the mission to the controller.</summary>
    public static Campaign Build(LandscapeObjects world, int level, PlayerController player, MonoPull pool, MissionScreen.Parts screen, Wildlife? wildlife)
    {
        var map = world.Map;
        var rows = LevelsTable.All;
        // The level's named animals, for missions that follow one.
        var animals = new Dictionary<string, NPCBehaviour>(StringComparer.Ordinal);

        TaskController.KindPlural = TextChecks.Plural;
        var points = BuildPoints(map, rows);
        var containers = BuildContainers(map, rows, level, pool, animals);

        var zone = new SceneObject("Mission zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
        var tc = zone.AddComponent<TaskController>();
        for (int i = 0; i < rows.Count; i++) tc.tasks.Add(Record(rows[i], points, animals, i == level));
        var arrow = BuildArrow(player);
        tc.arrow = arrow;

        tc.task_box = screen.Box;
        tc.timerText = screen.HoldClock;
        var clock = screen.Clock;
        clock.task_controller = tc;
        clock.playerController = player;
        foreach (var r in rows)
        {
            if (!r.Timed || r.Mission == null) continue;
            clock.levels.Add(r.Number);
            clock.time.Add(r.Mission.TimeLimit);
        }

        if (level >= 0 && level < rows.Count && rows[level].Mission is { } hunted && wildlife?.SmallGame is { } small)
            LeaveOutOfTheGrass(small, hunted.Key);
        return new Campaign(tc, screen.Box, clock, arrow, containers, points, animals);
    }

    /// <summary>
    /// The small game in the grass never counts for a mission: on a level that hunts one of its kinds that kind
    /// is left out of the small-game draw, so every animal of it the player meets is one that counts.
    /// </summary>
    static void LeaveOutOfTheGrass(SpawnLocations small, string key)
    {
        if (key.Length == 0 || key == TaskController.AnyKey) return;
        foreach (var row in small.Keys)
            if (row.Keys.Contains(key) && row.Keys.Count > 1) row.Keys.RemoveAll(k => k == key);
        small.dictKeys = null;
    }

    #region Records and points
    static Mission Record(LevelRow row, MissionPoints points, Dictionary<string, NPCBehaviour> animals, bool current)
    {
        var m = row.Mission ?? new MissionRow();
        var t = new Mission(ContentKeys.Shown(ContentKeys.Mission(row.Number), m.Text), m.Action, new TaskKeyValuePair(m.Key, m.Count), null, m.Radius) { reward = m.Reward };
        if (m.Target != null)
        {
            if (current && animals.TryGetValue(m.Target, out var npc)) t.point = npc.Transform;
        }
        else if (m.Zone != null) t.point = points[PointKey(row.Number)];
        if (m.TakeHere) t.takePoint = t.point;
        return t;
    }

    /// <summary>
    /// Level 3 gives "3", the number that BuildPoints puts in the object name "Point (3)".
    /// </summary>
    static string PointKey(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One point per level whose zone stands at a place, named by the level's number.</summary>
    static MissionPoints BuildPoints(WorldMap map, IReadOnlyList<LevelRow> rows)
    {
        var root = new SceneObject("Mission points");
        foreach (var r in rows)
        {
            // Levels whose mission has no zone, such as those that name a target animal alone, add
            // no point.
            if (r.Mission?.Zone is not { } z) continue;
            var at = CampaignChecks.Resolve(z, map, r.Number, out _);
            // A zone that cannot be resolved is passed over without a message here.
            if (at == null) continue;
            var p = new SceneObject($"Point ({r.Number})", root.Transform);
            p.Transform.Position = at.Value;
        }
        var points = root.AddComponent<MissionPoints>();
        // Called after the loop, when the points already hang under the root.
        points.InitPoints();
        return points;
    }
    #endregion

    #region Containers
    static SetObjActiveOnLevel BuildContainers(WorldMap map, IReadOnlyList<LevelRow> rows, int level, MonoPull? pool, Dictionary<string, NPCBehaviour> animals)
    {
        var root = new SceneObject("Level containers");
        var boxes = new SceneObject?[rows.Count];
        for (int i = 0; i < rows.Count; i++)
            boxes[i] = new SceneObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, " ({0})", i), root.Transform, active: false);
        // Only the level played is filled: the others stay empty, and switched off.
        if (level >= 0 && level < rows.Count && rows[level].Container is { } content)
            Fill(boxes[level]!, content, map, level, pool, animals);
        var holder = root.AddComponent<SetObjActiveOnLevel>();
        holder.setActiveObj = boxes;
        return holder;
    }

    static void Fill(SceneObject box, ContainerRow content, WorldMap map, int level, MonoPull? pool, Dictionary<string, NPCBehaviour> animals)
    {
        var rnd = new SeededRandom(9000 + level);
        foreach (var a in content.Animals)
        {
            var centre = a.At == null ? null : CampaignChecks.Resolve(a.At, map, level, out _);
            var template = pool == null ? null : Template(pool, a.Kind);
            if (centre == null || template == null) continue;
            for (int i = 0; i < a.Count; i++)
            {
                var at = Scatter(map, centre.Value, i == 0 && a.Count == 1 ? 0f : a.Spread, ref rnd);
                var npc = Animal(box, template, a, at, rnd.Range(0f, 360f));
                string name = a.Name.Length > 0 ? a.Name : a.Kind;
                npc.Object.Name = a.Count > 1 ? $"{name} {i + 1}" : name;
                if (a.Name.Length > 0 && i == 0) animals[a.Name] = npc;
            }
        }
        foreach (var p in content.Props)
        {
            var centre = p.At == null ? null : CampaignChecks.Resolve(p.At, map, level, out _);
            if (centre == null) continue;
            for (int i = 0; i < p.Count; i++) Prop(box, p.Kind, Scatter(map, centre.Value, p.Count == 1 ? 0f : p.Spread, ref rnd), rnd.Range(0f, 360f));
        }
        foreach (var z in content.SpawnZones)
        {
            var centre = z.At == null ? null : CampaignChecks.Resolve(z.At, map, level, out _);
            if (centre == null) continue;
            var o = new SceneObject("Spawn zone", box.Transform);
            o.Transform.Position = centre.Value;
            var t = o.AddComponent<SphereCollider>();
            t.IsTrigger = true;
            t.Radius = z.Radius + 25f;   // filled a little before the player arrives
            var sz = o.AddComponent<SpawnZone>();
            sz.max_objects = z.Count;
            sz.spawn_radius = z.Radius;
            sz.layer_mask = new LayerMask(WorldLayers.GroundMask);
            sz.allowed_objects_keys = z.Kinds.ToArray();
            sz.init_objects = true;
        }
    }

    /// <summary>
    /// The pool's children are groups named after their kind, and a group's first child is the
    /// model to clone. An empty group counts as missing: it is logged, and the caller skips the
    /// row.
    /// </summary>
    static SceneObject? Template(MonoPull pool, string kind)
    {
        foreach (var g in pool.Transform.Children)
            if (g.Object.Name == kind && g.ChildCount > 0) return g.GetChild(0).Object;
        Log.Warn($"level container: no pool kind '{kind}'");
        return null;
    }

    // A spot in the spread that is dry and clear of trunks and rocks, so nothing starts stuck inside the scenery.
    static Vector3 Scatter(WorldMap map, Vector3 centre, float spread, ref SeededRandom rnd)
    {
        // A spread of 0 goes straight to the fallback and draws no random numbers.
        if (spread > 0f)
            for (int tries = 0; tries < 12; tries++)
            {
                // The square root spreads the spots evenly over the disc: a draw of 0.25 gives
                // half the spread, and the inner half of the radius holds a quarter of the area.
                // Without it they would crowd the centre.
                float a = rnd.Range(0f, MathF.Tau), r = spread * MathF.Sqrt(rnd.Range(0f, 1f));
                float x = centre.X + MathF.Sin(a) * r, z = centre.Z + MathF.Cos(a) * r;
                if (CampaignChecks.RoomToStand(map, x, z)) return map.GroundPoint(x, z);
            }
        // Reached with no spread or after twelve failed tries: a standing spot found from the
        // centre, or the bare centre if there is none.
        return CampaignChecks.StandingSpot(map, centre) ?? centre;
    }

    /// <summary>
    /// Clones the template into the container, lays the row's own numbers over it and sets it up
    /// for its role. Hp, damage and reward left out of the row keep the template's values.
    /// </summary>
    static NPCBehaviour Animal(SceneObject box, SceneObject template, PieceRow a, Vector3 at, float yaw)
    {
        var o = Component.Instantiate(template, box.Transform);
        o.Transform.Position = at + Vector3.UnitY * 0.05f;
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        // Multiplies the template's own scale: 1.5 on a template of 0.8 gives 1.2.
        if (a.Scale != 1f) o.Transform.LocalScale = template.Transform.LocalScale * a.Scale;
        var npc = o.GetComponent<NPCBehaviour>()!;
        // Both are set, so the animal starts at full health under its new maximum.
        if (a.Hp is int hp) { npc.max_hp = hp; npc.hp = hp; }
        if (a.Damage is int d) npc.damage = d;
        if (a.Reward is int r) npc.reward = r;
        npc.dontDestroy = true;
        switch (a.Role)
        {
            case PieceRole.Carcass:
                // Plain food: lies still, may be carried, and counts as a meal.
                npc.obj_interractable_type = InterractableType.Food;
                npc.enable_to_eat = true;
                npc.agressive = false;
                npc.mobility = 0f;
                npc.isWearable = true;
                // The clone still has the template's animator, so a small component plays the
                // death pose once it starts.
                o.AddComponent<LyingBody>().Anim = npc.anim;
                o.AddComponent<ConfineBot>().canMoveWhenPlayerCloserThan = a.Wake;
                break;
            // A stray neither attacks nor flees and can be carried; it is set up as material, not
            // as food.
            case PieceRole.Stray:
                npc.isMaterial = true;
                npc.isWearable = true;
                npc.agressive = false;
                npc.coward = false;
                npc.mobility = 0f;
                o.AddComponent<ConfineBot>().canMoveWhenPlayerCloserThan = a.Wake;
                break;
            case PieceRole.Young:
                // The ordinary behaviour is switched off and FollwingAnimals takes its place. The
                // disabled component is still returned, so a mission can follow the animal through
                // its Transform.
                npc.Enabled = false;
                var f = o.AddComponent<FollwingAnimals>();
                f.anim = npc.anim;
                AnimalPrefab.AddSwimmer(o, WorldMap.Shared);   // it follows the player across the river too
                break;
            case PieceRole.Mother:
                npc.agressive = false;
                npc.mobility = 0f;
                // The zone is a child of the mother, so it moves with her. Its tag is the one
                // FollwingAnimals defines for mothers.
                var zone = new SceneObject("Mother zone", o.Transform) { Tag = FollwingAnimals.MotherTag };
                var s = zone.AddComponent<SphereCollider>();
                s.IsTrigger = true;
                s.Radius = MotherReach;
                break;
            default:
                o.AddComponent<ConfineBot>().canMoveWhenPlayerCloserThan = a.Wake;
                break;
        }
        // Comes last, when numbers and role are complete. The container above it was created
        // switched off.
        o.SetActive(true);
        return npc;
    }

    /// <summary>A body left on the ground: shows its death pose from the start.</summary>
    public sealed class LyingBody : Component
    {
        public Animator? Anim;
        /// <summary>
        /// The caller sets Anim right after adding the component; without an animator nothing is
        /// played.
        /// </summary>
        protected override void OnStart() => Anim?.Play("Death");
    }

    /// <summary>
    /// Built when a prop of the kind is first placed, then shared by later ones, so changing a mesh
    /// for one prop would change them all.
    /// </summary>
    static Mesh? flagMesh, stonesMesh, bonesMesh, berryMesh, meatMesh;

    static void Prop(SceneObject box, LevelProp kind, Vector3 at, float yaw)
    {
        var o = new SceneObject(kind.ToString(), box.Transform);
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var art = new SceneObject("Art", o.Transform) { Layer = WorldLayers.Props };
        var r = art.AddComponent<MeshRenderer>();
        r.Mesh = kind switch
        {
            LevelProp.Flag => flagMesh ??= new MeshBuilder()
                // Tall and yellow: a level's flag is seen over the grass, and never taken for the base's red one.
                .AddCylinder(new Vector3(0f, 2.5f, 0f), 0.08f, 0.06f, 5f, 6, new Color(0.45f, 0.32f, 0.2f))
                .AddBox(new Vector3(0.75f, 4.4f, 0f), new Vector3(1.4f, 0.9f, 0.05f), new Color(1f, 0.82f, 0.1f)).ToMesh("Flag"),
            LevelProp.Stones => stonesMesh ??= new MeshBuilder()
                .AddSphere(new Vector3(0f, 0.25f, 0f), 0.5f, 7, 5, new Color(0.55f, 0.53f, 0.5f))
                .AddSphere(new Vector3(0.6f, 0.15f, 0.3f), 0.3f, 6, 4, new Color(0.5f, 0.48f, 0.46f)).ToMesh("Stones"),
            LevelProp.Bones => bonesMesh ??= new MeshBuilder()
                .AddBox(new Vector3(0f, 0.08f, 0f), new Vector3(0.12f, 0.12f, 1.1f), new Color(0.93f, 0.91f, 0.84f))
                .AddBox(new Vector3(0.25f, 0.08f, 0.2f), new Vector3(0.6f, 0.1f, 0.1f), new Color(0.9f, 0.88f, 0.8f)).ToMesh("Bones"),
            LevelProp.Berries => berryMesh ??= new MeshBuilder()
                .AddSphere(new Vector3(0f, 0.5f, 0f), 0.6f, 8, 6, new Color(0.2f, 0.45f, 0.18f))
                .AddSphere(new Vector3(0.35f, 0.8f, 0.2f), 0.14f, 5, 4, new Color(0.7f, 0.12f, 0.3f)).ToMesh("Berries"),
            _ => meatMesh ??= new MeshBuilder()
                .AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.4f, 0.9f), new Color(0.62f, 0.25f, 0.22f)).ToMesh("Meat"),
        };
        if (kind is not (LevelProp.Berries or LevelProp.Meat)) return;
        // The level's own food: eaten once, and it counts for the level's meals.
        var t = o.AddComponent<SphereCollider>();
        t.IsTrigger = true;
        t.Radius = 1.2f;
        t.Center = new Vector3(0f, 0.4f, 0f);
        var f = o.AddComponent<Food>();
        f.type_of_food = FoodType.FoodSingle;
        f.values = kind == LevelProp.Meat
            ? new[] { new StatValuePair(StatType.hunger, 30), new StatValuePair(StatType.health, 10) }
            : new[] { new StatValuePair(StatType.hunger, 12), new StatValuePair(StatType.health, 4) };
        f.task_key = new[] { kind.ToString() };
        o.AddComponent<ConfineBot>();
    }
    #endregion

    #region Arrow and HUD
    static Mesh? arrowMesh;

    /// <summary>A 3D arrow over the player's head; the mission points its +Y axis at the zone.</summary>
    static Transform BuildArrow(PlayerController? player)
    {
        // Parented to the player, so the local offset keeps it overhead as the player moves. With
        // no player it is a root object at that offset.
        var o = new SceneObject("Mission arrow", player?.Transform);
        o.Transform.LocalPosition = ArrowPlace;
        ArrowMesh.AddArt(o.Transform, arrowMesh ??= ArrowMesh.Build("Mission arrow", ArrowColor, ArrowHeadColor, ArrowRim),
            player, ArrowPlace);
        // Starts hidden; the controller holds its Transform through tc.arrow.
        o.SetActive(false);
        return o.Transform;
    }

    #endregion
}
