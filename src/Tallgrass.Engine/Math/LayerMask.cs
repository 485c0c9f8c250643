/*
 * Wraps an int as a layer set, converting implicitly both ways.
 */
namespace Tallgrass.Engine;

/// <summary>A set of layers 0–31 as bits.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask All = new(-1);
    public static readonly LayerMask None = new(0);

    /// <summary>
    /// C# shifts an int by the low five bits of the count, so without the range check layer 32
    /// would test layer 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers)
        {
            if (l is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layers), l, "layers are 0..31");
            // Of(0, 3) gives 1 | 8 = 9; repeats change nothing.
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}
