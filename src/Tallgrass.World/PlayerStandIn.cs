using Tallgrass.Game;
using Tallgrass.World.Landscape;

namespace Tallgrass.World;

/// <summary>
/// A player in a person's place (the bots), added to the runtime by whoever starts the run. The shipped rules do
/// not carry one: a game scene composed with animals asks the runtime for it and lets it join the player.
/// </summary>
public interface IPlayerStandIn : IRuntimeSystem
{
    /// <summary>Adds its driver to the player of a game scene being built; returns it.</summary>
    Component Join(PlayerController player, WorldMap map);
}
