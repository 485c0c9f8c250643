using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Tallgrass.Engine.Physics;

// Trigger overlaps found by the broad phase, this step against the last.
partial class PhysicsWorld
{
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
        if (pa is TerrainPatch) return TerrainPairs(pb);
        if (pb is TerrainPatch) return TerrainPairs(pa);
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
            // The terrain's contacts are made here; the package has no shape to test for a grid.
            if (pa is TerrainPatch ta) { owner.TouchTerrain(ta, pb); return false; }
            if (pb is TerrainPatch tb) { owner.TouchTerrain(tb, pa); return false; }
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
        // Only a step on worker threads calls this from more than one thread at once.
        if (!Multithreaded) { if (triggerNowSet.Add(p)) triggerNow.Add(p); return; }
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
}
