using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Marks an information window of the game screen.</summary>
public sealed class InfoWindow : Component { }
