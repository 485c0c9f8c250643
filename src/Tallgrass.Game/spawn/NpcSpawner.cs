using System.Collections;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Physics;
using Bounds = Tallgrass.Engine.Physics.Bounds;

namespace Tallgrass.Game;

/// <summary>
/// Keeps a population of animals alive around the player: culls the ones left far behind, tops the count up
/// one animal per step on ground chosen around the player, and re-raises its animals' deaths and meals.
/// <see cref="BotController"/> and <see cref="AntController"/> are two separate spawners built on this; each
/// has its own instance, configuration and listeners.
/// </summary>
public abstract class NpcSpawner<TSelf> : Component where TSelf : NpcSpawner<TSelf>
{
    /// <summary>One pooled animal this spawner has set up; shared by both lists.</summary>
    public sealed class NPCNode
    {
        public string name = "";
        public SceneObject obj = null!;
        public string pull_key = "";
        public bool inited;
        public NPCBehaviour npc = null!;

        public Vector3 position => obj.Transform.Position;
        public NPCBehaviour NPC => npc;
    }

    public const float _aux_height = 200f;
    const float RayLength = 2000f;
    const int MaxDraws = 100;

    public event Action<NPCBehaviour>? OnDeath;
    public event Action<NPCBehaviour>? OnInit;
    public event Action<NPCBehaviour>? OnSpawn;
    public event Action<NPCBehaviour>? OnEated;
    public event Action<NPCBehaviour>? OnDrop;
    public event Action<NPCBehaviour>? OnGrap;

    static TSelf? instance { get => GameSession.Current.One<TSelf>(); set => GameSession.Current.SetOne(value); }

    public float max_spawn_radius = 80f;
    public float min_spawn_radius = 35f;
    public float destroy_radius_sqr = 120f * 120f;
    public int max_objects = 12;
    /// <summary>The population the spawn ring and cull radius were sized for: a larger one widens both so the density stays the same.</summary>
    public int density_count;
    /// <summary>Half the side of the playable square round the origin: a widened ring draws only inside it, and the population
    /// is held to what the square holds at the sized-for density (see <see cref="Capacity"/>); 0 for no limit.</summary>
    public float widest_spawn_radius;
    /// <summary>Holds a population past what the land holds at the sized-for density to what it holds (on in play; the bench
    /// lifts it to measure a crowded land).</summary>
    public bool cap_by_area = true;
    public float respawn_cd;
    public LayerMask default_layer_mask;
    public string default_key = "Rat";
    public SpawnLocations? SL;
    [NotCopied] public MonoPull? pull;
    [NotCopied] public List<NPCNode> objects_spawned = new();
    [NotCopied] public List<NPCNode> all_inited_npc = new();
    [NotCopied] public Transform? player;
    public string key = "Wolf";
    bool warnedNoLocations;

