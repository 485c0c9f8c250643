using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>Inside the base the camera takes its base position; leaving puts it back behind the player.</summary>
public sealed class PositionCameraInBase : Component
{
    protected override void OnTriggerEnter(Collider other) => Move(other, inBase: true);

    protected override void OnTriggerExit(Collider other) => Move(other, inBase: false);

    static void Move(Collider other, bool inBase)
    {
        if (!other.IsAlive || !other.Object.CompareTag("Player")) return;
        var p = PlayerController.Instance;
        var node = inBase ? p?.cameraTargetInBase : p?.cameraTarget;
        if (p?.camera == null || node == null) return;
        p.camera.Transform.Position = node.Position;
    }
}
