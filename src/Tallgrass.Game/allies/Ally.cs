using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>A tamable animal; once tamed it follows the player and fights for it.</summary>
public class Ally : Component, IInterractable
{
    [NotCopied] public bool ally;
    [NotCopied] public bool child_flag;
    /// <summary>The object copied to make a baby.</summary>
    public SceneObject? template;

    public InterractableType interractale_type => InterractableType.Ally;
    public Component GetMB() => this;

    public virtual void AddToHerd() => ally = true;
}
