using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Marks the losing panel in the scene; it has no behaviour of its own.</summary>
public sealed class LooseScrin : Component
{
}
