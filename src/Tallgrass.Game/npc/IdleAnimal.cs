using Tallgrass.Engine;
using Tallgrass.Engine.Animation;

namespace Tallgrass.Game;

/// <summary>A decorative animal that only stands.</summary>
public class IdleAnimal : Component
{
    protected override void OnStart() => GetComponent<Animator>()?.SetBool("Stand", true);
}
