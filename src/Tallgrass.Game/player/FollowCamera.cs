using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>
/// The game camera: glides after an anchor carried by the player (behind and above it, or the base view),
/// looks at the animal and never dips under the ground. Whoever moves the camera onto one of the
/// player's camera anchors switches it to that anchor.
/// </summary>
public sealed class FollowCamera : Component
{
    public PlayerController? player;
    /// <summary>Seconds to close most of the gap to the anchor.</summary>
    public float smooth_time = 0.25f;
    /// <summary>Lowest clearance above the ground.</summary>
    public float ground_clearance = 1.2f;
    /// <summary>Where on the animal the camera looks, above its feet.</summary>
    public float look_height = 1.5f;
    /// <summary>World ground height at (x, z); without it the camera asks the physics world.</summary>
    [NotCopied] public Func<float, float, float>? GroundHeight;

    [NotCopied] public Transform? anchor;
    Vector3 placed;
    bool hasPlaced;

    public void FollowTo(Transform? node)
    {
        anchor = node;
    }

    protected override void OnStart() => Snap();

    /// <summary>Jumps straight to the anchor (level start, revival).</summary>
    public void Snap()
    {
        if (player == null || !player.IsAlive) return;
        anchor ??= player.cameraTarget;
        if (anchor == null) return;
        Place(Clear(anchor.Position));
    }

    protected override void OnLateUpdate()
    {
        if (player == null || !player.IsAlive) return;
        if (hasPlaced && Vector3.DistanceSquared(Transform.Position, placed) > 1e-6f) AdoptMovedAnchor();
        anchor ??= player.cameraTarget;
        if (anchor == null) return;

        float dt = Time.DeltaTime;
        var target = Clear(anchor.Position);
        var pos = Transform.Position;
        if (dt > 0f)
        {
            float k = 1f - MathF.Exp(-dt * 3f / MathF.Max(0.01f, smooth_time));
            pos = Vector3.Lerp(pos, target, k);
        }
        Place(Clear(pos));
    }

    // The base zone (or anything else) moved the camera onto an anchor: follow that one from now on.
    void AdoptMovedAnchor()
    {
        var p = Transform.Position;
        Transform? best = null;
        float bestD = 0.25f;
        foreach (var a in new[] { player!.cameraTarget, player.cameraTargetInBase })
        {
            if (a == null) continue;
            float d = Vector3.DistanceSquared(a.Position, p);
            if (d < bestD) { bestD = d; best = a; }
        }
        if (best != null) anchor = best;
    }

    Vector3 Clear(Vector3 p)
    {
        float ground = Ground(p.X, p.Z);
        if (float.IsFinite(ground) && p.Y < ground + ground_clearance) p.Y = ground + ground_clearance;
        return p;
    }

    float Ground(float x, float z)
    {
        if (GroundHeight != null) return GroundHeight(x, z);
        return Physics.Raycast(new Vector3(x, 1000f, z), -Vector3.UnitY, out var hit, 2000f) ? hit.Point.Y : float.NegativeInfinity;
    }

    void Place(Vector3 p)
    {
        Transform.Position = p;
        var look = player!.position + Vector3.UnitY * look_height * MathF.Max(0.5f, player.Transform.LocalScale.Y);
        if (Vector3.DistanceSquared(look, p) > 1e-4f) Transform.LookAt(look);
        placed = Transform.Position;
        hasPlaced = true;
    }
}
