using System.Numerics;

namespace Tallgrass.Engine.Input;

/// <summary>Something besides keys and the pad that moves the "Horizontal"/"Vertical" axes (the on-screen joystick).</summary>
public interface IAxisFeed
{
    /// <summary>Current deflection, each axis −1..1; zero when hidden or idle.</summary>
    Vector2 Axes { get; }

    /// <summary>False while hidden: when every feed is hidden the movement axes read 0 from all devices.</summary>
    bool Shown { get; }
}
