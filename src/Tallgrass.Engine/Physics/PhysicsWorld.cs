using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tallgrass.Engine.Physics;

/// <summary>Milliseconds of one physics step: syncing nodes to bodies, the solver, and poses back plus events.</summary>
public readonly record struct PhysicsTimings(double Sync, double Solve, double Events);

/// <summary>
/// The physics of one scene (<c>scene.Service&lt;PhysicsWorld&gt;()</c>), stepped once per physics step after the
/// components' step hooks: node poses go to the bodies, the world moves, dynamic bodies' poses go back to
/// their nodes, then trigger and contact events are delivered.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem, IDisposable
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
    bool rayTriggers, rayGroundOnly;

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

    #region Registration
    internal void Add(Collider c)
    {
        if (disposed || c.world == this) return;
        c.world = this;
        colliderCount++;
        Attach(c);
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        if (!disposed) Detach(c);
        c.world = null;
        c.dirty = false;
        colliderCount--;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.world != this || c.dirty) return;
        if (!stepping)
        {
            // Outside the step it is safe to rebuild at once, so rays see the change too.
            Detach(c);
            Attach(c);
            return;
        }
        c.dirty = true;
        dirty.Add(c);
    }

    internal void AddBody(RigidBody rb)
    {
        if (disposed || rb.world == this) return;
        rb.world = this;
        var t = rb.Transform;
        BodyLink link;
        JBody body;
        // A body switched off before (a pooled animal coming back) takes up its parked body again.
        if (rb.parked is { } spare && spare.World == this)
        {
            rb.parked = null;
            link = spare;
            link.ResetForReuse();
            body = link.Body;
            body.AllowedMotion = MotionAxes.All;
            body.MotionType = MotionType.Dynamic;
            body.Force = JVector.Zero;
            body.Torque = JVector.Zero;
        }
        else
        {
            rb.parked = null;
            body = world.CreateRigidBody();
            JitterSizing.Body(body, 8);
            link = new BodyLink(this, body, rb, rb.Object);
        }
        body.Position = JitterConvert.V(t.Position);
        body.Orientation = JitterConvert.Q(t.Rotation);
        link.CaptureNode();
        rb.link = link;
        rbLinks.Add(link);
        link.RefreshSettings();
        rb.TakePending(out var v, out var w);
        if (v != Vector3.Zero) link.SetVelocity(v);
        if (w != Vector3.Zero && !rb.IsKinematic) body.AngularVelocity = JitterConvert.V(w);
        // Colliders already registered below this body now belong to it.
        var below = addScratch;
        below.Clear();
        rb.Object.GetComponentsInChildren(below);
        foreach (var c in below)
            if (c.world == this && c.link != link && NearestBody(c) == rb) { Detach(c); Attach(c); }
        below.Clear();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.world != this) return;
        rb.world = null;
        var link = rb.link;
        rb.link = null;
        if (link == null || disposed) return;
        link.Undraw();
        rb.StorePending(JitterConvert.V(link.Body.Velocity), JitterConvert.V(link.Body.AngularVelocity));
        var moved = removeScratch;
        moved.Clear();
        moved.AddRange(link.Colliders);
        foreach (var c in moved) Detach(c);
        rbLinks.Remove(link);
        Park(link.Body);
        rb.parked = link;
        // What was attached falls back to a parent body or becomes static, unless it is switched off
        // right after (its object is going inactive): then it would only be built to be taken down.
        foreach (var c in moved) if (c.world == this && !GoingInactive(c)) Attach(c);
        moved.Clear();
    }

    /// <summary>Keeps a body of a switched-off component in the world, still and shapeless, for its next enable.</summary>
    static void Park(JBody body)
    {
        if (body.MotionType == MotionType.Static) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static;
    }

    /// <summary>A parked body whose component is destroyed leaves the world.</summary>
    internal void DropParked(BodyLink link)
    {
        if (disposed || link.World != this) return;
        world.Remove(link.Body);
    }

    // Inside an object's deactivation: this object or one above it is already marked inactive.
    static bool GoingInactive(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (!t.Object.ActiveInHierarchy) return true;
        return false;
    }

    static RigidBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<RigidBody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    void Attach(Collider c)
    {
        c.trig = c.IsTrigger && c is not TerrainCollider;
        if (c is TerrainCollider terrain)
        {
            AttachTerrain(terrain);
            return;
        }
        var rb = NearestBody(c);
        BodyLink link;
        Vector3 offset;
        Quaternion turn;
        var ct = c.Transform;
        if (rb != null && rb.link != null && rb.world == this)
        {
            link = rb.link;
            var bt = link.Node.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            turn = Quaternion.Normalize(inv * ct.Rotation);
            offset = Vector3.Transform(ct.Position - bt.Position, inv);
        }
        else
        {
            JBody body;
            if (c.spareStatic is { } spare && spare.World == this)
            {
                link = spare;
                link.ResetForReuse();
                body = link.Body;
            }
            else
            {
                body = world.CreateRigidBody();
                JitterSizing.Body(body, 8);
                link = new BodyLink(this, body, null, c.Object);
            }
            c.spareStatic = null;
            body.MotionType = c.trig ? MotionType.Kinematic : MotionType.Static;
            if (c.trig) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            body.AffectedByGravity = false;
            body.Position = JitterConvert.V(ct.Position);
            body.Orientation = JitterConvert.Q(ct.Rotation);
            link.CaptureNode();
            link.WantsContacts = ObjectWantsContacts(c.Object);
            staticLinks.Add(link);
            turn = Quaternion.Identity;
            offset = Vector3.Zero;
        }
        var scale = ct.LossyScale;
        RigidBodyShape shape;
        // The shape it had last time fits again unless the collider, its scale or its place on the body changed.
        if (c.spareShape != null && c.spareVersion == c.shapeVersion && Near(c.spareScale, scale, 1e-5f)
            && Near(c.spareOffset, offset, 1e-5f) && SameTurn(c.spareTurn, turn, 1e-5f))
            shape = c.spareShape;
        else
        {
            var local = c.CreateLocalShape(scale, out var centerOffset);
            shape = JitterConvert.Place(local, offset + Vector3.Transform(centerOffset, turn), turn);
            c.spareVersion = c.shapeVersion;
            c.spareScale = scale;
            c.spareOffset = offset;
            c.spareTurn = turn;
        }
        c.spareShape = null;
        c.shape = shape;
        c.link = link;
        c.lastRbObject = link.Rb?.Object;
        link.Colliders.Add(c);
        link.ContactsCheckedAt = -1;
        if (c.trig) link.TriggerCount++; else link.SolidCount++;
        link.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (link.IsStatic && !c.trig)
        {
            world.DynamicTree.DeactivateProxy(shape);
            IndexGround(c);
        }
        link.RefreshMaterial();
        if (link.Rb != null) { link.RefreshMass(); link.RefreshBottom(); link.Body.SetActivationState(true); }
    }

    static bool SameTurn(Quaternion a, Quaternion b, float eps)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;   // q and -q are the same turn
        return MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps && MathF.Abs(a.W - b.W) <= eps;
    }

    static bool Near(Vector3 a, Vector3 b, float eps) => MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps;

    void AttachTerrain(TerrainCollider t)
    {
        var body = world.CreateRigidBody();
        // Everything walking on the ground touches this one body.
        JitterSizing.Body(body, 1024);
        body.MotionType = MotionType.Static;
        body.Position = JitterConvert.V(t.Transform.Position);
        var link = new BodyLink(this, body, null, t.Object) { IsTerrain = true };
        link.CaptureNode();
        link.WantsContacts = ObjectWantsContacts(t.Object);
        staticLinks.Add(link);
        var shapes = t.BuildShapes();
        t.shapes = shapes;
        t.shape = shapes.Count > 0 ? shapes[0] : null;
        t.link = link;
        link.Colliders.Add(t);
        link.SolidCount = 1;
        terrains.Add(t);
        terrainGrid.Invalidate();
        if (shapes.Count > 0)
        {
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            // Ground never moves: keep its proxies out of the per-step refit.
            foreach (var s in shapes) world.DynamicTree.DeactivateProxy(s);
        }
        link.RefreshMaterial();
    }

    void Detach(Collider c)
    {
        var link = c.link;
        if (link == null) return;
        if (c is TerrainCollider t)
        {
            if (t.shapes is { Count: > 0 }) link.Body.RemoveShapes(t.shapes, MassInertiaUpdateMode.Preserve);
            t.shapes = null;
            terrains.Remove(t);
            terrainGrid.Invalidate();
        }
        else if (c.shape != null)
        {
            link.Body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.spareShape = c.shape;
        }
        ground.Remove(ref c.groundCells);
        link.Colliders.Remove(c);
        link.ContactsCheckedAt = -1;
        if (c.trig) link.TriggerCount--; else link.SolidCount--;
        c.shape = null;
        c.link = null;
        if (link.IsStatic)
        {
            if (link.Colliders.Count == 0)
            {
                staticLinks.Remove(link);
                if (link.IsTerrain) world.Remove(link.Body);
                else
                {
                    Park(link.Body);
                    c.spareStatic = link;
                }
            }
        }
        else
        {
            link.RefreshMaterial();
            link.RefreshMass();
            link.RefreshBottom();
            link.Body.SetActivationState(true);
        }
    }

    void RebuildDirty()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            c.dirty = false;
            if (c.world != this) continue;
            Detach(c);
            Attach(c);
        }
        dirty.Clear();
    }
    #endregion

    #region Stepping
    void ISceneSystem.FixedStep(Scene scene, float dt) => Step(dt);

    void ISceneSystem.BeforeFixedSteps(Scene scene) => TakeBackDrawnPoses();

    void ISceneSystem.AfterFixedSteps(Scene scene) => DrawBetweenSteps(Time.FixedAlpha);

    /// <summary>
    /// Before the frame's steps: nodes go back to their bodies' poses (plus what game code did to them since),
    /// so step hooks, the push to the bodies and events see the true poses; the moves frame code made are noted.
    /// </summary>
    public void TakeBackDrawnPoses()
    {
        for (int i = 0; i < rbLinks.Count; i++)
        {
            var link = rbLinks[i];
            link.Undraw();
            if (!link.Interpolated) continue;
            var t = link.Node.Transform;
            link.FramePos = t.Position - link.LastNodePos;
            var r = t.Rotation;
            if (r != link.LastNodeRot) link.FrameRot = Quaternion.Normalize(r * Quaternion.Inverse(link.LastNodeRot));
        }
    }

    /// <summary>
    /// After the frame's steps: interpolated bodies' nodes show the pose <paramref name="alpha"/> of a step after
    /// the last-but-one step (extrapolated ones, that far past the last). Taken back before the next step.
    /// </summary>
    public void DrawBetweenSteps(float alpha)
    {
        if (disposed) return;
        alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        for (int i = 0; i < rbLinks.Count; i++)
        {
            var link = rbLinks[i];
            link.Undraw();
            if (link.Interpolated) link.Draw(alpha);
        }
    }

    void ISceneSystem.Unload(Scene scene) => Dispose();

    /// <summary>One physics step (the engine loop calls this; tests and tools may too).</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        StepCount++;
        long t0 = Stopwatch.GetTimestamp();
        RebuildDirty();
        PushPoses(dt);
        long t1 = Stopwatch.GetTimestamp();
        stepping = true;
        try { world.Step(dt, Multithreaded); }
        finally { stepping = false; }
        long t2 = Stopwatch.GetTimestamp();
        for (int i = 0; i < reactivated.Count; i++) world.DynamicTree.DeactivateProxy(reactivated[i]);
        reactivated.Clear();
        PullPoses();
        FinishTriggers();
        CollectContacts();
        Dispatch();
        long t3 = Stopwatch.GetTimestamp();
        LastTimings = new PhysicsTimings(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3));
    }

    void PushPoses(float dt)
    {
        // Stepped without the frame's hooks (tools, tests): the nodes still must hold the true poses.
        for (int i = 0; i < rbLinks.Count; i++) rbLinks[i].Undraw();
        for (int i = 0; i < rbLinks.Count; i++)
        {
            var link = rbLinks[i];
            var rb = link.Rb!;
            var t = link.Node.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            var body = link.Body;
            if (!JitterConvert.IsFinite(pos)) { t.Position = pos = link.LastNodePos; }
            if (!float.IsFinite(rot.X) || !float.IsFinite(rot.Y) || !float.IsFinite(rot.Z) || !float.IsFinite(rot.W))
                t.Rotation = rot = link.LastNodeRot;
            bool turned = rot != link.LastNodeRot;
            if (rb.IsKinematic)
            {
                var d = pos - JitterConvert.V(body.Position);
                if (d.Length() > rb.TeleportDistance) { body.Position = JitterConvert.V(pos); body.Velocity = JVector.Zero; }
                else body.Velocity = JitterConvert.V(d / dt);
                if (turned) body.Orientation = JitterConvert.Q(rot);
                body.AngularVelocity = JVector.Zero;
                if (d != Vector3.Zero || turned) body.SetActivationState(true);
                link.VelocityWritten = false;
                continue;
            }
            link.StepStartPos = JitterConvert.V(body.Position);
            link.StepStartRot = JitterConvert.Q(body.Orientation);
            link.FrameRotUsed = turned ? link.FrameRot : Quaternion.Identity;
            link.FrameRot = Quaternion.Identity;
            link.Snapped = false;
            if (turned)
            {
                if (rb.FreezeRotation)
                {
                    // The setter refreshes the broad phase at once, and animals turn nearly every step; the
                    // step refreshes it anyway after integrating. No inertia to update when rotation is frozen.
                    body.Data.Orientation = JitterConvert.Q(rot);
                    body.AngularVelocity = JVector.Zero;
                }
                else
                {
                    body.Orientation = JitterConvert.Q(rot);
                    if (rb.FreezeRotation) body.AngularVelocity = JVector.Zero;
                }
                body.SetActivationState(true);
            }
            var move = pos - link.LastNodePos + link.ExplicitMove;
            link.ExplicitMove = Vector3.Zero;
            var flat = new Vector3(move.X, 0f, move.Z);
            float flatLen = flat.Length();
            var frameMove = link.FramePos;
            link.FramePos = Vector3.Zero;
            link.FrameUsed = new Vector3(frameMove.X, 0f, frameMove.Z);
            if (!rb.FollowGround || flatLen > rb.TeleportDistance || MathF.Abs(move.Y) > 0.25f)
            {
                link.Hold(false);
                // A jump of the node is drawn where it lands at once; small moves of a body not following the ground are not.
                if (rb.FollowGround || flatLen > rb.TeleportDistance) link.Snapped = true;
                else link.FrameUsed = frameMove;
                if (move.LengthSquared() > 1e-12f)
                {
                    body.Position = JitterConvert.V(JitterConvert.V(body.Position) + move);
                    body.SetActivationState(true);
                }
                if (link.WasDriven && !link.VelocityWritten)
                {
                    var v = body.Velocity;
                    body.Velocity = new JVector(link.CarryH.X, v.Y, link.CarryH.Z);
                }
                link.WasDriven = false;
            }
            else if (flatLen > 1e-6f)
            {
                var v = JitterConvert.V(body.Velocity);
                var drive = flat / dt;
                bool grounded = false;
                float groundFriction = 0f;
                if (!link.VelocityWritten && link.HasBottom) v.Y = FollowGround(link, flat, v.Y, dt, out grounded, out groundFriction);
                else link.Hold(false);
                // Ground friction (the larger of the two surfaces') takes about mu*g*dt off each step; add it back
                // so the body covers what it was asked to. Held on the terrain there is no contact to rub.
                float mu = MathF.Max(body.Friction, groundFriction);
                if (grounded && !link.GroundHeld) drive += flat / flatLen * MathF.Min(mu * world.Gravity.Length() * dt, flatLen / dt);
                v.X = drive.X + link.CarryH.X;
                v.Z = drive.Z + link.CarryH.Z;
                body.Velocity = JitterConvert.V(v);
                body.SetActivationState(true);
                link.WasDriven = true;
            }
            else
            {
                var v = JitterConvert.V(body.Velocity);
                bool set = false;
                if (link.WasDriven)
                {
                    // The game stopped moving it: stop where it was put (a jump keeps its own sideways speed).
                    v.X = link.CarryH.X;
                    v.Z = link.CarryH.Z;
                    set = !link.VelocityWritten;
                    link.WasDriven = false;
                }
                else link.CarryH = Vector3.Zero;
                // A walker standing still is carried by its ray too (a sleeping one stays where it is).
                if (link.VelocityWritten) link.Hold(false);
                else if (link.CanBeHeld && body.IsActive)
                {
                    float vy = FollowGround(link, Vector3.Zero, v.Y, dt, out _, out float groundFriction);
                    if (vy != v.Y) { v.Y = vy; set = true; }
                    // No terrain contact rubs a held walker: a shove it got slows as it would on the ground.
                    if (link.GroundHeld && (v.X != 0f || v.Z != 0f))
                    {
                        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
                        float slow = MathF.Max(body.Friction, groundFriction) * world.Gravity.Length() * dt;
                        // A crawl (or a speed too small to square) simply stops.
                        float keep = speed > slow ? (speed - slow) / speed : 0f;
                        v.X *= keep; v.Z *= keep;
                        set = true;
                    }
                }
                if (set && JitterConvert.IsFinite(v)) body.Velocity = JitterConvert.V(v);
            }
            link.VelocityWritten = false;
        }

        for (int i = 0; i < staticLinks.Count; i++)
        {
            var link = staticLinks[i];
            if (link.IsTerrain) continue;
            var t = link.Node.Transform;
            var m = t.WorldMatrix;
            if (m == link.LastWorld) continue;
            link.LastWorld = m;
            var body = link.Body;
            body.Position = JitterConvert.V(t.Position);
            body.Orientation = JitterConvert.Q(t.Rotation);
            if (link.TriggerCount > 0) body.SetActivationState(true);
            else
                foreach (var c in link.Colliders)
                    if (c.shape != null) { world.DynamicTree.ActivateProxy(c.shape); reactivated.Add(c.shape); }
            foreach (var c in link.Colliders)
                if (!c.trig) IndexGround(c);
        }
    }

    /// <summary>
    /// Vertical speed that keeps a walking body on static ground: pulled down onto it within
    /// <see cref="SnapDistance"/> (down slopes, over crests). Jumps are left to gravity until they land.
    /// A walker on the terrain is held by this ray alone, lifted and lowered (see <see cref="BodyLink.GroundHeld"/>).
    /// </summary>
    float FollowGround(BodyLink link, Vector3 flat, float vy, float dt, out bool grounded, out float groundFriction)
    {
        grounded = false;
        groundFriction = 0f;
        bool wasGrounded = link.Grounded;
        link.Grounded = false;
        if (link.Launched && vy > 0f) { link.Hold(false); return vy; } // rising from a jump
        var p = JitterConvert.V(link.Body.Position) + flat;
        float bottom = p.Y + link.BottomOffset;
        float up = StepHeight;
        rayMask = -1; rayTriggers = false; rayGroundOnly = true;
        var origin = new JVector(p.X, bottom + up, p.Z);
        var down = new JVector(0f, -1f, 0f);
        // Only rocks, trunks and the like stand on the ground besides the terrain: no tree walk where none can be.
        IDynamicTreeProxy? proxy = null;
        JVector n = default;
        float lambda = 0f;
        bool hit = ground.MayHold(p.X, p.Z)
            && world.DynamicTree.RayCast(origin, down, up + SnapDistance, rayPre, null, out proxy, out n, out lambda);
        rayGroundOnly = false;
        if (hit && proxy is RigidBodyShape gs && gs.RigidBody.Tag is BodyLink gl) groundFriction = gl.Body.Friction;
        if (!hit) lambda = float.MaxValue;
        bool onTerrain = false;
        var under = terrainGrid.At(terrains, p.X, p.Z);
        for (int i = 0; i < under.Count; i++)
            if (under[i].Ray(JitterConvert.V(origin), -Vector3.UnitY, up + SnapDistance, out float tl, out var tn) && tl < lambda)
            {
                hit = true; lambda = tl; n = JitterConvert.V(tn);
                groundFriction = under[i].Friction;
                onTerrain = true;
            }
        float ny = hit ? MathF.Abs(n.Y) / MathF.Max(1e-6f, MathF.Sqrt(n.X * n.X + n.Y * n.Y + n.Z * n.Z)) : 0f;
        // Nothing under it, already sunk past the step height, or a wall: gravity and contacts take over.
        if (!hit || lambda <= 1e-4f || ny < 0.5f) { link.Hold(false); return vy; }
        float rest = link.BottomRadius * (1f / ny - 1f); // a round foot rests this high above the point below its centre
        float gap = lambda - up - rest;
        if (gap < 0.1f && (!link.Launched || vy <= 0.5f))
        {
            grounded = link.Grounded = true;
            link.Launched = false;
            link.CarryH = Vector3.Zero; // landed: a jump's sideways speed is spent
        }
        if (onTerrain && !link.Launched && (grounded || wasGrounded) && gap < SnapDistance && link.CanBeHeld)
        {
            // Carried by the ray: it sits on the terrain next step, up slopes as well as down.
            if (link.Hold(true)) DropTerrainContacts(link);
            link.Grounded = true;
            return Math.Clamp(-gap / dt, -MaxHoldSpeed, MaxHoldSpeed);
        }
        link.Hold(false);
        // Up slopes the contacts lift it; lifting here as well overshoots at crests.
        if (!link.Launched && gap > 0.005f && gap < SnapDistance)
        {
            // Back onto the ground, at once if it was on it a step ago, else no faster than a brisk drop.
            float pull = wasGrounded ? gap / dt : MathF.Min(gap / dt, 4f);
            link.Grounded = wasGrounded;
            return MathF.Min(vy, -pull);
        }
        return vy;
    }

    /// <summary>Fastest a held walker is lifted or lowered (m/s): a steep step is climbed over a few steps, not flung.</summary>
    const float MaxHoldSpeed = 12f;

    readonly List<Arbiter> dropScratch = new();

    /// <summary>A walker the ray now carries lets go of the contacts it had with the terrain.</summary>
    void DropTerrainContacts(BodyLink link)
    {
        var drop = dropScratch;
        foreach (var arb in link.Body.Contacts)
            if ((arb.Body1.Tag as BodyLink)?.IsTerrain == true || (arb.Body2.Tag as BodyLink)?.IsTerrain == true) drop.Add(arb);
        for (int i = 0; i < drop.Count; i++) world.Remove(drop[i]);
        drop.Clear();
    }

    void PullPoses()
    {
        for (int i = 0; i < rbLinks.Count; i++)
        {
            var link = rbLinks[i];
            var t = link.Node.Transform;
            if (link.Rb!.IsKinematic)
            {
                link.LastNodePos = t.Position;
                link.LastNodeRot = t.Rotation;
                continue;
            }
            var pos = JitterConvert.V(link.Body.Position);
            var rot = JitterConvert.Q(link.Body.Orientation);
            if (!JitterConvert.IsFinite(pos))
            {
                // Never hand a broken pose to the scene.
                link.Body.Position = JitterConvert.V(link.LastNodePos);
                link.Body.Velocity = JVector.Zero;
                link.ForgetMotion();
                continue;
            }
            if (terrains.Count > 0 && link.SolidCount > 0 && KeepAboveGround(link, ref pos)) { }
            // The node may have been moved since the push (blocked moves must not pile up).
            if (t.Position != pos) t.Position = pos;
            link.LastNodePos = t.Position;
            if (t.Rotation != rot) t.Rotation = rot;
            link.LastNodeRot = t.Rotation;
            if (link.Interpolated) NoteStepMotion(link, pos, rot);
        }
    }

    /// <summary>What this step moved the body beyond the moves frame code made: the part drawn in between.</summary>
    static void NoteStepMotion(BodyLink link, Vector3 pos, Quaternion rot)
    {
        if (link.Snapped)
        {
            link.ResPos = Vector3.Zero;
            link.ResRot = Quaternion.Identity;
            return;
        }
        var used = link.FrameUsed;
        var res = pos - link.StepStartPos - used;
        // A frame move the body could mostly not make (pressed against a rock) is not drawn as a push back;
        // a little short (friction, a bump) is smoothed like the rest.
        float usedLen = used.Length();
        if (usedLen > 1e-6f)
        {
            var dir = used / usedLen;
            float along = Vector3.Dot(res, dir);
            if (along < -0.5f * usedLen) res -= dir * MathF.Max(along, -usedLen);
        }
        link.ResPos = res;
        link.ResRot = Quaternion.Normalize(rot * Quaternion.Inverse(link.FrameRotUsed * link.StepStartRot));
        link.FrameUsed = Vector3.Zero;
        link.FrameRotUsed = Quaternion.Identity;
    }
    /// <summary>
    /// A body that got below the ground (a hard landing right on a vertex can slip between faces) is put back on
    /// top, its fall stopped. Nothing in this world lives under the height grid.
    /// </summary>
    void IndexGround(Collider c)
    {
        if (c.shape == null || c.trig || c.link is not { IsStatic: true, IsTerrain: false }) return;
        var b = c.shape.WorldBoundingBox;
        ground.Add(ref c.groundCells, b.Min.X, b.Min.Z, b.Max.X, b.Max.Z);
    }

    bool KeepAboveGround(BodyLink link, ref Vector3 pos)
    {
        float bottom = float.MaxValue;
        var list = link.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var sh = list[i].shape;
            if (sh == null || list[i].trig) continue;
            bottom = MathF.Min(bottom, sh.WorldBoundingBox.Min.Y);
        }
        if (bottom == float.MaxValue) return false;
        var under = terrainGrid.At(terrains, pos.X, pos.Z);
        for (int i = 0; i < under.Count; i++)
        {
            var t = under[i];
            if (!t.Covers(pos.X, pos.Z)) continue;
            float ground = t.SampleHeight(pos.X, pos.Z);
            if (bottom >= ground - 0.15f) return false;
            pos.Y += ground - bottom;
            link.Body.Position = JitterConvert.V(pos);
            var v = link.Body.Velocity;
            if (v.Y < 0f) link.Body.Velocity = new JVector(v.X, 0f, v.Z);
            return true;
        }
        return false;
    }
    #endregion

    #region Triggers
    internal readonly record struct Pair(Collider A, Collider B)
    {
        public static Pair Of(Collider a, Collider b) => a.id < b.id ? new Pair(a, b) : new Pair(b, a);
        public bool Equals(Pair o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B);
        public override int GetHashCode() => A.id * 486187739 + B.id;
    }

    static bool TriggerEligible(Collider a, Collider b)
    {
        var la = a.link; var lb = b.link;
        if (la == null || lb == null || la == lb) return false;
        if (!a.trig && !b.trig) return false;
        if (la.IsTerrain || lb.IsTerrain) return false;
        return la.Rb != null || lb.Rb != null;
    }

    bool TreeFilter(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        if (pa is not RigidBodyShape sa || pb is not RigidBodyShape sb) return true;
        if (sa.RigidBody == sb.RigidBody) return false;
        if (sa.RigidBody.Tag is not BodyLink la || sb.RigidBody.Tag is not BodyLink lb) return true;
        // Static against static never matters (and keeps trigger zones from pairing with every ground triangle).
        if (la.Rb == null && lb.Rb == null) return false;
        if ((la.IsTerrain && lb.TriggerCount > 0 && lb.SolidCount == 0) || (lb.IsTerrain && la.TriggerCount > 0 && la.SolidCount == 0)) return false;
        // A walker carried by its ray makes no pairs with the ground triangles it walks onto (the pair filter drops
        // the ones it had); once it lets go (a jump), its next move out of its box in the tree pairs it again, and
        // a body caught below the ground meanwhile is put back on top after the step.
        if ((la.IsTerrain && lb.GroundHeld) || (lb.IsTerrain && la.GroundHeld)) return false;
        return true;
    }

    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld owner;
        public PairFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
        {
            if (pa is not RigidBodyShape sa || pb is not RigidBodyShape sb) return false;
            if (sa.RigidBody.Tag is not BodyLink la || sb.RigidBody.Tag is not BodyLink lb) return true;
            // A walker carried by its ground ray never touches the terrain.
            if ((la.IsTerrain && lb.GroundHeld) || (lb.IsTerrain && la.GroundHeld)) return false;
            if (la.TriggerCount == 0 && lb.TriggerCount == 0) return true;
            var ca = la.ColliderOf(sa);
            var cb = lb.ColliderOf(sb);
            if (ca == null || cb == null) return false;
            if (!ca.trig && !cb.trig) return true;
            if (TriggerEligible(ca, cb) && Overlaps(sa, sb)) owner.Record(ca, cb);
            return false;
        }
    }

    static bool Overlaps(RigidBodyShape sa, RigidBodyShape sb)
    {
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb);
    }

    void Record(Collider a, Collider b)
    {
        var p = Pair.Of(a, b);
        lock (pairLock)
            if (triggerNowSet.Add(p)) triggerNow.Add(p);
    }

    // Sleeping and static pairs drop out of the broad phase: test last step's pairs it did not report again.
    void FinishTriggers()
    {
        for (int i = 0; i < triggerPrev.Count; i++)
        {
            var p = triggerPrev[i];
            if (triggerNowSet.Contains(p)) continue;
            if (p.A.world != this || p.B.world != this || !TriggerEligible(p.A, p.B)) continue;
            var sa = p.A.shape; var sb = p.B.shape;
            if (sa == null || sb == null) continue;
            if (Overlaps(sa, sb) && triggerNowSet.Add(p)) triggerNow.Add(p);
        }
        for (int i = 0; i < triggerNow.Count; i++)
        {
            var p = triggerNow[i];
            events.Add(new PendingEvent(triggerPrevSet.Contains(p) ? EventKind.TriggerStay : EventKind.TriggerEnter, p, -1));
        }
        for (int i = 0; i < triggerPrev.Count; i++)
        {
            var p = triggerPrev[i];
            if (!triggerNowSet.Contains(p)) events.Add(new PendingEvent(EventKind.TriggerExit, p, -1));
        }
        (triggerPrev, triggerNow) = (triggerNow, triggerPrev);
        (triggerPrevSet, triggerNowSet) = (triggerNowSet, triggerPrevSet);
        triggerNow.Clear();
        triggerNowSet.Clear();
    }
    #endregion

    #region Contacts
    internal struct ContactPair
    {
        public Pair Pair;
        public Vector3 Point, NormalToA, ImpulseToA;
    }

    // Contact normals of the physics package point from the first body towards the second.
    const float NormalSign = -1f;

    void CollectContacts()
    {
        for (int i = 0; i < rbLinks.Count; i++)
        {
            var link = rbLinks[i];
            if (link.SolidCount == 0) continue;
            if (!LinkWantsContacts(link)) continue;
            Gather(link);
        }
        for (int i = 0; i < staticLinks.Count; i++)
            if (staticLinks[i].WantsContacts) Gather(staticLinks[i]);

        for (int i = 0; i < contactNow.Count; i++)
        {
            var p = contactNow[i].Pair;
            events.Add(new PendingEvent(contactPrevIndex.ContainsKey(p) ? EventKind.ContactStay : EventKind.ContactEnter, p, i));
        }
        int exitBase = contactNow.Count;
        for (int i = 0; i < contactPrev.Count; i++)
        {
            var cp = contactPrev[i];
            if (contactNowIndex.ContainsKey(cp.Pair)) continue;
            contactNow.Add(cp); // kept for the exit's data; dropped below
            events.Add(new PendingEvent(EventKind.ContactExit, cp.Pair, contactNow.Count - 1));
        }
        exitCount = contactNow.Count - exitBase;
    }

    int exitCount;

    void Gather(BodyLink link)
    {
        foreach (var arb in link.Body.Contacts)
        {
            ref ContactData cd = ref arb.Handle.Data;
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            if (used == 0) continue;
            if (arb.Body1.Tag is not BodyLink l1 || arb.Body2.Tag is not BodyLink l2) continue;
            var c1 = l1.ColliderOf(cd.Key.Key1) ?? l1.ColliderOf(cd.Key.Key2);
            var c2 = l2.ColliderOf(cd.Key.Key2) ?? l2.ColliderOf(cd.Key.Key1);
            if (c1 == null || c2 == null || c1 == c2) continue;
            var pair = Pair.Of(c1, c2);
            if (contactNowIndex.ContainsKey(pair)) continue;
            Vector3 point = default, normal = default;
            float impulse = 0f;
            int n = 0;
            AddPoint(ref cd.Contact0, ContactData.MaskContact0);
            AddPoint(ref cd.Contact1, ContactData.MaskContact1);
            AddPoint(ref cd.Contact2, ContactData.MaskContact2);
            AddPoint(ref cd.Contact3, ContactData.MaskContact3);
            if (n == 0) continue;
            point /= n;
            point += JitterConvert.V(arb.Body1.Position);
            normal = Vector3.Normalize(normal) * NormalSign;
            // Normal towards body 1; flip when body 1 is the pair's second collider.
            bool firstIsA = ReferenceEquals(pair.A, c1);
            var toA = firstIsA ? normal : -normal;
            contactNowIndex[pair] = contactNow.Count;
            contactNow.Add(new ContactPair { Pair = pair, Point = point, NormalToA = toA, ImpulseToA = toA * impulse });

            void AddPoint(ref ContactData.Contact c, uint mask)
            {
                if ((used & mask) == 0) return;
                point += JitterConvert.V(c.RelativePosition1);
                normal += JitterConvert.V(c.Normal);
                impulse += c.Impulse;
                n++;
            }
        }
    }

    bool LinkWantsContacts(BodyLink link)
    {
        // Asked for every body every step: the answer only changes when components or colliders come or go.
        if (link.ContactsCheckedAt == SceneObject.ComponentChanges) return link.WantsContactsCached;
        link.ContactsCheckedAt = SceneObject.ComponentChanges;
        return link.WantsContactsCached = FindWantsContacts(link);
    }

    static bool FindWantsContacts(BodyLink link)
    {
        if (ObjectWantsContacts(link.Node)) return true;
        var list = link.Colliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Object != link.Node && ObjectWantsContacts(list[i].Object)) return true;
        return false;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> contactHooks = new();

    static bool ObjectWantsContacts(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var type = list[i].GetType();
            if (!contactHooks.TryGetValue(type, out bool wants))
            {
                wants = Overrides(type, "OnContactEnter") || Overrides(type, "OnContactStay") || Overrides(type, "OnContactExit");
                contactHooks[type] = wants;
            }
            if (wants) return true;
        }
        return false;
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { typeof(Contact) });
        return m != null && m.DeclaringType != typeof(Component);
    }
    #endregion

    #region Events
    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, ContactEnter, ContactStay, ContactExit }

    readonly record struct PendingEvent(EventKind Kind, Pair Pair, int Contact);

    void Dispatch()
    {
        // Handlers may add, remove or move colliders: they see a finished picture of this step.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var a = e.Pair.A; var b = e.Pair.B;
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    Deliver(a, e.Kind, new Contact(b, default, default, default));
                    Deliver(b, e.Kind, new Contact(a, default, default, default));
                    break;
                default:
                    var cp = contactNow[e.Contact];
                    Deliver(a, e.Kind, new Contact(b, cp.Point, cp.NormalToA, cp.ImpulseToA));
                    Deliver(b, e.Kind, new Contact(a, cp.Point, -cp.NormalToA, -cp.ImpulseToA));
                    break;
            }
        }
        events.Clear();
        // Drop the exits' copies, then keep this step's touches for the next one.
        if (exitCount > 0) contactNow.RemoveRange(contactNow.Count - exitCount, exitCount);
        exitCount = 0;
        (contactPrev, contactNow) = (contactNow, contactPrev);
        (contactPrevIndex, contactNowIndex) = (contactNowIndex, contactPrevIndex);
        contactNow.Clear();
        contactNowIndex.Clear();
    }

    /// <summary>One event to the collider's object and, when the collider sits on a child, to its body's object. Triggers read only <see cref="Contact.Other"/>.</summary>
    static void Deliver(Collider self, EventKind kind, in Contact contact)
    {
        if (!self.IsAlive) return;
        var obj = self.Object;
        DeliverTo(obj, kind, contact);
        var rbObj = self.link?.Rb?.Object ?? self.lastRbObject;
        if (rbObj != null && rbObj != obj) DeliverTo(rbObj, kind, contact);
    }

    static void DeliverTo(SceneObject obj, EventKind kind, in Contact contact)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive || (c.faults & Component.PhysicsFault) != 0) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: c.OnTriggerEnter(contact.Other); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(contact.Other); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(contact.Other); break;
                    case EventKind.ContactEnter: c.OnContactEnter(contact); break;
                    case EventKind.ContactStay: c.OnContactStay(contact); break;
                    default: c.OnContactExit(contact); break;
                }
            }
            catch (Exception ex) { c.PhysicsCallbackFault("On" + kind, ex); }
        }
    }
    #endregion

    #region Rays
    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> whose object's layer is in
    /// <paramref name="mask"/>. Trigger volumes are skipped unless <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (disposed || !JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        float maxL = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        rayMask = mask.Value;
        rayTriggers = hitTriggers;
        rayGroundOnly = false;
        Collider? c = null;
        Vector3 n = default;
        float lambda = maxL;
        if (world.DynamicTree.RayCast(JitterConvert.V(origin), JitterConvert.V(dir), maxL, rayPre, null,
                out var proxy, out var normal, out var treeLambda)
            && proxy is RigidBodyShape shape && shape.RigidBody.Tag is BodyLink hitLink)
        {
            c = hitLink.ColliderOf(shape);
            n = JitterConvert.V(normal);
            lambda = treeLambda;
        }
        // The ground is cast on its own grid; a ray straight up or down can only meet the terrains under it.
        var cast = dir.X == 0f && dir.Z == 0f ? terrainGrid.At(terrains, origin.X, origin.Z) : terrains;
        for (int i = 0; i < cast.Count; i++)
        {
            var t = cast[i];
            if (((rayMask >> t.Object.Layer) & 1) == 0) continue;
            if (t.Ray(origin, dir, lambda, out float tl, out var tn) && (c == null || tl < lambda))
            {
                c = t; n = tn; lambda = tl;
            }
        }
        if (c == null) return false;
        float nl = n.Length();
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = nl > 1e-12f ? n / nl : -dir,
            Distance = lambda,
            Collider = c,
        };
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody.Tag is not BodyLink l) return false;
        if (l.IsTerrain) return false;
        var c = l.ColliderOf(s);
        if (c == null) return false;
        if (rayGroundOnly) return l.Rb == null && !c.trig;
        if (c.trig && !rayTriggers) return false;
        return ((rayMask >> c.Object.Layer) & 1) != 0;
    }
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
