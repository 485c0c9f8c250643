using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>A quest giver's trigger: walking into it opens the offer window.</summary>
public class TaskGiver : Component
{
    public TaskGiverWindows? windows;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive || !other.Object.CompareTag("Player")) return;
        (windows ?? MainConroller.Instance?.task_giver_windows)?.Offer();
    }
}
