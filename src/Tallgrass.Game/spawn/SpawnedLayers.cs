using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>One spawn layer and the animal kinds (pool keys) that may appear on it.</summary>
[Configured]
public sealed class SpawnedLayers
{
    /// <summary>Exactly one layer bit.</summary>
    public LayerMask layer;
    public List<string> Keys = new();

    public SpawnedLayers() { }

    public SpawnedLayers(int layerIndex, params string[] keys)
    {
        layer = new LayerMask(1 << layerIndex);
        Keys = new List<string>(keys);
    }
}
