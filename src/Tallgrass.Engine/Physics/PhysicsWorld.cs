using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tallgrass.Engine.Physics;

/// <summary>Milliseconds of one physics step: syncing nodes to bodies, the solver, and poses back plus events.</summary>
public readonly record struct PhysicsTimings(double Sync, double Solve, double Events);

/// <summary>
/// The physics of one scene (<c>scene.Service&lt;PhysicsWorld&gt;()</c>), stepped once per physics step after the
/// components' step hooks: node poses go to the bodies, the world moves, dynamic bodies' poses go back to
/// their nodes, then trigger and contact events are delivered.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem, IDisposable
{
    readonly World world;
    readonly List<BodyLink> rbLinks = new();
    readonly List<BodyLink> staticLinks = new();
    readonly GroundIndex ground = new();
    readonly TerrainGrid terrainGrid = new();
    readonly List<Collider> dirty = new();
    readonly List<TerrainCollider> terrains = new();
    readonly List<RigidBodyShape> reactivated = new();
    readonly List<Collider> addScratch = new(), removeScratch = new();
    readonly PairFilter filter;
    readonly DynamicTree.RayCastFilterPre rayPre;
    bool disposed, stepping;
    int colliderCount;

    // Trigger overlaps of this step and the last one, in the order they were found.
    List<Pair> triggerNow = new(256), triggerPrev = new(256);
    HashSet<Pair> triggerNowSet = new(256), triggerPrevSet = new(256);
    // Touching solid pairs.
    List<ContactPair> contactNow = new(256), contactPrev = new(256);
    Dictionary<Pair, int> contactNowIndex = new(256), contactPrevIndex = new(256);
    readonly List<PendingEvent> events = new(256);
    readonly object pairLock = new();

    // Ray state (rays run on the game thread only).
    int rayMask;
    bool rayTriggers;

    public PhysicsWorld()
    {
        world = new World();
        world.Gravity = new JVector(0f, -9.81f, 0f);
        filter = new PairFilter(this);
        world.BroadPhaseFilter = filter;
        // The default edge filter drops contacts where a body meets the ground exactly on a vertex (it falls through).
        world.NarrowPhaseFilter = null;
        world.DynamicTree.Filter = TreeFilter;
        rayPre = RayPre;
        JitterSizing.Contacts(world, 4096);
        Repeatable = JitterRepeat.Apply(world, SolveInFixedOrder) && SolveInFixedOrder;
        if (SolveInFixedOrder && !Repeatable && !warnedRepeat)
        {
            warnedRepeat = true;
            Log.Warn("physics: this version of the physics package cannot be made to step the same way twice; same-seed runs may differ");
        }
    }

    static bool warnedRepeat;

    /// <summary>
    /// Compiles the physics step ahead, once a process (later calls do nothing): for the frame that finishes a
    /// load, so the first frames of play do not pay for it. Touches no world and no id the game's worlds see.
    /// </summary>
    public static void WarmUp() => PhysicsWarmUp.Once();

    /// <summary>
    /// Whether worlds made from now on solve their contacts in a fixed order, so that a run of fixed frames repeats
    /// (on by default: headless runs, screenshots, tests, the bench). A window played on the wall clock never
    /// repeats anyway, so it turns this off and keeps the package's faster default order.
    /// </summary>
    public static bool SolveInFixedOrder { get => solveInFixedOrder.Value; set => solveInFixedOrder.Value = value; }
    static readonly RunValue<bool> solveInFixedOrder = new(true);

    /// <summary>Whether steps repeat exactly from one process to the next (see <see cref="JitterRepeat"/>).</summary>
    public bool Repeatable { get; }

    #region Settings
    public int Order => -100;

    public Vector3 Gravity
    {
        get => JitterConvert.V(world.Gravity);
        set => world.Gravity = JitterConvert.V(value);
    }

    /// <summary>Steps on worker threads (faster, not repeatable: which thread meets a pair first decides). Off by default.</summary>
    public bool Multithreaded { get; set; }

    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>How far up a walker's ground search starts (small steps it climbs at once).</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>How far below its feet a walking body is pulled back onto the ground (going downhill).</summary>
    public float SnapDistance { get; set; } = 0.6f;

    public int BodyCount => rbLinks.Count + staticLinks.Count;
    public int ColliderCount => colliderCount;
    public int TriggerPairCount => triggerPrev.Count;
    public int ContactPairCount => contactPrev.Count;
    public long StepCount { get; private set; }

    /// <summary>Walkers carried by their ground ray (no terrain contacts).</summary>
    public int HeldCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < rbLinks.Count; i++) if (rbLinks[i].GroundHeld) n++;
            return n;
        }
    }

    /// <summary>Contacts the physics package keeps between the terrain and anything else.</summary>
    public int TerrainContactCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < terrains.Count; i++) if (terrains[i].link is { } l) n += l.Body.Contacts.Count;
            return n;
        }
    }

    /// <summary>Where the last step's time went.</summary>
    public PhysicsTimings LastTimings { get; private set; }

    static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
    #endregion

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var l in rbLinks) if (l.Rb != null) { l.Rb.link = null; l.Rb.world = null; }
        foreach (var l in staticLinks) foreach (var c in l.Colliders) { c.link = null; c.shape = null; c.world = null; }
        foreach (var l in rbLinks) foreach (var c in l.Colliders) { c.link = null; c.shape = null; c.world = null; }
        rbLinks.Clear();
        terrains.Clear();
        terrainGrid.Invalidate();
        staticLinks.Clear();
        world.Dispose();
    }
}
