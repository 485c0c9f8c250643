using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tallgrass.Engine.Physics;

/// <summary>One body of the physics package and the scene side it mirrors: a RigidBody's object, or one static collider.</summary>
internal sealed class BodyLink
{
    public readonly PhysicsWorld World;
    public readonly JBody Body;
    /// <summary>Null for static colliders (and the terrain).</summary>
    public readonly RigidBody? Rb;
    public readonly SceneObject Node;
    public readonly List<Collider> Colliders = new(2);
    public bool IsTerrain;
    public int TriggerCount;
    public int SolidCount;
    public bool WantsContacts;

    // Pose last written to or read from the node.
    public Vector3 LastNodePos;
    public Quaternion LastNodeRot = Quaternion.Identity;
    public Matrix4x4 LastWorld;

    // Direct moves.
    public Vector3 ExplicitMove;
    public Vector3 CarryH;
    public bool WasDriven, VelocityWritten;
    /// <summary>Game code gave it an upward speed (a jump): no pulling to the ground until it falls.</summary>
    public bool Launched;
    /// <summary>Stood on static ground at the last walking step.</summary>
    public bool Grounded;
    public float BottomOffset, BottomRadius;
    public bool HasBottom;

    public BodyLink(PhysicsWorld world, JBody body, RigidBody? rb, SceneObject node)
    {
        World = world;
        Body = body;
        Rb = rb;
        Node = node;
        body.Tag = this;
    }

    public bool IsStatic => Rb == null;

    public Collider? ColliderOf(RigidBodyShape s)
    {
        var list = Colliders;
        if (list.Count == 1 || IsTerrain) return list.Count > 0 ? list[0] : null;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i].shape, s)) return list[i];
        return null;
    }

    public Collider? ColliderOf(ulong shapeId)
    {
        var list = Colliders;
        if (list.Count == 1 || IsTerrain) return list.Count > 0 ? list[0] : null;
        for (int i = 0; i < list.Count; i++)
        {
            var sh = list[i].shape;
            if (sh != null && sh.ShapeId == shapeId) return list[i];
        }
        return null;
    }

    public void CaptureNode()
    {
        var t = Node.Transform;
        LastNodePos = t.Position;
        LastNodeRot = t.Rotation;
        LastWorld = t.WorldMatrix;
    }

    public Vector3 PlannedPosition() => (Vector3)Body.Position + ExplicitMove + (Node.Transform.Position - LastNodePos);

    public void TeleportToNode()
    {
        var t = Node.Transform;
        Body.Position = JitterConvert.V(t.Position);
        Body.Orientation = JitterConvert.Q(t.Rotation);
        ExplicitMove = Vector3.Zero;
        WasDriven = false;
        CaptureNode();
        Body.SetActivationState(true);
    }

    public void SetVelocity(Vector3 v)
    {
        if (Body.MotionType == MotionType.Static) return;
        Body.Velocity = JitterConvert.V(v);
        CarryH = new Vector3(v.X, 0f, v.Z);
        VelocityWritten = true;
        if (v.Y > 0.5f) Launched = true;
        Body.SetActivationState(true);
    }

    public void AddForce(Vector3 f)
    {
        if (Body.MotionType != MotionType.Dynamic) return;
        var jf = JitterConvert.V(f);
        Body.AddForce(jf, true);
    }

    public void RefreshSettings()
    {
        if (Rb == null) return;
        var was = Body.MotionType;
        Body.MotionType = Rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (was == MotionType.Kinematic && !Rb.IsKinematic)
        {
            // Following its node gave it that node's speed; let go, it starts from rest.
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            WasDriven = false;
            CarryH = Vector3.Zero;
        }
        Body.AffectedByGravity = Rb.UseGravity && !Rb.IsKinematic;
        Body.EnableCcd = Rb.CollisionDetection != CollisionDetection.Discrete;
        float step = Time.FixedStep;
        Body.Damping = (Math.Clamp(Rb.Drag * step, 0f, 1f), Math.Clamp(Rb.AngularDrag * step, 0f, 1f));
        RefreshMass();
        Body.SetActivationState(true);
    }

    /// <summary>Mass from the component, inertia from the solid shapes only (trigger volumes weigh nothing).</summary>
    public void RefreshMass()
    {
        if (Rb == null || Body.MotionType != MotionType.Dynamic) return;
        float mass = Rb.Mass;
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var c in Colliders)
        {
            if (c.trig || c.shape == null) continue;
            c.shape.CalculateMassInertia(out var si, out _, out var sm);
            if (!(sm > 0f) || !float.IsFinite(sm)) continue;
            inertia = JSymmetricMatrix.Add(inertia, si);
            total += sm;
        }
        inertia = total > 0f
            ? JSymmetricMatrix.Multiply(inertia, mass / total)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass);
        Body.SetMassInertia(inertia, mass, false);
        Body.AllowedMotion = Rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (Rb.FreezeRotation) Body.AngularVelocity = JVector.Zero;
    }

    /// <summary>Friction and bounce of the body are the largest of its solid colliders'.</summary>
    public void RefreshMaterial()
    {
        float f = 0f, b = 0f;
        bool any = false;
        foreach (var c in Colliders)
        {
            if (c.trig) continue;
            any = true;
            f = MathF.Max(f, c.Friction);
            b = MathF.Max(b, c.Bounciness);
        }
        Body.Friction = any ? f : 0.6f;
        Body.Restitution = b;
    }

    /// <summary>Lowest point of the solid shapes below the body origin (for keeping walkers on the ground).</summary>
    public void RefreshBottom()
    {
        HasBottom = false;
        BottomOffset = 0f;
        BottomRadius = 0f;
        var ori = JQuaternion.Identity;
        var zero = JVector.Zero;
        float best = float.MaxValue;
        foreach (var c in Colliders)
        {
            if (c.trig || c.shape == null) continue;
            c.shape.CalculateBoundingBox(ori, zero, out JBoundingBox box);
            if (box.Min.Y < best)
            {
                best = box.Min.Y;
                BottomRadius = c is CapsuleCollider cc ? cc.Radius * Collider.MaxAbs(c.Transform.LossyScale)
                    : c is SphereCollider sc ? sc.Radius * Collider.MaxAbs(c.Transform.LossyScale) : 0f;
            }
        }
        if (best < float.MaxValue) { HasBottom = true; BottomOffset = best; }
    }
}
