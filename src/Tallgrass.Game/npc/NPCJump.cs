using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>A restless animal that hops at random: about every other frame it gets an upward impulse.</summary>
public class NPCJump : Component
{
    public float jumpForce;
    [NotCopied] public RigidBody? rb;
    [NotCopied] public Vector3 jump;

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>();
        jump = new Vector3(0f, jumpForce, 0f);
    }

    protected override void OnUpdate()
    {
        if (Rand.Range(0, 100) > 50) Jump();
    }

    public void Jump() => rb?.AddImpulse(jump);
}
