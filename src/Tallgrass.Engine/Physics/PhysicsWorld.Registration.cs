using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tallgrass.Engine.Physics;

// Colliders and bodies joining and leaving the package's world.
partial class PhysicsWorld
{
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

    /// <summary>
    /// Room in the package's tree for this many more entries (a collider's shape or a terrain grid's box), so
    /// switching them on later never doubles its node array in the middle of a frame.
    /// </summary>
    public void ReserveEntries(int count)
    {
        if (count <= 0) return;
        // A leaf and an inner node for each entry.
        long need = 2L * (world.DynamicTree.Proxies.Count + count) + 1024;
        if (need < int.MaxValue / 2) JitterSizing.TreeNodes(world.DynamicTree, (int)need);
    }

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
        t.shape = null;
        t.link = link;
        link.Colliders.Add(t);
        link.SolidCount = 1;
        terrains.Add(t);
        terrainGrid.Invalidate();
        if (t.TriangleCount > 0)
        {
            // One id a triangle, taken from the package's own counter as its triangle shapes took them, so
            // contacts keep the order (which body is the first) they had when the grid was a mesh of shapes.
            var ids = Jitter2.World.RequestId(t.TriangleCount);
            var patch = new TerrainPatch(t, body, ids.Item1);
            t.patch = patch;
            // Ground never moves: out of the per-step refit.
            world.DynamicTree.AddProxy(patch, false);
        }
        link.RefreshMaterial();
    }

    void Detach(Collider c)
    {
        var link = c.link;
        if (link == null) return;
        if (c is TerrainCollider t)
        {
            if (t.patch != null) world.DynamicTree.RemoveProxy(t.patch);
            t.patch = null;
            terrains.Remove(t);
            terrainGrid.Invalidate();
        }
        else if (c.shape != null)
        {
            link.Body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.spareShape = c.shape;
        }
        ground.Remove(c);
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
}
