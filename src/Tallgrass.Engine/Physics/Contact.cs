using System.Numerics;

namespace Tallgrass.Engine.Physics;

/// <summary>A touch between two solid bodies, as seen from one of them.</summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal, Vector3 Impulse);
