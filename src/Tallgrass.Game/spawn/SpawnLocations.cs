using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Bounds = Tallgrass.Engine.Physics.Bounds;

namespace Tallgrass.Game;

/// <summary>
/// Which animals live on which kind of ground, and fallback areas per spawn layer. The areas are the box
/// colliders of the children of one group per layer under this node; they are read once, on first use.
/// </summary>
public class SpawnLocations : Component
{
    public SpawnedLayers[] Keys = Array.Empty<SpawnedLayers>();

    [NotCopied] public Dictionary<LayerMask, List<Bounds>>? dictBounds;
    [NotCopied] public Dictionary<LayerMask, List<string>>? dictKeys;

    public Dictionary<LayerMask, List<string>> DictKeys
    {
        get
        {
            if (dictKeys == null) InitDictKeys();
            return dictKeys!;
        }
    }

    public Dictionary<LayerMask, List<Bounds>> DictBounds
    {
        get
        {
            if (dictBounds == null) InitDictBounds();
            return dictBounds!;
        }
    }

    void InitDictBounds()
    {
        dictBounds = new Dictionary<LayerMask, List<Bounds>>();
        foreach (var group in Transform.Children)
        {
            var list = new List<Bounds>();
            foreach (var area in group.Children)
            {
                var box = area.Object.GetComponent<BoxCollider>()
                    ?? throw new InvalidOperationException($"spawn area {area.Object} has no box collider");
                list.Add(box.Bounds);
            }
            // A second group on the same layer throws here, like a duplicate key should.
            dictBounds.Add(new LayerMask(1 << group.Object.Layer), list);
        }
    }

    void InitDictKeys()
    {
        dictKeys = new Dictionary<LayerMask, List<string>>();
        foreach (var row in Keys)
            dictKeys.Add(row.layer, new List<string>(row.Keys));
    }

    public Vector3 GetRandomPosition(LayerMask layer)
    {
        var list = DictBounds[layer];
        if (list.Count == 0) throw new InvalidOperationException($"spawn layer {layer.Value} has no areas");
        return GetRandomPositionInBounds(list[Rand.Range(0, list.Count)]);
    }

    public Vector3 GetRandomPositionInBounds(Bounds bounds) => new(
        Rand.Range(bounds.Min.X, bounds.Max.X),
        Rand.Range(bounds.Min.Y, bounds.Max.Y),
        Rand.Range(bounds.Min.Z, bounds.Max.Z));

    public bool ContainsLayer(int Layer)
    {
        int mask = 1 << (((Layer % 32) + 32) % 32);
        foreach (var row in Keys)
            if (row.layer.Value == mask) return true;
        return false;
    }
}
