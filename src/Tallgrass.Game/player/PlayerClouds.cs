/*
 * Each frame, plays or stops the particle emitter on its own object by the player's world height,
 * then restores the world rotation captured at start.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>Clouds around the player that show only high above the ground and never turn with it.</summary>
public sealed class PlayerClouds : Component
{
    const float CloudHeight = 70f;

    [NotCopied] public Quaternion initialQuaternion;
    [NotCopied] public ParticleEmitter? clouds;

    protected override void OnStart()
    {
        initialQuaternion = Transform.Rotation;
        clouds = GetComponent<ParticleEmitter>();
        clouds?.Stop(true);
    }

    protected override void OnUpdate()
    {
        var player = MainConroller.Instance?.player;
        if (clouds != null && player != null && player.IsAlive)
        {
            float y = player.position.Y;
            // Both comparisons are strict, so at exactly 70 the emitter keeps its current state.
            if (y < CloudHeight && clouds.IsPlaying) clouds.Stop(true);
            else if (y > CloudHeight && !clouds.IsPlaying) clouds.Play(true);
        }
        // Outside the check above, so the rotation holds even without an emitter or a live player.
        Transform.Rotation = initialQuaternion;
    }
}
