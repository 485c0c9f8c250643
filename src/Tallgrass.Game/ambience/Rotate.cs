using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>A steady spin of 100 degrees a second about the vertical axis (a reward coin, a marker).</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100f;

    [NotCopied] public Vector3 angle;

    protected override void OnStart() => angle = Transform.LocalEulerAngles;

    protected override void OnUpdate()
    {
        angle.Y = (angle.Y + Time.DeltaTime * DegreesPerSecond) % 360f;
        Transform.LocalEulerAngles = angle;
    }
}
