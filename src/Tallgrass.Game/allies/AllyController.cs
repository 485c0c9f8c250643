using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The stored herd and young, restored at each level start.</summary>
public class AllyController : Component
{
    public virtual void Init() { }
}
