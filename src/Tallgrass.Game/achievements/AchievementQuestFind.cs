using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>A hidden spot: the player walking into it finds the achievements bound to it.</summary>
public class AchievementQuestFind : Component
{
    public AchievementController? achievementController;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive || !other.Object.CompareTag("Player")) return;
        (achievementController ?? MainConroller.Instance?.achievement_controller)?.CheckFindObject(Object);
    }
}
