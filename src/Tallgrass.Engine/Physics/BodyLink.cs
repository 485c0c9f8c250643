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
    /// <summary>A body's "does any of its objects want contact events" answer, good while no component came or went.</summary>
    public bool WantsContactsCached;
    public int ContactsCheckedAt = -1;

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
    /// <summary>
    /// Carried by its ground ray on the terrain: no gravity and no contacts with the terrain (the ray lifts and
    /// lowers it), so the many walker-against-triangle pairs never reach the narrow phase.
    /// </summary>
    public bool GroundHeld { get; private set; }

    // Drawing between steps. Res*: what the last step moved the body beyond the moves frame code made
    // (those the game already shows where it put them). Frame*: frame-code moves waiting for the next step.
    public Vector3 StepStartPos, ResPos, FramePos, FrameUsed;
    public Quaternion StepStartRot = Quaternion.Identity, ResRot = Quaternion.Identity;
    public Quaternion FrameRot = Quaternion.Identity, FrameRotUsed = Quaternion.Identity;
    public bool Snapped;
    // The offset on the node while it shows the in-between pose, and the node's pose just before and after it went on.
    public bool Drawn;
    public Vector3 DrawPos, UndrawnPos, DrawnPos;
    public Quaternion DrawRot = Quaternion.Identity, UndrawnRot = Quaternion.Identity, DrawnRot = Quaternion.Identity;
    public bool DrawTurned;

    public BodyLink(PhysicsWorld world, JBody body, RigidBody? rb, SceneObject node)
    {
        World = world;
        Body = body;
        Rb = rb;
        Node = node;
        body.Tag = this;
    }

    public bool IsStatic => Rb == null;

    /// <summary>Back to the state of a new link, for a parked body taken up again (every field but the ties to body and node).</summary>
    public void ResetForReuse()
    {
        Colliders.Clear();
        IsTerrain = false;
        TriggerCount = SolidCount = 0;
        WantsContacts = false;
        ContactsCheckedAt = -1;
        LastNodePos = default;
        LastNodeRot = Quaternion.Identity;
        LastWorld = default;
        ExplicitMove = CarryH = default;
        WasDriven = VelocityWritten = Launched = Grounded = false;
        GroundHeld = false;
        BottomOffset = BottomRadius = 0f;
        HasBottom = false;
        StepStartPos = ResPos = FramePos = FrameUsed = default;
        StepStartRot = ResRot = FrameRot = FrameRotUsed = Quaternion.Identity;
        Snapped = false;
        Drawn = false;
        DrawPos = UndrawnPos = DrawnPos = default;
        DrawRot = UndrawnRot = DrawnRot = Quaternion.Identity;
        DrawTurned = false;
    }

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

    public Vector3 PlannedPosition() =>
        (Vector3)Body.Position + ExplicitMove + (Node.Transform.Position - (Drawn ? DrawPos : Vector3.Zero) - LastNodePos);

    public bool Interpolated => Rb != null && Rb.Interpolation != Interpolation.None && !Rb.IsKinematic;

    /// <summary>Takes the in-between offset off the node, keeping whatever game code did to it meanwhile.</summary>
    public void Undraw()
    {
        if (!Drawn) return;
        Drawn = false;
        var t = Node.Transform;
        var p = t.Position;
        if (p == DrawnPos)
        {
            bool atLast = UndrawnPos == LastNodePos;
            t.Position = UndrawnPos;
            if (atLast) LastNodePos = t.Position;
        }
        // Moved: keep the game's displacement. Put far away (a teleport): take the place as given.
        else if (Vector3.Distance(p, DrawnPos) <= Rb!.TeleportDistance) t.Position = p - DrawPos;
        if (!DrawTurned) return;
        DrawTurned = false;
        var r = t.Rotation;
        if (r == DrawnRot)
        {
            bool atLast = UndrawnRot == LastNodeRot;
            t.Rotation = UndrawnRot;
            if (atLast) LastNodeRot = t.Rotation;
        }
        else t.Rotation = Quaternion.Normalize(Quaternion.Inverse(DrawRot) * r);
    }

    /// <summary>Puts the node <paramref name="alpha"/> of a step between the body's last two poses (or ahead, extrapolating).</summary>
    public void Draw(float alpha)
    {
        var res = ResPos;
        var resRot = ResRot;
        bool turn = MathF.Abs(resRot.X) + MathF.Abs(resRot.Y) + MathF.Abs(resRot.Z) > 1e-6f;
        if (res.LengthSquared() < 1e-12f && !turn) return;
        Vector3 d;
        Quaternion q = Quaternion.Identity;
        if (Rb!.Interpolation == Interpolation.Extrapolate)
        {
            d = res * alpha;
            if (turn) q = Quaternion.Slerp(Quaternion.Identity, resRot, alpha);
        }
        else
        {
            d = -res * (1f - alpha);
            if (turn) q = Quaternion.Slerp(Quaternion.Inverse(resRot), Quaternion.Identity, alpha);
        }
        var t = Node.Transform;
        UndrawnPos = t.Position;
        t.Position = UndrawnPos + d;
        DrawnPos = t.Position;
        DrawPos = d;
        if (turn)
        {
            UndrawnRot = t.Rotation;
            t.Rotation = Quaternion.Normalize(q * UndrawnRot);
            DrawnRot = t.Rotation;
            DrawRot = q;
            DrawTurned = true;
        }
        Drawn = true;
    }

    /// <summary>No in-between pose until the next step (placed, switched off, or no longer moved by physics).</summary>
    public void ForgetMotion()
    {
        Drawn = DrawTurned = false;
        ResPos = FramePos = FrameUsed = Vector3.Zero;
        ResRot = FrameRot = FrameRotUsed = Quaternion.Identity;
    }

    public void TeleportToNode()
    {
        var t = Node.Transform;
        // The place is the game's; a drawn turn is not.
        if (Drawn && DrawTurned) t.Rotation = t.Rotation == DrawnRot ? UndrawnRot : Quaternion.Normalize(Quaternion.Inverse(DrawRot) * t.Rotation);
        Body.Position = JitterConvert.V(t.Position);
        Body.Orientation = JitterConvert.Q(t.Rotation);
        ExplicitMove = Vector3.Zero;
        WasDriven = false;
        ForgetMotion();
        CaptureNode();
        Body.SetActivationState(true);
    }

    /// <summary>Walkers only: upright, under gravity, with a bottom to rest on.</summary>
    public bool CanBeHeld => Rb is { FreezeRotation: true, UseGravity: true, IsKinematic: false, FollowGround: true } && HasBottom;

    /// <summary>Starts or ends carrying on the ground ray; returns true when it starts.</summary>
    public bool Hold(bool on)
    {
        if (on == GroundHeld) return false;
        GroundHeld = on;
        Body.AffectedByGravity = !on && Rb is { UseGravity: true, IsKinematic: false };
        return on;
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
        if (Rb.IsKinematic || Rb.Interpolation == Interpolation.None) { Undraw(); ForgetMotion(); }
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
        GroundHeld = false;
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
