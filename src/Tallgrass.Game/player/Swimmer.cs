using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>
/// Keeps an animal afloat where the water is deeper than it stands tall: its feet stay <see cref="depth"/>
/// under the surface, so its back and head show, and it walks out again where the bed rises. Used by the
/// player and the herd; gravity stays on, so a jump from the water comes down again.
/// </summary>
public sealed class Swimmer : Component
{
    /// <summary>The scene's water: one shared by every swimmer (a copied animal keeps the same).</summary>
    public sealed class Water(Func<float, float, float> groundHeight, float surface)
    {
        public readonly Func<float, float, float> GroundHeight = groundHeight;
        public readonly float Surface = surface;
    }

    /// <summary>Where it can swim; null: nowhere.</summary>
    public Water? water;
    /// <summary>How far under the surface the feet are while swimming, at the animal's own scale 1.</summary>
    public float depth = 0.7f;

    [NotCopied] public bool swimming;
    /// <summary>Fastest rise to the surface (m/s): slower than a jump, so it is never taken for one.</summary>
    const float MaxRise = 0.28f;
    RigidBody? body;

    /// <summary>Feet height while swimming, for this animal's size now (a cub floats higher than its parent).</summary>
    public float FloatHeight => (water?.Surface ?? 0f) - depth * Transform.LossyScale.Y;

    protected override void OnFixedUpdate()
    {
        if (water == null) return;
        var p = Transform.Position;
        float afloat = FloatHeight;
        swimming = water.GroundHeight(p.X, p.Z) < afloat;
        if (!swimming) return;
        body ??= GetComponent<RigidBody>();
        bool moved = body != null && body.IsAlive && !body.IsKinematic;
        // A jump out of the water goes up and comes down under gravity; only at the surface is it held.
        if (p.Y > afloat + 0.05f || (moved && body!.Velocity.Y > 0.5f)) return;
        if (!moved)
        {
            if (p.Y < afloat) Transform.Position = new Vector3(p.X, afloat, p.Z);
            return;
        }
        // Up to the surface by its own speed (a walker's small node moves up and down are the ground's to make),
        // and no speed of its own besides: it goes where it is steered, and no ground ray pulls it to the bed.
        float dt = Time.FixedDeltaTime;
        float rise = Math.Clamp((afloat - p.Y) / dt, -MaxRise, MaxRise) - Physics.Gravity.Y * dt;
        body!.Velocity = new Vector3(0f, rise, 0f);
    }
}
