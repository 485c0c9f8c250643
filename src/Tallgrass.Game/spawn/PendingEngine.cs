using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

// Placeholders for the physics and animation pieces that are still being built; removed when they land.
namespace Tallgrass.Game.Pending;

public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
    public Bounds WorldBounds
    {
        get
        {
            var c = Transform.TransformPoint(Center);
            var e = Size * Transform.LossyScale * 0.5f;
            e = Vector3.Abs(e);
            return new Bounds(c - e, c + e);
        }
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f, Height = 2f;
    public Vector3 Center;
    public Bounds WorldBounds
    {
        get
        {
            var c = Transform.TransformPoint(Center);
            var e = new Vector3(Radius, MathF.Max(Height * 0.5f, Radius), Radius);
            return new Bounds(c - e, c + e);
        }
    }
}

public sealed class RigidBody : Component
{
    public bool IsKinematic, UseGravity = true;
    public Vector3 Velocity;
    public void AddImpulse(Vector3 impulse) => Velocity += impulse;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);

public static class Physics
{
    /// <summary>Rays against box colliders only: enough for ground tiles in tests.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask = -1)
    {
        hit = default;
        float best = float.MaxValue;
        var dir = Vector3.Normalize(direction);
        foreach (var b in Runtime.Current.ActiveScene.FindAll<BoxCollider>())
        {
            if (b.IsTrigger || !b.IsActiveAndEnabled || (mask & (1 << b.Object.Layer)) == 0) continue;
            var bb = b.WorldBounds;
            if (!RayBox(origin, dir, bb, out float t) || t > maxDistance || t >= best) continue;
            best = t;
            hit = new RaycastHit(b, origin + dir * t, t);
        }
        return best < float.MaxValue;
    }

    static bool RayBox(Vector3 o, Vector3 d, Bounds b, out float t)
    {
        float tmin = 0f, tmax = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], mn = b.Min[i], mx = b.Max[i];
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
