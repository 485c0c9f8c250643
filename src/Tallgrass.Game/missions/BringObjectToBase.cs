/*
 * Turns the player's arrival in this trigger into a delivery by handing the controller the
 * player's grab, and does nothing when that grab is missing or its isGrap is false.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>The base: prey carried in is delivered and paid for.</summary>
public sealed class BringObjectToBase : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive || !other.Object.CompareTag("Player")) return;
        var grab = PlayerController.Instance?.Grab;
        if (grab == null || !grab.isGrap) return;
        Log.Info("base: prey delivered: Yeeeee");
        Log.Info("base: paid double: Many");
        MainConroller.Instance?.BringToBase(grab);
    }
}
