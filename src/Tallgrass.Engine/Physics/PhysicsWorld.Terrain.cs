using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tallgrass.Engine.Physics;

// Contacts with the terrain grids: each grid is one box in the package's tree, and a body whose box meets it is
// tested here against the triangles under that box only, as the package would test a mesh's triangle shapes.
partial class PhysicsWorld
{
    /// <summary>Whether the tree may pair this grid with that proxy at all.</summary>
    static bool TerrainPairs(IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape s || s.RigidBody.Tag is not BodyLink l) return false;
        // Only bodies move onto the ground; trigger-only bodies never report the terrain; a carried walker has no terrain pairs.
        return l.Rb != null && !(l.TriggerCount > 0 && l.SolidCount == 0) && !l.GroundHeld;
    }

    /// <summary>Contacts between a body's shape and the triangles of a grid under its box (called by the broad phase each step).</summary>
    void TouchTerrain(TerrainPatch patch, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape s || s.RigidBody.Tag is not BodyLink l || l.GroundHeld) return;
        var body = s.RigidBody;
        ref RigidBodyData bd = ref body.Data;
        // The package's own rule: a sleeping body against static ground, or a body that is not dynamic, makes no contact.
        if (!bd.IsActive || bd.MotionType != MotionType.Dynamic) return;
        if (l.TriggerCount > 0 && l.ColliderOf(s) is not { trig: false }) return;
        var t = patch.Terrain;
        var tb = patch.Body;
        JQuaternion tq = tb.Data.Orientation;
        JVector tp = tb.Data.Position;
        var box = s.WorldBoundingBox;
        if (!t.CellsUnder(box.Min.X - tp.X, box.Min.Z - tp.Z, box.Max.X - tp.X, box.Max.Z - tp.Z,
                out int ix0, out int iz0, out int ix1, out int iz1)) return;
        JQuaternion bq = bd.Orientation;
        JVector bp = bd.Position;
        float yLo = box.Min.Y - tp.Y, yHi = box.Max.Y - tp.Y;
        int cellsX = t.SamplesX - 1;
        ulong sid = s.ShapeId;
        for (int iz = iz0; iz <= iz1; iz++)
            for (int ix = ix0; ix <= ix1; ix++)
                for (int k = 0; k < 2; k++)
                {
                    t.Triangle(ix, iz, k, out var a, out var b, out var c);
                    // The triangle's box (with the package's margin) against the shape's.
                    if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + 0.01f < yLo || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.01f > yHi) continue;
                    var tri = new GroundTriangle(a, b, c);
                    ulong tid = patch.FirstId + (ulong)(2 * (iz * cellsX + ix) + k);
                    // The lower id goes first, as the package orders a pair of shapes.
                    if (tid < sid) Collide(tri, tid, tb, tq, tp, s, sid, body, bq, bp);
                    else Collide(s, sid, body, bq, bp, tri, tid, tb, tq, tp);
                }
    }

    void Collide<TA, TB>(TA sa, ulong ida, Jitter2.Dynamics.RigidBody ba, JQuaternion qa, JVector pa,
        TB sb, ulong idb, Jitter2.Dynamics.RigidBody bb, JQuaternion qb, JVector pb)
        where TA : ISupportMappable where TB : ISupportMappable
    {
        if (!NarrowPhase.MprEpa(sa, sb, qa, qb, pa, pb, out JVector pointA, out JVector pointB, out JVector normal, out _)) return;
        if (world.EnableAuxiliaryContactPoints)
        {
            CollisionManifold manifold = default;
            manifold.BuildManifold(sa, sb, qa, qb, pa, pb, pointA, pointB, normal);
            world.RegisterContact(ida, idb, ba, bb, normal, ref manifold);
        }
        else world.RegisterContact(ida, idb, ba, bb, pointA, pointB, normal);
    }
}
