using Tallgrass.Engine;
using Tallgrass.Engine.Animation;

namespace Tallgrass.Game;

/// <summary>
/// A pooled animal comes back from the pool in its default pose: an animator keeps its last state across a
/// deactivation, and a body handed out again must not get up from its death pose by itself.
/// </summary>
public class PooledAnimatorReset : Component
{
    public Animator? anim;

    protected override void OnEnable()
    {
        var a = anim ?? GetComponentInChildren<Animator>(true);
        if (a == null) return;
        for (int i = 0; i < a.LayerCount; i++) a.PlayDefault(i);
    }
}
