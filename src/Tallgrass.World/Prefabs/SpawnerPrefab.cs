using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;

namespace Tallgrass.World.Prefabs;

/// <summary>
/// The two spawners around the player, big game and small game, with their spawn locations: one row per kind
/// of ground with its draw from the species table, and fallback areas over dry chunks of that ground.
/// </summary>
public static class SpawnerPrefab
{
    public const int BigGameCount = 16;
    // The inner radius stays beyond every kind's provocation range, so nothing is born already at the player.
    public const float BigGameMinRadius = 28f, BigGameMaxRadius = 70f;
    /// <summary>Spawn points fall anywhere in the chunk the ray hits, so the cull radius leaves room for a chunk.</summary>
    public const float BigGameCullRadius = 150f;
    public const int SmallGameCount = 10;
    public const float SmallGameMinRadius = 12f, SmallGameMaxRadius = 40f, SmallGameCullRadius = 120f;
    const int AreasPerLayer = 10;

    /// <summary>Both spawners under "Spawners", each with its locations; the ground layers get their names for the overlay.</summary>
    public static (BotController Bot, AntController Ants, SpawnLocations BigGame, SpawnLocations SmallGame) Build(LandscapeObjects world, SceneObject spawners)
    {
        var big = Locations(spawners, world, "Big game", AnimalTable.BigGameByGround);
        var small = Locations(spawners, world, "Small game", AnimalTable.SmallGameByGround);
        int fallback = WorldLayers.LayerOf(MostCommonGround(world));
        var bot = new SceneObject("BotController", spawners.Transform).AddComponent<BotController>();
        Configure(bot, big, fallback, BigGameCount, BigGameMinRadius, BigGameMaxRadius, BigGameCullRadius);
        var ants = new SceneObject("AntController", spawners.Transform).AddComponent<AntController>();
        Configure(ants, small, fallback, SmallGameCount, SmallGameMinRadius, SmallGameMaxRadius, SmallGameCullRadius);
        BotController.GroundMask = WorldLayers.GroundMask;
        AntController.GroundMask = WorldLayers.GroundMask;
        for (int i = 0; i < 32; i++)
            if (i == 0 || WorldLayers.IsGround(i) || i == WorldLayers.Water) LayerFinder.LayerNames[i] = LayerName(i);
        return (bot, ants, big, small);
    }

    /// <summary>
    /// Each kind ready to be out as often as both spawners together could put it out, copied at load: the pool
    /// then never copies an animal in play.
    /// </summary>
    public static void KeepReady(MonoPull pool)
    {
        var most = new Dictionary<string, int>(StringComparer.Ordinal);
        void Count(string[][] byGround, int count)
        {
            var kinds = new HashSet<string>(StringComparer.Ordinal);
            foreach (var draw in byGround) kinds.UnionWith(draw);
            foreach (var k in kinds) most[k] = most.GetValueOrDefault(k) + count;
        }
        Count(AnimalTable.BigGameByGround, BigGameCount);
        Count(AnimalTable.SmallGameByGround, SmallGameCount);
        foreach (var (k, n) in most) pool.KeepReady(k, n);
    }

    static bool TryChunkIndex(string name, out int cx, out int cz)
    {
        cx = cz = 0;
        // "Chunk {x},{z}"
        int sp = name.IndexOf(' '), comma = name.IndexOf(',');
        return sp > 0 && comma > sp
            && int.TryParse(name.AsSpan(sp + 1, comma - sp - 1), out cx)
            && int.TryParse(name.AsSpan(comma + 1), out cz);
    }

    static string LayerName(int layer) => layer switch
    {
        WorldLayers.Water => "Water",
        0 => "Default",
        _ => WorldLayers.KindOfLayer(layer).ToString(),
    };

    static void Configure<T>(NpcSpawner<T> s, SpawnLocations sl, int fallbackLayer, int count, float min, float max, float cull)
        where T : NpcSpawner<T>
    {
        s.SL = sl;
        s.max_objects = count;
        s.density_count = count;
        s.widest_spawn_radius = WorldMap.PlayableHalf;
        s.min_spawn_radius = min;
        s.max_spawn_radius = max;
        s.destroy_radius_sqr = cull * cull;
        s.default_layer_mask = new LayerMask(1 << fallbackLayer);
        s.default_key = AnimalTable.FallbackKind;
        s.key = AnimalTable.ShortcutKind;
    }

    static GroundKind MostCommonGround(LandscapeObjects world)
    {
        var counts = new int[WorldLayers.AllKinds.Length];
        foreach (var c in world.Chunks)
            if (WorldLayers.IsGround(c.Layer)) counts[(int)WorldLayers.KindOfLayer(c.Layer)]++;
        int best = 0;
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
            rows.Add(new SpawnedLayers(layer, byGround[(int)kind]));
            var chunks = new List<Vector3>();
            foreach (var c in world.Chunks)
            {
                if (c.Layer != layer || !TryChunkIndex(c.Name, out int cx, out int cz)) continue;
                var centre = map.Origin + new Vector3((cx + 0.5f) * TerrainMeshes.ChunkSize, 0f, (cz + 0.5f) * TerrainMeshes.ChunkSize);
                if (!map.InPlayableArea(centre.X, centre.Z) || map.IsWater(centre.X, centre.Z)) continue;
                chunks.Add(map.GroundPoint(centre.X, centre.Z));
            }
            if (chunks.Count == 0) continue;
            var group = new SceneObject(kind + " areas", root.Transform) { Layer = layer };
            int step = Math.Max(1, chunks.Count / AreasPerLayer);
            for (int i = 0, made = 0; i < chunks.Count && made < AreasPerLayer; i += step, made++)
            {
                var area = new SceneObject("Area " + made, group.Transform);
                area.Transform.Position = chunks[i];
                var box = area.AddComponent<BoxCollider>();
                box.Size = new Vector3(TerrainMeshes.ChunkSize * 0.6f, 0f, TerrainMeshes.ChunkSize * 0.6f);
                // Only its box is read; it takes no part in physics.
                box.Enabled = false;
            }
        }
        sl.Keys = rows.ToArray();
        return sl;
    }
}
