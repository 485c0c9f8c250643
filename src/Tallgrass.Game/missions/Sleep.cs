using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>A sleeping place: the sleep button is offered while the player is inside.</summary>
public sealed class Sleep : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsAlive && other.Object.CompareTag("Player")) MainConroller.Instance?.sleepButton?.Object.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsAlive && other.Object.CompareTag("Player")) MainConroller.Instance?.sleepButton?.Object.SetActive(false);
    }
}
