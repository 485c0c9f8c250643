using System.Numerics;

namespace Tallgrass.Engine.Physics;

/// <summary>
/// Makes its object a body moved by physics (dynamic) or by its node (kinematic). The colliders on the object
/// and its children (without a body of their own) make up its shape.
/// <para>Moving the node of a dynamic body directly (<c>Transform.Position += step</c>) is turned into motion that
/// follows the ground: see <see cref="FollowGround"/> and ARCHITECTURE.md, Physics.</para>
/// </summary>
public sealed class RigidBody : Component
{
    [Configured] float mass = 1f;
    [Configured] bool isKinematic;
    [Configured] bool useGravity = true;
    [Configured] bool freezeRotation;
    [Configured] bool followGround = true;
    [Configured] float drag;
    [Configured] float angularDrag = 0.05f;
    [Configured] float teleportDistance = 3f;
    [Configured] Interpolation interpolation;
    [Configured] CollisionDetection collisionDetection;

    internal BodyLink? link;
    internal PhysicsWorld? world;
    // The body while switched off, taken up again by the next enable.
    internal BodyLink? parked;
    // Written before the body exists: applied when it is created.
    Vector3 pendingVelocity, pendingAngular;

    public float Mass
    {
        get => mass;
        set
        {
            // A bad mass from data must not stop the game: keep it positive and finite.
            mass = float.IsFinite(value) ? Math.Clamp(value, 1e-4f, 1e7f) : 1f;
            link?.RefreshMass();
        }
    }

    /// <summary>Kinematic bodies follow their node, push dynamic bodies, and pass through static ground.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic != value) { isKinematic = value; link?.RefreshSettings(); } }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { if (useGravity != value) { useGravity = value; link?.RefreshSettings(); } }
    }

    /// <summary>Keeps the body upright: physics never turns it (the node may still turn it).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { if (freezeRotation != value) { freezeRotation = value; link?.RefreshSettings(); } }
    }

    /// <summary>
    /// Direct moves of the node become horizontal velocity that keeps the body on the ground (on by default).
    /// Off: a moved node teleports the body.
    /// </summary>
    public bool FollowGround { get => followGround; set => followGround = value; }

    /// <summary>A node moved farther than this in one step (or more than 0.25 m vertically) teleports the body.</summary>
    public float TeleportDistance { get => teleportDistance; set => teleportDistance = MathF.Max(0f, value); }

    /// <summary>Linear velocity loss per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); link?.RefreshSettings(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); link?.RefreshSettings(); }
    }

    /// <summary>
    /// How the node is drawn between physics steps: <see cref="Interpolation.Interpolate"/> shows it between the
    /// body's last two poses (a step behind, smooth), <see cref="Interpolation.Extrapolate"/> ahead of the last one.
    /// </summary>
    public Interpolation Interpolation
    {
        get => interpolation;
        set
        {
            if (interpolation == value) return;
            interpolation = value;
            if (link != null) { link.Undraw(); link.ForgetMotion(); }
        }
    }

    public CollisionDetection CollisionDetection
    {
        get => collisionDetection;
        set { if (collisionDetection != value) { collisionDetection = value; link?.RefreshSettings(); } }
    }

    public Vector3 Velocity
    {
        get => link != null ? link.Body.Velocity : pendingVelocity;
        set
        {
            if (!IsFinite(value)) return;
            if (link != null) link.SetVelocity(value); else pendingVelocity = value;
        }
    }

    /// <summary>Radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => link != null ? (Vector3)link.Body.AngularVelocity : pendingAngular;
        set
        {
            if (!IsFinite(value)) return;
            if (link != null) { link.Body.AngularVelocity = value; link.Body.SetActivationState(true); }
            else pendingAngular = value;
        }
    }

    /// <summary>The body's position (the node's, between steps).</summary>
    public Vector3 Position => link != null ? link.Body.Position : Transform.Position;

    public bool IsSleeping => link != null && !link.Body.IsActive;

    public void WakeUp() => link?.Body.SetActivationState(true);

    public void Sleep() => link?.Body.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: link?.AddForce(force); break;
            case ForceMode.Acceleration: link?.AddForce(force * mass); break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>An instantaneous push (newton-seconds).</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Moves by <paramref name="delta"/> over the next step the same way a direct node move does.</summary>
    public void Move(Vector3 delta)
    {
        if (!IsFinite(delta)) return;
        if (link != null) link.ExplicitMove += delta;
        else Transform.Position += delta;
    }

    /// <summary>Moves towards <paramref name="position"/> over the next step (following the ground for dynamic bodies).</summary>
    public void MovePosition(Vector3 position) => Move(position - (link != null ? link.PlannedPosition() : Transform.Position));

    /// <summary>Places the body and its node at once, keeping its velocity.</summary>
    public void Teleport(Vector3 position)
    {
        if (!IsFinite(position)) return;
        Transform.Position = position;
        link?.TeleportToNode();
    }

    internal void TakePending(out Vector3 velocity, out Vector3 angular)
    {
        velocity = pendingVelocity; angular = pendingAngular;
        pendingVelocity = pendingAngular = Vector3.Zero;
    }

    internal void StorePending(Vector3 velocity, Vector3 angular)
    {
        pendingVelocity = velocity; pendingAngular = angular;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnEnable() => Scene.Service<PhysicsWorld>().AddBody(this);
    protected override void OnDisable() => world?.RemoveBody(this);

    protected override void OnDestroy()
    {
        if (parked != null) { parked.World.DropParked(parked); parked = null; }
    }

    internal override void ReattachToScene()
    {
        if (world == null) return;
        world.RemoveBody(this);
        Scene.Service<PhysicsWorld>().AddBody(this);
    }
}
