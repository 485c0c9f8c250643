/*
 * Applies the same tag test to enter and exit, so the base class hears of both or neither while a
 * body's tag stays unchanged.
 */
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>A finder that reports only bodies tagged "Enemy".</summary>
public class EnemiesInterractibleSercher : InterractableSercher
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Enemy") base.OnTriggerEnter(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Enemy") base.OnTriggerExit(other);
    }
}
