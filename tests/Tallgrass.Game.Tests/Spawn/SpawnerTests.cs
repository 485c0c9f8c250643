/*
 * Runs the animal spawner against a small hand-made world and checks what it takes from the pool,
 * where it puts it, and when it gives it back. Build lays out that world in a fixed order: pool
 * kinds, spawn areas, ground, and last the spawner, whose Init runs after a test's own settings. A
 * test then either lets time pass so that the spawner fills up by itself, or sets max_objects to 0
 * and calls Spawn or FindWithKey, so that only its own calls put animals out. The developer keys
 * get a smaller scene of their own and are driven through scripted input.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Game.Tests.Npc;

namespace Tallgrass.Game.Tests.Spawn;

public class SpawnerTests : NpcTest
{
    /// <summary>
    /// Null until Build has run, so each test calls Build before it touches the spawner.
    /// </summary>
    BotController bot = null!;
    /// <summary>
    /// Tests decide what lies under the ring. A floor from the base class would give the rays
    /// something to hit in the tests that need none.
    /// </summary>
    protected override bool WithFloor => false;
    /// <summary>
    /// Kept as a field so that a second spawner can be given the same locations as the first.
    /// </summary>
    SpawnLocations sl = null!;

    /// <summary>A pool kind whose template is a full NPC.</summary>
    void Kind(string key, int readyMade = 0)
    {
        // The group carries the kind's key as its name and hangs under the pool; the template
        // inside it gets another name.
        var group = new SceneObject(key, pool.Transform);
        var t = Npc(Vector3.Zero, n => n.reward = key.Length, init: false);
        t.Object.Name = key + " template";
        t.Object.Transform.SetParent(group.Transform);
        // The template is only there to be copied, so it must not live in the scene as an animal
        // of its own.
        t.Object.SetActive(false);
        for (int i = 0; i < readyMade; i++)
        {
            var c = Component.Instantiate(t.Object, group.Transform);
            c.SetActive(false);
        }
    }

    /// <summary>Ground: a grassland tile round the player, savanna further east, and a rock slab of a non-spawn layer.</summary>
    void Build(Action<BotController>? configure = null, bool ground = true)
    {
        // All kinds must hang under the pool before its Init, which is what makes them available
        // by key.
        Kind("Rat"); Kind("Wolf"); Kind("Zebra"); Kind("Lion");
        pool.Init();

        var slObj = new SceneObject("SpawnLocations");
        sl = slObj.AddComponent<SpawnLocations>();
        // Only Zebra and Lion belong to a ground layer. Rat and Wolf have none, so when one of
        // them appears, the key did not come from the ground.
        sl.Keys = new[] { new SpawnedLayers(8, "Zebra"), new SpawnedLayers(9, "Lion") };
        var fallback = new SceneObject("grass areas", slObj.Transform) { Layer = 8 };
        var area = new SceneObject("a", fallback.Transform);
        // Far outside the ground tile, which ends at 200. A spawn at 495 to 505 on x and z
        // therefore proves that the default areas were used and not the ring.
        area.Transform.Position = new Vector3(500, 0, 500);
        area.AddComponent<BoxCollider>().Size = new Vector3(10, 0, 10);

        if (ground)
        {
            // The box is centred on its object, so a centre at -1 and a height of 2 put the
            // surface at exactly y = 0, and a width of 400 reaches from -200 to 200.
            Tile(8, new Vector3(0, -1, 0), new Vector3(400, 2, 400));
        }

        var o = new SceneObject("Spawner");
        bot = o.AddComponent<BotController>();
        bot.SL = sl;
        bot.max_objects = 4;
        bot.min_spawn_radius = 20;
        bot.max_spawn_radius = 60;
        // Compared as a squared distance. A corner of the tile is about 283 from its middle, still
        // inside 300, so fresh spawns are not culled at once.
        bot.destroy_radius_sqr = 300 * 300;   // spawn points lie anywhere in the 400-unit tile
        bot.default_layer_mask = new LayerMask(1 << 8);
        // Runs after the defaults and before Init, so a test's values win and Init already sees
        // them.
        configure?.Invoke(bot);
        bot.Init();
    }

    static SceneObject Tile(int layer, Vector3 center, Vector3 size)
    {
        var g = new SceneObject("ground " + layer) { Layer = layer };
        g.Transform.Position = center;
        g.AddComponent<BoxCollider>().Size = size;
        return g;
    }

    /// <summary>
    /// The ground is layer 8, so each animal must be a Zebra. The wait is recorded on every step
    /// because it changes as the population grows: 0.5 must turn up on the way, and 1 must stand
    /// once all ten are out.
    /// </summary>
    [Fact]
    public void The_population_fills_up_with_the_grounds_kind_and_the_wait_follows_the_fill_ratio()
    {
        Build(b => b.max_objects = 10);
        Step(1);
        var waits = new List<float>();
        // The step limit makes a spawner that stalls fail on the count below and not hang the run.
        for (int i = 0; i < 60 * 20 && bot.objects_spawned.Count < 10; i++) { Step(); waits.Add(bot.respawn_cd); }
        Assert.Equal(10, bot.objects_spawned.Count);
        Assert.All(bot.objects_spawned, n => Assert.Equal("Zebra", n.pull_key));
        Assert.Contains(0.5f, waits);
        Assert.Equal(1f, bot.respawn_cd);
        foreach (var n in bot.objects_spawned)
        {
            float d = Flat(n.position);
            Assert.InRange(d, 0f, 400f);
            Assert.True(n.obj.ActiveSelf);
            // An animal may have started to stroll since it came out, so Walk is counted as Idle;
            // any other state fails.
            Assert.Equal(NPCBehaviour.States.Idle, n.npc.state == NPCBehaviour.States.Walk ? NPCBehaviour.States.Idle : n.npc.state);
        }
        // Several times the one-second wait, so a spawner that ignored its limit would have added
        // an eleventh by now.
        Seconds(5f);
        Assert.Equal(10, bot.objects_spawned.Count);   // full: nothing more
    }

    [Fact]
    public void Spawned_npcs_stand_on_the_ground_raised_by_half_their_height()
    {
        Build();
        var n = bot.Spawn("");
        // The surface is at y = 0 and Extents is half the size of the bounds, so the centre
        // belongs exactly one Extents.Y up.
        Assert.Equal(0f + n.bounds.Extents.Y, n.y, 2);
    }

    [Fact]
    public void Far_npcs_are_culled_unless_dontDestroy_and_neighbours_go_together()
    {
        Build(b => b.max_objects = 3);
        var a = bot.Spawn(""); var b2 = bot.Spawn(""); var c = bot.Spawn("");
        // All three go to 900, three times the cull radius, so distance alone would remove each of
        // them.
        a.position = new Vector3(900, 0, 0);
        // The first two are neighbours in the spawner's list. A loop that removes while walking
        // forward would skip the second one, and this test would catch it.
        b2.position = new Vector3(0, 0, 900);
        c.position = new Vector3(-900, 0, 0);
        c.dontDestroy = true;
        bot.max_objects = 0;   // no top-up, so the pool does not hand the culled ones straight back
        Seconds(1.1f);
        Assert.DoesNotContain(bot.objects_spawned, n => n.npc == a || n.npc == b2);
        Assert.Contains(bot.objects_spawned, n => n.npc == c);
        Assert.False(a.Object.ActiveSelf);
        Assert.False(b2.Object.ActiveSelf);
    }

    /// <summary>
    /// The configured ring from 20 to 60 has an area of π·3200, so with four animals each has
    /// π·800, about 2513. Sixteen need π·12800, which gives a radius of √(12800 + 400) ≈ 114.9. The
    /// cull radius keeps its distance of 240 beyond the ring, hence 354.9. For the last row, 35
    /// animals no longer fit in a full circle inside the square, so the radius passes 150 and comes
    /// near the corner at about 212.
    /// </summary>
    [Theory]
    [InlineData(4, 0f, 60f, 300f)]         // not sized for a density: as configured
    [InlineData(4, 4f, 60f, 300f)]         // at the configured population
    [InlineData(2, 4f, 60f, 300f)]         // fewer never shrinks the ring
    [InlineData(16, 4f, 114.9f, 354.9f)]   // four times the animals, four times the ring's area
    [InlineData(400, 4f, 198.3f, 438.3f)]  // held to the 35 the 300-unit square holds: the ring reaches nearly into its corners
    public void A_bigger_population_widens_the_ring_and_the_cull_radius_to_keep_its_density(int count, float sizedFor, float ring, float cull)
    {
        Build(b => { b.density_count = (int)sizedFor; b.widest_spawn_radius = 150f; });
        player.Transform.Position = Vector3.Zero;
        // Changed after Init on purpose: both radii must follow the present value and not one
        // worked out at the start.
        bot.max_objects = count;
        Assert.Equal(ring, bot.SpawnRadius, 0.1f);
        Assert.Equal(cull, MathF.Sqrt(bot.CullRadiusSqr), 0.1f);
    }

    /// <summary>The ring's area is counted on the land only: near the edge it reaches farther, so the density
    /// (one animal to the configured ring's area over its count) is the same there as in the middle.</summary>
    [Theory]
    [InlineData(0f, 0f, 16)]      // in the middle: the ring lies inside the square
    [InlineData(130f, 0f, 16)]    // by an edge
    [InlineData(140f, 140f, 16)]  // in a corner
    [InlineData(140f, 140f, 30)]  // in a corner, nearly the whole square
    public void The_widened_ring_keeps_the_density_wherever_the_player_stands(float x, float z, int count)
    {
        Build(b => { b.density_count = 4; b.widest_spawn_radius = 150f; });
        player.Transform.Position = new Vector3(x, 0f, z);
        bot.max_objects = count;
        float r = bot.SpawnRadius;
        // Count the land in the ring on a fine grid, apart from the spawner's own arithmetic.
        double land = 0;
        const float step = 0.5f;
        // Samples sit in the middle of their cells, half a step in from the edge, and each stands
        // for 0.25 square units. Looping only from -150 to 150 is what leaves out the part of the
        // ring beyond the land.
        for (float px = -150f + step / 2; px < 150f; px += step)
            for (float pz = -150f + step / 2; pz < 150f; pz += step)
            {
                float d2 = (px - x) * (px - x) + (pz - z) * (pz - z);
                // The inner 20 units are left out because they lie within the minimum spawn radius
                // and so are not part of the ring.
                if (d2 <= r * r && d2 > 20f * 20f) land += step * step;
            }
        // The land one animal has in the configured ring, about 2513 square units. The two percent
        // of slack below covers the grid's coarseness.
        double each = MathF.PI * (60f * 60f - 20f * 20f) / 4f;
        Assert.InRange(land / count, each * 0.98, each * 1.02);
    }

    /// <summary>
    /// The square holds 300 × 300 less the inner circle of about 1257, so 88743 square units.
    /// Divided by 2513 for each animal that is 35.3, rounded down to 35.
    /// </summary>
    [Fact]
    public void A_population_past_what_the_land_holds_is_capped_and_said_once_unless_the_cap_is_lifted()
    {
        Build(b => { b.density_count = 4; b.widest_spawn_radius = 150f; b.max_objects = 400; });
        Assert.Equal(35, bot.Capacity);
        Assert.Equal(35, bot.Target);
        Seconds(30f);
        Assert.InRange(bot.objects_spawned.Count, 30, 35);
        // Half a minute of play meets the limit again and again, yet the line may be in the log
        // only once.
        Assert.Single(log, l => l.Contains("400 animals asked for, but the land holds 35"));

        bot.cap_by_area = false;
        Assert.Equal(400, bot.Target);
        // The ring then covers the whole square, up to its far corner.
        var p = player.Transform.Position;
        // The farthest corner lies on the side away from the player, so the offset is added to 150
        // on both axes. A player at x = 10, z = 0 would give √(160² + 150²) ≈ 219.3.
        float far = MathF.Sqrt((MathF.Abs(p.X) + 150f) * (MathF.Abs(p.X) + 150f) + (MathF.Abs(p.Z) + 150f) * (MathF.Abs(p.Z) + 150f));
        Assert.Equal(far, bot.SpawnRadius, 0.1f);
    }

    /// <summary>
    /// OnInit belongs to an animal's first outing and OnSpawn to each outing. The same Wolf is sent
    /// out twice, so the counts must end at one and two.
    /// </summary>
    [Fact]
    public void A_given_key_is_spawned_where_the_ground_says_and_reuse_raises_OnInit_once()
    {
        Build(b => b.max_objects = 0);
        int inits = 0, spawns = 0;
        bot.OnInit += _ => inits++;
        bot.OnSpawn += _ => spawns++;
        var w = bot.Spawn("Wolf");
        Assert.Equal("Wolf", bot.objects_spawned[^1].pull_key);
        Assert.InRange(w.x, -200f, 200f);
        Assert.InRange(w.z, -200f, 200f);
        pool.Return(w.Object, "Wolf");
        // The body went straight back to the pool, past the spawner, so the spawner's entry for it
        // is dropped by hand.
        bot.objects_spawned.Clear();
        var again = bot.Spawn("Wolf");
        Assert.Same(w, again);
        Assert.Equal(1, inits);
        Assert.Equal(2, spawns);
    }

    [Fact]
    public void Without_ground_under_the_ring_the_default_key_spawns_in_the_default_areas()
    {
        Build(ground: false);
        var n = bot.Spawn("");
        // No layer in Build maps to Rat, so this is the spawner's own default key, unlike the rock
        // case, where the default layer's Zebra comes.
        Assert.Equal("Rat", bot.objects_spawned[^1].pull_key);
        Assert.InRange(n.x, 495f, 505f);
        Assert.InRange(n.z, 495f, 505f);
    }

    [Fact]
    public void Ground_of_a_non_spawn_layer_is_passed_over()
    {
        Build(ground: false);
        // The rock's top is at y = 1 and the savanna's at -4, so a ray from above meets the rock
        // first. A Lion here would mean that the search had looked through it.
        Tile(3, new Vector3(0, 0, 0), new Vector3(400, 2, 400));
        Tile(9, new Vector3(0, -5, 0), new Vector3(400, 2, 400));   // under the rock: never reached
        // Every ray hits rock; the hundredth draw ends the search with the default layer's kinds and areas.
        var n = bot.Spawn("");
        Assert.Equal("Zebra", bot.objects_spawned[^1].pull_key);
        Assert.InRange(n.x, 495f, 505f);
    }

    /// <summary>
    /// Dying and being eaten are separate steps: death raises OnDeath and leaves the body listed,
    /// and only Eated raises OnEated, removes the entry and switches the body off.
    /// </summary>
    [Fact]
    public void Deaths_and_meals_are_re_raised_and_eaten_bodies_go_back_to_the_pool()
    {
        Build(b => b.max_objects = 0);
        var died = new List<NPCBehaviour>();
        var eaten = new List<NPCBehaviour>();
        bot.OnDeath += died.Add;
        bot.OnEated += eaten.Add;
        var n = bot.Spawn("Zebra");
        n.TakeDamage(1000);
        Assert.Equal(new[] { n }, died);
        Assert.Contains(bot.objects_spawned, x => x.npc == n);   // the body stays out
        n.Eated();
        Assert.Equal(new[] { n }, eaten);
        Assert.DoesNotContain(bot.objects_spawned, x => x.npc == n);
        Assert.False(n.Object.ActiveSelf);

        // A body eaten after it was culled raises nothing.
        var m = bot.Spawn("Zebra");
        m.TakeDamage(1000);
        // Stands in for a cull by taking away the list entry alone, which must be enough to keep
        // OnEated silent.
        bot.objects_spawned.RemoveAll(x => x.npc == m);
        m.Eated();
        Assert.Single(eaten);
    }

    [Fact]
    public void FindWithKey_returns_the_nearest_live_one_or_spawns()
    {
        Build(b => b.max_objects = 0);
        // No Lion is out yet, so the search has to fall back to spawning one.
        var spawned = bot.FindWithKey("Lion");
        Assert.Equal("Lion", bot.all_inited_npc.Single(x => x.npc == spawned).pull_key);
        var near = bot.Spawn("Lion");
        var far = bot.Spawn("Lion");
        spawned.position = new Vector3(30, 0, 0);
        near.position = new Vector3(10, 0, 0);
        // As far from the origin as the near one, so the first search is a tie that goes to the
        // animal listed earlier. Once that one is dead, this one is the nearest alive.
        far.position = new Vector3(0, 0, -10);
        Assert.Same(near, bot.FindWithKey("Lion"));
        near.TakeDamage(1000);
        Assert.Same(far, bot.FindWithKey("Lion"));   // equal distance to the dead one does not matter
        far.position = new Vector3(-30, 0, 0);
        Assert.Same(spawned, bot.FindWithKey("Lion"));  // tie: the earlier one
    }

    [Fact]
    public void GetSpawnedObjects_lists_the_npcs_out_in_order()
    {
        Build(b => b.max_objects = 0);
        var a = bot.Spawn("Rat");
        var b2 = bot.Spawn("Wolf");
        Assert.Equal(new[] { a, b2 }, bot.GetSpawnedObjects());
    }

    /// <summary>
    /// Each spawner class needs an Instance of its own; one shared between them could not satisfy
    /// both checks. The death of the ant spawner's Rat must likewise reach only that spawner's
    /// listeners.
    /// </summary>
    [Fact]
    public void The_two_spawners_keep_their_own_instance_and_listeners()
    {
        Build(b => b.max_objects = 0);
        var ant = new SceneObject("Ants").AddComponent<AntController>();
        ant.SL = sl;
        ant.max_objects = 0;
        ant.default_layer_mask = new LayerMask(1 << 8);
        ant.Init();
        Assert.Same(bot, BotController.Instance);
        Assert.Same(ant, AntController.Instance);
        int botDeaths = 0, antDeaths = 0;
        bot.OnDeath += _ => botDeaths++;
        ant.OnDeath += _ => antDeaths++;
        ant.Spawn("Rat").TakeDamage(1000);
        Assert.Equal((0, 1), (botDeaths, antDeaths));
    }
}

public class DeveloperKeysTests : NpcTest
{
    [Fact]
    public void F4_shows_the_overlay_and_only_then_T_spawns_the_spawners_key()
    {
        var keys = new Tallgrass.Engine.Input.ScriptedInput();
        // Installed before the overlay exists, so that each key it reads comes from this script.
        Tallgrass.Engine.Input.Input.Install(rt, keys);
        var group = new SceneObject("Wolf", pool.Transform);
        var t = Npc(Vector3.Zero, init: false);
        t.Object.Transform.SetParent(group.Transform);
        t.Object.SetActive(false);
        pool.Init();
        var sl = new SceneObject("SL").AddComponent<SpawnLocations>();
        sl.Keys = new[] { new SpawnedLayers(2, "Wolf") };
        var bot = new SceneObject("Spawner").AddComponent<BotController>();
        bot.SL = sl;
        bot.max_objects = 0;
        bot.default_layer_mask = new LayerMask(1 << 2);
        bot.Init();
        var overlay = new SceneObject("overlay").AddComponent<RangeOverlay>();

        // One step down and one step up, so that every call counts as a new press and not as a key
        // still held.
        void Press(Tallgrass.Engine.Input.Key k) { keys.SetKey(k); Step(1); keys.SetKey(k, false); Step(1); }
        Press(Tallgrass.Engine.Input.Key.T);
        Assert.Empty(bot.objects_spawned);          // T is the ally button in normal play
        Press(Tallgrass.Engine.Input.Key.F4);
        Assert.True(overlay.visible);
        Press(Tallgrass.Engine.Input.Key.T);
        Assert.Single(bot.objects_spawned);
        Assert.Equal("Wolf", bot.objects_spawned[0].pull_key);
        Press(Tallgrass.Engine.Input.Key.F4);
        // The flag is static and outlives the scene, so the second F4 also leaves it off for the
        // tests that follow.
        Assert.False(RangeOverlay.DeveloperMode);
    }
}
