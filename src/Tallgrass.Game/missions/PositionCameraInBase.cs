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
        // Said outright as well: the camera cannot always tell the anchor from where it was put, since the animal
        // is drawn between physics steps, a turn's worth away from where the step saw it.
        p.camera.GetComponent<FollowCamera>()?.FollowTo(node);
    }
}
