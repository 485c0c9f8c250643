using System.Numerics;

namespace Tallgrass.Engine.Physics;

/// <summary>
/// A touch between two solid bodies, as seen from one of them: the other collider, a contact point,
/// the normal pointing from the other body towards this one, and the impulse the other body gave this one
/// in the last step.
/// </summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal, Vector3 Impulse)
{
    public SceneObject OtherObject => Other.Object;
}