    public static TSelf? Instance
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance;
            instance = Runtime.HasCurrent ? Runtime.Current.ActiveScene.FindFirst<TSelf>(includeInactive: true) : null;
            return instance;
        }
    }

    public virtual void Init()
    {
        objects_spawned = new List<NPCNode>();
        all_inited_npc = new List<NPCNode>();
        pull = MonoPull.Instance;
        player = (MainConroller.Instance?.player ?? PlayerController.Instance)?.Transform;
        StopRoutine(nameof(cr_SpawnCD));
        StartRoutine(cr_SpawnCD(), nameof(cr_SpawnCD));
    }

    Vector3 PlayerPosition => player != null ? player.Position : Vector3.Zero;

    /// <summary>Land each animal has at the sized-for density (m²): the configured ring's area over the count it was sized for.</summary>
    float AreaEach => density_count > 0 ? MathF.PI * (max_spawn_radius * max_spawn_radius - min_spawn_radius * min_spawn_radius) / density_count : 0f;

    /// <summary>
    /// How many animals the playable square holds at the sized-for density (the disc kept clear round the player
    /// aside): more would crowd, and crowds cost more than their number.
    /// </summary>
    public int Capacity
    {
        get
        {
            float each = AreaEach;
            if (!(each > 0f) || !(widest_spawn_radius > 0f)) return int.MaxValue;
            double side = 2.0 * widest_spawn_radius;
            double land = side * side - Math.PI * min_spawn_radius * min_spawn_radius;
            return (int)Math.Clamp(Math.Floor(land / each), density_count, int.MaxValue);
        }
    }

    /// <summary>How many are kept out: <see cref="max_objects"/>, held to <see cref="Capacity"/> unless <see cref="cap_by_area"/> is off.</summary>
    public int Target => cap_by_area ? Math.Min(max_objects, Capacity) : max_objects;

    /// <summary>
    /// The outer spawn radius for the current population: the ring's area grows with the count, counting only the
    /// part of it on the playable square, so the density stays the one it was sized for up to the whole square.
    /// </summary>
    public float SpawnRadius
    {
        get
        {
            if (density_count <= 0 || max_objects <= density_count) return max_spawn_radius;
            double min2 = (double)min_spawn_radius * min_spawn_radius;
            double want = Math.PI * min2 + AreaEach * (double)Target;
            float free = (float)Math.Sqrt(want / Math.PI);
            float h = widest_spawn_radius;
            var p = PlayerPosition;
            // Unclipped while the ring lies inside the square.
            if (!(h > 0f) || (MathF.Abs(p.X) + free <= h && MathF.Abs(p.Z) + free <= h)) return MathF.Max(max_spawn_radius, free);
            float lo = MathF.Max(max_spawn_radius, free), hi = MathF.Sqrt(Sq(MathF.Abs(p.X) + h) + Sq(MathF.Abs(p.Z) + h));
            // More than the square holds: the ring covers all of it, up to its far corner.
            if (lo >= hi || LandWithin(p.X, p.Z, hi, h) <= want) return MathF.Max(max_spawn_radius, hi);
            for (int i = 0; i < 24; i++)
            {
                float mid = 0.5f * (lo + hi);
                if (LandWithin(p.X, p.Z, mid, h) < want) lo = mid; else hi = mid;
            }
            return hi;
        }
    }

    static float Sq(float v) => v * v;

    /// <summary>Area of the disc of radius <paramref name="r"/> round (x, z) that lies on the square of half side <paramref name="h"/>.</summary>
    internal static double LandWithin(float x, float z, float r, float h)
    {
        const int Slices = 256;
        double x0 = Math.Max(-h, x - r), x1 = Math.Min(h, x + r);
        if (x1 <= x0) return 0.0;
        double dx = (x1 - x0) / Slices, sum = 0.0;
        for (int i = 0; i < Slices; i++)
        {
            double u = x0 + (i + 0.5) * dx - x;
            double c = Math.Sqrt(Math.Max(0.0, (double)r * r - u * u));
            sum += Math.Max(0.0, Math.Min(h, z + c) - Math.Max(-h, z - c));
        }
        return sum * dx;
    }

    bool warnedCapped;

    /// <summary>Says once that the population asked for is more than the land holds.</summary>
    int CappedTarget()
    {
        int target = Target;
        if (target < max_objects && !warnedCapped)
        {
            warnedCapped = true;
            Log.Info($"{Name}: {max_objects} animals asked for, but the land holds {target} at this spawner's density "
                + $"(one to {AreaEach:F0} m2); {target} are kept out so the crowd does not thicken");
        }
        return target;
    }

    /// <summary>Animals farther than this are culled: as far beyond the widened ring as the configured one is beyond the ring.</summary>
    public float CullRadiusSqr
    {
        get
        {
            float grown = SpawnRadius - max_spawn_radius;
            if (grown <= 0f) return destroy_radius_sqr;
            float r = MathF.Sqrt(destroy_radius_sqr) + grown;
            return r * r;
        }
    }

    IEnumerator cr_SpawnCD()
    {
        int target = CappedTarget();
        respawn_cd = target <= 0 ? 1f : objects_spawned.Count / (float)target;
        yield return Wait.Seconds(respawn_cd);
        while (true)
        {
            var p = PlayerPosition;
            float cullSqr = CullRadiusSqr;
            for (int i = objects_spawned.Count - 1; i >= 0; i--)
            {
                var n = objects_spawned[i];
                if (Vector3.DistanceSquared(n.position, p) > cullSqr && !n.npc.dontDestroy) ReturnInPull(n);
            }
            target = CappedTarget();
            if (objects_spawned.Count < target)
            {
                // Without spawn locations there is nowhere to draw from: say so once instead of failing every step.
                if (SL != null) Spawn("");
                else if (!warnedNoLocations)
                {
                    warnedNoLocations = true;
                    Log.Warn($"{this}: no spawn locations; nothing is spawned");
                }
            }
            respawn_cd = target <= 0 ? 1f : objects_spawned.Count / (float)target;
            yield return Wait.Seconds(respawn_cd);
        }
    }

    public NPCBehaviour Spawn(string key)
    {
        var (point, drawn) = GetRndSpawnPosition();
        if (string.IsNullOrEmpty(key)) key = drawn;
        var pool = pull ?? MonoPull.Instance ?? throw new InvalidOperationException("no object pool");
        var obj = pool.Pop(key);
        try { obj.Transform.Position = point; }
        catch (Exception e) { Log.Error($"{key}: {e.Message}"); }

        var npc = obj.GetComponent<NPCBehaviour>() ?? throw new InvalidOperationException($"pool kind '{key}' has no NPCBehaviour");
        npc.y += npc.bounds.Extents.Y;

        NPCNode? node = null;
        foreach (var n in all_inited_npc) if (ReferenceEquals(n.obj, obj)) { node = n; break; }
        if (node == null)
        {
            node = new NPCNode { name = obj.Name, obj = obj, pull_key = key, npc = npc };
            all_inited_npc.Add(node);
            npc.OnDestroy += OnNPCDestroy;
            npc.OnDeath += OnNPCDie;
            npc.OnEat += OnNPCEaten;
            node.inited = true;
            OnInit?.Invoke(npc);
        }
        objects_spawned.Add(node);
        npc.Init();
        OnSpawn?.Invoke(npc);
        return npc;
    }

    public void SpawnWithKey() => Spawn(key);

    public NPCBehaviour FindWithKey(string key)
    {
        var p = PlayerPosition;
        NPCBehaviour? best = null;
        float bestD = float.MaxValue;
        foreach (var n in all_inited_npc)
        {
            if (n.pull_key != key || n.npc.Dead) continue;
            float d = Vector3.Distance(n.npc.position, p);
            if (d < bestD) { bestD = d; best = n.npc; }
        }
        return best ?? Spawn(key);
    }

    public List<NPCBehaviour> GetSpawnedObjects()
    {
        var list = new List<NPCBehaviour>(objects_spawned.Count);
        GetSpawnedObjects(list);
        return list;
    }

    /// <summary>Fills a list the caller keeps, for per-frame callers that must not allocate.</summary>
    public void GetSpawnedObjects(List<NPCBehaviour> into)
    {
        into.Clear();
        foreach (var n in objects_spawned) into.Add(n.npc);
    }

    public void OnNPCEaten(Food sender)
    {
        NPCNode? node = null;
        foreach (var n in objects_spawned) if (ReferenceEquals(n.obj, sender.Object)) { node = n; break; }
        if (node == null) return;
        ReturnInPull(node);
        OnEated?.Invoke(node.npc);
    }

    public void OnNPCDestroy(NPCBehaviour sender)
    {
        foreach (var n in objects_spawned)
            if (n.npc == sender) { ReturnInPull(n); return; }
    }

    public void OnNPCDie(NPCBehaviour sender) => OnDeath?.Invoke(sender);

    void ReturnInPull(NPCNode node)
    {
        (pull ?? MonoPull.Instance)?.Return(node.obj, node.pull_key);
        objects_spawned.Remove(node);
    }

    void Clear()
    {
        foreach (var n in objects_spawned.ToArray()) (pull ?? MonoPull.Instance)?.Return(n.obj, n.pull_key);
        objects_spawned.Clear();
    }

    /// <summary>Developer shortcut. T is also the ally button, so it only spawns while the F4 developer overlay is on.</summary>
    protected override void OnUpdate()
    {
        if (RangeOverlay.DeveloperMode && SL != null && Input.GetKeyDown(Key.T)) Spawn(key);
    }

    /// <summary>A point and a kind from the ground under a random spot in the ring around the player.</summary>
    (Vector3 point, string key) GetRndSpawnPosition()
    {
        var sl = SL ?? throw new InvalidOperationException($"{this} has no spawn locations");
        var p = PlayerPosition;
        float minSqr = min_spawn_radius * min_spawn_radius;
        float radius = SpawnRadius;
        int draws = 0, rays = 0;
        while (true)
        {
            Vector2 c = Rand.InsideUnitCircle() * radius;
            if (++draws >= MaxDraws) return FallbackA(sl);
            if (c.LengthSquared() <= minSqr) continue;
            // A widened ring reaches past the land's edge: draw again rather than fall back to anywhere on the map.
            if (radius > max_spawn_radius && widest_spawn_radius > 0f
                && (MathF.Abs(p.X + c.X) > widest_spawn_radius || MathF.Abs(p.Z + c.Y) > widest_spawn_radius)) continue;

            var origin = p + new Vector3(c.X, _aux_height, c.Y);
            rays++;
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, RayLength)) return FallbackB(sl);
            int layer = hit.Collider!.Object.Layer;
            if (sl.ContainsLayer(layer))
            {
                var kinds = sl.DictKeys[new LayerMask(1 << layer)];
                var b = hit.Collider!.Bounds;
                return (OnGround(sl.GetRandomPositionInBounds(b), b.Max.Y), kinds[Rand.Range(0, kinds.Count)]);
            }
            if (rays >= MaxDraws) return FallbackB(sl);
        }
    }

    (Vector3, string) FallbackA(SpawnLocations sl)
    {
        var kinds = sl.DictKeys[default_layer_mask];
        var p = sl.GetRandomPosition(default_layer_mask);
        return (OnGround(p, p.Y + _aux_height), kinds[Rand.Range(0, kinds.Count)]);
    }

    (Vector3, string) FallbackB(SpawnLocations sl)
    {
        var p = sl.GetRandomPosition(default_layer_mask);
        return (OnGround(p, p.Y + _aux_height), default_key);
    }

    /// <summary>
    /// A point drawn anywhere in a ground tile's box can lie under a hill or in the air over a valley;
    /// put it on the surface below so the animal neither starts buried nor drops from the sky.
    /// </summary>
    static Vector3 OnGround(Vector3 point, float top)
    {
        var from = new Vector3(point.X, MathF.Max(top, point.Y) + 1f, point.Z);
        if (Physics.Raycast(from, -Vector3.UnitY, RayLength, GroundMask, out var hit)) return new Vector3(point.X, hit.Point.Y, point.Z);
        return point;
    }

    /// <summary>Layers the ground snap may land on (every layer unless the world narrows it).</summary>
    public static int GroundMask = -1;

    /// <summary>Passes an NPC's death on to the listeners, as a death reported by the NPC itself would.</summary>
    public void RaiseDeath(NPCBehaviour npc) => OnDeath?.Invoke(npc);
    public void RaiseEated(NPCBehaviour npc) => OnEated?.Invoke(npc);
    public void RaiseDrop(NPCBehaviour npc) => OnDrop?.Invoke(npc);
    public void RaiseGrap(NPCBehaviour npc) => OnGrap?.Invoke(npc);
}
