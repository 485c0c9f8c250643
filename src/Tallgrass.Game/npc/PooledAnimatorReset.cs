using Tallgrass.Engine;
using Tallgrass.Engine.Animation;

namespace Tallgrass.Game;

/// <summary>
/// A pooled animal comes back from the pool in its default pose and ready for its first blow: an animator
/// keeps its last state across a deactivation (a body handed out again must not lie in its death pose), and
/// the code arms "AttackEnable" only after a cooldown, so each life starts armed.
/// </summary>
public class PooledAnimatorReset : Component
{
    public Animator? anim;

    protected override void OnEnable()
    {
        var a = anim ?? GetComponentInChildren<Animator>(true);
        if (a == null) return;
        for (int i = 0; i < a.LayerCount; i++) a.PlayDefault(i);
        a.SetTrigger("AttackEnable");
    }
}
