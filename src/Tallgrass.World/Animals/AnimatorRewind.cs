using Tallgrass.Engine.Animation;

namespace Tallgrass.World.Animals;

/// <summary>
/// Starts an animal's machine over from its default state whenever the animal comes back (an NPC taken
/// from the pool again after dying would otherwise still lie in its death pose).
/// </summary>
public sealed class AnimatorRewind : Component
{
    bool seen;

    protected override void OnEnable()
    {
        if (!seen) { seen = true; return; }
        var anim = GetComponent<Animator>();
        if (anim == null) return;
        for (int i = 0; i < anim.LayerCount; i++) anim.PlayDefault(i);
    }
}
