using System.Numerics;

namespace Tallgrass.Engine.Input;

/// <summary>Something besides keys and the pad that moves the "Horizontal"/"Vertical" axes (the on-screen joystick).</summary>
public interface IAxisFeed
{
    /// <summary>Current deflection, each axis −1..1; zero when hidden or idle.</summary>
    Vector2 Axes { get; }

    /// <summary>False while hidden: when every present feed is hidden the movement axes read 0 from all devices.</summary>
    bool Shown { get; }

    /// <summary>Part of a running scene (hidden or not); feeds of other scenes or destroyed ones are ignored.</summary>
    bool Present => true;

    /// <summary>Gone for good: dropped from the list.</summary>
    bool Dead => false;
}

/// <summary>Rewrites the pushed movement axes (x right, y forward, each −1..1) into the axes the game reads.</summary>
public interface IMoveLayer
{
    Vector2 Apply(Vector2 pushed);
}
