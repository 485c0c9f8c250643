using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The heading-up minimap.</summary>
public class Radar : Component { }
