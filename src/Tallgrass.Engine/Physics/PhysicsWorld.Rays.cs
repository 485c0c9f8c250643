using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Tallgrass.Engine.Physics;

// Rays against the colliders.
partial class PhysicsWorld
{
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
        if (c.trig && !rayTriggers) return false;
        return ((rayMask >> c.Object.Layer) & 1) != 0;
    }
}
