namespace Tallgrass.Engine.Physics;

/// <summary>Base of the colliders. (The physics layer fills this in.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
