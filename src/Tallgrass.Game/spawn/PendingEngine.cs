/*
 * Supplies box, sphere and capsule colliders, a minimal rigid body and a ray query over boxes.
 * Colliders store their shape in local terms; the Bounds extension property works out an
 * axis-aligned world box on every read. Raycast walks the active scene's box colliders, tests the
 * ray against each such box through RayBox and keeps the nearest hit. RigidBody just adds impulses
 * to Velocity, without dividing by a mass.
 */
using System.Numerics;
using Tallgrass.Engine;

// Placeholders with the physics layer's names, for the pieces the animals need until it lands in this
// branch; this file goes when it does.
namespace Tallgrass.Engine.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f, Height = 2f;
}

public static class PendingColliderBounds
{
    extension(Collider c)
    {
        public Tallgrass.Engine.Bounds Bounds
        {
            get
            {
                var t = c.Transform;
                // Absolute scale keeps the half-extents positive under mirroring, so Min stays
                // below Max.
                var s = Vector3.Abs(t.LossyScale);
                // Extents use scale alone. A sphere takes the largest axis: radius 0.5 at scale
                // (1, 3, 2) gives 1.5. A capsule's half height never drops below its radius before
                // scaling.
                return c switch
                {
                    BoxCollider b => Box(t.TransformPoint(b.Center), Vector3.Abs(b.Size * s) * 0.5f),
                    SphereCollider k => Box(t.TransformPoint(k.Center), new Vector3(k.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)))),
                    CapsuleCollider k => Box(t.TransformPoint(k.Center), new Vector3(k.Radius * s.X, MathF.Max(k.Height * 0.5f, k.Radius) * s.Y, k.Radius * s.Z)),
                    _ => Box(t.Position, Vector3.Zero),
                };
            }
        }
    }

    static Tallgrass.Engine.Bounds Box(Vector3 c, Vector3 e) => new(c - e, c + e);
}

public sealed class RigidBody : Component
{
    public bool IsKinematic, UseGravity = true;
    public Vector3 Velocity;
    public void AddImpulse(Vector3 impulse) => Velocity += impulse;
}

public struct RaycastHit
{
    public Vector3 Point;
    public float Distance;
    public Collider? Collider;
}

public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, LayerMask.All, out hit);

    /// <summary>Rays against box colliders only: enough for ground tiles in tests.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        float best = float.MaxValue;
        // Unit length makes t a world distance, comparable with maxDistance and stored as
        // Distance.
        var dir = Vector3.Normalize(direction);
        foreach (var b in Runtime.Current.ActiveScene.FindAll<BoxCollider>())
        {
            if (b.IsTrigger || !b.IsActiveAndEnabled || !mask.Contains(b.Object.Layer)) continue;
            var bb = b.Bounds;
            if (!RayBox(origin, dir, bb, out float t) || t > maxDistance || t >= best) continue;
            best = t;
            hit = new RaycastHit { Collider = b, Point = origin + dir * t, Distance = t };
        }
        return best < float.MaxValue;
    }

    /// <summary>
    /// Intersects the ray's t ranges between each pair of faces. From y = 100 straight down onto a
    /// box spanning y 0 to 1, the range is 99 to 100, so t = 99. An origin inside the box gives 0;
    /// a box behind leaves tmax negative and misses.
    /// </summary>
    static bool RayBox(Vector3 o, Vector3 d, Tallgrass.Engine.Bounds b, out float t)
    {
        float tmin = 0f, tmax = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], mn = b.Min[i], mx = b.Max[i];
            // A ray parallel to these faces can't be divided by di; it misses unless the origin
            // lies between them.
            if (MathF.Abs(di) < 1e-9f) { if (oi < mn || oi > mx) { t = 0; return false; } continue; }
            float t1 = (mn - oi) / di, t2 = (mx - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { t = 0; return false; }
        }
        t = tmin;
        return true;
    }
}
