using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Anything the player can act on: food and water, every NPC animal, allies.</summary>
public interface IInterractable
{
    InterractableType interractale_type { get; }

    /// <summary>The component itself, to reach its scene object.</summary>
    Component GetMB();
}
