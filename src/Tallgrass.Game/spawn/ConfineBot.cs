using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// A hand-placed animal that sleeps until the player comes near, then joins the same reward and mission
/// paths as a spawned one: its death goes through the spawner, its eating to the level mission.
/// </summary>
public class ConfineBot : Component
{
    public float canMoveWhenPlayerCloserThan = 100f;
    [NotCopied] public bool init;

    public bool PlayerIsNear
    {
        get
        {
            var p = PlayerController.Instance;
            return p != null && Vector3.Distance(Transform.Position, p.position) < canMoveWhenPlayerCloserThan;
        }
    }

    protected override void OnUpdate()
    {
        if (!init && PlayerIsNear) InitBot();
    }

    public void InitBot()
    {
        var food = GetComponent<Food>();
        if (food != null) food.OnEat += Eaten;
        var npc = food as NPCBehaviour ?? GetComponent<NPCBehaviour>();
        if (npc != null)
        {
            npc.Init();
            npc.OnDeath += Died;
        }
        init = true;
    }

    void Eaten(Food food)
    {
        MainConroller.Instance?.task_controller?.ItemEated(food);
        SceneObject.Destroy(Object);
    }

    static void Died(NPCBehaviour npc)
    {
        BotController.Instance?.OnNPCDie(npc);
        npc.dontDestroy = false;
    }
}
