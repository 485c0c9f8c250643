using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>A hand-placed animal or item: its meal goes to the level's mission, its death through the spawner like a spawned one's.</summary>
public class QuestItem : Component
{
    Food? food;
    NPCBehaviour? npc;

    protected override void OnStart()
    {
        food = GetComponent<Food>();
        if (food != null) food.OnEat += Eaten;
        npc = GetComponent<NPCBehaviour>();
        if (npc != null)
        {
            npc.Init();
            npc.OnDeath += Died;
        }
    }

    protected override void OnDestroy()
    {
        if (npc != null) npc.OnDeath -= Died;
        if (food != null) food.OnEat -= Eaten;
    }

    void Eaten(Food f)
    {
        MainConroller.Instance?.task_controller?.ItemEated(f);
        SceneObject.Destroy(Object);
    }

    void Died(NPCBehaviour n) => BotController.Instance?.OnNPCDie(n);
}
