using System.Numerics;

namespace Tallgrass.Engine.Physics;

/// <summary>Ray casts and settings on the active scene's physics world.</summary>
public static class Physics
{
    public static PhysicsWorld World => Runtime.Current.ActiveScene.Service<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Nearest hit along the ray on the layers of <paramref name="mask"/> (trigger volumes are not hit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit) =>
        World.Raycast(origin, direction, maxDistance, mask, out hit);

    /// <summary>Nearest hit on any layer.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Raycast(origin, direction, maxDistance, LayerMask.All, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask) =>
        World.Raycast(origin, direction, maxDistance, mask, out _);
}
