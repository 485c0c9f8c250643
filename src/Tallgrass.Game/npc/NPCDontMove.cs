using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Pins an animal to where it started until the player comes near.</summary>
public class NPCDontMove : Component
{
    [NotCopied] public Vector3 initialPosition;
    public float canMoveWhenPlayerCloserThan = 100f;

    protected override void OnStart() => initialPosition = Transform.Position;

    protected override void OnUpdate()
    {
        var p = PlayerController.Instance;
        bool near = p != null && Vector3.Distance(Transform.Position, p.Transform.Position) < canMoveWhenPlayerCloserThan;
        if (!near) Transform.Position = initialPosition;
    }
}
