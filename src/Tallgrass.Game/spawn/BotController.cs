using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The NPC spawner around the player; re-raises its NPCs' deaths and meals.</summary>
public class BotController : Component
{
    static BotController? instance;

    public event Action<NPCBehaviour>? OnDeath;
    public event Action<NPCBehaviour>? OnEated;

    public static BotController? Instance => instance != null && instance.IsAlive ? instance : instance = Runtime.HasCurrent ? Runtime.Current.ActiveScene.FindFirst<BotController>() : null;

    public virtual void Init() => instance = this;

    /// <summary>Passes an NPC's death on to the spawner's listeners.</summary>
    public void RaiseDeath(NPCBehaviour npc) => OnDeath?.Invoke(npc);
    public void RaiseEated(NPCBehaviour npc) => OnEated?.Invoke(npc);
}
