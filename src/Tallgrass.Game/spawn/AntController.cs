using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The second NPC spawner; its deaths pay the kill reward too.</summary>
public class AntController : Component
{
    static AntController? instance;

    public event Action<NPCBehaviour>? OnDeath;

    public static AntController? Instance => instance != null && instance.IsAlive ? instance : instance = Runtime.HasCurrent ? Runtime.Current.ActiveScene.FindFirst<AntController>() : null;

    public virtual void Init() => instance = this;

    public void RaiseDeath(NPCBehaviour npc) => OnDeath?.Invoke(npc);
}
