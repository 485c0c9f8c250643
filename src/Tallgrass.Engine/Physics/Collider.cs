using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tallgrass.Engine.Physics;

/// <summary>
/// Base of the colliders: a solid shape or a trigger volume on a scene object. It belongs to the nearest
/// <see cref="RigidBody"/> on its object or a parent; without one it is static (moved only by its node).
/// Shape changes take effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    static int nextId;

    [Configured] bool isTrigger;
    [Configured] float friction = 0.6f;
    [Configured] float bounciness;

    internal readonly int id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? world;
    internal BodyLink? link;
    internal RigidBodyShape? shape;
    internal bool dirty;
    // As attached: a trigger flips only when the shape is rebuilt.
    internal bool trig;
    // The body it last belonged to, so exits after removal still reach that object.
    internal SceneObject? lastRbObject;
    // Kept while switched off, for the next enable: the last shape with what it was built from, and the static body.
    internal int shapeVersion, spareVersion;
    internal RigidBodyShape? spareShape;
    internal Vector3 spareScale, spareOffset;
    internal Quaternion spareTurn;
    internal BodyLink? spareStatic;
    internal GroundIndex.Cells groundCells;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>0..1 (like a rubber sole at 1); the body uses the largest of its colliders.</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Clamp(value, 0f, 1f); Changed(); }
    }

    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); Changed(); }
    }

    /// <summary>The rigid body that moves this collider (null for static colliders or before it is enabled).</summary>
    public RigidBody? AttachedRigidBody => link?.Rb ?? (IsAlive ? Object.GetComponentInParent<RigidBody>() : null);

    /// <summary>The world axis-aligned box around the shape, from the node's current pose.</summary>
    public Bounds Bounds => ComputeBounds(Transform.WorldMatrix);

    internal bool IsRegistered => world != null;

    /// <summary>Rebuilds the shape before the next step.</summary>
    protected void Changed()
    {
        shapeVersion++;
        if (world != null) world.MarkDirty(this);
    }

    protected override void OnEnable() => Scene.Service<PhysicsWorld>().Add(this);
    protected override void OnDisable() => world?.Remove(this);

    protected override void OnDestroy()
    {
        spareShape = null;
        if (spareStatic != null) { spareStatic.World.DropParked(spareStatic); spareStatic = null; }
    }

    internal override void ReattachToScene()
    {
        if (world == null) return;
        world.Remove(this);
        Scene.Service<PhysicsWorld>().Add(this);
    }

    /// <summary>The shape in the collider node's frame, scaled (Center included).</summary>
    internal abstract RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 localOffset);

    internal abstract Bounds ComputeBounds(in Matrix4x4 world);

    /// <summary>Bounds of a local box under a world matrix.</summary>
    internal static Bounds TransformBox(in Matrix4x4 m, Vector3 center, Vector3 half)
    {
        var c = Vector3.Transform(center, m);
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * half.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * half.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * half.Z;
        return new Bounds(c, (ax + ay + az) * 2f);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A box: <see cref="Size"/> is the full extent, around <see cref="Center"/> in the node's frame.</summary>
public sealed class BoxCollider : Collider
{
    [Configured] Vector3 center;
    [Configured] Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = Vector3.Abs(value); Changed(); } }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 localOffset)
    {
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f));
        localOffset = center * scale;
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override Bounds ComputeBounds(in Matrix4x4 world) => TransformBox(world, center, size * 0.5f);
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    [Configured] Vector3 center;
    [Configured] float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = MathF.Abs(value); Changed(); } }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 localOffset)
    {
        localOffset = center * scale;
        return new SphereShape(MathF.Max(radius * MaxAbs(scale), 1e-3f));
    }

    internal override Bounds ComputeBounds(in Matrix4x4 world)
    {
        var c = Vector3.Transform(center, world);
        float s = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return new Bounds(c, new Vector3(2f * radius * s));
    }
}

/// <summary>
/// A capsule standing along the node's Y axis (or X/Z by <see cref="Direction"/>): <see cref="Height"/> is the
/// full length including both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Configured] Vector3 center;
    [Configured] float radius = 0.5f;
    [Configured] float height = 2f;
    [Configured] int direction = 1;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = MathF.Abs(value); Changed(); } }
    public float Height { get => height; set { height = MathF.Abs(value); Changed(); } }
    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); Changed(); } }

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 localOffset)
    {
        localOffset = center * scale;
        var a = Vector3.Abs(scale);
        float along = direction == 0 ? a.X : direction == 2 ? a.Z : a.Y;
        float across = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        float r = MathF.Max(radius * across, 1e-3f);
        float len = MathF.Max(height * along - 2f * r, 0f);
        RigidBodyShape cap = len > 1e-4f ? new CapsuleShape(r, len) : new SphereShape(r);
        if (direction == 1 || len <= 1e-4f) return cap;
        var rot = direction == 0
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return new TransformedShape(cap, Jitter2.LinearMath.JVector.Zero, JitterConvert.Matrix(rot));
    }

    internal override Bounds ComputeBounds(in Matrix4x4 world)
    {
        var axis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var a = Vector3.Transform(center + axis * half, world);
        var b = Vector3.Transform(center - axis * half, world);
        float s = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var r = new Vector3(radius * s);
        return Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }
}
